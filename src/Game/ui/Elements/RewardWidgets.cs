using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A flying reward bag on the HUD.</summary>
public class FlyCoins : Component
{
    public CurrencyType CurrencyType;
}

/// <summary>The offer to try or extend a bonus weapon.</summary>
public class TryWeapon : Component
{
    public WeaponType WeaponType;
    public Button? Button;
}

/// <summary>The in-app button that buys the removal of ads.</summary>
public class NoAdsButton : Component
{
    public Button? Button;
    public bool CanShow = true;
}
