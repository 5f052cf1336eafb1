using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A one-shot area hit with its effect, bound to an animation event or similar by name.</summary>
public class AreaEffectDamager : Component
{
    public AreaDamager? AreaDamager;
    public EffectVisualiser? Visualiser;
    public float DamageCount;

    static AreaEffectDamager() => MethodRegistry.Register<AreaEffectDamager>(nameof(Damage), d => d.Damage());

    public void Damage()
    {
        AreaDamager?.SetDamage(DamageCount);
        Visualiser?.ShowEffect(Transform.Position);
    }
}
