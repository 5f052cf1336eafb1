using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Loads every effect's template while a new level is prepared, so the first spark, blast or splash of its fight is
/// made from a loaded template at once instead of after a load begun (and allocated for) mid-fight.
/// </summary>
public static class EffectStock
{
    public static Task Load(IGameFactory factory)
    {
        var loads = new List<Task>();
        foreach (var type in Enum.GetValues<EffectType>())
            if (type != EffectType.None) loads.Add(factory.CreateEffect(type));
        return Task.WhenAll(loads);
    }
}
