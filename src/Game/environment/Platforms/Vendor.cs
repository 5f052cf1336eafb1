using System.Numerics;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

[Serializable]
public class VendorModel
{
    public VendorType VendorType;
    public GameObject? Hat;
    public GameObject? Env;
}

/// <summary>
/// An upgrade seller on a vendor carriage: its spot lists the vendor's upgrades. During a fight the vendor turns away
/// and closes the spot.
/// </summary>
public class Vendor : Component
{
    public const float TurnDuration = 0.5f;

    public VendorData[] VendorDatas = Array.Empty<VendorData>();
    public UpgradePlatrform? UpgradePlatrform;
    public GameObject? TutorialArrow;
    public GameObject? VendorModel;
    public float RotateAngle = 70f;
    public VendorModel[] VendorModels = Array.Empty<VendorModel>();

    private Tween? _turn;

    public bool Initialized { get; private set; }

    /// <summary>The spot offers the vendor's upgrades, in the order of its rows.</summary>
    public void Init()
    {
        if (UpgradePlatrform != null)
        {
            var types = new UpgradeType[VendorDatas.Length];
            for (int i = 0; i < types.Length; i++) types[i] = VendorDatas[i].UpgradeType;
            UpgradePlatrform.UpgradeTypes = types;
        }
        Initialized = true;
    }

    public void SetBuildState()
    {
        UpgradePlatrform?.GameObject.SetActive(true);
        Turn(0f);
    }

    public void SetCombatState()
    {
        UpgradePlatrform?.GameObject.SetActive(false);
        Turn(RotateAngle);
    }

    // Our figures stand upright on +y, so the vendor turns away about the vertical axis, keeping its other angles.
    private void Turn(float angle)
    {
        if (VendorModel == null) return;
        var t = VendorModel.Transform;
        var euler = t.LocalEulerAngles;
        _turn.KillMe();
        _turn = t.TweenLocalRotate(new Vector3(Wrap(euler.X), angle, Wrap(euler.Z)), TurnDuration);
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
