namespace Quelvar.Engine;

/// <summary>
/// A runtime-wide service stepped by the frame loop (physics, navigation, tweens, animation, UI, audio).
/// Lower <see cref="Order"/> runs first within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;
    /// <summary>After the components' FixedUpdate, once per fixed step.</summary>
    public virtual void FixedStep() { }
    /// <summary>After the components' Update and the routines.</summary>
    public virtual void Update() { }
    /// <summary>After the components' LateUpdate, before the frame is drawn.</summary>
    public virtual void LateUpdate() { }
    /// <summary>At the very end of the frame, after destroys.</summary>
    public virtual void EndFrame() { }
    public virtual void Dispose() { }
}
