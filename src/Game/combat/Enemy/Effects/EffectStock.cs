using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Loads every effect's template while a new level is prepared, so the first spark, blast or splash of its fight is
/// made from a loaded template at once instead of after a load begun (and allocated for) mid-fight; then makes ahead
/// one instance for every owner of an effect the level holds by then (a weapon's pooled bullets among them), asleep
/// in the level's <see cref="EffectReserve"/>.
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
        if (owners.Count == 0) return;
        var reserve = level.GetComponent<EffectReserve>() ?? level.GameObject.AddComponent<EffectReserve>();
        for (int i = 0; i < types.Count; i++)
        {
            var template = loads[i].Result;
            if (template != null && owners.TryGetValue(types[i], out int count)) reserve.Add(types[i], template, count);
        }
    }

    private static Dictionary<EffectType, int> OwnersByType()
    {
        var owners = new Dictionary<EffectType, int>();
        foreach (var visualiser in EngineObject.FindObjectsOfType<EffectVisualiser>(includeInactive: true))
        {
            if (visualiser.EffectType == EffectType.None) continue;
            owners[visualiser.EffectType] = owners.GetValueOrDefault(visualiser.EffectType) + 1;
        }
        return owners;
    }
}
