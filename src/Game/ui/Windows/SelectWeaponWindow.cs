/*
 * Keeps the grid, the stat labels and the pop-up menus agreed on _weaponType, which is read from
 * the shooter's hands or, failing that, from the saved start weapon. Initialize settles that type
 * first because the steps after it read it, and ConfigureWindow gives the cells open to the player
 * a click that leads to ShowMenu. ShowMenu copies the cell's type and cost into the menu, and
 * SelectWeapon and BuyWeapon then work from the menu. A purchase runs on into selection, which
 * refreshes the labels and saves the choice once the weapon has been assigned.
 */
using System.Globalization;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.Logic;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The weapon tab of the backpack: a grid of cells by world, the weapon in hand with its stats, and a pop-up menu per
/// cell to select an owned weapon or buy a locked one for crystals. Its close button closes the whole backpack.
/// </summary>
public class SelectWeaponWindow : WindowBase
{
    public BackpackWindow? ParentWindow;
    public Image? Preview;
    public Button? CloseMenuButton;
    public TextLabel? WeaponName;
    public TextLabel? WeaponDamage;
    public TextLabel? WeaponFireRate;
    public List<SelectWeaponButton> SelectWeaponButtons = new();
    public WeaponSelectMenu? WeaponSelectMenu;
    public WeaponSelectMenu? PremiumWeaponSelectMenu;
    public CanvasGroup? ToolTip;
    public TextLabel? TooltipText;

    private IGameFactory? _gameFactory;
    private ISaveLoadService? _saveLoadService;
    private IStaticDataService? _staticDataService;
    private IWalletService? _walletService;
    private GameAnalyticsFeature? _gameAnalytics;
    private WeaponFeature? _weaponFeature;
    private WeaponsStats _weaponsStats = new();
    private WeaponType _weaponType;
    /// <summary>
    /// Still set after SelectWeapon hides the menu; CloseWeaponMenu and HideMenus are what clear
    /// it.
    /// </summary>
    private WeaponSelectMenu? _currentWeaponMenu;
    /// <summary>
    /// True while a weapon is being assigned, so that further taps on the select button are
    /// dropped.
    /// </summary>
    private bool _selecting;

    public WeaponType CurrentWeaponType => _weaponType;
    public WeaponSelectMenu? CurrentMenu => _currentWeaponMenu;

    // The close button is wired at start: the tab is made inside the backpack's template before its button exists.
    protected override void OnAwake() { }

    protected override void Initialize()
    {
        var services = AllServices.Container;
        _gameFactory = services.Single<IGameFactory>();
        _saveLoadService = services.Single<ISaveLoadService>();
        _staticDataService = services.Single<IStaticDataService>();
        _walletService = services.Single<IWalletService>();
        _gameAnalytics = services.Single<GameAnalyticsFeature>();
        _weaponFeature = services.Single<WeaponFeature>();
        _weaponsStats = _staticDataService?.ForWeaponStats() ?? new WeaponsStats();
        if (ToolTip != null) ToolTip.Alpha = 0;
        CloseButton?.OnClick.AddListener(CloseBackpack);

        SetWeaponType();
        ConfigureWindow();
        // Has to come before SetPreview, which copies its sprite from the matching cell.
        SetIcons();
        SetName();
        SetStats(_weaponType);
        SetPreview(_weaponType);
        _weaponFeature?.UpdatePeackers(_weaponType);
        CloseMenuButton?.OnClick.AddListener(CloseWeaponMenu);
        foreach (var menu in Menus())
        {
            menu.ButtonSelectWeapon.OnClick.AddListener(OnSelectClicked);
            menu.ButtonBuyWeapon.OnClick.AddListener(BuyWeapon);
        }
        HideMenus();
    }

    public void SetWeaponType()
    {
        // Without a level, player, shooter or weapon in hand, the saved start weapon is used.
        var weapon = Shooter()?.CurrentWeapon;
        _weaponType = weapon != null ? weapon.WeaponType : Progress.StartWeaponType;
    }

    public void ConfigureWindow()
    {
        var progress = Progress;
        foreach (var cell in SelectWeaponButtons)
        {
            int availableWorld = _weaponsStats.GetAvailableWordl(cell.WeaponType);
            var buyData = FindBuyData(progress, cell.WeaponType);
            // A weapon missing from the saved progress gets a locked record, so the code below
            // always has one to read.
            if (buyData == null)
            {
                buyData = new WeaponBuyData(cell.WeaponType, false);
                progress.WeaponBuyData.Add(buyData);
                _saveLoadService?.SaveProgress();
            }
            // Clears earlier listeners so that configuring the window again does not open the menu
            // several times per tap.
            cell.Button.OnClick.RemoveAllListeners();
            // The level index counts from zero, hence the + 1. For a weapon of world 3, index 1
            // gives 2 < 3 and the cell stays closed, while index 2 gives 3 < 3 and it opens. An
            // unlocked weapon is shown as usable at any level.
            if (progress.CurrectLevelIndex + 1 < availableWorld && !buyData.Unlocked)
            {
                cell.SetNotAvailableState(availableWorld, ToolTip, TooltipText, CloseWeaponMenu);
                continue;
            }
            cell.Question?.SetActive(false);
            cell.Tooltip?.SetActive(false);
            cell.SetSelectedState(cell.WeaponType == _weaponType);
            cell.SetUnlockedState(buyData.Unlocked);
            cell.Cost = _weaponsStats.GetCost(cell.WeaponType);
            if (cell.CostText != null) cell.CostText.Text = cell.Cost.ToString(CultureInfo.InvariantCulture);
            var captured = cell;
            var data = buyData;
            // The listener holds the record itself, so ownership is read at the moment of the tap,
            // not as it was when the grid was built.
            cell.Button.OnClick.AddListener(() => ShowMenu(captured, data));
        }
    }

    public void SetIcons()
    {
        foreach (var cell in SelectWeaponButtons)
        {
            var icon = _weaponsStats.GetIcon(cell.WeaponType);
            // An empty icon name or a failed lookup leaves the sprite the cell already has.
            if (cell.WeaponIcon != null && icon.Length > 0) cell.WeaponIcon.Sprite = UiSprites.Get(icon) ?? cell.WeaponIcon.Sprite;
        }
    }

    public void SetName()
    {
        if (WeaponName != null) WeaponName.Text = _weaponsStats.GetName(_weaponType);
    }

    public void SetStats(WeaponType type)
    {
        var stats = _weaponsStats.GetStats(type);
        if (stats == null) return;
        var hero = Progress.HeroStats;
        // Each upgrade level adds a fixed step: base 10 with step 2 at level 3 shows 16.0.
        float damage = stats.BaseDamage + stats.UpdDamage * hero.WeaponsDamageLevel;
        // The stored rate is a time between shots, so it is inverted for display: 0.5 with a step
        // of -0.05 at level 2 is 0.4, shown as 2.50. The sum has to stay above zero for the figure
        // to make sense.
        float fireRate = 1f / (stats.ShootRate + stats.UpdShootRate * hero.WeaponsShootRateLevel);
        if (WeaponDamage != null) WeaponDamage.Text = damage.ToString("F1", CultureInfo.InvariantCulture);
        if (WeaponFireRate != null) WeaponFireRate.Text = fireRate.ToString("F2", CultureInfo.InvariantCulture);
    }

    public void SetPreview(WeaponType type)
    {
        if (Preview == null) return;
        foreach (var cell in SelectWeaponButtons)
            if (cell.WeaponType == type && cell.WeaponIcon != null) { Preview.Sprite = cell.WeaponIcon.Sprite; return; }
    }

    public void ShowMenu(SelectWeaponButton cell, WeaponBuyData buyData)
    {
        // Normal and premium weapons use different menus, so the old one must be hidden before the
        // other takes its place.
        if (_currentWeaponMenu != null) _currentWeaponMenu.Hide();
        var menu = cell.WeaponQuality == WeaponQuality.Premium ? PremiumWeaponSelectMenu : WeaponSelectMenu;
        if (menu == null) return;
        _currentWeaponMenu = menu;

        var rect = menu.RectTransform;
        int children = menu.Transform.ChildCount;
        if (cell.MenuDirection == MenuDirection.DOWN)
        {
            // With the pivot on the top edge the menu hangs down from its point; the other branch
            // puts it on the bottom edge so the menu grows upwards.
            rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
            if (cell.MenuPointUp != null) menu.Transform.Position = cell.MenuPointUp.Position;
            menu.BG?.Transform.SetSiblingIndex(0);
        }
        else
        {
            rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
            if (cell.MenuPointDown != null) menu.Transform.Position = cell.MenuPointDown.Position;
            // Second to last place: with 5 children the index is 3. The lower bound keeps a menu
            // with a single child at 0.
            menu.BG?.Transform.SetSiblingIndex(Math.Max(0, children - 2));
        }

        menu.ShowByBlend();
        menu.SelectWeaponButton = cell;
        if (menu.WeaponIcon != null && cell.WeaponIcon != null) menu.WeaponIcon.Sprite = cell.WeaponIcon.Sprite;
        if (menu.CostTextOnButton != null) menu.CostTextOnButton.Text = cell.Cost.ToString(CultureInfo.InvariantCulture);
        // Cost and type are stored on the menu because BuyWeapon and SelectWeapon read them from
        // there, so they must match the cell just tapped.
        menu.Cost = cell.Cost;
        menu.WeaponType = cell.WeaponType;

        // The weapon in hand is treated as owned whatever its buy record says.
        if (cell.WeaponType == _weaponType)
        {
            menu.ShowLock(true);
            menu.SetSelected();
        }
        else
        {
            menu.ShowLock(buyData.Unlocked);
            menu.UpdateButtons(buyData.Unlocked);
        }
    }

    /// <summary>Puts the open menu's weapon in the player's hands and makes it the start weapon of every level.</summary>
    public async Task SelectWeapon()
    {
        var menu = _currentWeaponMenu;
        var shooter = Shooter();
        if (menu == null || shooter == null || _gameFactory == null) return;
        // Taken before the await, since another cell's menu may be opened while the weapon is
        // being assigned.
        var type = menu.WeaponType;
        _selecting = true;
        try { await _gameFactory.AssignWeapon(type, shooter, null); }
        finally { _selecting = false; }
        // The window may have been closed during the await, in which case its labels must not be
        // touched.
        if (!EngineObject.IsAlive(this)) return;

        // Reads the type back from the shooter, so the labels and the save follow the weapon
        // really in hand. The calls below depend on this having run.
        SetWeaponType();
        UpdateButtonStates();
        SetName();
        UpdateProgress();
        SetStats(_weaponType);
        SetPreview(_weaponType);
        _weaponFeature?.UpdatePeackers(_weaponType);
        _weaponFeature?.ResetBonusWeapon();
        _gameAnalytics?.WeaponSelect(_weaponType, WeaponSelectMode.Backpack);
        if (_currentWeaponMenu != null) _currentWeaponMenu.Hide();
    }

    public void BuyWeapon()
    {
        var menu = _currentWeaponMenu;
        if (menu == null || _weaponFeature == null) return;
        // A refused purchase ends here and leaves the menu and cell as they were.
        if (!_weaponFeature.BuyWeapon(CurrencyType.Crystal, menu.Cost, menu.WeaponType)) return;
        menu.ShowLock(true);
        menu.UpdateButtons(true);
        var cell = menu.SelectWeaponButton;
        cell?.SetUnlockedState(true);
        FlowFaults.Watch(SelectThenReopen(cell), "Selecting the bought weapon");
    }

    public void UpdateProgress()
    {
        // Saves _weaponType as it stands, so SetWeaponType must have run since the weapon changed.
        Progress.StartWeaponType = _weaponType;
        _saveLoadService?.SaveProgress();
    }

    public void UpdateButtonStates()
    {
        foreach (var cell in SelectWeaponButtons) cell.SetSelectedState(cell.WeaponType == _weaponType);
    }

    public void CloseWeaponMenu()
    {
        if (_currentWeaponMenu != null) _currentWeaponMenu.Hide();
        _currentWeaponMenu = null;
    }

    public void HideMenus()
    {
        foreach (var menu in Menus()) menu.Hide();
        _currentWeaponMenu = null;
    }

    // The menu reopens only once the new weapon is in hand, so it shows the bought weapon as selected.
    private async Task SelectThenReopen(SelectWeaponButton? cell)
    {
        await SelectWeapon();
        // Pressing the cell goes through ShowMenu again, which compares the cell with the updated
        // _weaponType. The cell may be null, and the window may be gone after the wait.
        if (cell != null && EngineObject.IsAlive(this)) cell.Button.OnClick.Invoke();
    }

    private void OnSelectClicked()
    {
        if (_selecting) return;
        // The click handler cannot await, so the task is handed to FlowFaults together with a
        // label for the action.
        FlowFaults.Watch(SelectWeapon(), "Selecting a weapon");
    }

    private void CloseBackpack()
    {
        var level = _gameFactory?.Level;
        // The level is switched on again before the game resumes and the window is destroyed.
        if (level != null) level.GameObject.SetActive(true);
        ResumeGame();
        if (ParentWindow != null) Destroy(ParentWindow.GameObject);
        else DestroyWindow();
    }

    private Shooter? Shooter() => _gameFactory?.Level?.Player?.Shooter;

    private static WeaponBuyData? FindBuyData(PlayerProgress progress, WeaponType type)
    {
        foreach (var data in progress.WeaponBuyData)
            if (data.WeaponType == type) return data;
        return null;
    }

    private IEnumerable<WeaponSelectMenu> Menus()
    {
        // Either menu may be left unset; skipping it here spares the callers a null check.
        if (WeaponSelectMenu != null) yield return WeaponSelectMenu;
        if (PremiumWeaponSelectMenu != null) yield return PremiumWeaponSelectMenu;
    }
}
