/*
 * Plays the backpack's weapon tab through real taps in a PlayedGame and checks the windows, the
 * progress, the wallet and the weapon in hand. Tests set up progress first, open the backpack with
 * OpenWeapons, find a cell by weapon type and read the menu that a tap opens. Changes take effect
 * over frames, so taps are followed by steps or by StepUntil wherever the result is not immediate.
 * OpenBackpack is shared with the skin carousel tests.
 */
using CodeBase.Data;
using CodeBase.Infrastructure;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Backpack;

public class BackpackWeaponTests
{
    // The HUD shows the button from the second stage on.
    internal static void OpenBackpack(PlayedGame play)
    {
        play.Hud.ShowBackPackButton.GameObject.SetActive(true);
        play.Tap(play.Hud.ShowBackPackButton.Button);
        // The backpack starts on the next frame, the tab it shows on the frame after.
        play.Step(3);
    }

    private static SelectWeaponWindow OpenWeapons(PlayedGame play)
    {
        // The window is searched for only after the backpack has been opened and stepped. If it is
        // missing, the message gives the logged errors and whether a backpack exists even
        // inactive, which tells a failed opening from a wrong tab.
        OpenBackpack(play);
        var window = EngineObject.FindObjectOfType<SelectWeaponWindow>();
        Assert.True(window != null, string.Join(" | ", play.Game.Logs.Errors) + " bp=" + (EngineObject.FindObjectOfType<BackpackWindow>(true) != null));
        Assert.True(window!.GameObject.ActiveInHierarchy);
        return window;
    }

    private static void Own(PlayerProgress progress, WeaponType type)
    {
        // An existing record is removed before the unlocked one is added, so the type keeps
        // exactly one record; two would leave it open which of them counts.
        progress.WeaponBuyData.RemoveAll(d => d.WeaponType == type);
        progress.WeaponBuyData.Add(new WeaponBuyData(type, true));
    }

    /// <summary>
    /// Single throws when a type has no cell or more than one, so each lookup also checks that the
    /// window's cells are unique for that type.
    /// </summary>
    private static SelectWeaponButton Cell(SelectWeaponWindow window, WeaponType type) =>
        window.SelectWeaponButtons.Single(c => c.WeaponType == type);

    /// <summary>
    /// Gives null both when no menu was ever opened and when the menu object is still there but
    /// inactive, so a closed menu reads the same as a missing one.
    /// </summary>
    private static WeaponSelectMenu? OpenMenu(SelectWeaponWindow window) =>
        window.CurrentMenu != null && window.CurrentMenu.GameObject.ActiveInHierarchy ? window.CurrentMenu : null;

    [Fact]
    public void The_backpack_pauses_opens_on_the_saved_tab_switches_tabs_and_its_close_button_closes_it_all()
    {
        using var play = new PlayedGame();
        // Fog is switched on first; otherwise the later checks that the skin tab turns it off and
        // the weapon tab brings it back would prove nothing.
        RenderSettings.Current.Fog = true;
        var pause = ProjectContext.Instance!.PauseService;
        var weapons = OpenWeapons(play);
        var backpack = EngineObject.FindObjectOfType<BackpackWindow>()!;
        Assert.True(pause.IsPaused);
        Assert.True(backpack.Focuses[0].Enabled);

        play.Tap(backpack.Buttons[1]);
        Assert.False(weapons.GameObject.ActiveInHierarchy);
        Assert.True(backpack.Windows[1].GameObject.ActiveInHierarchy);
        // The tab index is stored in progress as soon as the tab is tapped; reopening relies on
        // this value.
        Assert.Equal(1, play.Progress.CurrentSelectedWindowInBackpack);
        play.Step();
        Assert.False(play.Level.GameObject.ActiveSelf, "the skin tab stands its previews alone");
        Assert.False(RenderSettings.Current.Fog);

        play.Tap(backpack.Buttons[0]);
        Assert.True(play.Level.GameObject.ActiveSelf);
        Assert.True(RenderSettings.Current.Fog);
        play.Tap(weapons.CloseButton!);
        play.Step();
        Assert.False(EngineObject.IsAlive(backpack));
        // The window's C# object can still be read after the engine object is destroyed. It must
        // have let go of its pause, or the game would stay paused with no window left to release
        // it.
        Assert.False(backpack.HoldsPause);
        Assert.False(pause.IsPaused);
        Assert.True(play.Level.GameObject.ActiveSelf);

        // Opened again (as the skins cabinet does), it shows the saved tab.
        play.Progress.CurrentSelectedWindowInBackpack = 1;
        OpenBackpack(play);
        Assert.True(EngineObject.FindObjectOfType<BackpackWindow>()!.Windows[1].GameObject.ActiveInHierarchy);

        play.AssertNoErrors();
    }

    [Fact]
    public void Weapons_of_a_later_world_show_the_world_and_take_no_tap_until_reached_or_owned()
    {
        using var play = new PlayedGame();
        // The second world, which this build's single level stands in for.
        play.Progress.CurrectLevelIndex = 1;
        // The index counts from zero, so 1 means world 2 is reached. The laser is given an
        // unlocked record, which must open it although its world is still ahead; the minigun has
        // neither.
        Own(play.Progress, WeaponType.Laser);
        var window = OpenWeapons(play);

        var minigun = Cell(window, WeaponType.Minigun);
        Assert.True(minigun.Question!.ActiveSelf);
        Assert.Equal("WORLD 3", minigun.TooltipText!.Text);
        play.Tap(minigun);
        // The cell shows its world instead of a price, and the tap must leave the menu closed.
        Assert.Null(OpenMenu(window));

        // World 2 is reached; the laser (world 4) is owned already.
        foreach (var type in new[] { WeaponType.MachineGun, WeaponType.Laser })
        {
            var cell = Cell(window, type);
            Assert.False(cell.Question!.ActiveSelf, type.ToString());
            play.Tap(cell);
            Assert.NotNull(OpenMenu(window));
            // The menu from the previous pass may still be open, so the type is compared as well:
            // only a menu that moved to the tapped cell passes.
            Assert.Equal(type, OpenMenu(window)!.WeaponType);
        }
        Assert.True(play.Progress.WeaponBuyData.Exists(d => d.WeaponType == WeaponType.Minigun && !d.Unlocked),
            "a weapon without a record gets a locked one");
        play.AssertNoErrors();
    }

    [Fact]
    public void The_menu_of_the_weapon_in_hand_shows_it_selected_and_an_owned_one_can_be_selected_and_is_saved()
    {
        // Pistol is owned before the level loads but is not the weapon in hand, which gives the
        // second half of the test a weapon that can be selected without buying.
        using var play = new PlayedGame(beforeLevel: p => Own(p, WeaponType.Pistol));
        var window = OpenWeapons(play);
        var inHand = play.Player.Shooter!.CurrentWeapon!.WeaponType;
        Assert.True(Cell(window, inHand).Border!.Enabled);

        play.Tap(Cell(window, inHand));
        var menu = OpenMenu(window)!;
        // The weapon in hand can be neither selected again nor bought, so both buttons are hidden.
        Assert.False(menu.ButtonSelectWeapon.GameObject.ActiveSelf);
        Assert.False(menu.ButtonBuyWeapon.GameObject.ActiveSelf);

        play.Tap(Cell(window, WeaponType.Pistol));
        menu = OpenMenu(window)!;
        // Owned but not in hand: select is offered and buy is not.
        Assert.True(menu.ButtonSelectWeapon.GameObject.ActiveSelf);
        Assert.False(menu.ButtonBuyWeapon.GameObject.ActiveSelf);
        play.StepSeconds(0.3f);
        play.Tap(menu.ButtonSelectWeapon);
        // The switch need not be done on the frame of the tap, so the test steps until the pistol
        // is in hand and fails after 2 s.
        Assert.True(play.StepUntil(() => play.Player.Shooter!.CurrentWeapon!.WeaponType == WeaponType.Pistol, 2f));
        play.Step(2);
        Assert.Equal(WeaponType.Pistol, play.Progress.StartWeaponType);
        Assert.Equal("Pistol", window.WeaponName!.Text);
        Assert.True(Cell(window, WeaponType.Pistol).Border!.Enabled);
        // The border must move, not just appear: the cell of the weapon held before loses it.
        Assert.False(Cell(window, inHand).Border!.Enabled);
        Assert.Null(OpenMenu(window));
        // Reads the saved data rather than the progress in memory, where the weapon type is stored
        // as its number.
        Assert.Equal((int)WeaponType.Pistol, play.SavedProgress().GetProperty("StartWeaponType").GetInt32());
        play.AssertNoErrors();
    }

    [Fact]
    public void Buying_charges_the_crystals_selects_the_weapon_and_reopens_its_menu_as_selected()
    {
        using var play = new PlayedGame();
        var wallet = play.Game.Service<IMultiWalletService>();
        // The shotgun costs 200: 150 crystals are too few for the first try, while the 250 set
        // later leave 250 - 200 = 50.
        wallet.SetCurrency(CurrencyType.Crystal, 150);
        var window = OpenWeapons(play);

        play.Tap(Cell(window, WeaponType.Shotgun));
        var menu = OpenMenu(window)!;
        Assert.True(menu.ButtonBuyWeapon.GameObject.ActiveSelf);
        Assert.Equal("200", menu.CostTextOnButton!.Text);
        play.StepSeconds(0.3f);

        // Short of crystals: the add-crystals window, nothing bought.
        play.Tap(menu.ButtonBuyWeapon);
        Assert.NotNull(EngineObject.FindObjectOfType<AddCrystalsWindow>());
        Assert.Equal(150, play.Crystals);
        // The add-crystals window is removed by hand and a frame is stepped, so that the second
        // try starts from the weapon menu again.
        EngineObject.Destroy(EngineObject.FindObjectOfType<AddCrystalsWindow>()!.GameObject);
        play.Step();

        wallet.SetCurrency(CurrencyType.Crystal, 250);
        play.Tap(menu.ButtonBuyWeapon);
        Assert.True(play.StepUntil(() => play.Player.Shooter!.CurrentWeapon!.WeaponType == WeaponType.Shotgun, 2f));
        play.Step(3);
        Assert.Equal(50, play.Crystals);
        Assert.Equal(WeaponType.Shotgun, play.Progress.StartWeaponType);
        Assert.True(play.Progress.WeaponBuyData.Single(d => d.WeaponType == WeaponType.Shotgun).Unlocked);
        Assert.False(Cell(window, WeaponType.Shotgun).LockImage!.GameObject.ActiveSelf);
        // The menu is fetched again because buying reopens it. It must belong to the shotgun cell
        // and show neither button, as the bought weapon is now in hand.
        menu = OpenMenu(window)!;
        Assert.Equal(WeaponType.Shotgun, menu.SelectWeaponButton!.WeaponType);
        Assert.False(menu.ButtonSelectWeapon.GameObject.ActiveSelf);
        Assert.False(menu.ButtonBuyWeapon.GameObject.ActiveSelf);
        // Owned, it shows no price; and with no button in it, the menu's backdrop stays off the cell below.
        Assert.False(Cell(window, WeaponType.Shotgun).CostText!.GameObject.ActiveSelf);
        play.StepSeconds(0.5f);
        // Layout is run by hand so that the bounds read next come from the current rects.
        UiSystem.Current.Layout();
        var backdrop = RectTransformUtility.ScreenBounds(menu.BG!);
        var cell = RectTransformUtility.ScreenBounds(Cell(window, WeaponType.Shotgun).GetComponent<RectTransform>()!);
        // Y grows downwards here. The backdrop may pass the cell's lower edge by less than 30% of
        // the cell's height: with a cell 100 high ending at 400, it must end above 430.
        Assert.True(backdrop.YMax < cell.YMax + cell.Height * 0.3f, $"the backdrop {backdrop} reaches down over the next cell (cell {cell})");
        play.AssertNoErrors();
    }

    [Fact]
    public void Stats_follow_the_upgrade_levels_with_one_and_two_decimals()
    {
        // Machine: damage 8 + 0.64 x 3 = 9.92; shots 1 / (0.25 - 0.01 x 2) = 4.35.
        using var play = new PlayedGame(beforeLevel: p =>
        {
            p.StartWeaponType = WeaponType.Machine;
            p.HeroStats.WeaponsDamageLevel = 3;
            p.HeroStats.WeaponsShootRateLevel = 2;
        });
        var window = OpenWeapons(play);
        // Unequal levels tell the two stats apart: swapped, they would show 9.3 and 4.55 instead
        // of 9.9 and 4.35.
        Assert.Equal("9.9", window.WeaponDamage!.Text);
        Assert.Equal("4.35", window.WeaponFireRate!.Text);
        Assert.Equal("Machine", window.WeaponName!.Text);
    }
}
