namespace Quelvar.Engine;

/// <summary>
/// For game code walking a crowd's objects each frame: asks for an object a few items ahead of the one being worked
/// on, so its load overlaps the work instead of being waited for. Only a hint; it changes no value.
/// </summary>
public static class LoadAhead
{
    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/>.</summary>
    public static void Object(object? target, int lines = 1) => CacheHints.Prefetch(target, lines);

    /// <summary>What reading a transform's world pose looks at first: the transform itself.</summary>
    public static void Pose(Transform? transform) => CacheHints.Prefetch(transform, Transform.PrefetchLines);
}
