/*
 * Prepares the common ground for the combat tests: the constructor boots the game, steps it until
 * the first stage stands and quiets what would interfere, and Dispose shuts the game down again.
 * SpawnPlayer and GiveWeapon attach real templates to the loaded level. The static helpers need no
 * instance but work on the engine's global state, so a test creates its fixture first. Objects
 * appear at once, yet physics and timers move only when the test steps Host.
 */
using System.Numerics;
using CodeBase.Combat;
using LevelRoot = CodeBase.Env.Level;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using Quelvar.Content;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Combat;

/// <summary>
/// The game booted into its first stage, plus a hand-built arena well away from the train: the real player
/// character and gun templates, dummy enemies and walls. The level's own character is switched off. Positions given
/// to the helpers are relative to the arena's origin <see cref="O"/>.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    /// <summary>
    /// Shared by all fixtures in the process and raised atomically, so no two Build calls register
    /// a template under the same address.
    /// </summary>
    private static int _templateCounter;

    public static readonly Vector3 O = new(300, 50, 300);

    public CombatFixture()
    {
        Game = new GameHarness().Boot<LoadGameSceneState>();
        // Loading runs over many steps. After 600 the wait is given up, and the logged errors go
        // into the exception so the cause is visible.
        if (!Host.StepUntil(() => Game.CurrentState is BuildingAndRestoreState, 600))
            throw new TimeoutException($"The level did not load. Errors: {string.Join(" | ", Game.Logs.Errors)}");
        Level = Game.Service<IGameFactory>().Level!;
        // Switched off rather than destroyed, so the level's reference to its character stays
        // valid.
        Level.Player?.GameObject.SetActive(false);
        EngineObject.FindObjectOfType<LoadingCurtain>()?.GameObject.SetActive(false);
    }

    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public LevelRoot Level { get; }
    public CodeBase.Data.PlayerProgress Progress => Game.Service<IPersistentProgressService>().Progress;

    /// <summary>Builds an object the way templates do, so creation callbacks see the values set by the builder.</summary>
    public static GameObject Build(Func<GameObject> build)
    {
        var template = EngineRuntime.Templates.Register("Test/Built" + Interlocked.Increment(ref _templateCounter), build);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Adds a player under the level. It is moved to its place before the controller and movement
    /// are switched on here.
    /// </summary>
    public Player SpawnPlayer(Vector3 position)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(CombatTemplates.PlayerAddress)!, Level.Transform);
        go.Transform.Position = O + position;
        var player = go.GetComponent<Player>()!;
        player.Controller!.Enabled = true;
        player.PlayerMovement!.Enabled = true;
        return player;
    }

    public AutomaticWeapon GiveWeapon(Player player, CodeBase.Types.WeaponType type)
    {
        var shooter = player.Shooter!;
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(type))!, shooter.Transform);
        var weapon = go.GetComponent<AutomaticWeapon>()!;
        // Init comes before the weapon is handed over. AssignWeapon takes no argument and works
        // from CurrentWeapon, so that has to be set first.
        weapon.Init(Level.Transform);
        shooter.CurrentWeapon = weapon;
        shooter.AssignWeapon();
        return weapon;
    }

    /// <summary>
    /// Makes an enemy without a model or behaviour of its own. Max is set inside the template, so
    /// health starts full at hp when the instance is created.
    /// </summary>
    public static Enemy SpawnEnemy(Vector3 position, float hp = 100)
    {
        var go = Build(() =>
        {
            var root = new GameObject("Dummy") { Layer = GameLayers.Enemy };
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.4f;
            // Half of the 1.8 height, so the capsule stands on the given position instead of being
            // sunk into it.
            capsule.Center = new Vector3(0, 0.9f, 0);
            var center = new GameObject("Center", root.Transform);
            center.Transform.LocalPosition = new Vector3(0, 1f, 0);
            var health = root.AddComponent<Health>();
            health.Max = hp;
            var damager = root.AddComponent<Damager>();
            damager.Health = health;
            // Only the layers in this mask can hurt the enemy; projectiles on other layers pass
            // without effect.
            damager.DamageLayer = CombatLayers.PlayerBulletMask;
            var death = root.AddComponent<Death>();
            death.Health = health;
            var enemy = root.AddComponent<Enemy>();
            enemy.CenterPoint = center.Transform;
            enemy.Health = health;
            enemy.Death = death;
            return root;
        });
        go.Transform.Position = O + position;
        return go.GetComponent<Enemy>()!;
    }

    /// <summary>A shoot-blocking wall, centred at <paramref name="center"/>.</summary>
    public static GameObject Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall") { Layer = GameLayers.ShootBlock };
        go.Transform.Position = O + center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static GameObject Floor()
    {
        var go = new GameObject("Floor");
        // The box is one unit thick, so lowering its centre by 0.5 puts the top surface exactly at
        // the arena origin's height.
        go.Transform.Position = O + new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return go;
    }

    public bool Paused
    {
        // Goes through the project-wide pause service, so it halts the game as a whole and not
        // just the arena.
        set => ProjectContext.Instance!.PauseService.SetPause(value);
    }

    public void Dispose() => Game.Dispose();
}
