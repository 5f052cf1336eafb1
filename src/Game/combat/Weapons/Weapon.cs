using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

public class Weapon : Component
{
    public WeaponType WeaponType;
    public WeaponPeacker? WeaponPeacker;
    public Transform? LevelTransform { get; private set; }

    public virtual void Init(Transform levelTransform) => LevelTransform = levelTransform;

    /// <summary>The weapon's own tear-down before its object goes.</summary>
    public virtual void Destroy() { }
}
