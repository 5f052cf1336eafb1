/*
 * Plays station stages from a saved stage index through the HUD, checking the approach, the
 * walk-in, the fight and what follows it. A test sets the progress before the level loads, waits
 * with StepUntil for the station button, taps it and then watches the game state, the station, the
 * player and the bars. The order matters, because the station and its enemies are placed during
 * the build state and the tap is what moves the game into combat. The cases cover a win that leads
 * to the next stage, a loss that rebuilds the station, a boss station, and bosses that divide.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

public class StationStageTests
{
    [Fact]
    public void A_saved_game_at_the_first_station_is_entered_fought_and_won_and_the_next_stage_follows()
    {
        // Only the stage index is changed here; the station flags and the level type asserted
        // below are set by the game itself as the station comes in.
        using var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 3);
        var progress = play.Progress;
        Assert.IsType<BuildStationState>(play.Game.CurrentState);
        Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);

        // The station comes in beside the first carriage and its button appears once it stands there.
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f), "the station button never showed");
        var station = play.Game.Service<IEnvFactory>().Station!;
        Assert.NotNull(station);
        Assert.True(progress.IsEnterStationState);
        Assert.Equal("station", progress.LevelType);
        var carriage = play.Level.Train!.Carriges[0];
        // The last argument is a float, so it is a tolerance: the station may stand up to 0.5
        // units along Z from the first carriage.
        Assert.Equal(carriage.Transform.Position.Z, station.Transform.Position.Z, 0.5f);
        Assert.False(play.Hud.StationBossButton.GameObject.ActiveSelf);
        // The enemies are placed while the game is still in the build state, one for each spawner,
        // so this wait has to succeed before the button is tapped.
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count == station.EnemySpawners.Count, 3f),
            $"{play.Tracker.Enemies.Count} of {station.EnemySpawners.Count} station enemies placed");

        var barricade = carriage.Barricade!.Transform;
        // The closed rotation is kept before the tap, because both the opening and the closing of
        // the barricade are measured against it.
        var closed = barricade.Rotation;
        play.Tap(play.Hud.StationButton);
        Assert.IsType<CombatStationState>(play.Game.CurrentState);
        Assert.True(play.Level.IsOnStation);
        play.StepSeconds(0.7f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.9 means a turn of more than about 52 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(barricade.Rotation, closed) < 0.9f, "the barricade did not swing open");
        Assert.False(play.Hud.StationButton.GameObject.ActiveSelf);
        Assert.True(play.Hud.StationProgressBarUi.GameObject.ActiveSelf);

        // The player walks in by itself and the fight starts once the camera has shown the station.
        Assert.True(play.StepUntil(() => station.IsPlayerOnTheStation && !play.Player.PlayerMovement!.IsMoveByAi, 15f), "the player never got into the station");
        // The worlds stand their stations on the right of the track, turned about: the platform reaches out along +x.
        Assert.Equal(180f, station.Transform.EulerAngles.Y, 1);
        float inside = play.Player.Transform.Position.X - station.Transform.Position.X;
        Assert.True(inside > 2f, $"the player stands {inside} beyond the station's origin");
        Assert.True(play.Player.EnemyFinder!.CanCheck);
        play.StepSeconds(0.7f);
        // Abs is needed because q and -q describe the same rotation and would give -1. Above
        // 0.9999 means the barricade is within about 1.6 degrees of where it started.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(barricade.Rotation, closed)) > 0.9999f, "the barricade did not close behind the player");

        // A loss ends the wait too, so a lost fight is reported by the next assertion at once
        // instead of after 90 seconds; the message here covers a fight that neither side finishes.
        Assert.True(play.StepUntil(() => progress.IsStationDone || play.Game.CurrentState is FailedState, 90f),
            $"the station was not won: {play.Tracker.CountEnemyIsDead} of {play.Tracker.Enemies.Count} dead");
        Assert.IsNotType<FailedState>(play.Game.CurrentState);
        Assert.True(play.Level.Result);
        // Each death moved the station bar on; the last one fills it.
        play.StepSeconds(0.2f);
        Assert.Equal(1f, play.Hud.StationProgressBarUi._filledImg!.FillAmount, 0.01f);
        var lootBoxes = play.Game.Service<LootBoxFeature>();
        Assert.True(play.StepUntil(() => lootBoxes.SpawnedLootBox != null, 2f), "no loot box appeared");

        // The loot box's window advances the stage while it is open and reloads the level when it closes.
        Assert.True(play.StepUntil(() => progress.CurrentStageIndex == 4, 5f), "the stage did not advance");
        var lootWindow = play.Game.Service<LootBoxUiFeature>().Window!;
        // Being active is not enough: the wait also runs until the button's X scale passes 0.99,
        // so the tap meets a button that has grown to nearly full size.
        Assert.True(play.StepUntil(() => lootWindow.SkipAnimationsButton!.GameObject.ActiveInHierarchy && lootWindow.SkipAnimationsButton.Transform.LocalScale.X > 0.99f, 5f), "the loot cannot be skipped");
        play.Tap(lootWindow.SkipAnimationsButton!);
        Assert.True(play.StepUntil(() => lootWindow.CloseButton!.GameObject.ActiveInHierarchy, 5f), "the loot-box window cannot be left");
        play.Tap(lootWindow.CloseButton!);
        // The latest recorded state must be the preparation and the history must hold a level
        // load; on failure the whole list of states is printed to show where the game stopped.
        Assert.True(play.StepUntil(() => play.States[^1] == nameof(BuildingAndRestoreState) && play.States.Contains(nameof(LoadLevelState)), 15f),
            string.Join(", ", play.States));
        // The index went from 3 to 4 while the window was open; checking it again after the reload
        // shows that closing the window did not advance the stage a second time.
        Assert.Equal(4, progress.CurrentStageIndex);
        Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveInHierarchy, 5f), "the next stage cannot be started");
        play.AssertNoErrors();
    }

    [Fact]
    public void Losing_the_station_fight_and_declining_the_revive_rebuilds_the_station_in_place_with_its_enemies_and_button()
    {
        using var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 3);
        Assert.True(play.StepUntil(() => play.Hud.StationButton.GameObject.ActiveInHierarchy, 10f));
        play.Tap(play.Hud.StationButton);
        // With the shooter off the player cannot shoot the enemies, so the fight is lost within
        // the time limit. It is switched off after the tap and has to be switched on again for the
        // second attempt.
        play.Player.Shooter!.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), $"the player did not die, hp {play.Player.Health!.Current}");
        // The fight's exit ran: the station bar is gone, the finder is back to its usual range.
        Assert.False(play.Hud.StationProgressBarUi.GameObject.ActiveSelf);
        Assert.Equal(play.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForPlayer().DefaultEnemyFinderRange, play.Player.EnemyFinder!.Radius);

        // Both waits use the game's own delay constants, so they follow a change of those values;
        // the extra 0.1 seconds steps past the moment the window opens. Single then fails on no
        // window as well as on two.
        play.StepSeconds(FailedState.WindowDelay + 0.1f);
        var window = Assert.Single(EngineObject.FindObjectsOfType<CodeBase.UI.Windows.FailedWindow>());
        play.StepSeconds(CodeBase.UI.Windows.FailedWindow.CloseButtonDelay);
        play.Tap(window.CloseButton!);
        // The state alone does not end the wait: the factory must hold a station too, and the
        // station is read after that, so the checks below look at what the restart left in place.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildStationState && play.Game.Service<IEnvFactory>().Station != null, 3f));
        var station = play.Game.Service<IEnvFactory>().Station!;
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count == station.EnemySpawners.Count, 1f), "the enemies were not placed again at once");
        Assert.True(play.Hud.StationButton.GameObject.ActiveInHierarchy);
        Assert.Equal(play.Level.Train!.Carriges[0].Transform.Position.Z, station.Transform.Position.Z, 0.5f);
        // The flag was true during the lost fight and must be reset, since the player is back at
        // the train and has to walk in again.
        Assert.False(play.Level.IsOnStation);
        Assert.True(EngineObject.IsAlive(play.Player));

        play.Player.Shooter!.Enabled = true;
        // The restart's iris opens first.
        var splash = EngineObject.FindObjectOfType<CodeBase.UI.Windows.CircleSplash>();
        // No iris at all counts as an open one, so a null ends the wait at once.
        Assert.True(play.StepUntil(() => splash == null || !splash.GameObject.ActiveSelf, 3f), "the iris stayed on screen");
        play.Tap(play.Hud.StationButton);
        Assert.IsType<CombatStationState>(play.Game.CurrentState);
        Assert.True(play.StepUntil(() => station.IsPlayerOnTheStation, 15f), "the second walk-in did not happen");
    }

    [Fact]
    public void At_the_boss_station_the_camera_shows_the_boss_first_and_the_boss_bar_appears_when_the_boss_comes()
    {
        using var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 7);
        Assert.True(play.StepUntil(() => play.Hud.StationBossButton.GameObject.ActiveInHierarchy, 10f));
        play.Tap(play.Hud.StationBossButton);
        var station = play.Game.Service<IEnvFactory>().Station!;
        var joystick = play.Game.Service<CodeBase.UI.Services.IUIFactory>().Joystick!;
        Assert.True(station.EnemyBoss != null && station.EnemyBoss.IsBoss, "the fight found no boss");
        // An ordinary station shows this bar right after the tap; at a boss station it stays
        // hidden and the boss bar comes later, with the boss.
        Assert.False(play.Hud.StationProgressBarUi.GameObject.ActiveSelf);
        // The joystick is hidden during the fly-by and checked again once the player is on the
        // station, so the two assertions together show that control is given back.
        Assert.False(joystick.GameObject.ActiveSelf);

        // The boss fly-by keeps the player from aiming; once it is over the fight begins and the boss comes.
        Assert.True(play.StepUntil(() => station.IsPlayerOnTheStation, 10f), "the boss introduction never ended");
        Assert.True(joystick.GameObject.ActiveSelf);
        Assert.True(play.Player.EnemyFinder!.CanCheck);
        Assert.True(play.StepUntil(() => play.Hud.StationBossProgressBar.GameObject.ActiveSelf, 10f), "the boss never came");
        Assert.True(station.EnemyBoss.EnemyMove!.TargetTransform == play.Player.Transform);

        // The boss bar follows the boss's health.
        var fill = play.Hud.StationBossProgressBar._filledImg!;
        float before = fill.FillAmount;
        var boss = station.EnemyBoss.Health!;
        // Damage is dealt directly, so the result does not depend on the player's aim. If the bar
        // is full and shows just the boss's own health, it falls from 1 to 0.75; asking for a drop
        // of over 0.1 leaves room for a bar still moving after 0.3 seconds.
        boss.TakeDamage(boss.Current / 4);
        play.StepSeconds(0.3f);
        Assert.True(fill.FillAmount < before - 0.1f, $"the boss bar stayed at {fill.FillAmount} (was {before})");
        play.AssertNoErrors();
    }
    [Theory]
    // world, its last (boss) stage
    [InlineData(2, 9)]
    [InlineData(5, 11)]
    public void The_dividing_boss_of_the_beach_and_vegas_arenas_is_a_boss_whose_bar_counts_every_split(int world, int bossStage)
    {
        using var play = new PlayedGame(beforeLevel: p =>
        {
            p.CurrectLevelIndex = world;
            p.CurrentStageIndex = bossStage;
        });
        // Guards the test data: the stage given must be the last of its level, so index 9 needs
        // ten stages and index 11 needs twelve. A level that gains or loses a stage fails here and
        // not later at the button.
        Assert.Equal(bossStage, play.Game.Service<IGameFactory>().LevelStaticData!.Stages.Length - 1);
        Assert.True(play.StepUntil(() => play.Hud.StationBossButton.GameObject.ActiveInHierarchy, 10f), "the boss button never showed");
        play.Tap(play.Hud.StationBossButton);
        var station = play.Game.Service<IEnvFactory>().Station!;
        var boss = station.EnemyBoss;
        Assert.True(boss != null && boss.IsBoss, "the fight found no boss");
        var divider = boss.GetComponent<CodeBase.Combat.EnemyDivider>()!;
        Assert.NotNull(divider);
        Assert.Equal(17f, boss.GetComponent<CodeBase.Combat.DetectionInRadiusByAngle>()!.DetectionRadius);

        var bar = play.Hud.StationBossProgressBar;
        Assert.True(bar._divider);
        float bossHp = boss.Health!.Max;
        // The bar's maximum is already set when the fight is entered, before the boss arrives, and
        // must equal the boss's own health plus what the divider reports for its splits.
        Assert.Equal(bossHp + divider.CalculateAllDividedEnemiesHp(), bar._maxValue);
        // Two children, four grandchildren and twenty-four of the smallest, each with 1/3.3 of its parent's health.
        float splits = bossHp * (2 / 3.3f + 4 / MathF.Pow(3.3f, 2) + 8 / MathF.Pow(3.3f, 3) + 16 / MathF.Pow(3.3f, 4));
        // An estimate that does not use the divider, so an error in its sum cannot pass unnoticed.
        // The terms add up to about 0.606 + 0.367 + 0.223 + 0.135 = 1.331 times the boss's health;
        // a boss of 1000 gives about 2331, and roughly 2214 to 2448 is accepted.
        Assert.InRange(bar._maxValue, (bossHp + splits) * 0.95f, (bossHp + splits) * 1.05f);

        Assert.True(play.StepUntil(() => station.IsPlayerOnTheStation, 10f), "the boss introduction never ended");
        Assert.True(play.StepUntil(() => bar.GameObject.ActiveSelf, 10f), "the boss never came");
        play.AssertNoErrors();
    }
}
