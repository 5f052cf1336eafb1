using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>A flying reward bag on the HUD: its parts, and the game time before which it may not fly again.</summary>
public class FlyCoins : Component
{
    public CurrencyType CurrencyType;
    public ShowRewardedButton? ShowRewardedButton;
    public CurvedMover? CurvedMover;
    public GetCurrencyRewardedContainer? CurrencyContainer;
    public float Cooldown = 100;
    public float ShowRate;
}

/// <summary>
/// The offer to try a bonus weapon, or to extend one being tried. When its countdown runs out on an extend offer
/// the bonus weapon is taken back and the main weapon returns.
/// </summary>
public class TryWeapon : Component
{
    public WeaponType WeaponType;
    public Button? Button;
    public ShowRewardedButton? ShowRewardedButton;
    public TimedDestroer? TimedDestroer;
    public Image? WeaponIcon;
    public GameObject? TryWeaponText;
    public GameObject? ExtendWeaponText;

    private IPersistentProgressService? _progressService;
    private IGameFactory? _gameFactory;

    private bool _created;

    protected override void Awake() => Created();

    /// <summary>
    /// The set-up it runs once, when the HUD is made: the HUD calls it, since the offer itself may stay hidden (and
    /// asleep) until its first showing. It starts in the try state; a bonus weapon is never held when the HUD is made
    /// (every start clears it), and taking one away here at a first showing would remove the very trial it offers to
    /// extend.
    /// </summary>
    public void Created()
    {
        if (_created) return;
        _created = true;
        var services = AllServices.Container;
        _progressService = services.Single<IPersistentProgressService>();
        _gameFactory = services.Single<IGameFactory>();
        if (TimedDestroer != null) TimedDestroer.OnDestroyByTime += ResetButtonState;
        SetTryState();
    }

    protected override void OnDestroy()
    {
        if (TimedDestroer != null) TimedDestroer.OnDestroyByTime -= ResetButtonState;
    }

    public void ResetButtonState()
    {
        SetTryState();
        var progress = _progressService?.Progress;
        if (progress == null || progress.BonusWeapon == WeaponType.None) return;
        var shooter = _gameFactory?.Level?.Player?.Shooter;
        if (shooter != null && _gameFactory != null)
            FlowFaults.Watch(_gameFactory.AssignWeapon(progress.MainWeapon, shooter, null), "Giving back the main weapon");
        progress.WeaponExtended = false;
        progress.BonusWeapon = WeaponType.None;
        progress.CountLevelsLeftForBonusWeapon = 0;
        progress.CurrentBonusWeaponIndex += 1;
        AllServices.Container.Single<CodeBase.Features.WeaponFeature>()?.UpdatePeackers(progress.MainWeapon);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (WeaponIcon != null) WeaponIcon.Sprite = sprite;
    }

    public void SetTryState() => SetState(extend: false);

    public void SetExtendState() => SetState(extend: true);

    private void SetState(bool extend)
    {
        TryWeaponText?.SetActive(!extend);
        ExtendWeaponText?.SetActive(extend);
        if (ShowRewardedButton != null) ShowRewardedButton.RewardType = extend ? RewardType.ExtendWeapon : RewardType.TryWeapon;
    }
}

/// <summary>The in-app button that buys the removal of ads.</summary>
public class NoAdsButton : Component
{
    public Button? Button;
    public StoreButton? IAPButton;
    public bool CanShow = true;
}
