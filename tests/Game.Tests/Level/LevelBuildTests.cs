/*
 * Inspects what loading a level leaves behind: UI shell, systems, player, carriages, environment,
 * navigation and save readers. LevelGame.Boot returns once the preparation state is reached, so
 * asserts placed right after it see the built level, while work that finishes later, such as
 * weapon stands and the navigation bake, needs further steps. Expected values come mostly from the
 * level's static data, so the tests compare the scene with its layout. Two tests step in before
 * the level loads, one to listen to the build's signals and one to break its data.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Ads;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.LevelFlow;

public class LevelBuildTests
{
    [Fact]
    public void Scene_preparation_builds_the_shell_then_the_level_and_enters_the_stage_preparation()
    {
        using var game = LevelGame.Boot();
        Assert.Empty(game.Logs.Errors);
        Assert.IsType<BuildingAndRestoreState>(game.CurrentState);
        Assert.Equal("Main", game.Runtime.Scenes.ActiveScene.Name);

        var ui = game.Service<IUIFactory>();
        Assert.NotNull(ui.UIRoot);
        var joystick = ui.Joystick!.Transform;
        var hud = ui.Hud!.Transform;
        // A joystick that is its own root yields null here, which cannot match the UI root, so a
        // detached joystick fails the test.
        Assert.Same(ui.UIRoot, joystick.Root == joystick ? null : joystick.Parent);
        Assert.True(joystick.GetSiblingIndex() < hud.GetSiblingIndex(), "the joystick is created before the HUD");

        var sources = GameObject.Find("AudioSources")!;
        Assert.Equal(LoadGameSceneState.AudioSourcesCount, sources.Transform.ChildCount);

        var systems = game.Service<GameSystems>();
        var cameraSystem = game.Service<CameraSystem>();
        // The list's order is part of the check: the camera system comes second to last and the
        // enemy system last.
        Assert.Same(cameraSystem, systems.SystemsList[^2]);
        Assert.IsType<EnemySystem>(systems.SystemsList[^1]);
        Assert.Equal("EnemySystem", systems.SystemsList[^1].Name);
        Assert.Same(systems.Transform, systems.SystemsList[^1].Transform.Parent);
        Assert.NotNull(GameObject.Find("AdsLogic")!.GetComponent<AdsShowLogic>());
        Assert.True(game.Progress().GameSceneLoaded);

        var level = game.Level();
        Assert.Equal("Forest", level.Name);
        Assert.Equal("Forest", level.LevelKey);
        Assert.True(level.GameObject.ActiveInHierarchy);
        Assert.False(level.Restored);
        Assert.True(level.Result);
        var player = level.Player!;
        Assert.Same(level.Transform, player.Transform.Parent);
        Assert.Equal(game.Factory().InitialHeroPosition, player.Transform.LocalPosition);
        Assert.Same(ui.Joystick, player.PlayerMovement!.Joystick);
        Assert.True(player.PlayerMovement.Enabled);
        Assert.True(player.Controller!.Enabled);
        Assert.Equal(game.Progress().StartWeaponType, player.Shooter!.CurrentWeapon!.WeaponType);
        // Both cameras and the camera mover must point at this very player. A new player that is
        // not handed to all three would leave one of them on an old target.
        Assert.Same(player.Transform, cameraSystem.StraightCamera!.Follow);
        Assert.Same(player.Transform, cameraSystem.RotatedCamera!.Follow);
        Assert.Same(player.Transform, cameraSystem.CameraMove!.Target);
    }

    [Fact]
    public void Carriages_follow_the_layout_in_order_with_their_identities_barricades_and_spawners()
    {
        using var game = LevelGame.Boot();
        var level = game.Level();
        var rows = game.Factory().LevelStaticData!.TrainData.Carridges;
        var carriages = game.Carriages();

        Assert.Equal(rows.Length, carriages.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            // One index ties everything together: row i of the layout, carriage i, barricade i and
            // spawner i. Code that looks up a barricade or spawner by carriage index relies on
            // this.
            Assert.Equal(i, carriages[i].CurrentIndex);
            Assert.Same(level.Train, carriages[i].Train);
            Assert.Equal(rows[i].CarridgeType, carriages[i].CarrigeType);
            // Identities count from one while indices count from zero, so carriage 0 is
            // "forest-carriage-1" and its guard "forest-guard-1".
            Assert.Equal($"forest-carriage-{i + 1}", carriages[i].UniqueId!.LevelId);
            Assert.Same(carriages[i].Barricade, level.Barricades[i]);
            Assert.Same(carriages[i].Spawner, level.EnemySpawners[i]);
            Assert.Equal($"forest-guard-{i + 1}", carriages[i].SecurityParent!.GetComponent<UniqueId>()!.LevelId);
        }
        // Each carriage keeps its own copy of the row, sharing the row's props list.
        Assert.NotSame(rows[0], carriages[0].CarriageData);
        // Replacing a value on the carriage's copy leaves the static row alone, but a change
        // inside this shared list shows up in both.
        Assert.Same(rows[0].EnvObjects, carriages[0].CarriageData.EnvObjects);

        // Inactive objects are counted too, since guards and unbought parts start hidden yet still
        // need their identities registered.
        Assert.Equal(level.GetComponentsInChildren<UniqueId>(includeInactive: true).Length, level.UniqueIds.Count);
        // Each identity listed in the static data must exist in the built level, or the data
        // stored under it would have no object to go to.
        Assert.All(game.Factory().LevelStaticData!.UniquesDatas, data => Assert.Contains(level.UniqueIds, id => id.LevelId == data.LevelId));
        Assert.Equal(rows.Length, level.Sequrities.Count);
        Assert.Single(level.Vendors);

        var readers = game.Service<ISaveLoadService>().ProgressReaders;
        // Carriages have to be registered with the save service as readers to be handed the saved
        // progress.
        Assert.All(carriages, c => Assert.Contains(c, readers));
    }

    [Fact]
    public void A_new_game_shows_the_vendor_carriage_bought_and_offers_the_next_carriage_only()
    {
        using var game = LevelGame.Boot();
        var c = game.Carriages();

        Assert.True(c[0].CarrigeActivator!.IsActivated);
        Assert.False(c[0].BuyCarriagePlatform!.GameObject.ActiveSelf);
        // Being offered takes two things, an active object and full scale. Carriage 1 has both,
        // while carriage 2 is inactive and scaled to zero until its turn comes.
        Assert.True(c[1].BuyCarriagePlatform!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, c[1].BuyCarriagePlatform!.Transform.LocalScale);
        Assert.Equal(100, c[1].BuyCarriagePlatform!.Cost);
        Assert.False(c[2].BuyCarriagePlatform!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, c[2].BuyCarriagePlatform!.Transform.LocalScale);
        Assert.All(c.Skip(1), carriage => Assert.False(carriage.CarrigeActivator!.IsActivated));

        // Walls are offered on the bought carriage only after its guard; the guard appears from its stage on.
        Assert.False(c[0].WallsActivator!.GameObject.ActiveSelf);
        Assert.False(c[0].SecondFloor!.ActiveSelf);
        Assert.False(c[0].SecurityParent!.GameObject.ActiveSelf);
        Assert.True(c[0].Spawner!.IsActivated);
        Assert.False(c[1].Spawner!.IsActivated);
        // The weapon stand replaces its placeholder once its template has loaded; on an unbought carriage it is hidden.
        var placeholder = c[1].WeaponPeacker;
        game.Step(3);
        Assert.True(placeholder == null);
        Assert.Equal(WeaponType.Shotgun, c[1].WeaponPeacker!.WeaponType);
        Assert.False(c[1].WeaponPeacker!.GameObject.ActiveSelf);
        // The level's own list must hold the new stand as well, not just the carriage.
        Assert.Contains(c[1].WeaponPeacker, game.Level().WeaponPeackers);
        Assert.True(c[0].FrontPanelActivator!.IsActivated);
        Assert.True(c[0].Props[c[0].PropsIndex].ActiveSelf);

        var vendor = game.Level().Vendors[0];
        Assert.True(vendor.Initialized);
        // Compares sequences, so the vendor must offer the upgrades in the same order as the
        // carriage data lists them.
        Assert.Equal(c[0].CarriageData.Upgrades, vendor.VendorDatas.Select(d => d.UpgradeType));
    }

    [Fact]
    public void Enemies_land_on_points_they_can_be_parented_to_with_or_without_walls()
    {
        using var game = LevelGame.Boot();
        var carriage = game.Carriages()[0];
        var lanes = carriage.Spawner!.BarricadeTargetPoints!;
        Assert.Equal(lanes.PointsToJump.Length, lanes.PointsToDamage.Length);
        // Without walls the barricade is flattened to nothing; a child of it has no usable world frame.
        Assert.All(lanes.PointsToDamage, p => Assert.True(Vector3.Abs(p.LossyScale).X > 0.5f, $"{p.Name} is under a flattened object"));

        // Setting the flag changes only the data. The spawner's points and the barricade follow
        // when InitCarriageState applies that data to the carriage again.
        carriage.CarriageData.WallsActivated = true;
        game.EnvFactory().InitCarriageState(0, carriage.CarriageData, carriage);
        Assert.Same(carriage.Barricade!.BarricadeTargetPoints, carriage.Spawner.BarricadeTargetPoints);
        game.StepSeconds(0.5f); // the barricade grows in behind the walls
        Assert.Equal(Vector3.One, carriage.Barricade.Transform.LocalScale);
    }

    [Fact]
    public void Signals_of_one_build_come_in_order_with_the_player_wired_before_its_weapon()
    {
        var seen = new List<string>();
        // The handlers are attached through the hook because all three signals are raised while
        // Boot is still stepping. Subscribing after it returns would record nothing.
        using var game = LevelGame.Boot(beforeLevelGame: g =>
        {
            var factory = g.Factory();
            EventBus.OnSceneLoaded += () => seen.Add("scene");
            factory.OnPlayerCreated += () =>
            {
                var player = factory.Level!.Player!;
                // Stores what exists at the moment of the signal, so the one comparison at the end
                // covers both the order and the state seen by listeners.
                seen.Add($"player joystick={player.PlayerMovement!.Joystick != null} weapon={player.Shooter!.CurrentWeapon != null} train={factory.Level.Train != null}");
            };
            factory.OnLevelCreated += () => seen.Add($"level active={factory.Level!.GameObject.ActiveSelf} carriages={factory.Level.Train!.Carriges.Length} state={g.CurrentState?.GetType().Name}");
        });
        // A player listener can rely on the joystick but not yet on a weapon or train. A level
        // listener gets an active level with its four carriages, still inside LoadLevelState,
        // before the preparation state is entered.
        Assert.Equal(new[] { "scene", "player joystick=True weapon=False train=False", "level active=True carriages=4 state=LoadLevelState" }, seen);
    }

    [Fact]
    public void The_environment_sets_fog_and_light_and_the_navigation_is_baked_after_the_build()
    {
        using var game = LevelGame.Boot();
        var data = game.Factory().LevelStaticData!.EnvinronemtData;
        var fog = RenderSettings.Current;
        Assert.True(fog.Fog);
        Assert.Equal(data.FogStartDistance, fog.FogStartDistance);
        Assert.Equal(data.ForEndDistance, fog.FogEndDistance);
        // The static data stores the fog colour as HTML text. Parsing it here also proves the text
        // is valid.
        Assert.True(Color.TryParseHtml(data.ColorName, out var expected));
        Assert.Equal(expected, fog.FogColor);
        Assert.Equal(data.DirectionalLightIntencity, game.Service<CameraSystem>().DirectionalLight!.Intensity);
        Assert.NotNull(game.Level().Envinronment!.Escalator!.InfiniteMover);

        var surface = game.Level().Train!.NavMeshSurface!;
        // Must come before the next step: the bake is delayed, so the surface is still empty right
        // after the build and has data 0.6 seconds later.
        Assert.False(surface.HasData);
        game.StepSeconds(0.6f);
        Assert.True(surface.HasData);
    }

    [Fact]
    public void Cleanup_removes_the_level_and_its_readers_and_is_harmless_twice()
    {
        using var game = LevelGame.Boot();
        var factory = game.Factory();
        var level = factory.Level!;
        factory.Cleanup();
        factory.Cleanup();
        game.Step();

        Assert.Null(factory.Level);
        // Uses the engine's equality to see that the level object was destroyed, while the assert
        // above only shows that the factory let go of it.
        Assert.True(level == null);
        Assert.All(game.Service<ISaveLoadService>().ProgressReaders, r => Assert.IsAssignableFrom<CodeBase.Services.PersistentProgress.IPersistentSaveProgressReader>(r));
    }

    [Fact]
    public void A_missing_template_stops_the_build_with_a_logged_and_shown_fault()
    {
        // Boots the harness directly, since LevelGame.Boot would wait for a preparation state this
        // run never enters and throw a TimeoutException.
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var data = game.Factory().LevelCollection.Levels[0].LevelStaticData!;
        // Has to be set before stepping on, while the scene state is still current and the train
        // has not been built.
        data.TrainData.TrainType = (TrainType)99;
        game.Step(60);
        Assert.IsType<LoadLevelState>(game.CurrentState);
        Assert.Contains(game.Logs.Errors, e => e.Contains("Loading the level", StringComparison.Ordinal));
        Assert.NotNull(EngineObject.FindObjectOfType<CodeBase.Infrastructure.StartupError>());
        // The level object is already there when the train fails, but it stays inactive, so a
        // half-built level is not shown.
        Assert.False(game.Factory().Level!.GameObject.ActiveSelf);
    }
}
