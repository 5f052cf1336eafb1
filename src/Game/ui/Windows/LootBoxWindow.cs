using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The widgets of the loot-box window; the loot-box window logic drives them. Its close button (the "no thanks")
/// closes through that logic, so it adds no listener of its own. The shop hides a live one when it opens.
/// </summary>
public class LootBoxWindow : WindowBase
{
    public Transform? TitleImgT;
    public RawImage? LootBoxRawImg;
    public GameObject? LootBoxUiLightEffect;
    public Transform? LootItemAnimSpawnPoint;
    public Transform? ItemsContainer;
    public List<LootBoxItem> LootBoxItemsList = new();
    public CanvasGroup? CanvasGroup;
    public TextLabel? LootBoxTypeText;
    public TextLabel? PriceOpenForCristalButtonText;
    public TextLabel? TapToCollectText;
    public Button? NextItemFromBoxButton;
    public Button? SkipAnimationsButton;
    public Button? OpenForCristalsButton;
    public ShowRewardedButton? OpenForAdButton;
    public Button? ContinueButton;

    protected override void OnAwake() { }

    public void ShowWindow() => GameObject.SetActive(true);

    public void HideWindow() => GameObject.SetActive(false);
}
