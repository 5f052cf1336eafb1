using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Throws pickups out of a killed enemy (or a buy platform), taken from the level's pickup pool.</summary>
public class CoinSpawner : Component
{
    private const float ColliderDelay = 0.5f;

    public Health? Health;
    public float Force = 4;
    public Transform[] SpawnPoins = Array.Empty<Transform>();

    private IEnvFactory? _envFactory;
    private IGameFactory? _gameFactory;
    private Vector3 _position;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _envFactory = services.Single<IEnvFactory>();
        _gameFactory = services.Single<IGameFactory>();
        _position = Transform.Position;
    }

    // Peeked, not refreshed: nothing else reads this point's pose in a fight, so it stays stale and the body's moves
    // need not mark it.
    protected override void Update() => _position = Transform.PeekPosition();

    protected override void OnDestroy() => _position = Transform.Position;

    /// <summary>
    /// Throws the pickups and then goes: a spawner left lying in the level would keep the dead body's health, and one
    /// per kill over a long session. A drop that has to wait for new pickups leaves the dying body first, so it can
    /// finish after the body is gone.
    /// </summary>
    public virtual void Spawn(CurrencyType currencyType, int count, bool canCollect)
    {
        Health = null;
        // Pickups free in the pool are thrown at once; only when one has to be created does the rest wait for it.
        for (int i = 0; i < count; i++)
        {
            var coin = TakeFromPool(currencyType);
            if (coin == null)
            {
                Transform.SetParent(Transform.Parent?.Parent, true);
                SpawnRestAsync(currencyType, i, count, canCollect).Forget("Dropping pickups");
                return;
            }
            Launch(coin, i, canCollect);
        }
        Destroy(GameObject);
    }

    private async Task SpawnRestAsync(CurrencyType currencyType, int from, int count, bool canCollect)
    {
        try
        {
            for (int i = from; i < count; i++)
            {
                var coin = await GetPickup(currencyType);
                if (coin != null && this != null) Launch(coin, i, canCollect);
            }
        }
        finally
        {
            if (this != null) Destroy(GameObject);
        }
    }

    private void Launch(Coin coin, int index, bool canCollect)
    {
        coin.CanBeCollect = canCollect;
        if (!canCollect) coin.AllowCollectAfter(Rng.Range(1.7f, 2.1f));

        var point = index < SpawnPoins.Length ? SpawnPoins[index] : SpawnPoins.Length > 0 ? SpawnPoins[0] : Transform;
        coin.Transform.Position = point.Position;
        if (coin.Rigidbody != null)
        {
            coin.Rigidbody.IsKinematic = false;
            coin.Rigidbody.AddForce(point.Forward * Force, ForceMode.Impulse);
            coin.Rigidbody.AddTorque(Rng.OnUnitSphere * Force, ForceMode.Impulse);
        }
        coin.EnableColliderAfter(ColliderDelay);
    }

    public void TrySpawnCoin()
    {
        if (Health == null || Health.Current > 0) return;
        TrySpawnCoinAsync().Forget("Dropping a coin");
    }

    private async Task TrySpawnCoinAsync()
    {
        var coin = await GetPickup(CurrencyType.Coins);
        if (coin == null) return;
        coin.Transform.Position = _position;
        if (coin.Rigidbody != null)
        {
            coin.Rigidbody.IsKinematic = false;
            coin.Rigidbody.AddForce(Vector3.UnitY * Force, ForceMode.Impulse);
            coin.Rigidbody.AddTorque(Rng.OnUnitSphere * Force, ForceMode.Impulse);
        }
        coin.EnableColliderAfter(ColliderDelay);
    }

    /// <summary>
    /// The first inactive pickup of the currency in the level's pool, activated at once so a second drop asking in the
    /// same frame cannot take it too; a new one from the environment factory when none is free.
    /// </summary>
    public ValueTask<Coin?> GetPickup(CurrencyType currencyType)
    {
        var pooled = TakeFromPool(currencyType);
        if (pooled != null) return new ValueTask<Coin?>(pooled);
        if (_envFactory == null) return new ValueTask<Coin?>((Coin?)null);
        var made = currencyType == CurrencyType.Crystal ? _envFactory.CreateCrystal() : _envFactory.CreateCoin();
        // A coin set aside with the level comes as a finished task. Taken here rather than through an async method:
        // the first such method of this result type to finish at once makes the runtime's shared marker task for it.
        return made.IsCompletedSuccessfully ? new ValueTask<Coin?>(PutInPool(made.Result)) : PutInPoolWhenMade(made);
    }

    private async ValueTask<Coin?> PutInPoolWhenMade(Task<Coin> made) => PutInPool(await made);

    private Coin? PutInPool(Coin? coin)
    {
        if (coin == null) return null;
        var level = CombatLevel.Current(_gameFactory);
        if (level != null) AddToPool(level, coin);
        return coin;
    }

    /// <summary>Makes a new pickup one of the level's pool: held under the level and hidden with it by height.</summary>
    public static void AddToPool(CodeBase.Env.Level level, Coin coin)
    {
        level.CoinsPool.Add(coin);
        RegisterForHeightHiding(level, coin);
        coin.Transform.SetParent(level.Transform, true);
    }

    /// <summary>Makes room in the level's pool, and with what hides its pickups by height, for <paramref name="more"/> pickups to come.</summary>
    public static void MakeRoomInPool(CodeBase.Env.Level level, int more)
    {
        level.CoinsPool.EnsureCapacity(level.CoinsPool.Count + more);
        if (level.Train == null) return;
        foreach (var mark in level.Train.Activators)
            if (mark != null && mark.EnemyAlphaContorller != null) mark.EnemyAlphaContorller.ReserveRenderers(more);
    }

    private static void RegisterForHeightHiding(CodeBase.Env.Level level, Coin coin)
    {
        if (coin.Renderer == null || level.Train == null) return;
        foreach (var mark in level.Train.Activators)
            if (mark != null && mark.EnemyAlphaContorller != null) mark.EnemyAlphaContorller.AddRenderer(coin.Renderer);
    }

    private Coin? TakeFromPool(CurrencyType currencyType)
    {
        var pool = CombatLevel.Current(_gameFactory)?.CoinsPool;
        if (pool == null) return null;
        for (int i = 0; i < pool.Count; i++)
        {
            var candidate = pool[i];
            if (candidate == null || candidate.GameObject.ActiveSelf || candidate.CurrencyType != currencyType) continue;
            candidate.Transform.LocalScale = Vector3.One;
            candidate.GameObject.SetActive(true);
            if (candidate.Rigidbody != null)
            {
                candidate.Rigidbody.IsKinematic = false;
                // A re-used pickup must not carry the motion it had when it was last put away.
                candidate.Rigidbody.Velocity = Vector3.Zero;
                candidate.Rigidbody.AngularVelocity = Vector3.Zero;
            }
            return candidate;
        }
        return null;
    }
}
