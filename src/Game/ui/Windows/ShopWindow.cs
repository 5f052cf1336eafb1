using CodeBase.UI.Shop;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The shop: one scrolling window of panels. Bought one-time offers are hidden; the game is paused while it is shown.
/// </summary>
public class ShopWindow : WindowBase
{
    public GameObject? OneTimeOfferHeader;
    public ShopElementView[] ShopElements = Array.Empty<ShopElementView>();
    public AutoScrollToPosition? AutoScrollToPosition;
    public DailyRewardView? DailyBonusButton1;
    public DailyRewardView? DailyBonusButton2;
    public GameObject? DailyBonus1TutorArrow;
    public GameObject? DailyBonus2TutorArrow;
    public GameObject? CloseShopTutorArrow;
    public Action? OnCloseWindowEvent;

    private readonly Action _raiseClose;

    public ShopWindow() => _raiseClose = () => OnCloseWindowEvent?.Invoke();

    protected override void Initialize()
    {
        UpdateShopElements(0);
        PauseGame();
    }

    protected override void Close() => ResumeGame();

    protected override void OnEnable()
    {
        base.OnEnable();
        CloseButton?.OnClick.AddListener(_raiseClose);
    }

    protected override void OnDisable()
    {
        CloseButton?.OnClick.RemoveListener(_raiseClose);
        base.OnDisable();
    }

    /// <summary>
    /// Hides the tiles of bought offers after <paramref name="delay"/> seconds (real time: the shop keeps the game
    /// paused) and the one-time offers' header at once when all of them are bought.
    /// </summary>
    public void UpdateShopElements(float delay)
    {
        if (ProgressService == null) return;
        var hidden = Progress.HidedShopElements;
        int oneTimeOffers = 0, hiddenOneTime = 0;
        foreach (var element in ShopElements)
        {
            if (!EngineObject.IsAlive(element)) continue;
            if (element.OneTimeOffer) oneTimeOffers++;
            if (!hidden.Contains(element.PurchaseType)) continue;
            if (element.OneTimeOffer) hiddenOneTime++;
            var tile = element.GameObject;
            if (delay <= 0) tile.SetActive(false);
            else Tween.DelayedCall(delay, () => { if (EngineObject.IsAlive(tile)) tile.SetActive(false); }, ignoreTimeScale: true);
        }
        if (OneTimeOfferHeader != null && oneTimeOffers > 0 && hiddenOneTime == oneTimeOffers) OneTimeOfferHeader.SetActive(false);
    }
}
