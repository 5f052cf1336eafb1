using Quelvar.Engine;

namespace CodeBase.Utilities;

public static class Extensions
{
    /// <summary>Kills a pending tween or delayed call without running its completion; nothing when it is gone.</summary>
    public static void KillMe(this Tween? tween)
    {
        if (tween != null && tween.IsActive()) tween.Kill();
    }
}
