using CodeBase.Env;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The combat code's view of the current level: its root, its pickup pool and its result.</summary>
public static class CombatLevel
{
    /// <summary>The factory's level, or the one in the scene when a level was put together without the factory.</summary>
    public static Level? Current(IGameFactory? factory)
    {
        var level = factory?.Level;
        if (level != null) return level;
        return EngineObject.FindObjectOfType<Level>();
    }

    public static void MarkLost(IGameFactory? factory)
    {
        var level = Current(factory);
        if (level != null) level.Result = false;
    }
}

public static class TransformAlive
{
    /// <summary>Whether a held transform still belongs to a live object (transforms are not engine objects themselves).</summary>
    public static bool IsAlive(this Transform? transform) => transform != null && EngineObject.IsAlive(transform.GameObject);
}
