using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>An animation a reward button plays after its reward was granted.</summary>
public abstract class UIAnimationBase : Component
{
    public abstract void Animate();
}
