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
    public float ScaleDuration = 0.35f;

    /// <summary>Shows the buy spot while the guard is unbought on an opened carriage, and the figure once bought.</summary>
    public void SetActivationState()
    {
        var spot = GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        bool carriageOpen = CarridgeParent != null && CarridgeParent.CarriageData.CarriageActivated;
        if (spot != null) spot.GameObject.SetActive(!Activated && carriageOpen);
        SetGFXState(Activated);
    }

    public void SetGFXState(bool activated)
    {
        if (GFx == null) return;
        if (!activated)
        {
            GFx.SetActive(false);
            GFx.Transform.LocalScale = System.Numerics.Vector3.Zero;
            return;
        }
        GFx.SetActive(true);
        GFx.Transform.LocalScale = System.Numerics.Vector3.Zero;
        GFx.Transform.TweenScale(System.Numerics.Vector3.One, ScaleDuration);
    }
}
