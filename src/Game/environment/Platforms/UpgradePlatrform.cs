/*
 * Runs a stand-on spot that sells skill upgrades through a window borrowed from the UI factory.
 * The base class detects the player and calls Arrive and Leave through the delegates set in Awake;
 * Arrive hides parts of the HUD and builds the rows, Leave undoes both. A click or a rewarded ad
 * raises the level, and the row's shake is then given a callback that rebuilds the window while
 * the player is still here. Between rebuilds, Update compares the wallet with the last amounts
 * shown and refreshes the existing rows. UpgradeTypes has to be filled before the player arrives,
 * since the rows are made from it.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Skills makes the spot open the upgrade window; with EnvObject the visit still hides the HUD
/// parts and colours the ring, but no window is built.
/// </summary>
public enum UpgradePlayformType { Skills = 0, EnvObject = 1 }

/// <summary>
/// A stand-on spot that sells skill upgrades: stepping on it opens the shared upgrade window with one row per
/// upgrade, showing its level and price; a row pays and raises the level through the skill-upgrade feature. A row
/// the player cannot pay for turns into a free upgrade for a rewarded ad once more than three stages were played.
/// </summary>
public class UpgradePlatrform : OnTriggerEnterActionInvoker
{
    public const int TutorialCoins = 20;
    public const int StagesBeforeRewardedUpgrades = 3;
    public static readonly Color CantPayColor = new(1, 0, 0, 1);

    public UpgradePlayformType UpgradePlayformType;
    /// <summary>
    /// Row order in the window; index 0 is the row the tutorial highlights. Vendor.Init replaces
    /// this array with the vendor's own types.
    /// </summary>
    public UpgradeType[] UpgradeTypes = Array.Empty<UpgradeType>();
    public bool HideIfMaxLevel;
    /// <summary>
    /// Stays set until a click on a payable row clears it, so a rebuild before that highlights the
    /// first row again.
    /// </summary>
    public bool ShowTutorial;
    public bool PlayerInZone;
    /// <summary>
    /// Handed to the skills feature both when reading the current level and when raising it, so the
    /// two calls must use the same object.
    /// </summary>
    public GameObject? Target;
    public MeshRenderer? Scale;
    public Color Selected = new(1f, 0.85f, 0.2f, 1f);
    public Color Normal = new(0.3f, 0.94f, 0.42f, 1f);
    public Action? OnWindowShowed;
    public Action? OnTutorialButtonClicked;

    private IUpgradeSkillsFeature? _upgradeSkills;
    private IUIFactory? _uiFactory;
    private IWalletService? _wallet;
    private IVibroService? _vibro;
    private IPersistentProgressService? _progressService;
    private GameShowRewardFeature? _rewardFeature;
    private UpgradeEnvWindow? _window;
    /// <summary>
    /// True only while this spot itself holds the button hidden, so Leave does not reveal one that
    /// was already hidden on arrival.
    /// </summary>
    private bool _hidStartButton;
    private bool _hidTutorialArrow;
    private int _shownCoins = -1;
    private int _shownCrystals = -1;
    private Action? _rebuild;

    /// <summary>The upgrade window this spot opened, while it is shown.</summary>
    public UpgradeEnvWindow? Window => _window != null && _window.GameObject.ActiveSelf ? _window : null;

    protected override void Awake()
    {
        base.Awake();
        var services = AllServices.Container;
        _upgradeSkills = services.Single<IUpgradeSkillsFeature>();
        _uiFactory = services.Single<IUIFactory>();
        _wallet = services.Single<IWalletService>();
        _vibro = services.Single<IVibroService>();
        _progressService = services.Single<IPersistentProgressService>();
        _rewardFeature = services.Single<GameShowRewardFeature>();
        _rebuild = RebuildIfStillHere;
        // Plain assignment drops handlers added earlier, so other listeners have to subscribe
        // after Awake.
        OnPlayerCame = Arrive;
        OnPlayerGone = Leave;
        SetRingColor(Normal);
    }

    // Coins can arrive or go while the window is open: the rows follow the wallet.
    protected override void Update()
    {
        if (Window == null || _wallet == null) return;
        int coins = _wallet.Coins, crystals = _wallet.Crystals;
        if (coins == _shownCoins && crystals == _shownCrystals) return;
        // Recorded before the refresh so that an unchanged wallet does not refresh the rows again
        // on the next frame.
        RememberWallet();
        RefreshAll();
    }

    // A spot closed under the player (the vendor turning away for the fight) forgets the visit without a leave: the
    // phase change already put the HUD and the windows in order.
    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerInZone = false;
        _hidStartButton = false;
        _hidTutorialArrow = false;
        _window = null;
        SetRingColor(Normal);
    }

    public void ShowWindowByType()
    {
        if (UpgradePlayformType == UpgradePlayformType.Skills) BuildWindow();
    }

    private void Arrive()
    {
        _rewardFeature?.ShowFlyCoins();
        PlayerInZone = true;
        var hud = _uiFactory?.Hud;
        var start = hud?.StartAttackButton;
        if (start != null && start.GameObject.ActiveSelf)
        {
            start.GameObject.SetActive(false);
            _hidStartButton = true;
        }
        if (hud?.TutorialArrow != null && hud.TutorialArrow.ActiveSelf)
        {
            hud.TutorialArrow.SetActive(false);
            _hidTutorialArrow = true;
        }
        SetRingColor(Selected);
        ShowWindowByType();
        OnWindowShowed?.Invoke();
    }

    /// <summary>
    /// Also reached through Exit when nobody was on the spot; the two flags then keep the HUD
    /// untouched.
    /// </summary>
    private void Leave()
    {
        PlayerInZone = false;
        var hud = _uiFactory?.Hud;
        if (_hidStartButton)
        {
            _hidStartButton = false;
            hud?.StartAttackButton?.GameObject.SetActive(true);
        }
        if (_hidTutorialArrow)
        {
            _hidTutorialArrow = false;
            hud?.TutorialArrow?.SetActive(true);
        }
        SetRingColor(Normal);
        if (_window != null && _window.GameObject.ActiveSelf) _window.Hide();
        _window = null;
    }

    private void BuildWindow()
    {
        if (_uiFactory == null) return;
        var window = _uiFactory.GetUpgradeEnvWindow();
        _window = window;
        _uiFactory.UIRoot?.GameObject.GetComponent<SpotWindowFocus>()?.Claim(window, Transform);
        window.ClearButtons();
        if (window.Fader != null) window.Fader.SetActive(false);
        var rows = _staticDataService?.ForBuyEnvStaticData()?.VendorDatas ?? Array.Empty<VendorData>();

        // View, type and data are declared inside the loop, so the handlers of each row capture
        // their own values.
        for (int i = 0; i < UpgradeTypes.Length; i++)
        {
            var type = UpgradeTypes[i];
            var data = FindRow(rows, type);
            if (data == null)
            {
                Log.Warning($"No vendor row for the upgrade {type}.");
                continue;
            }
            var view = window.CreateButton();
            if (view.Name != null) view.Name.Text = data.Name ?? type.ToString();
            if (view.Icon != null) view.Icon.Sprite = UiSprites.Get(data.Icon) ?? view.Icon.Sprite;
            if (view.CurrencyIcon != null) view.CurrencyIcon.Sprite = UiSprites.Get(data.CurrencyIcon) ?? view.CurrencyIcon.Sprite;
            view.SetNormalState();

            // Runs before Refresh, so the topped-up coins are already in the wallet when the row
            // is checked for being payable.
            if (i == 0 && ShowTutorial)
            {
                view.TutorialArrow?.SetActive(true);
                window.Fader?.SetActive(true);
                TopUpForTutorial(type, data);
            }

            window.AddButton(view);
            Refresh(view, type, data);

            var reward = UpgradePrice.RewardFor(type);
            view.RewardType = reward;
            if (view.ShowRewardedButton != null)
            {
                view.ShowRewardedButton.RewardType = reward;
                view.ShowRewardedButton.ActionOnComplete += () => Apply(view, type);
            }
            view.Button?.OnClick.AddListener(() =>
            {
                window.BlockOtherButtons(view);
                Click(view, type, data);
            });
        }
        // Taken after any tutorial top-up, so those coins do not count as a change in the next
        // Update.
        RememberWallet();
    }

    private void RememberWallet()
    {
        _shownCoins = _wallet?.Coins ?? -1;
        _shownCrystals = _wallet?.Crystals ?? -1;
    }

    // The highlighted row must be payable, or the tutorial could not go on: the top-up covers its price.
    private void TopUpForTutorial(UpgradeType type, VendorData data)
    {
        if (_wallet == null || _upgradeSkills == null || data.CurrencyType != CurrencyType.Coins) return;
        int price = UpgradePrice.Of(data, type, _upgradeSkills.GetCurrentLevel(type, Target), _progressService?.Progress.CurrectLevelIndex ?? 0);
        // With 5 coins and a price of 15, needed is 20 and 15 coins are added; with 30 coins and a
        // price of 50, needed is 50 and 20 are added.
        int needed = Math.Max(TutorialCoins, price);
        if (_wallet.Coins < needed) _wallet.AddCoins(needed - _wallet.Coins);
    }

    private void RefreshAll()
    {
        var window = _window;
        if (window == null) return;
        var rows = _staticDataService?.ForBuyEnvStaticData()?.VendorDatas ?? Array.Empty<VendorData>();
        int row = 0;
        for (int i = 0; i < UpgradeTypes.Length && row < window.UpgradeButtonViews.Count; i++)
        {
            var data = FindRow(rows, UpgradeTypes[i]);
            if (data == null) continue;
            // The view index moves only for types that have a vendor row, matching how BuildWindow
            // skipped the others: if the second of three types has no row, views 0 and 1 belong to
            // the first and third.
            var view = window.UpgradeButtonViews[row++];
            if (view == null || view.IsScaling) continue;
            view.SetNormalState();
            // Refresh returns early for a payable row without touching the colour, so red left
            // from a poorer moment must be cleared here first.
            if (view.Cost != null) view.Cost.Color = Color.White;
            if (view.ButtonImageBlocked != null) view.ButtonImageBlocked.Enabled = false;
            Refresh(view, UpgradeTypes[i], data);
        }
    }

    /// <summary>
    /// Writes the price and the max flag into the vendor row itself as well as the view. Click
    /// later charges that stored ActualCost, so a row must be refreshed before it can be clicked.
    /// </summary>
    private void Refresh(UpgradeButtonView view, UpgradeType type, VendorData data)
    {
        if (_upgradeSkills == null) return;
        int cur = _upgradeSkills.GetCurrentLevel(type, Target);
        int max = _upgradeSkills.GetMaxUpgradeLevel(type);
        var progress = _progressService?.Progress;
        // With a base of 10, a step of 5 and level 2 the price is 20; for UpgradeSecurity at world
        // index 1 it doubles to 40.
        data.ActualCost = UpgradePrice.Of(data, type, cur, progress?.CurrectLevelIndex ?? 0);

        if (view.Level != null) view.Level.Text = $"Level {cur + 1}";
        if (view.Cost != null) view.Cost.Text = data.ActualCost.ToString();
        view.CurrentLevel = cur + 1;
        view.CanClick = true;

        // Levels count from zero but are shown from one. With a maximum of 5, level 3 shows as 4
        // and can still be bought, while level 4 shows as 5 and is at the maximum.
        if (cur + 1 < max)
        {
            data.IsMaxLevel = false;
            if (_wallet != null && _wallet.IsEnoughCurrency(data.CurrencyType, data.ActualCost)) return;
            if (view.Cost != null && (view.ButtonImageBlocked == null || !view.ButtonImageBlocked.Enabled)) view.Cost.Color = CantPayColor;
            view.CanClick = false;
            // Strictly greater: at stage number 3 the row is only blocked, at 4 it offers the ad.
            if ((progress?.SerialStageNumber ?? 0) > StagesBeforeRewardedUpgrades) view.SetRewardedState();
            return;
        }

        data.IsMaxLevel = true;
        if (HideIfMaxLevel)
        {
            // Hidden before the spot is deactivated, because OnDisable drops the window reference
            // without hiding it.
            _window?.Hide();
            GameObject.SetActive(false);
        }
        view.SetNormalState();
        if (view.ButtonImageBlocked != null) view.ButtonImageBlocked.Enabled = true;
        if (view.Cost != null)
        {
            view.Cost.Text = "Max";
            view.Cost.Color = Color.White;
        }
        view.CurrencyIcon?.GameObject.SetActive(false);
        view.CanClick = false;
    }

    /// <summary>
    /// CanClick, set by the last Refresh, is the check that the price can be paid; nothing here
    /// compares the wallet again.
    /// </summary>
    private void Click(UpgradeButtonView view, UpgradeType type, VendorData data)
    {
        if (!view.CanClick) return;
        if (ShowTutorial)
        {
            ShowTutorial = false;
            view.TutorialArrow?.SetActive(false);
            _window?.Fader?.SetActive(false);
            OnTutorialButtonClicked?.Invoke();
        }
        // Payment and upgrade both use values from the last Refresh. Refreshing earlier would
        // charge the next level's price and pass a level one too high.
        _wallet?.TakeCurrency(data.CurrencyType, data.ActualCost);
        _vibro?.PlayLightImpact();
        _upgradeSkills?.UpgradeSkill(type, view.CurrentLevel, Target);
        Refresh(view, type, data);
        view.ShakeScale(_rebuild);
    }

    // The free upgrade of a watched ad (or of tickets).
    private void Apply(UpgradeButtonView view, UpgradeType type)
    {
        _upgradeSkills?.UpgradeSkill(type, view.CurrentLevel, Target);
        // The view may be gone or hidden by the time the reward arrives; the rebuild is then
        // called directly instead of being left to the shake.
        if (view != null && view.GameObject.ActiveInHierarchy) view.ShakeScale(_rebuild);
        else RebuildIfStillHere();
    }

    /// <summary>
    /// May be called after the player has left or the spot was hidden; the check keeps such a late
    /// call from reopening the window.
    /// </summary>
    private void RebuildIfStillHere()
    {
        if (PlayerInZone && GameObject.ActiveInHierarchy) BuildWindow();
    }

    private void SetRingColor(Color color)
    {
        var material = Scale != null ? Scale.Material : null;
        if (material != null) material.Color = color;
    }

    /// <summary>
    /// The first matching row wins and null entries are skipped. On null, BuildWindow logs and
    /// makes no row, and RefreshAll passes over the type.
    /// </summary>
    private static VendorData? FindRow(VendorData[] rows, UpgradeType type)
    {
        foreach (var row in rows)
            if (row != null && row.UpgradeType == type) return row;
        return null;
    }
}
