using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Hit points of anything that can be hurt.</summary>
public class Health : Component
{
    public float Max = 100;
    public float Current { get; set; } = 100;
    public bool IsDead => Current <= 0;

    public void Restore() => Current = Max;
}
