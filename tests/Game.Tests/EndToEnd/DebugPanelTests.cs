/*
 * Boots the whole headless game through PlayedGame and exercises the developer tools by tapping
 * panel buttons, pressing keys or calling the viewer directly. The developerBuild flag decides
 * whether ProgressViewer and DebugProgressPanel exist at all. A test notes a balance, level or
 * state, acts, lets frames pass, and compares the new value with the noted one, so starting
 * amounts do not matter. The panel must be opened from its toggle before its buttons are tapped,
 * because a tap is a pointer press at the widget's place on screen.
 */
using System.Text.Json;
using CodeBase.DevTools;
using CodeBase.Infrastructure.States;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>The developer panel of the HUD, tapped on screen, in a developer build and in a normal one.</summary>
public class DebugPanelTests
{
    [Fact]
    public void A_normal_build_has_no_panel_and_the_developer_keys_do_nothing()
    {
        using var game = new PlayedGame();
        // Inactive objects are searched too, so a panel that was created and merely hidden would
        // fail here.
        Assert.Empty(EngineObject.FindObjectsOfType<ProgressViewer>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<DebugProgressPanel>(includeInactive: true));

        int coins = game.Coins;
        // S is the fight key of a developer build. It stays down for three frames, so a handler
        // that polls the key in any of them would leave preparation and fail the state check.
        game.Host.Input.KeyDown(Key.S);
        game.Step(3);
        game.Host.Input.KeyUp(Key.S);
        Assert.IsType<BuildingAndRestoreState>(game.Game.CurrentState);
        Assert.Equal(coins, game.Coins);
    }

    [Fact]
    public void The_panel_opens_from_its_toggle_and_its_buttons_change_and_write_the_progress()
    {
        using var game = new PlayedGame(developerBuild: true);
        var panel = Assert.Single(EngineObject.FindObjectsOfType<DebugProgressPanel>());
        Assert.False(panel.IsOpen);
        game.Tap(panel.Toggle!);
        Assert.True(panel.IsOpen);

        // Balances are read before the taps because the checks are on differences. One tap raises
        // the wallet by 2000 but CoinsCollectByBiom by 1000, so the two need separate
        // expectations.
        int coins = game.Coins, crystals = game.Crystals;
        int collected = game.Progress.WalletData.CoinsCollectByBiom;
        game.Tap(panel.AddCoins!);
        game.Tap(panel.AddCrystals!);
        Assert.Equal(coins + 2000, game.Coins);
        Assert.Equal(collected + 1000, game.Progress.WalletData.CoinsCollectByBiom);
        Assert.Equal(crystals + 2000, game.Crystals);

        int tickets = Tickets(game);
        game.Tap(panel.AddTicket!);
        Assert.Equal(tickets + 1, Tickets(game));

        // Two taps on save must add four entries in total, so saving changes the progress as well
        // as writing it. The store is read straight after the second tap without extra waiting, so
        // the write has to land within the two frames that a tap steps.
        int bonuses = game.Progress.DailyBonuses.Count;
        game.Tap(panel.SaveProgress!);
        game.Tap(panel.SaveProgress!);
        Assert.Equal(bonuses + 4, game.Progress.DailyBonuses.Count);
        var saved = JsonDocument.Parse(game.Store.GetString(PlayedGame.ProgressKey)).RootElement;
        Assert.Equal(bonuses + 4, saved.GetProperty("DailyBonuses").GetArrayLength());
        game.AssertNoErrors();
    }

    [Fact]
    public void Fight_and_kill_all_clear_the_wave_through_the_normal_deaths_and_next_level_rebuilds_the_next_world()
    {
        using var game = new PlayedGame(developerBuild: true);
        var panel = Assert.Single(EngineObject.FindObjectsOfType<DebugProgressPanel>());
        var viewer = panel.Viewer!;
        // Called before any fight to show that an empty field is accepted: an exception would end
        // the test here, and a logged error would fail AssertNoErrors at the end.
        viewer.KillEnemies(); // nothing to kill yet

        // Number keys stand in for the keypad; F has the flamethrower.
        foreach (var (key, weapon) in new[] { (Key.Alpha3, WeaponType.Bazuka), (Key.F, WeaponType.Flamethrower), (Key.Alpha0, WeaponType.Laser) })
        {
            // The key is down for a single frame, then the weapon has up to three seconds to
            // arrive. A null CurrentWeapon counts as not arrived yet.
            game.Host.Input.KeyDown(key);
            game.Step();
            game.Host.Input.KeyUp(key);
            Assert.True(game.StepUntil(() => game.Player.Shooter!.CurrentWeapon?.WeaponType == weapon, 3), $"{key} did not hand over {weapon}");
        }

        game.Tap(panel.Toggle!);
        game.Tap(panel.Fight!);
        Assert.IsType<CombatState>(game.Game.CurrentState);
        Assert.True(game.StepUntil(() => game.Level.Enemies.Count >= 2, 10), "no enemies came");
        // Copied before the kill key, so the check covers exactly the enemies present now, even if
        // the level's own list loses or gains some while they die.
        var doomed = game.Level.Enemies.ToList();
        game.Host.Input.KeyDown(Key.K);
        game.Step();
        game.Host.Input.KeyUp(Key.K);
        // An enemy may already have been destroyed, and a destroyed engine object compares equal
        // to null; one that still exists must have dead health.
        Assert.All(doomed, e => Assert.True(e == null || e.Health!.IsDead));

        var oldLevel = game.Level;
        int levels = game.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForLevelCollection().Levels.Length;
        // A non-zero stage is set first so that the reset to 0 checked below is a visible change.
        game.Progress.CurrentStageIndex = 1;
        game.Tap(panel.NextLevel!);
        // The state alone would not prove a rebuild, so the Level object must also differ from the
        // one held before the tap.
        Assert.True(game.StepUntil(() => game.Game.CurrentState is BuildingAndRestoreState && game.Level != oldLevel, 10), "the next level was not built");
        // The index goes from 0 to 1 but stops at the last level: with three levels Min(1, 2) is
        // 1, with a single level Min(1, 0) is 0.
        Assert.Equal(Math.Min(1, levels - 1), game.Progress.CurrectLevelIndex);
        Assert.Equal(0, game.Progress.CurrentStageIndex);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_fight_key_starts_nothing_at_a_stations_preparation_where_no_fight_starts()
    {
        // Stage indexes count from zero, so 3 is the fourth stage, the station. It is set before
        // the level loads, which makes the game come up in BuildStationState.
        using var game = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 3, developerBuild: true);
        Assert.IsType<BuildStationState>(game.Game.CurrentState);
        game.Host.Input.KeyDown(Key.S);
        game.Step(3);
        game.Host.Input.KeyUp(Key.S);
        // One more second after the release, so a fight that started late would be noticed as
        // well.
        game.StepSeconds(1f);
        Assert.IsType<BuildStationState>(game.Game.CurrentState);
        game.AssertNoErrors();
    }

    [Fact]
    public void Next_level_on_the_last_level_keeps_it_and_restarts_its_first_stage()
    {
        using var game = new PlayedGame(developerBuild: true);
        var viewer = Assert.Single(EngineObject.FindObjectsOfType<ProgressViewer>());
        int last = game.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForLevelCollection().Levels.Length - 1;
        // With three levels, last is 2: the index must stay 2 rather than become 3, while the
        // stage goes from 2 back to 0.
        game.Progress.CurrectLevelIndex = last;
        game.Progress.CurrentStageIndex = 2;
        viewer.NextLevel();
        Assert.True(game.StepUntil(() => game.Game.CurrentState is BuildingAndRestoreState, 10));
        Assert.Equal(last, game.Progress.CurrectLevelIndex);
        Assert.Equal(0, game.Progress.CurrentStageIndex);
    }

    private static int Tickets(PlayedGame game) =>
        game.Game.Service<CodeBase.Services.Wallet.IMultiWalletService>().GetCurrencyCount(CurrencyType.Ticket);
}
