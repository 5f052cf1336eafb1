using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The offer of crystals when a crystal price cannot be paid: crystals for a rewarded ad (or a ticket), or the shop.
/// The rewarded button credits the offer and closes the window. Pauses the game while it is shown.
/// </summary>
public class AddCrystalsWindow : WindowBase
{
    public const int ShopItemIndex = 4;

    public GetCurrencyRewardedContainer? GetCurrencyRewardedContainer;
    public TextLabel? CountAddCrystalsText;
    public Button? MoreCristalsButton;
    public ShowRewardedButton? ShowRewardedButton;

    private IUIFactory? _uIFactory;

    public int OfferedCrystals => GetCurrencyRewardedContainer?.CountCurrency ?? 0;

    protected override void OnAwake()
    {
        ShowRewardedButton?.Button?.OnClick.AddListener(UnPause);
        CloseButton?.OnClick.AddListener(UnPause);
        base.OnAwake();
    }

    protected override void Initialize()
    {
        _uIFactory = AllServices.Container.Single<IUIFactory>();
        var container = GetCurrencyRewardedContainer;
        if (container != null) container.Init(container.CountCurrency);
        if (CountAddCrystalsText != null) CountAddCrystalsText.Text = "+" + OfferedCrystals;
        PauseGame();
        MoreCristalsButton?.OnClick.AddListener(OpenShop);
    }

    public void UnPause() => ResumeGame();

    private void OpenShop()
    {
        UnPause();
        _uIFactory?.CreateShop().AutoScrollToPosition?.CenterOnItemWithSkipFrame(ShopItemIndex);
        if (CloseButton != null) CloseButton.OnClick.Invoke();
        else DestroyWindow();
    }
}
