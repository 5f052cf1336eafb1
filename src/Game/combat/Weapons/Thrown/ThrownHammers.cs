using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A thrower's hammers made by its reloads: those thrown, each with the time it is due to go, and those back asleep.
/// A hammer goes back to sleep at the moment a destroyed one would leave the scene, reset as a new one is made (its
/// flight, its flash, its effects let go of as a destroyed hammer's are), so a later reload wakes it in place of
/// instantiating the template and plays as if it had.
/// </summary>
public sealed class ThrownHammers
{
    private readonly Template _template;
    private readonly List<(DormantObject Hammer, double Due)> _out = new(4);
    private readonly Stack<DormantObject> _asleep = new(4);

    public ThrownHammers(Template template) => _template = template;

    /// <summary>Hammers back asleep, waiting for a reload.</summary>
    public int Asleep => _asleep.Count;

    /// <summary>A hammer for a reload to wake: one back asleep, else one made now.</summary>
    public DormantObject Take()
    {
        PutBackLanded();
        return _asleep.Count > 0 ? _asleep.Pop() : DormantObject.Make(_template);
    }

    /// <summary>A hammer has left the hand: it is due to go <paramref name="lifetime"/> seconds from now.</summary>
    public void Thrown(DormantObject hammer, float lifetime) => _out.Add((hammer, Time.TimeAsDouble + lifetime));

    /// <summary>Puts every hammer whose time has come back to sleep (one gone with the level is forgotten).</summary>
    public void PutBackLanded()
    {
        if (_out.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int i = 0; i < _out.Count; i++)
        {
            var (hammer, due) = _out[i];
            if (due > now) continue;
            _out.RemoveAt(i--);
            var root = hammer.Root;
            if (!EngineObject.IsAlive(root)) continue;
            root.GetComponent<GrenadeBullet>()?.ReadyForReuse();
            root.GetComponent<ThorsHammerBullet>()?.ReadyForReuse();
            // A spin played from its start, as a new one's does once started.
            root.GetComponent<TweenAnimation>()?.Kill();
            hammer.Sleep();
            _asleep.Push(hammer);
        }
    }

    /// <summary>What is out goes at its time, destroyed as a hammer that is not reused.</summary>
    public void LetGoOfThrown()
    {
        double now = Time.TimeAsDouble;
        foreach (var (hammer, due) in _out)
            if (EngineObject.IsAlive(hammer.Root)) EngineObject.Destroy(hammer.Root, (float)Math.Max(0, due - now));
        _out.Clear();
    }

    /// <summary>The thrower is gone: what is out goes at its time, what sleeps goes now.</summary>
    public void Clear()
    {
        LetGoOfThrown();
        while (_asleep.TryPop(out var hammer)) hammer.Discard();
    }
}
