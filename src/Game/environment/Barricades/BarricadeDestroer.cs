using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The box in which enemies press on the barricade, and its repair.</summary>
public class BarricadeDestroer : Component
{
    public Transform? BarricadeOrigin;
    public Transform? BarricadeDestination;

    public void RestoreBarricade(bool withSounds) => GetComponent<Barricade>()?.Restore();
}
