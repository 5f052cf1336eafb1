/*
 * Exercises the UI factory and the window service against a fresh UiFixture per test, checking
 * where windows are drawn, whether they pause play, and whether a second request reuses or adds a
 * window. The theories name a window by its id and look up the factory call and expected type in
 * one shared table. Tests call the factory or service, tap buttons or hide objects, usually step
 * the host, then read the live windows, the draw order and the pause state. Two tests hold back
 * the UI build so that level data or an event handler is in place before the HUD exists.
 */
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class WindowFactoryTests
{
    /// <summary>
    /// Theory rows can carry only constants, so they pass an id and find the type and the factory
    /// call here. An id used by a theory that reads this table needs an entry, or the lookup throws
    /// KeyNotFoundException. A repeated key would silently replace the earlier entry.
    /// </summary>
    private static readonly Dictionary<WindowId, (Type Type, Action<UiFixture> Create)> Creators = new()
    {
        [WindowId.Shop] = (typeof(ShopWindow), f => f.Factory.CreateShop()),
        [WindowId.BuyEnv] = (typeof(BuyEnvWindow), f => f.Factory.CreateBuyEnvWindow()),
        [WindowId.FailedWindow] = (typeof(FailedWindow), f => f.Factory.CreateFailedWindow()),
        [WindowId.CircleSplash] = (typeof(CircleSplash), f => f.Factory.CreateCirecleSplash()),
        [WindowId.UpgradeEnvWindow] = (typeof(UpgradeEnvWindow), f => f.Factory.GetUpgradeEnvWindow()),
        [WindowId.BuyWeapon] = (typeof(BuyWeaponWindow), f => f.Factory.CreateBuyWeaponWindow()),
        [WindowId.SettingsPanel] = (typeof(SettingsWindow), f => f.Factory.CreateSettingsWindows()),
        [WindowId.SelectWeaponWindow] = (typeof(SelectWeaponWindow), f => f.Factory.CreateSelectWeaponWindow()),
        [WindowId.CompleteWindow] = (typeof(CompleteWindow), f => f.Factory.CreateCompleteWindow()),
        [WindowId.StatisticsWindow] = (typeof(StatisticsWindow), f => f.Factory.CreateStatisticsWindow()),
        [WindowId.SkinsWindow] = (typeof(SelectPlayerSkinWindow), f => f.Factory.CreateSelectPlayerSkinWindow()),
        [WindowId.BackpackWindow] = (typeof(BackpackWindow), f => f.Factory.CreateBackpackWindow()),
        [WindowId.AddCrystalsWindow] = (typeof(AddCrystalsWindow), f => f.Factory.CreateAddCrystalsWindow()),
        [WindowId.OpenChestWindow] = (typeof(OpenChestWindow), f => f.Factory.CreateOpenChestWindow()),
        [WindowId.LootBoxWindow] = (typeof(LootBoxWindow), f => f.Factory.CreateLootBoxWindow()),
    };

    /// <summary>
    /// Compares the exact runtime type, so windows of other classes, such as the tabs inside a
    /// backpack, don't add to the count. The list is a snapshot: ask again after creating or
    /// destroying something.
    /// </summary>
    private static List<WindowBase> WindowsOf(UiFixture f, WindowId id) =>
        f.Alive<WindowBase>().Where(w => w.GetType() == Creators[id].Type).ToList();

    /// <summary>
    /// Places a new window relative to the entries of Fixed; the test turns the slot into an index
    /// in that list.
    /// </summary>
    public enum Slot { BelowHud, BelowCurrencyPanel, BelowBanner, OnTop }

    /// <summary>
    /// The objects expected in the draw order before a window is made, from the bottom up: whatever
    /// comes last is drawn on top.
    /// </summary>
    private static readonly string[] Fixed = { "Joystick", "Hud", "CurrencyPanel", "BannerSubstrate" };

    /// <summary>
    /// The columns are the id, the number of live windows after two calls, whether the window
    /// pauses play, and its slot. A count of 1 means that the second call reuses the window still
    /// shown; 2 means that it adds another, as for the backpack.
    /// </summary>
    [Theory]
    [InlineData(WindowId.Shop, 1, true, Slot.BelowCurrencyPanel)]
    [InlineData(WindowId.BuyEnv, 1, false, Slot.BelowHud)]
    [InlineData(WindowId.FailedWindow, 1, false, Slot.OnTop)]
    [InlineData(WindowId.CircleSplash, 1, false, Slot.OnTop)]
    [InlineData(WindowId.UpgradeEnvWindow, 1, false, Slot.BelowHud)]
    [InlineData(WindowId.BuyWeapon, 1, false, Slot.BelowHud)]
    [InlineData(WindowId.SettingsPanel, 1, true, Slot.OnTop)]
    [InlineData(WindowId.SelectWeaponWindow, 1, false, Slot.OnTop)]
    [InlineData(WindowId.CompleteWindow, 1, false, Slot.OnTop)]
    [InlineData(WindowId.StatisticsWindow, 1, false, Slot.OnTop)]
    [InlineData(WindowId.SkinsWindow, 1, false, Slot.OnTop)]
    [InlineData(WindowId.BackpackWindow, 2, true, Slot.BelowCurrencyPanel)]
    [InlineData(WindowId.AddCrystalsWindow, 1, true, Slot.OnTop)]
    [InlineData(WindowId.OpenChestWindow, 2, true, Slot.BelowBanner)]
    [InlineData(WindowId.LootBoxWindow, 2, false, Slot.BelowBanner)]
    public void Each_creator_has_its_instance_policy_pause_and_draw_slot(WindowId id, int windowsAfterTwoCalls, bool pauses, Slot slot)
    {
        using var f = new UiFixture();
        var create = Creators[id].Create;

        create(f);
        f.Host.Step();
        var expected = Fixed.ToList();
        // The index is the number of fixed entries left beneath the window. BelowCurrencyPanel
        // gives 2, so the shop is expected in Joystick, Hud, Shop, CurrencyPanel, BannerSubstrate.
        // OnTop gives 4, the end of the list.
        int at = slot switch { Slot.BelowHud => 1, Slot.BelowCurrencyPanel => 2, Slot.BelowBanner => 3, _ => 4 };
        expected.Insert(at, id.ToString());
        // The full list is compared, so a stray extra object fails as surely as a wrong position.
        // It also requires a window to appear under the name of its id.
        Assert.Equal(expected, f.DrawOrder());
        Assert.Equal(pauses, f.Paused);

        create(f);
        f.Host.Step();
        Assert.Equal(windowsAfterTwoCalls, WindowsOf(f, id).Count);
        // Assert.All passes on an empty list, so the count checked just above is what gives this
        // line its force.
        Assert.All(WindowsOf(f, id), w => Assert.Same(f.Progress, w.ProgressService));
        f.AssertNoErrors();
    }

    /// <summary>
    /// These are the ids with a count of 1 in the theory above, apart from CircleSplash. A window
    /// that allows two instances doesn't fit here, because the test expects a single one
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(WindowId.Shop)]
    [InlineData(WindowId.BuyEnv)]
    [InlineData(WindowId.FailedWindow)]
    [InlineData(WindowId.UpgradeEnvWindow)]
    [InlineData(WindowId.BuyWeapon)]
    [InlineData(WindowId.SettingsPanel)]
    [InlineData(WindowId.SelectWeaponWindow)]
    [InlineData(WindowId.CompleteWindow)]
    [InlineData(WindowId.StatisticsWindow)]
    [InlineData(WindowId.SkinsWindow)]
    [InlineData(WindowId.AddCrystalsWindow)]
    public void A_kept_window_is_shown_again_when_hidden_and_made_afresh_when_destroyed(WindowId id)
    {
        using var f = new UiFixture();
        var create = Creators[id].Create;
        create(f);
        f.Host.Step();
        var first = WindowsOf(f, id).Single();

        // No step runs between hiding and asking again, so the factory call itself must bring the
        // window back. Single also proves that no second one was made beside it.
        first.GameObject.SetActive(false);
        create(f);
        var again = WindowsOf(f, id).Single();
        Assert.Same(first, again);
        Assert.True(again.GameObject.ActiveSelf);

        // The variable still refers to the old window after Destroy, which lets NotSame prove that
        // the factory did not hand back its dead instance. The host steps first so that the
        // destruction has taken effect.
        EngineObject.Destroy(first.GameObject);
        f.Host.Step();
        create(f);
        var fresh = WindowsOf(f, id).Single();
        Assert.NotSame(first, fresh);
        Assert.True(fresh.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two pausing windows are open at once, so closing one must leave the other's pause standing.
    /// A single on/off flag cleared by the first close would fail here.
    /// </summary>
    [Fact]
    public void Play_resumes_only_when_no_pausing_window_is_shown()
    {
        using var f = new UiFixture();
        f.Factory.CreateShop();
        f.Factory.CreateBackpackWindow();
        f.Host.Step();
        Assert.True(f.Paused);

        var backpack = f.Alive<BackpackWindow>().Single();
        // The button tapped belongs to the selected tab, found by its index in Windows, yet the
        // backpack as a whole must go.
        f.Tap(backpack.Windows[backpack.CurrentSelectedWindow].CloseButton!);
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(backpack));
        Assert.True(f.Paused);

        // The build phase hides windows when it ends: a hidden window holds no pause, and showing it again does.
        var shop = f.Factory.ShopWindow!;
        // The pause is read straight after SetActive with no step between, so it has to follow
        // visibility at once.
        shop.GameObject.SetActive(false);
        Assert.False(f.Paused);
        shop.GameObject.SetActive(true);
        Assert.True(f.Paused);

        f.Tap(shop.CloseButton!);
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(shop));
        Assert.False(f.Paused);
    }

    [Fact]
    public void Settings_pause_from_Init_and_a_second_open_makes_nothing()
    {
        using var f = new UiFixture();
        // Both opens happen before the first step. The pause must therefore hold as soon as Open
        // returns, and the second call must already find the first window.
        f.Windows.Open(WindowId.SettingsPanel);
        Assert.True(f.Paused);
        f.Windows.Open(WindowId.SettingsPanel);
        f.Host.Step();
        Assert.Single(f.Alive<SettingsWindow>());
    }

    [Fact]
    public void The_shop_hides_a_live_loot_box_window()
    {
        using var f = new UiFixture();
        var lootBox = f.Factory.CreateLootBoxWindow();
        f.Factory.CreateShop();
        // Hidden is not destroyed: the loot box window must stay alive while its object is
        // inactive.
        Assert.True(EngineObject.IsAlive(lootBox));
        Assert.False(lootBox.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_failed_window_close_button_only_hides_it()
    {
        using var f = new UiFixture();
        var failed = f.Factory.CreateFailedWindow();
        f.Host.Step();
        f.Tap(failed.CloseButton!);
        // Unlike the shop, whose close button destroys it, this window survives closing. The
        // factory then returns the same instance and makes it active again.
        Assert.True(EngineObject.IsAlive(failed));
        Assert.False(failed.GameObject.ActiveSelf);
        Assert.Same(failed, f.Factory.CreateFailedWindow());
        Assert.True(failed.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A null type means that Open must make no window. CompleteWindow, BuyEnv, FailedWindow and
    /// LootBoxWindow are in that group although the factory can create them when called directly.
    /// </summary>
    [Theory]
    [InlineData(WindowId.Shop, typeof(ShopWindow))]
    [InlineData(WindowId.SettingsPanel, typeof(SettingsWindow))]
    [InlineData(WindowId.SelectWeaponWindow, typeof(SelectWeaponWindow))]
    [InlineData(WindowId.BackpackWindow, typeof(BackpackWindow))]
    [InlineData(WindowId.AddCrystalsWindow, typeof(AddCrystalsWindow))]
    [InlineData(WindowId.OpenChestWindow, typeof(OpenChestWindow))]
    [InlineData(WindowId.None, null)]
    [InlineData(WindowId.UpgradeEnvButton, null)]
    [InlineData(WindowId.CompleteWindow, null)]
    [InlineData(WindowId.BuyEnv, null)]
    [InlineData(WindowId.FailedWindow, null)]
    [InlineData(WindowId.LootBoxWindow, null)]
    public void The_window_service_opens_only_its_six_windows(WindowId id, Type? opened)
    {
        using var f = new UiFixture();
        f.Windows.Open(id);
        // Windows made under the UI root; the backpack's tabs are windows inside it.
        var windows = f.Alive<WindowBase>().Where(w => w.Transform.Parent == f.Factory.UIRoot).ToList();
        // Assert.Single rejects a second window under the root, and IsType wants the exact class,
        // not a subclass.
        if (opened == null) Assert.Empty(windows);
        else Assert.IsType(opened, Assert.Single(windows));
    }

    [Fact]
    public void The_HUD_buttons_open_their_windows_through_the_window_service()
    {
        using var f = new UiFixture();
        f.Hud.ShopButton.GameObject.SetActive(true); // shown from the second stage on
        f.Tap(f.Hud.ShowSettingPanelButton);
        var settings = Assert.Single(f.Alive<SettingsWindow>());
        f.Host.StepSeconds(1.1f);

        // The open window covers the HUD until it is closed.
        f.Tap(f.Hud.ShopButton);
        // The tap was aimed at the shop button while the settings were open, so it must have
        // opened nothing. The same tap works below once the settings are closed.
        Assert.Empty(f.Alive<ShopWindow>());
        f.Tap(settings.CloseButton!);
        f.Host.StepSeconds(1.1f);
        f.Tap(f.Hud.ShopButton);
        Assert.Single(f.Alive<ShopWindow>());
    }

    [Fact]
    public void A_template_without_the_window_class_is_an_error_that_leaves_nothing_behind()
    {
        using var f = new UiFixture();
        var config = f.StaticData.ForWindow(WindowId.CompleteWindow)!;
        // Swaps in a template that builds a bare GameObject, so the factory finds no
        // CompleteWindow on the instance.
        config.Template = new Template("Windows/Wrong", () => new GameObject("Wrong"));

        var error = Assert.Throws<InvalidOperationException>(() => f.Factory.CreateCompleteWindow());
        Assert.Contains("Windows/Wrong", error.Message);
        Assert.Contains(nameof(CompleteWindow), error.Message);
        // The object is looked for after a step, which leaves room for a removal that completes
        // with the frame.
        f.Host.Step();
        Assert.DoesNotContain("Wrong", f.DrawOrder());
    }

    /// <summary>
    /// With three levels the indices run from 0 to 2: level 0 moves on to 1, while the last level,
    /// 2, stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void The_next_level_action_moves_on_saves_and_shows_the_statistics(int levelIndex, int expectedIndex)
    {
        // The UI is built only after the level list has been replaced, so the HUD starts with
        // three levels.
        using var f = new UiFixture(buildUi: false);
        var collection = f.StaticData.ForLevelCollection();
        collection.Levels = new LevelData[3];
        f.BuildUi();
        f.Progress.Progress.CurrectLevelIndex = levelIndex;
        // Starts from a stage other than 0, so that the reset checked below can be seen.
        f.Progress.Progress.CurrentStageIndex = 4;
        // The count is compared with this baseline because building the UI may already have stored
        // something.
        int stores = f.SaveLoad.StoreCount;

        f.Hud.LoadNextLevel.GameObject.SetActive(true);
        f.Tap(f.Hud.LoadNextLevel);
        f.Host.StepSeconds(0.1f);

        Assert.Equal(expectedIndex, f.Progress.Progress.CurrectLevelIndex);
        Assert.Equal(0, f.Progress.Progress.CurrentStageIndex);
        Assert.True(f.SaveLoad.StoreCount > stores);
        Assert.True(Assert.Single(f.Alive<StatisticsWindow>()).GameObject.ActiveInHierarchy);
        Assert.False(f.Hud.LevelProgressBar.GameObject.ActiveSelf);
        Assert.False(f.Hud.RestoreAllBarricadesButton.GameObject.ActiveSelf);
        Assert.False(f.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);
        Assert.False(f.Hud.ShowBackPackButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Scene_start_builds_root_joystick_and_HUD_and_drops_the_debug_panel_outside_developer_builds()
    {
        using var f = new UiFixture(buildUi: false);
        GameObject? announced = null;
        // The handler must be attached before BuildUi, since the HUD is announced during the
        // build.
        f.Factory.OnHudCreated += hud => announced = hud;
        f.BuildUi();

        Assert.NotNull(f.Factory.Joystick);
        Assert.Same(f.Root, f.Hud.Transform.Parent);
        Assert.Same(f.Hud.GameObject, announced);
        Assert.Contains(f.Hud, f.SaveLoad.ProgressReaders);
        Assert.NotNull(f.Factory.DebugHud);
        // The debug HUD itself stays; only its panel and its mediation button must be destroyed.
        Assert.False(EngineObject.IsAlive(f.Factory.DebugHud!.DebugPanel));
        Assert.False(EngineObject.IsAlive(f.Factory.DebugHud.ShowMediationDebugger));
    }
}
