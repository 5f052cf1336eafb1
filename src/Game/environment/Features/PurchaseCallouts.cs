using CodeBase.Types;

namespace CodeBase.Features;

/// <summary>
/// What the purchases tell the analytics feature. These send nothing yet; an instance method of the same name on the
/// feature takes precedence over them.
/// </summary>
public static class PurchaseCallouts
{
    public static void BuyCarriage(this GameAnalyticsFeature feature, int biom, int level, int number) { }

    public static void BuildObject(this GameAnalyticsFeature feature, ActivatableObjectType type, int serialNumber, int carriageNum) { }
}
