using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Turns an upgrade pad into a stand-on upgrade spot whose ring lights up while the player stands on it.</summary>
internal static class UpgradeSpots
{
    public static UpgradePlatrform Bind(GameObject pad, bool hideIfMax)
    {
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.Size = new Vector3(1.4f, 1f, 1.4f);
        var spot = pad.AddComponent<UpgradePlatrform>();
        spot.HideIfMaxLevel = hideIfMax;
        spot.Scale = pad.Transform.Find("Ring")?.GameObject.GetComponent<MeshRenderer>();
        return spot;
    }
}
