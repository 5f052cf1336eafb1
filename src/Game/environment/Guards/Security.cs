using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A carriage's guard: its body, figure and upgrade spot.</summary>
public class Security : Component
{
    public WeaponType WeaponType;
    public int UpgradeLevel;
    public Shooter? Shooter;
    public SecurityGfxRefs? GfxRefs;
    public GameObject? GFx;
    public bool Activated;
    public Carridge? CarridgeParent;
    public Transform? GfxPoint;
    public GameObject? UpgradePlatrform;
}
