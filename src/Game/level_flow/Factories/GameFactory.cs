/*
 * Loads a level, creates its player, swaps weapons, resets the player and clears everything away.
 * LoadLevel picks the saved level, replaces the old root with a new one and runs InitGameWorld,
 * which makes the player first, then the environment and the pickups, and only then enables the
 * player's controller. OnPlayerCreated fires in the middle of that, before the environment is
 * built; OnLevelCreated and then the onLoaded callback come at the end. The Level property links
 * the steps: it must be set before CreatePlayer, and Cleanup sets it back to null.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

public partial interface IGameFactory : IService
{
    Level? Level { get; }
    LevelCollection LevelCollection { get; }
    LevelStaticData? LevelStaticData { get; }
    Vector3 InitialHeroPosition { get; }
    Task InitGameWorld(LevelStaticData levelData);
    Task<GameObject> CreatePlayer(Vector3 position);
    Task AssignWeapon(WeaponType weaponType, Shooter shooter, WeaponPeacker? peacker);
    void ResetPlayer(bool resetPos);
    void Cleanup();
    Task WarmUp();
    void LoadLevel(Action? onLoaded);
    event Action? OnPlayerCreated;
    event Action? OnLevelCreated;
}

/// <summary>Builds a level (root, player, and through the environment factory the train and surroundings) and owns it while it is played.</summary>
public partial class GameFactory : IGameFactory
{
    private const float LateRestoreDelay = 1f;

    private readonly IAssetProvider _assets;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _persistentProgressService;
    private readonly IInstantiaterRegistered _instantiater;
    private readonly IWindowService _windowService;
    private readonly IEnvFactory _envFactory;
    private readonly IWeaponFactory _weaponFactory;
    private readonly IUIFactory _uiFactory;
    private GameObject? _hero;
    /// <summary>
    /// The pending second heal from ResetPlayer; at most one is kept at a time.
    /// </summary>
    private Tween? _lateRestore;

    public GameFactory(IAssetProvider assets, IStaticDataService staticData, IPersistentProgressService progressService,
        IInstantiaterRegistered instantiater, IWindowService windowService, IEnvFactory envFactory, IWeaponFactory weaponFactory,
        IUIFactory uiFactory)
    {
        _assets = assets;
        _staticData = staticData;
        _persistentProgressService = progressService;
        _instantiater = instantiater;
        _windowService = windowService;
        _envFactory = envFactory;
        _weaponFactory = weaponFactory;
        _uiFactory = uiFactory;
        LevelCollection = staticData.ForLevelCollection();
    }

    public Level? Level { get; private set; }
    public LevelCollection LevelCollection { get; private set; }
    public LevelStaticData? LevelStaticData { get; private set; }
    public Vector3 InitialHeroPosition { get; private set; }
    /// <summary>The player's scene object of the current build.</summary>
    public GameObject? Hero => _hero;

    public event Action? OnPlayerCreated;
    public event Action? OnLevelCreated;

    /// <summary>
    /// Returns before the level is ready, so callers must wait for onLoaded or OnLevelCreated.
    /// Neither comes if a step throws.
    /// </summary>
    public void LoadLevel(Action? onLoaded) => FlowFaults.Watch(LoadLevelAsync(onLoaded), "Loading the level");

    private async Task LoadLevelAsync(Action? onLoaded)
    {
        LevelCollection = _staticData.ForLevelCollection();
        var entry = CurrentEntry();
        // Checked before the old level is touched, so a level without data leaves the current one
        // standing.
        LevelStaticData = entry.LevelStaticData
            ?? throw new InvalidOperationException($"Level '{entry.LevelKey}' has no static data.");

        if (Level != null)
        {
            // Switched off first, so the old level is inactive from here on, whenever the engine
            // actually removes it.
            Level.GameObject.SetActive(false);
            EngineObject.Destroy(Level.GameObject);
        }

        var root = new GameObject(entry.LevelKey ?? "Level");
        // Must be set before InitGameWorld, since CreatePlayer puts the player under this root and
        // throws without it.
        Level = root.AddComponent<Level>();
        Level.Restored = false;
        Level.LevelKey = entry.LevelKey ?? "";

        await SetBiomIcons(LevelStaticData);
        await InitGameWorld(LevelStaticData);

        OnLevelCreated?.Invoke();
        onLoaded?.Invoke();
    }

    /// <summary>
    /// The order matters: CreateAllEnv reads the level's player, so the player is made first,
    /// although its controller stays off until the ground and train exist.
    /// </summary>
    public async Task InitGameWorld(LevelStaticData levelData)
    {
        InitialHeroPosition = levelData.InitialHeroPosition.AsVector3();
        var hero = await CreatePlayer(InitialHeroPosition);

        var cameras = AllServices.Container.Single<CameraSystem>();
        // The camera system and both its cameras are optional; a missing one is simply not aimed.
        if (cameras != null)
        {
            if (cameras.StraightCamera != null) { cameras.StraightCamera.Follow = hero.Transform; cameras.StraightCamera.LookAt = hero.Transform; }
            if (cameras.RotatedCamera != null) { cameras.RotatedCamera.Follow = hero.Transform; cameras.RotatedCamera.LookAt = hero.Transform; }
        }

        await _envFactory.CreateAllEnv(levelData, Level!);
        await PickupStock.Fill(_envFactory, Level!, levelData);
        // Not awaited, unlike the pickups, so play can begin while effects are still loading.
        EffectStock.Load(this).Forget("Loading the effects");

        var controller = Level!.Player?.Controller;
        if (controller != null) controller.Enabled = true;
    }

    public async Task<GameObject> CreatePlayer(Vector3 position)
    {
        _hero = await _instantiater.InstantiateRegisteredAsync(AssetAddress.HeroPath, position);
        var level = Level ?? throw new InvalidOperationException("The player is created before its level root.");
        // Keeps the world position given above when the player moves under the level root.
        _hero.Transform.SetParent(level.Transform, worldPositionStays: true);

        var player = _hero.GetComponent<Player>() ?? throw new InvalidOperationException("The player template has no Player component.");
        // Off until the level stands (controller) and the stage's preparation has begun (movement).
        if (player.Controller != null) player.Controller.Enabled = false;
        if (player.PlayerMovement != null) player.PlayerMovement.Enabled = false;
        level.Player = player;
        if (player.PlayerMovement != null) player.PlayerMovement.Joystick = _uiFactory.Joystick;

        // Raised before the start weapon is assigned, so handlers can't count on it yet.
        OnPlayerCreated?.Invoke();

        if (player.Shooter != null)
            await AssignWeapon(_persistentProgressService.Progress.StartWeaponType, player.Shooter, null);
        return _hero;
    }

    /// <summary>Loads the new weapon first and swaps only once it exists, so a failed load keeps the old one.</summary>
    public async Task AssignWeapon(WeaponType weaponType, Shooter shooter, WeaponPeacker? peacker)
    {
        Template? template;
        // A thrown error and a null result are treated alike: log it and keep the current weapon.
        try { template = await _weaponFactory.CreateWeapon(weaponType); }
        catch (Exception) { template = null; }
        if (template == null)
        {
            Log.Error($"Weapon {weaponType} cannot be loaded; the shooter keeps its weapon.");
            return;
        }
        // Checked after the await, because the shooter may have gone while the weapon was loading.
        if (shooter == null) return;

        var instance = EngineObject.Instantiate(template, shooter.Transform);
        var weapon = instance.GetComponent<Weapon>() ?? instance.AddComponent<Weapon>();

        var old = shooter.CurrentWeapon;
        if (old != null)
        {
            // A weapon that was taken from a stand is handed back to it before being destroyed;
            // the start weapon has no stand.
            if (old.WeaponPeacker != null) old.WeaponPeacker.ReturnWeapon();
            old.Destroy();
            EngineObject.Destroy(old.GameObject);
        }
        if (Level != null) weapon.Init(Level.Transform);
        weapon.WeaponPeacker = peacker;
        // Must come before AssignWeapon, which gets no argument and so depends on what the shooter
        // already holds.
        shooter.CurrentWeapon = weapon;
        shooter.AssignWeapon();
    }

    /// <summary>
    /// Brings the player back to a living, shooting state, in place or at the level's start
    /// position. Does nothing when there is no level or player. The controller is off while the
    /// position changes and is on afterwards, whatever it was before.
    /// </summary>
    public void ResetPlayer(bool resetPos)
    {
        var player = Level?.Player;
        if (player == null) return;

        if (player.Controller != null) player.Controller.Enabled = false;
        if (resetPos) player.Transform.LocalPosition = InitialHeroPosition;
        if (player.Controller != null) player.Controller.Enabled = true;

        player.Health?.Restore();
        if (player.Damager != null) player.Damager.IsDead = false;
        if (player.Death != null) player.Death.IsDead = false;
        player.HpBar?.SetActive(true);
        player.PlayerAnimator?.SetIsDead(false);
        if (player.Shooter != null) player.Shooter.CanShoot = true;
        if (player.EnemyFinder != null) player.EnemyFinder.CanCheck = true;

        if (player.Animator != null) player.Animator.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var weapon = player.Shooter?.CurrentWeapon;
        if (weapon != null) weapon.GameObject.SetActive(true);

        player.DeathFeedbacks?.Stop();
        player.Ragdoll?.DeActivateRagdoll();

        player.Health?.Restore();
        player.Health?.Restore();
        // A new reset replaces the pending heal: resets at 0 and 0.4 leave one late heal, at 1.4.
        _lateRestore.KillMe();
        _lateRestore = Tween.DelayedCall(LateRestoreDelay, () => RestoreLater(player));
    }

    // The player may be gone by then (a level load in between); the call is also killed at clean-up.
    private void RestoreLater(Player player)
    {
        // This call has now run, so the field is emptied and a later reset has nothing old to
        // kill.
        _lateRestore = null;
        if (player != null && player.Health != null) player.Health.Restore();
    }

    /// <summary>
    /// Stops the late heal first, then destroys the level before the asset provider is cleaned up.
    /// With Level null, ResetPlayer has no effect until the next load.
    /// </summary>
    public void Cleanup()
    {
        _lateRestore.KillMe();
        _lateRestore = null;
        if (Level != null) EngineObject.Destroy(Level.GameObject);
        Level = null;
        _hero = null;
        _instantiater.Clenup();
        _assets.Cleanup();
        ForgetPropLinks();
    }

    // The saved props outlive the level; a link left to one of its props keeps the whole destroyed level reachable.
    private void ForgetPropLinks()
    {
        // Progress may not be loaded yet, or may hold no carriages; then there are no links to
        // clear.
        var carriages = _persistentProgressService.Progress?.WorldData?.CarriageDatas;
        if (carriages == null) return;
        foreach (var carriage in carriages)
        {
            if (carriage?.EnvObjects == null) continue;
            foreach (var prop in carriage.EnvObjects)
                if (prop != null) prop.EnvObjectComponent = null;
        }
    }

    /// <summary>
    /// Does no work: a delay of 0 gives a task that is already complete.
    /// </summary>
    public Task WarmUp() => Task.Delay(0);

    /// <summary>
    /// Limits the saved index to the levels that exist and stores the corrected value. With 5
    /// levels, a saved 7 becomes 4, logged as level 5, and a negative index becomes 0.
    /// </summary>
    private LevelData CurrentEntry()
    {
        var levels = LevelCollection.Levels;
        if (levels.Length == 0) throw new InvalidOperationException("The level collection is empty.");
        var progress = _persistentProgressService.Progress;
        int index = Math.Clamp(progress.CurrectLevelIndex, 0, levels.Length - 1);
        if (index != progress.CurrectLevelIndex)
        {
            Log.Warning($"Saved level index {progress.CurrectLevelIndex} is outside the {levels.Length} levels; playing level {index + 1}.");
            progress.CurrectLevelIndex = index;
        }
        return levels[index];
    }

    /// <summary>
    /// The two icons are handled separately, so one that is missing does not stop the other.
    /// Without a HUD there is nothing to set.
    /// </summary>
    private async Task SetBiomIcons(LevelStaticData data)
    {
        var bar = _uiFactory.Hud?.LevelProgressBar;
        if (bar == null) return;
        if (!string.IsNullOrEmpty(data.LeftBiomIcon) && bar.BiomLeft != null)
        {
            var sprite = await TryLoadSprite(data.LeftBiomIcon);
            if (sprite != null) bar.BiomLeft.Sprite = sprite;
        }
        if (!string.IsNullOrEmpty(data.RightBiomIcon) && bar.BiomRight != null)
        {
            var sprite = await TryLoadSprite(data.RightBiomIcon);
            if (sprite != null) bar.BiomRight.Sprite = sprite;
        }
    }

    // Icons are decoration: a missing one leaves the bar's image as it was.
    private async Task<Sprite?> TryLoadSprite(string address)
    {
        // Addresses unknown to the catalog are turned away here, without attempting a load.
        if (!Addressables.Catalog.Contains(address)) return null;
        try { return await _assets.Load<Sprite>(address); }
        catch (Exception) { return null; }
    }
}
