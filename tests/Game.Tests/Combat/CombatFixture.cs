using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using Quelvar.Content;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Combat;

/// <summary>
/// The booted game with its services, plus a hand-built arena: a level root, the real player character and gun
/// templates, dummy enemies and walls.
/// </summary>
public sealed class CombatFixture : IDisposable
{
    private static int _templateCounter;

    public CombatFixture()
    {
        // The real level is built and then taken away, so the arena's own level root is the only one.
        Game = new GameHarness().Boot<BuildingAndRestoreState>();
        Game.Service<CodeBase.Services.Factories.IGameFactory>().Cleanup();
        // The game's own UI would take the arena's touches.
        Game.Service<CodeBase.UI.Services.IUIFactory>().UIRoot?.GameObject.SetActive(false);
        Game.Step();
        Level = new GameObject("TestLevel").AddComponent<CodeBase.Env.Level>();
        // The boot leaves the loading curtain up; it would take every touch.
        EngineObject.FindObjectOfType<LoadingCurtain>()?.GameObject.SetActive(false);
    }

    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public CodeBase.Env.Level Level { get; }
    public CodeBase.Data.PlayerProgress Progress => Game.Service<IPersistentProgressService>().Progress;

    /// <summary>Builds an object the way templates do, so creation callbacks see the values set by the builder.</summary>
    public static GameObject Build(Func<GameObject> build)
    {
        var template = EngineRuntime.Templates.Register("Test/Built" + Interlocked.Increment(ref _templateCounter), build);
        return EngineObject.Instantiate(template);
    }

    public Player SpawnPlayer(Vector3 position)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(CombatTemplates.PlayerAddress)!, Level.Transform);
        go.Transform.Position = position;
        var player = go.GetComponent<Player>()!;
        Level.Player = player;
        return player;
    }

    public AutomaticWeapon GiveWeapon(Player player, CodeBase.Types.WeaponType type)
    {
        var shooter = player.Shooter!;
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(type))!, shooter.Transform);
        var weapon = go.GetComponent<AutomaticWeapon>()!;
        weapon.Init(Level.Transform);
        shooter.CurrentWeapon = weapon;
        shooter.AssignWeapon();
        return weapon;
    }

    public static Enemy SpawnEnemy(Vector3 position, float hp = 100)
    {
        var go = Build(() =>
        {
            var root = new GameObject("Dummy") { Layer = GameLayers.Enemy };
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.4f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            var center = new GameObject("Center", root.Transform);
            center.Transform.LocalPosition = new Vector3(0, 1f, 0);
            var health = root.AddComponent<Health>();
            health.Max = hp;
            var damager = root.AddComponent<Damager>();
            damager.Health = health;
            damager.DamageLayer = CombatLayers.PlayerBulletMask;
            var death = root.AddComponent<Death>();
            death.Health = health;
            var enemy = root.AddComponent<Enemy>();
            enemy.CenterPoint = center.Transform;
            enemy.Health = health;
            enemy.Death = death;
            return root;
        });
        go.Transform.Position = position;
        return go.GetComponent<Enemy>()!;
    }

    /// <summary>A shoot-blocking wall, centred at <paramref name="center"/>.</summary>
    public static GameObject Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall") { Layer = GameLayers.ShootBlock };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static GameObject Floor()
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return go;
    }

    public bool Paused
    {
        set => ProjectContext.Instance!.PauseService.SetPause(value);
    }

    public void Dispose() => Game.Dispose();
}
