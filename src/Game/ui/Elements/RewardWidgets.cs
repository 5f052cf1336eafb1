using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The button of a reward offer; the features set what it grants and what follows.</summary>
public class ShowRewardedButton : Component
{
    public Button? Button;
    public RewardType RewardType;
    public Action? ActionOnComplete;
    public Action<ShowRewardedButton>? OnReceiveReward;

    protected override void Awake() => Button ??= GetComponent<Button>();
}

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
    public StoreButton? IAPButton;
    public bool CanShow = true;
}
