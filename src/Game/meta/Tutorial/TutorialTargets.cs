using CodeBase.Env;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Finds the world objects the tutorial points at on the current level. The first level offers the vendor and the
/// weapon stand on the carriages the steps name; when a train places them elsewhere, the level's first vendor and the
/// first enabled stand stand in, so that the steps still have a target.
/// </summary>
public static class TutorialTargets
{
    public const int FirstCarriage = 1;
    public const int SecondCarriage = 2;

    public static Carridge? Carriage(Level? level, int index)
    {
        var carriages = level?.Train?.Carriges;
        if (carriages == null || index < 0 || index >= carriages.Length) return null;
        var carriage = carriages[index];
        return carriage != null ? carriage : null;
    }

    public static BuyPlatform? BuyPlatform(Level? level, int index)
    {
        var platform = Carriage(level, index)?.BuyCarriagePlatform;
        return platform != null ? platform : null;
    }

    public static Vendor? Vendor(Level? level)
    {
        var own = Carriage(level, FirstCarriage)?.GetComponentInChildren<Vendor>(includeInactive: true);
        if (own != null) return own;
        if (level == null) return null;
        foreach (var vendor in level.Vendors)
            if (vendor != null) return vendor;
        return null;
    }

    public static WeaponPeacker? WeaponStand(Level? level)
    {
        var carriage = Carriage(level, SecondCarriage);
        if (carriage != null && carriage.CarriageData.WeaponPeackerEnables && carriage.WeaponPeacker != null) return carriage.WeaponPeacker;
        var carriages = level?.Train?.Carriges;
        if (carriages == null) return null;
        foreach (var c in carriages)
            if (c != null && c.CarriageData.WeaponPeackerEnables && c.WeaponPeacker != null) return c.WeaponPeacker;
        return null;
    }

    /// <summary>The buy spot of the walls or stairs group of a carriage.</summary>
    public static BuyPropsPlatform? SpotOf(EnvActivator? activator)
    {
        if (activator == null) return null;
        var spot = activator.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true);
        return spot != null ? spot : null;
    }

    public static void SetArrow(GameObject? arrow, bool shown)
    {
        if (arrow != null && arrow.ActiveSelf != shown) arrow.SetActive(shown);
    }
}
