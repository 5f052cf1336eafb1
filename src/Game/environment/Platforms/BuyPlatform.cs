using System.Collections;
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The purchase spot of a locked carriage. While the player stands on it coins fly from them onto the spot in up to
/// <see cref="DesiredTickCount"/> ticks and are taken from the wallet; <see cref="Left"/> is what remains to be paid,
/// kept across visits. Nothing left opens the carriage.
/// </summary>
public class BuyPlatform : OnTriggerEnterActionInvoker
{
    public const float CoinJumpPower = 2.5f;

    public float Duration = 0.2f;
    public float DelayPerSpawnCoin = 0.1f;
    public int DesiredTickCount = 10;
    public Image? Scale;
    public TextLabel? LeftTextBox;
    public GameObject? TutorialArrow;
    public CoinSpawner? CoinSpawner;
    public Transform[] Points = Array.Empty<Transform>();
    public int CarrigeIndex;
    public int Cost;
    public int Left;
    public bool IsUsed;

    private IMultiWalletService? _wallet;
    private ISaveLoadService? _saveLoadService;
    private IGameFactory? _gameFactory;
    private IVibroService? _vibroService;
    private IAudioService? _audioService;
    private OpenNewCarriageFeature? _openNewCarriageFeature;
    private GameShowRewardFeature? _rewardFeature;
    private Tween? _textTween;
    private WaitForSeconds? _tickWait;
    private Coroutine? _ticks;
    private Action? _startPurchase;
    private Action? _stopPurchase;
    private float _fillStep;

    /// <summary>Coins thrown onto the spot so far.</summary>
    public int CoinsThrown { get; private set; }

    public bool IsBuying => _ticks != null;

    /// <summary>Called by the environment factory once it has set the index, cost, what is left and whether it is used.</summary>
    public void Init()
    {
        var services = AllServices.Container;
        _wallet ??= services.Single<IMultiWalletService>();
        _saveLoadService ??= services.Single<ISaveLoadService>();
        _gameFactory ??= services.Single<IGameFactory>();
        _vibroService ??= services.Single<IVibroService>();
        _audioService ??= services.Single<IAudioService>();
        _openNewCarriageFeature ??= services.Single<OpenNewCarriageFeature>();
        _rewardFeature ??= services.Single<GameShowRewardFeature>();
        _tickWait = new WaitForSeconds(DelayPerSpawnCoin);

        if (!IsUsed && Left == 0) Left = Cost;
        _fillStep = Cost > 0 ? 1f / Cost : 0f;
        if (Scale != null) Scale.FillAmount = Cost > 0 ? (Cost - Left) / (float)Cost : 1f;
        if (LeftTextBox != null) LeftTextBox.Text = Left.ToString();

        // Init runs at every level build; the handlers are added once.
        _startPurchase ??= StartPurchase;
        _stopPurchase ??= StopPurchase;
        OnPlayerCame -= _startPurchase;
        OnPlayerCame += _startPurchase;
        OnPlayerGone -= _stopPurchase;
        OnPlayerGone += _stopPurchase;

        GameObject.SetActive(!IsUsed);
        Transform.LocalScale = IsUsed ? Vector3.Zero : Vector3.One;
    }

    /// <summary>Coins per tick, number of full ticks and the rest for a visit with <paramref name="left"/> missing and <paramref name="coins"/> in the wallet.</summary>
    public static (int PerTick, int Ticks, int Remainder) SplitPayment(int left, int coins, int desiredTicks)
    {
        if (left <= 0) return (0, 0, 0);
        int payable = Math.Min(Math.Max(coins, 0), left);
        int perTick = left / Math.Max(1, Math.Min(desiredTicks, left));
        int ticks = (payable - Math.Max(coins, 0) % perTick) / perTick;
        return (perTick, ticks, payable - ticks * perTick);
    }

    private void StartPurchase()
    {
        if (IsUsed) return;
        _rewardFeature?.ShowFlyCoins();
        StopTicks();
        int coins = _wallet?.GetCurrencyCount(CurrencyType.Coins) ?? 0;
        var (perTick, ticks, rest) = SplitPayment(Left, coins, DesiredTickCount);
        if (ticks == 0 && rest == 0) return;
        _ticks = StartCoroutine(Ticks(perTick, ticks, rest));
    }

    private void StopPurchase()
    {
        StopTicks();
        _saveLoadService?.SaveProgress();
    }

    private IEnumerator Ticks(int perTick, int ticks, int rest)
    {
        for (int i = 0; i < ticks; i++)
        {
            ThrowCoin();
            yield return _tickWait;
            Collect(perTick);
            if (IsUsed) yield break;
        }
        if (rest > 0)
        {
            ThrowCoin();
            Collect(rest);
            if (IsUsed) yield break;
            yield return _tickWait;
        }
        _ticks = null;
    }

    private void Collect(int value)
    {
        if (_wallet == null || !_wallet.IsEnoughCurrency(CurrencyType.Coins, value)) return;
        _wallet.TakeCurrency(CurrencyType.Coins, value);
        if (Scale != null) Scale.FillAmount = Math.Min(1f, Scale.FillAmount + value * _fillStep);
        int from = Left;
        Left -= value;
        _textTween.KillMe();
        if (LeftTextBox != null) _textTween = LeftTextBox.TweenCounter(from, Math.Max(0, Left), DelayPerSpawnCoin);
        if (Left <= 0) Open();
    }

    private void Open()
    {
        StopTicks();
        if (Scale != null) Scale.FillAmount = 1f;
        IsUsed = true;
        _openNewCarriageFeature?.ActivateCarrige(CarrigeIndex);
        GameObject.SetActive(false);
    }

    private void StopTicks()
    {
        if (_ticks == null) return;
        StopCoroutine(_ticks);
        _ticks = null;
    }

    private void ThrowCoin()
    {
        CoinsThrown++;
        if (CoinSpawner == null) return;
        ThrowCoinAsync().Forget("Throwing a coin onto a purchase spot");
    }

    private async Task ThrowCoinAsync()
    {
        var coin = await CoinSpawner!.GetPickup(CurrencyType.Coins);
        if (coin == null) return;
        // A thrown coin is only a show: the player's magnet must not take it back.
        coin.CanBeCollect = false;
        if (coin.Collider != null) coin.Collider.Enabled = false;
        if (coin.Rigidbody != null) coin.Rigidbody.IsKinematic = true;
        coin.JumpSequence.KillMe();

        var start = _gameFactory?.Level?.Player?.CoinCollector?.MovePoint;
        coin.Transform.Position = start != null ? start.Position : Transform.Position;
        var landing = Points.Length > 0 ? Points[Rng.Range(0, Points.Length)] : Transform;
        var target = landing != null ? landing.Position : Transform.Position;
        coin.JumpSequence = coin.Transform.TweenJump(target, CoinJumpPower, 1, Duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            _vibroService?.PlayLightImpact();
            _audioService?.PlaySfx(SoundType.CoinCollect);
            if (coin != null) coin.GameObject.SetActive(false);
        });
    }
}
