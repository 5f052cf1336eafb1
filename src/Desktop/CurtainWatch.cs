using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>Tells when the loading curtain, once seen, has faded out: the moment a picture of the game should show.</summary>
internal sealed class CurtainWatch
{
    private LoadingCurtain? _curtain;
    private bool _seen;

    public bool Gone(EngineRuntime runtime)
    {
        if (_curtain == null) _curtain = EngineObject.FindObjectOfType<LoadingCurtain>(includeInactive: true);
        if (_curtain == null) return false;
        bool shown = _curtain.GameObject.ActiveInHierarchy;
        if (shown) _seen = true;
        return _seen && !shown;
    }
}
