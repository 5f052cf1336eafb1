using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>
/// The waiting look of a store button: until the store has initialised a spinner turns in place of the price and the
/// button takes no touches. The store stand-in needs no network, so reachability is the store's own business.
/// </summary>
public class InAPButton : Component
{
    public Image? LoadingIcon;
    public TextLabel? PriceText;
    public CanvasGroup? CanvasGroup;
    public StoreButton? StoreButton;
    public Vector3 RotationVector = new(0, 0, 45);
    public float RotationSpeed = 8;
    public bool TestNotConnection;
    private Button? _button;

    /// <summary>The store can sell: it has finished initialising.</summary>
    public bool IsReady => !TestNotConnection && InAppPurchasing.Store is { IsInitialized: true };

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        var loading = AllServices.Container.Single<IStaticDataService>()?.WindowStaticData?.LoadingAds;
        if (LoadingIcon != null && UiSprites.Get(loading) is { } sprite) LoadingIcon.Sprite = sprite;
    }

    protected override void Update()
    {
        if (IsReady)
        {
            if (LoadingIcon == null || !LoadingIcon.GameObject.ActiveSelf) return;
            LoadingIcon.GameObject.SetActive(false);
            if (PriceText != null)
            {
                PriceText.GameObject.SetActive(true);
                if (PriceText.Text.Length == 0) PriceText.Text = StoreButton.GetPriceString();
            }
            SetTouchable(true);
            return;
        }
        if (LoadingIcon == null) return;
        if (!LoadingIcon.GameObject.ActiveSelf) LoadingIcon.GameObject.SetActive(true);
        if (PriceText != null && PriceText.GameObject.ActiveSelf) PriceText.GameObject.SetActive(false);
        SetTouchable(false);
        var spin = LoadingIcon.Transform;
        spin.LocalEulerAngles += RotationVector * (RotationSpeed * Time.UnscaledDeltaTime);
    }

    private void SetTouchable(bool on)
    {
        if (CanvasGroup != null) { CanvasGroup.Interactable = on; CanvasGroup.BlocksRaycasts = on; }
        if (_button != null) _button.Interactable = on;
    }
}
