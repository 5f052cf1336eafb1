using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>The pop-up over a weapon cell: select the weapon when owned, buy it when locked, neither when in hand.</summary>
public class WeaponSelectMenu : Component
{
    public Button ButtonSelectWeapon = null!;
    public Button ButtonBuyWeapon = null!;
    public Image? WeaponIcon;
    public Image? Border;
    public RectTransform RectTransform = null!;
    public GameObject? Lock;
    public TextLabel? CostTextOnButton;
    public RectTransform? BG;
    public float YOffset = 112;
    public int Cost;
    public float _showHideDuration = 0.15f;
    /// <summary>Height of the button row at the menu's bottom edge, in the menu's units.</summary>
    public float ButtonsHeight = 110;
    public SelectWeaponButton? SelectWeaponButton;
    public WeaponType WeaponType;

    private Tween? _showTween;
    private IAudioService? _audioService;

    protected override void Awake() => _audioService = AllServices.Container.Single<IAudioService>();

    public void UpdateButtons(bool unlocked)
    {
        FitBackdrop(withButtons: true);
        if (Border != null) Border.Enabled = false;
        ButtonSelectWeapon.GameObject.SetActive(unlocked);
        ButtonBuyWeapon.GameObject.SetActive(!unlocked);
    }

    public void SetSelected()
    {
        // With no button to show, the backdrop ends under the weapon's frame rather than over the cell below.
        FitBackdrop(withButtons: false);
        if (Border != null) Border.Enabled = true;
        ButtonSelectWeapon.GameObject.SetActive(false);
        ButtonBuyWeapon.GameObject.SetActive(false);
    }

    private void FitBackdrop(bool withButtons)
    {
        if (BG == null) return;
        float cut = withButtons ? 0 : ButtonsHeight;
        BG.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new System.Numerics.Vector2(0.5f, 0.5f),
            new System.Numerics.Vector2(0, -cut), new System.Numerics.Vector2(0, cut / 2));
    }

    public void ShowLock(bool unlocked) => Lock?.SetActive(!unlocked);

    /// <summary>Folds the menu away at once (y scale 0); a folded menu takes no taps.</summary>
    public void Hide()
    {
        _showTween.KillMe();
        var scale = Transform.LocalScale;
        Transform.LocalScale = new System.Numerics.Vector3(scale.X, 0, scale.Z);
        GameObject.SetActive(false);
    }

    public void ShowByBlend()
    {
        GameObject.SetActive(true);
        _showTween.KillMe();
        _showTween = Transform.TweenScaleY(1f, _showHideDuration).SetUpdate(true);
        _audioService?.PlaySfx(SoundType.ButtonClick01);
    }

    protected override void OnDestroy()
    {
        _showTween.KillMe();
    }
}
