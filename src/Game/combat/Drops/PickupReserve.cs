using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Coins made asleep with a level, out of its scene, for the drops that find the level's pool without a free coin:
/// the environment factory wakes one in place of making a new one, so a fight that outgrows the pool allocates
/// nothing. Sits on the level's object; the ones never needed go with it.
/// </summary>
public class PickupReserve : Component
{
    private readonly Queue<(DormantObject Tree, Task<Coin> Made)> _coins = new();

    public int Count => _coins.Count;

    /// <summary>Puts a made-ahead coin by, with the finished task that hands it out.</summary>
    public void Add(DormantObject tree)
    {
        var coin = tree.Root.GetComponent<Coin>() ?? throw new InvalidOperationException($"'{tree.Root.Name}' has no Coin component.");
        _coins.Enqueue((tree, Task.FromResult(coin)));
    }

    /// <summary>Wakes the next coin as a newly made one; null when none is left.</summary>
    public Task<Coin>? TakeCoin()
    {
        if (!_coins.TryDequeue(out var next)) return null;
        next.Tree.Wake();
        return next.Made;
    }

    protected override void OnDestroy()
    {
        while (_coins.TryDequeue(out var left)) left.Tree.Discard();
    }
}
