using CodeBase.Features;
using CodeBase.Types;
using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// The HUD's shop button: a badge shows when a daily bonus becomes ready, or is ready when the button first shows,
/// and stays until the button is clicked.
/// </summary>
public class ShopButton : Component
{
    public Image? InfoImage;
    public Button Button = null!;
    private DailyBonusFeature? _bonusFeature;

    public void HideInfo() { if (InfoImage != null) InfoImage.GameObject.SetActive(false); }

    public void ShowInfoImage() { if (InfoImage != null) InfoImage.GameObject.SetActive(true); }

    protected override void Awake()
    {
        HideInfo();
        _bonusFeature = AllServices.Container.Single<DailyBonusFeature>();
        if (_bonusFeature != null) _bonusFeature.OnBonusIsReady += ShowInfoImage;
        Button ??= GetComponent<Button>()!;
        Button?.OnClick.AddListener(HideInfo);
    }

    // A gift that was ready before the button existed (both are, in a new game) raises no readiness event.
    protected override void Start()
    {
        if (_bonusFeature != null && (_bonusFeature.IsClaimable(DailyBonusType.Coins) || _bonusFeature.IsClaimable(DailyBonusType.Gems)))
            ShowInfoImage();
    }

    protected override void OnDestroy()
    {
        if (_bonusFeature != null) _bonusFeature.OnBonusIsReady -= ShowInfoImage;
    }
}
