/*
 * Pulls nearby pickups to the character and pays them into the wallet. Update looks for coins
 * around the collector while CanCollect is set, then moves the ones already caught. The sphere
 * query and the CollectAll routine both feed StartPull, so there is one pull path and one arrival
 * path. _pulled and _returnTo are parallel lists: index i in both belongs to the same coin, so
 * they must grow and shrink together. An arrived coin is only switched off, which makes it free
 * for CoinSpawner to throw again.
 */
using System.Collections;
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The character's magnet: pickups within <see cref="Radius"/> on the collectable layer are pulled to
/// <see cref="MovePoint"/> at <see cref="MoveDuration"/> metres per second and credited to the wallet on arrival.
/// </summary>
/// <remarks>The pull is stepped here rather than by one tween per pickup, so collecting allocates nothing.</remarks>
public class CoinCollector : Component
{
    private const int QueryBuffer = 32;

    public float Radius = 3;
    /// <summary>Pull speed in metres per second.</summary>
    public float MoveDuration = 12;
    public Transform? MovePoint;
    public int Count = 1;
    public bool CanCollect = true;
    public int CoinsCollected;
    public BonusComponent? BonusComponent;

    public event Action<CurrencyType>? OnCollected;

    private IWalletService? _walletService;
    private IStaticDataService? _staticData;
    private IGameFactory? _gameFactory;
    private IVibroService? _vibroService;
    private IAudioService? _audioService;
    private int _collectable;
    private WaitForSeconds? _waitForSeconds;
    /// <summary>
    /// Earliest game time at which the next vibration may play.
    /// </summary>
    private float _vibrateTimer;
    /// <summary>
    /// Progress towards the next extra coin; see Credit.
    /// </summary>
    private float _bonusCounter;

    private readonly Collider[] _found = new Collider[QueryBuffer];
    private readonly List<Coin> _pulled = new();
    private readonly List<Transform?> _returnTo = new();

    public int PullingCount => _pulled.Count;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _walletService = services.Single<IWalletService>();
        _staticData = services.Single<IStaticDataService>();
        _gameFactory = services.Single<IGameFactory>();
        _vibroService = services.Single<IVibroService>();
        _audioService = services.Single<IAudioService>();
        _collectable = _staticData?.ForLayers().Collectable ?? 0;
        _waitForSeconds = new WaitForSeconds(0.02f);
    }

    protected override void Update()
    {
        if (CanCollect) Magnet();
        // Runs even while CanCollect is off, so pulls under way still finish and those started by
        // CollectAll move at all.
        StepPulls(Time.DeltaTime);
    }

    private void Magnet()
    {
        // At most 32 colliders are reported per query; pickups left out can be found in a later
        // frame, once caught ones have their colliders off.
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, Radius, _found, _collectable);
        for (int i = 0; i < count; i++)
        {
            var coin = _found[i].GameObject.GetComponent<Coin>();
            // The buffer lives as long as the collector, so a leftover entry would keep a
            // reference to an old collider.
            _found[i] = null!;
            if (coin == null || !coin.CanBeCollect) continue;
            StartPull(coin);
        }
    }

    private void StartPull(Coin coin)
    {
        if (coin.Rigidbody != null) coin.Rigidbody.IsKinematic = true;
        if (coin.Collider != null) coin.Collider.Enabled = false;
        MoveToPoint(coin);
    }

    private void MoveToPoint(Coin coin)
    {
        // CanBeCollect stays true during a pull, so a coin without a Collider reference can be
        // found again next frame; a second entry would credit it twice.
        if (_pulled.Contains(coin)) return;
        _returnTo.Add(Transform.Parent);
        _pulled.Add(coin);
        // Once parented, the local position is the distance still to cover, so the coin follows a
        // moving target.
        coin.Transform.SetParent(MovePoint ?? Transform, true);
    }

    private void StepPulls(float dt)
    {
        // At 12 m/s and a 0.02 s frame the step is 0.24 m, so a coin 3 m away arrives in 13
        // frames.
        float step = MoveDuration * dt;
        // Runs backwards because RemovePull moves the last entry into the freed slot; that entry
        // has already been stepped this frame, so none is skipped.
        for (int i = _pulled.Count - 1; i >= 0; i--)
        {
            var coin = _pulled[i];
            if (coin == null)
            {
                RemovePull(i);
                continue;
            }
            var t = coin.Transform;
            t.LocalPosition = MathUtil.MoveTowards(t.LocalPosition, Vector3.Zero, step);
            if (t.LocalPosition.LengthSquared() > 1e-10f) continue;
            var parent = _returnTo[i];
            // The entry goes before Arrive raises OnCollected, so listeners see a PullingCount
            // without this coin.
            RemovePull(i);
            Arrive(coin, parent);
        }
    }

    private void RemovePull(int i)
    {
        int last = _pulled.Count - 1;
        _pulled[i] = _pulled[last];
        _returnTo[i] = _returnTo[last];
        _pulled.RemoveAt(last);
        _returnTo.RemoveAt(last);
    }

    private void Arrive(Coin coin, Transform? parent)
    {
        Vibrate();
        PlaySound(coin.CurrencyType);
        Credit(coin.CurrencyType);
        coin.GameObject.SetActive(false);
        coin.Transform.SetParent(parent, true);
    }

    private void Vibrate()
    {
        float now = Time.TimeSinceStart;
        if (now < _vibrateTimer) return;
        _vibroService?.PlayMediumImpact();
        _vibrateTimer = now + (_staticData?.Haptic.DelayBetweenCoinCollect ?? 0.3f);
    }

    private void PlaySound(CurrencyType currency)
    {
        if (currency == CurrencyType.Coins) _audioService?.PlaySfx(SoundType.CoinCollect);
        else if (currency == CurrencyType.Crystal) _audioService?.PlaySfx(SoundType.GemCollect);
    }

    /// <summary>
    /// Only coins earn the bonus, and a larger BonusCoins makes the extra coin rarer. With Count 1
    /// and BonusCoins 4, each coin adds 0.25, so the fourth pays 2 and the counter starts again
    /// from 0.
    /// </summary>
    private void Credit(CurrencyType currency)
    {
        int amount = Count;
        float bonus = BonusComponent != null ? BonusComponent.BonusCoins : 0;
        if (currency == CurrencyType.Coins && bonus > 0)
        {
            _bonusCounter += Count / bonus;
            if (_bonusCounter >= 1)
            {
                _bonusCounter = 0;
                amount++;
            }
        }
        _walletService?.AddCurrency(currency, amount);
        OnCollected?.Invoke(currency);
    }

    public void CollectAll(Action? onComplete) => StartCoroutine(CollectAllRoutine(onComplete));

    private IEnumerator CollectAllRoutine(Action? onComplete)
    {
        CanCollect = false;
        yield return new WaitForSeconds(2f);
        var pool = CombatLevel.Current(_gameFactory)?.CoinsPool;
        if (pool != null)
        {
            // Count is read again on each pass, so pickups added to the pool during the waits are
            // included.
            for (int i = 0; i < pool.Count; i++)
            {
                var coin = pool[i];
                // A collider that is off means the coin is already being pulled or was dropped
                // moments ago. CanBeCollect is not checked here.
                if (coin == null || !coin.GameObject.ActiveInHierarchy || coin.Collider == null || !coin.Collider.Enabled) continue;
                StartPull(coin);
                yield return _waitForSeconds;
            }
        }
        CanCollect = true;
        // Called once the last pull has started, which can be before that coin arrives and is
        // credited.
        onComplete?.Invoke();
    }
}
