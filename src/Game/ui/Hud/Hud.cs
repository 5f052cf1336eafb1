/*
 * Holds the references to the overlay's parts and runs two small mechanisms of its own. Awake
 * subscribes to the wallet, whose change event refreshes one counter at a time, and LoadProgress
 * refreshes all three. Awake also hooks the buttons in ButtonsForBlock, so that a click on one
 * locks the rest for UnlockDelay seconds. OnDestroy ends the wallet subscription.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// The in-game overlay. It keeps the currency counters in step with the wallet and locks its main buttons against
/// one another for a second after a click; every other part is shown, hidden and bound by the states and features.
/// </summary>
public class Hud : Component, IPersistentSaveProgressReader
{
    private const float UnlockDelay = 1f;

    public ActionButton StartAttackButton = null!;
    public ActionButton RestoreAllBarricadesButton = null!;
    public ActionButton LoadNextLevel = null!;
    public ActionButton StationButton = null!;
    public ActionButton StationBossButton = null!;
    public OpenWindowButton ShowSettingPanelButton = null!;
    public OpenWindowButton ShowBackPackButton = null!;
    public ShopButton ShopButton = null!;
    public TextLabel CoinsTextBox = null!;
    public TextLabel CrystalsTextBox = null!;
    public TextLabel TicketsTextBox = null!;
    public LevelProgressBar LevelProgressBar = null!;
    public CombatProgress CombatProgress = null!;
    public GameObject? TutorialArrow;
    public Image? ShopTutorArrow;
    public StationProgressBarUi StationProgressBarUi = null!;
    public StationBossProgressBar StationBossProgressBar = null!;
    public Image BannerSubstrate = null!;
    public RectTransform? Coin;
    public RectTransform? Crystal;
    public RectTransform? Tickets;
    public CurrencyPanel? CurrencyPanelLogic;
    public RectTransform CurrencyPanel = null!;
    public ShowRewardedButton? RewardedButtonGetXCoins;
    public FlyCoins? FlyCoins;
    public FlyCoins? FlyCrystals;
    public TryWeapon? TryWeapon;
    public ShowRewardedButton? ChestRewadedButton;
    public NoAdsButton? NoAdsButton;
    /// <summary>
    /// Read once in Awake, so a button put in later gets no click listener; an empty array turns
    /// the locking off.
    /// </summary>
    public Button[] ButtonsForBlock = Array.Empty<Button>();
    public Tween? ShowStartButtonTween;

    private IMultiWalletService? _walletService;

    protected override void Awake()
    {
        TryWeapon?.Created();
        _walletService = AllServices.Container.Single<IMultiWalletService>();
        if (_walletService != null) _walletService.OnCurrencyChanged += UpdateCurrncyText;
        foreach (var button in ButtonsForBlock)
        {
            var clicked = button;
            button.OnClick.AddListener(() => LockAndUnlockButton(clicked));
        }
    }

    protected override void OnDestroy()
    {
        // The wallet's event would otherwise keep a reference to this destroyed HUD and go on
        // calling it.
        if (_walletService != null) _walletService.OnCurrencyChanged -= UpdateCurrncyText;
    }

    public void LoadProgress(PlayerProgress progress)
    {
        // The counts come from the wallet and not from the progress passed in, so the wallet must
        // already hold the loaded amounts.
        UpdateCurrncyText(CurrencyType.Coins);
        UpdateCurrncyText(CurrencyType.Crystal);
        UpdateCurrncyText(CurrencyType.Ticket);
    }

    public void UpdateCurrncyText(CurrencyType type)
    {
        var label = type switch
        {
            CurrencyType.Coins => CoinsTextBox,
            CurrencyType.Crystal => CrystalsTextBox,
            CurrencyType.Ticket => TicketsTextBox,
            _ => null,
        };
        // A currency without a counter here is ignored, and before Awake has found the wallet the
        // labels keep their text.
        if (label == null || _walletService == null) return;
        label.SetNumber(_walletService.GetCurrencyCount(type));
    }

    /// <summary>Makes every other lock button unusable for a second; the clicked one stays usable.</summary>
    public void LockAndUnlockButton(Button clicked)
    {
        foreach (var button in ButtonsForBlock)
        {
            // With buttons A, B and C, a click on A locks B and C and leaves A as it was.
            if (button == clicked) continue;
            var locked = button;
            locked.Interactable = false;
            // The delayed call is not tied to the HUD's life, so the button may be destroyed
            // before the second is over; the check keeps the callback from touching it then.
            Tween.DelayedCall(UnlockDelay, () => { if (EngineObject.IsAlive(locked)) locked.Interactable = true; });
        }
    }
}
