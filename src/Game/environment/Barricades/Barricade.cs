using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The breakable wall at a carriage's side; enemies wait at it until <see cref="OnBarricadeDestroed"/>.</summary>
public class Barricade : Component
{
    public Health? Health;
    public BarricadeDestroer? BarricadeDestroer;
    public BarricadeTargetPoints? BarricadeTargetPoints;
    public new bool IsAlive = true;
    public bool IsDamaged;
    public bool CamBeRestored = true;
    public Action? OnBarricadeDestroed;
    public Action? OnBarricadeRestored;

    protected override void Awake()
    {
        Health ??= GetComponent<Health>();
        BarricadeDestroer ??= GetComponent<BarricadeDestroer>();
        BarricadeTargetPoints ??= GetComponentInChildren<BarricadeTargetPoints>();
    }

    public void Restore()
    {
        IsAlive = true;
        IsDamaged = false;
        OnBarricadeRestored?.Invoke();
    }
}
