using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Effect instances made asleep with a level, out of its scene, each with its particle buffer: an owner showing its
/// first effect of a kind wakes one in place of instantiating the template, placed as the instance would have been,
/// so a fight's first sparks allocate nothing. Keeps the templates the level loaded, so an owner made later (a
/// zombie from a spawner) gets its own instance made with it (see <see cref="MakeAheadFor"/>). Sits on the level's
/// object; the ones never needed go with it.
/// </summary>
public class EffectReserve : Component
{
    private readonly Dictionary<EffectType, Queue<DormantObject>> _effects = new();
    private readonly Dictionary<EffectType, Template> _templates = new();

    public int CountOf(EffectType type) => _effects.TryGetValue(type, out var queue) ? queue.Count : 0;

    /// <summary>The level's loaded template of <paramref name="type"/>, if it has loaded.</summary>
    public bool TryTemplate(EffectType type, out Template template) => _templates.TryGetValue(type, out template!);

    /// <summary>Remembers the level's loaded template of <paramref name="type"/> for the owners made after it.</summary>
    public void Keep(EffectType type, Template template) => _templates[type] = template;

    /// <summary>Makes <paramref name="count"/> instances of <paramref name="template"/> ahead for effects of <paramref name="type"/>.</summary>
    public void Add(EffectType type, Template template, int count)
    {
        if (!_effects.TryGetValue(type, out var queue)) _effects[type] = queue = new Queue<DormantObject>(count);
        for (int i = 0; i < count; i++) queue.Enqueue(MakeAsleep(template));
    }

    /// <summary>
    /// Gives every effect owner in <paramref name="made"/> (just made, mid-fight) an instance of its effect made now,
    /// asleep, for its first effect: none when the level has not loaded that effect's template.
    /// </summary>
    public void MakeAheadFor(GameObject made)
    {
        foreach (var owner in made.GetComponentsInChildren<EffectVisualiser>(includeInactive: true))
            if (!owner.HasMadeAhead && _templates.TryGetValue(owner.EffectType, out var template))
                owner.HoldMadeAhead(MakeAsleep(template));
    }

    /// <summary>Lets go of the instances of <paramref name="type"/> still asleep: its next effects are instantiated.</summary>
    internal void Discard(EffectType type)
    {
        if (!_effects.TryGetValue(type, out var queue)) return;
        while (queue.TryDequeue(out var left)) left.Discard();
    }

    /// <summary>Wakes the next instance of the kind at the pose instantiating it would give; null when none is left.</summary>
    public GameObject? Take(EffectType type, System.Numerics.Vector3 at, System.Numerics.Quaternion rotation, Transform? parent)
    {
        if (!_effects.TryGetValue(type, out var queue) || !queue.TryDequeue(out var next)) return null;
        return next.Wake(at, rotation, parent);
    }

    /// <summary>An instance of <paramref name="template"/> made asleep with what its first showing would make: its particle buffer, its shapes.</summary>
    internal static DormantObject MakeAsleep(Template template)
    {
        var effect = DormantObject.Make(template);
        effect.Root.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.TakeBufferAhead();
        // Splinters thrown as bodies: their shapes too. Not their bodies: a body made ahead stays awake in the physics
        // world until used, and a level's worth of splinters would cost every step more than their breaks save.
        foreach (var collider in effect.Root.GetComponentsInChildren<Collider>(includeInactive: true)) collider.MakeShapesAhead();
        return effect;
    }

    protected override void OnDestroy()
    {
        foreach (var queue in _effects.Values)
            while (queue.TryDequeue(out var left)) left.Discard();
    }
}
