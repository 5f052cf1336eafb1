using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The scrolling ground; <see cref="InfiniteMover"/> is the moving part things ride on.</summary>
public class Escalator : Component
{
    public Transform? InfiniteMover;
    public bool StartMove;
    public bool StartStopMove;
    public bool Slowdown;
    public bool CanMove;

    public void ResetInFiniteMover() { }
}
