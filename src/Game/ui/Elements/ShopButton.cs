using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The HUD's shop button: a badge shows when a daily bonus becomes ready and stays until the button is clicked.</summary>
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

    protected override void OnDestroy()
    {
        if (_bonusFeature != null) _bonusFeature.OnBonusIsReady -= ShowInfoImage;
    }
}
