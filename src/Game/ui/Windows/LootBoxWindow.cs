using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The widgets of the loot-box window; the loot-box window logic drives them. Its close button (the "no thanks")
/// destroys it like any window's, and the logic's own listener then finishes the station. The shop hides a live one
/// when it opens.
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

    public void ShowWindow() => GameObject.SetActive(true);

    public void HideWindow() => GameObject.SetActive(false);
}
