using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Loads every effect's template while a new level is prepared, so the first spark, blast or splash of its fight is
/// made from a loaded template at once instead of after a load begun (and allocated for) mid-fight; then makes ahead
/// one instance for every owner of an effect the level holds by then (a weapon's pooled bullets among them), asleep
/// in the level's <see cref="EffectReserve"/>, which keeps the templates for the zombies made later.
/// </summary>
public static class EffectStock
{
    public static async Task Load(IGameFactory factory)
    {
        var types = new List<EffectType>();
        var loads = new List<Task<Template?>>();
        foreach (var type in Enum.GetValues<EffectType>())
        {
            if (type == EffectType.None) continue;
            types.Add(type);
            loads.Add(factory.CreateEffect(type));
        }
        await Task.WhenAll(loads);

        var level = factory.Level;
        if (level == null || !EngineObject.IsAlive(level)) return;
        var owners = OwnersByType();
        var reserve = level.GetComponent<EffectReserve>() ?? level.GameObject.AddComponent<EffectReserve>();
        for (int i = 0; i < types.Count; i++)
        {
            var template = loads[i].Result;
            if (template == null) continue;
            reserve.Keep(types[i], template);
            if (owners.TryGetValue(types[i], out int count)) reserve.Add(types[i], template, count);
            // Splinters for every barricade part the level starts with, for its first break.
            if (types[i] == EffectType.WoodDestoredPartsContainer) reserve.Add(types[i], template, BarricadeParts(level));
        }
    }

    /// <summary>
    /// For a zombie made mid-fight: its effects' first instances are made now, with it, rather than in the frame it
    /// first shows them (its blast when it bursts); nothing before the level's effects have loaded, when the level
    /// makes them for the owners it holds.
    /// </summary>
    public static void MakeAheadFor(GameObject made, CodeBase.Env.Level? level)
    {
        if (!EngineObject.IsAlive(level)) return;
        level!.GetComponent<EffectReserve>()?.MakeAheadFor(made);
    }

    private static int BarricadeParts(CodeBase.Env.Level level)
    {
        int parts = 0;
        foreach (var barricade in level.Barricades)
            if (EngineObject.IsAlive(barricade)) parts += barricade.BarricadeParts.Length;
        return parts;
    }

    private static Dictionary<EffectType, int> OwnersByType()
    {
        var owners = new Dictionary<EffectType, int>();
        foreach (var visualiser in EngineObject.FindObjectsOfType<EffectVisualiser>(includeInactive: true))
        {
            if (visualiser.EffectType == EffectType.None || visualiser.HasMadeAhead) continue;
            owners[visualiser.EffectType] = owners.GetValueOrDefault(visualiser.EffectType) + 1;
        }
        return owners;
    }
}
