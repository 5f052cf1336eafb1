using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>Follows the loading curtain: when, once seen, it has faded out, and while it hides the whole game.</summary>
internal sealed class CurtainWatch
{
    // A curtain that stays up longer than any load (a start-up that stopped behind it) is paced again.
    private const float LongestLoadSeconds = 5f;

    private LoadingCurtain? _curtain;
    private bool _seen;
    private float _coveredSince = -1;

    /// <summary>The moment a picture of the game should show.</summary>
    public bool Gone(EngineRuntime runtime)
    {
        if (!Find()) return false;
        bool shown = _curtain!.GameObject.ActiveInHierarchy;
        if (shown) _seen = true;
        return _seen && !shown;
    }

    /// <summary>Once the curtain, seen up and opaque, begins to fade: the first level is drawn beneath it.</summary>
    public bool Lifting(EngineRuntime runtime)
    {
        if (!Find()) return false;
        bool covers = _curtain!.GameObject.ActiveInHierarchy && _curtain.Alpha >= 1f;
        if (covers) _seen = true;
        return _seen && !covers;
    }

    /// <summary>While the curtain is up and opaque, nothing on screen moves but what it shows: frames need no pacing.</summary>
    public bool Covers(EngineRuntime runtime)
    {
        if (!Find() || !_curtain!.GameObject.ActiveInHierarchy || _curtain.Alpha < 1f)
        {
            _coveredSince = -1;
            return false;
        }
        float now = Time.RealtimeSinceStartup;
        if (_coveredSince < 0) _coveredSince = now;
        return now - _coveredSince < LongestLoadSeconds;
    }

    private bool Find()
    {
        if (_curtain == null) _curtain = EngineObject.FindObjectOfType<LoadingCurtain>(includeInactive: true);
        return _curtain != null;
    }
}
