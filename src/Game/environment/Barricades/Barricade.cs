using Quelvar.Engine;

namespace CodeBase.Env;

public class Barricade : Component
{
    public BarricadeDestroer? BarricadeDestroer;
    public BarricadeTargetPoints? BarricadeTargetPoints;
    public new bool IsAlive = true;
    public bool IsDamaged;
    public Action? OnBarricadeDestroed;
    public Action? OnBarricadeRestored;

    protected override void Awake() => BarricadeDestroer ??= GetComponent<BarricadeDestroer>();

    public void Restore()
    {
        IsAlive = true;
        IsDamaged = false;
        OnBarricadeRestored?.Invoke();
    }
}
