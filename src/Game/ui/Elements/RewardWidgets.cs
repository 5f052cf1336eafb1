using CodeBase.Features;
using CodeBase.Infrastructure.Services;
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
    public int TicketsCost = 1;
    public bool HideAfterUse = true;
    public bool HideParentWindow;
    public GameObject? ParentWindow;
    public UIAnimationBase? UIAnimator;

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        Button?.OnClick.AddListener(ShowReward);
    }

    /// <summary>Asks the reward feature for this offer's reward.</summary>
    public void ShowReward() =>
        AllServices.Container.Single<GameShowRewardFeature>()?.ShowRewardedVideo(RewardType, this, TicketsCost);

    /// <summary>After a granted reward: fly it to its counter, or close the window, or hide the button.</summary>
    public void Animate()
    {
        if (UIAnimator != null) UIAnimator.Animate();
        else if (HideParentWindow && ParentWindow != null) Destroy(ParentWindow);
        else if (HideAfterUse) GameObject.SetActive(false);
    }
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
    public bool CanShow = true;
}
