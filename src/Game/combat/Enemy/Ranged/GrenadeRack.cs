using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// One grenadier's grenades. A few are made with the grenadier, asleep out of the scene (each with its landing
/// marker and its first blast), and a thrown one comes back once its blast and trail have played out, so a throw
/// takes one in place of instantiating the template. Enough are made for the grenades of three throws in a row to be
/// out at once, which is as many as its throw cycle has out; only a throw beyond them instantiates.
/// </summary>
public sealed class GrenadeRack
{
    public const int MadeAhead = 3;

    private readonly Template _template;
    private readonly Queue<DormantObject> _asleep = new(MadeAhead);
    private readonly Stack<GrenadeEnemyBullet> _back = new(MadeAhead);
    private bool _cleared;

    public GrenadeRack(Template template, int count, CodeBase.Env.Level? level)
    {
        _template = template;
        for (int i = 0; i < count; i++)
        {
            var grenade = DormantObject.Make(template);
            var bullet = grenade.Root.GetComponent<GrenadeEnemyBullet>();
            if (bullet?.AttackTargetZoneEffect != null) bullet.HoldMarkerAhead(DormantObject.Make(bullet.AttackTargetZoneEffect));
            bullet?.MakeLandingAhead();
            EffectStock.MakeAheadFor(grenade.Root, level);
            _asleep.Enqueue(grenade);
        }
    }

    /// <summary>Grenades that wait asleep or back in the rack.</summary>
    public int Ready => _asleep.Count + _back.Count;

    /// <summary>
    /// A grenade in <paramref name="hand"/>, as instantiating the template under it makes one: posed as the template
    /// and woken there. One that came back is reset first.
    /// </summary>
    public GameObject Take(Transform hand)
    {
        while (_back.TryPop(out var used))
        {
            if (!EngineObject.IsAlive(used)) continue;
            used.ReadyForThrow(this);
            var go = used.GameObject;
            go.Transform.SetParent(hand, false);
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            go.Transform.LocalScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            return go;
        }
        if (_asleep.TryDequeue(out var asleep))
        {
            var go = asleep.Wake();
            go.Transform.SetParent(hand, false);
            go.GetComponent<GrenadeEnemyBullet>()?.ReadyForThrow(this);
            return go;
        }
        var made = EngineObject.Instantiate(_template, hand);
        made.GetComponent<GrenadeEnemyBullet>()?.ReadyForThrow(this);
        return made;
    }

    /// <summary>A grenade whose blast and trail are done, asleep again in the scene until the next throw.</summary>
    public void PutBack(GrenadeEnemyBullet grenade)
    {
        if (_cleared) EngineObject.Destroy(grenade.GameObject);
        else _back.Push(grenade);
    }

    /// <summary>The grenadier is gone: what waits in the rack goes with it, and what is still out goes when done.</summary>
    public void Clear()
    {
        _cleared = true;
        while (_asleep.TryDequeue(out var asleep))
        {
            asleep.Root.GetComponent<GrenadeEnemyBullet>()?.DiscardAhead();
            asleep.Discard();
        }
        while (_back.TryPop(out var used)) EngineObject.Destroy(used.GameObject);
    }
}
