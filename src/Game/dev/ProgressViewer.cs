using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>
/// Drives a running game by hand in a developer build: keys start a fight, switch the player's weapon and kill every
/// enemy; the panel's buttons jump to the next level, add currency and write the progress record at once. It removes
/// itself outside a developer build.
/// </summary>
public class ProgressViewer : Component
{
    public const int CurrencyStep = 1000;

    public PlayerProgress? PlayerProgress;
    private IPersistentProgressService? _progressService;
    private IMultiWalletService? _genericWalletService;
    private IStaticDataService? _staticDataService;
    private IGameStateMachine? _gameStateMachine;
    private ISaveLoadService? _saveLoadService;
    private IWalletService? _walletService;
    private IGameFactory? _gameFactory;
    private IUIFactory? _uIFactory;

    // Number-row keys stand in for the keypad; the flamethrower, which shares the machine gun's key on a keypad, has F.
    private static readonly (Key Key, WeaponType Weapon)[] WeaponKeys =
    {
        (Key.Alpha1, WeaponType.Pistol), (Key.Alpha2, WeaponType.Machine), (Key.F, WeaponType.Flamethrower),
        (Key.Alpha3, WeaponType.Bazuka), (Key.Alpha4, WeaponType.Minigun), (Key.Alpha5, WeaponType.Shotgun),
        (Key.Alpha6, WeaponType.Arbalest), (Key.Alpha7, WeaponType.RocketLauncherPatriot), (Key.Alpha8, WeaponType.ThorsHammer),
        (Key.Alpha9, WeaponType.RevolvingGrenadeGun), (Key.Alpha0, WeaponType.Laser),
    };

    private readonly List<Enemy> _toKill = new();

    protected override void Awake()
    {
        if (!Application.IsDeveloperBuild)
        {
            Destroy(this);
            return;
        }
        var services = AllServices.Container;
        _progressService = services.Single<IPersistentProgressService>();
        _genericWalletService = services.Single<IMultiWalletService>();
        _staticDataService = services.Single<IStaticDataService>();
        _gameStateMachine = services.Single<IGameStateMachine>();
        _saveLoadService = services.Single<ISaveLoadService>();
        _walletService = services.Single<IWalletService>();
        _gameFactory = services.Single<IGameFactory>();
        _uIFactory = services.Single<IUIFactory>();
        PlayerProgress = _progressService?.Progress;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.S)) StartFight();
        foreach (var (key, weapon) in WeaponKeys)
            if (Input.GetKeyDown(key)) Setweapon(weapon);
        if (Input.GetKeyDown(Key.K)) KillEnemies();
    }

    /// <summary>
    /// Starts the fight as the start-attack button does, and only where that button could: in a stage's preparation.
    /// A station's fight starts from its own button, and a fight entered anywhere else runs in a state the game never
    /// sets up for one.
    /// </summary>
    public void StartFight()
    {
        if (_gameStateMachine?.GetCurrentState() is not BuildingAndRestoreState) return;
        _uIFactory?.Hud?.ShowStartButtonTween.KillMe();
        _gameStateMachine.Enter<CombatState>();
    }

    public void Setweapon(WeaponType type)
    {
        var shooter = _gameFactory?.Level?.Player?.Shooter;
        if (_gameFactory == null || shooter == null) return;
        _gameFactory.AssignWeapon(type, shooter, null).Forget("Switching the weapon from the debug panel");
    }

    /// <summary>Each live enemy takes damage equal to its health, so it dies the normal way.</summary>
    public void KillEnemies()
    {
        var enemies = _gameFactory?.Level?.Enemies;
        if (enemies == null) return;
        // Deaths take enemies off the live list while it is walked.
        _toKill.Clear();
        for (int i = 0; i < enemies.Count; i++) _toKill.Add(enemies[i]);
        foreach (var enemy in _toKill)
        {
            var health = enemy == null ? null : enemy.Health;
            if (health == null || health.IsDead) continue;
            health.TakeDamage(health.Current);
        }
        _toKill.Clear();
    }

    public void NextLevel()
    {
        var progress = _progressService?.Progress;
        if (progress == null || _staticDataService == null) return;
        if (progress.CurrectLevelIndex + 1 < _staticDataService.ForLevelCollection().Levels.Length) progress.CurrectLevelIndex++;
        progress.CurrentStageIndex = 0;
        _saveLoadService?.SaveProgress();
        // A fight left half-way must not win a stage of the level loaded in its place.
        AllServices.Container.Single<CodeBase.Logic.EnemyDeathTracker>()?.Restore();
        _gameStateMachine?.Enter<LoadLevelState>();
    }

    /// <summary>Through the facade (which counts the level's collected coins) and the multi wallet: twice the step in all.</summary>
    public void Add1000Coins()
    {
        _walletService?.AddCoins(CurrencyStep);
        _genericWalletService?.AddCurrency(CurrencyType.Coins, CurrencyStep);
    }

    public void Add1000Crystals()
    {
        _walletService?.AddCrystals(CurrencyStep);
        _genericWalletService?.AddCurrency(CurrencyType.Crystal, CurrencyStep);
    }

    public void Add_1_Ticket()
    {
        _genericWalletService?.AddCurrency(CurrencyType.Ticket, 1);
        _saveLoadService?.SaveProgress();
    }

    /// <summary>
    /// Writes the record now through a save service of its own, with two daily bonuses ready from now; no live object
    /// copies its state in first.
    /// </summary>
    public void SaveProgress()
    {
        if (PlayerProgress == null) return;
        var progressService = new PersistentProgressService { Progress = PlayerProgress };
        var saveService = new SaveLoadService(progressService);
        long now = LocalTime.NowTicks;
        PlayerProgress.DailyBonuses.Add(new DailyBonusData(DailyBonusType.Coins, now, true));
        PlayerProgress.DailyBonuses.Add(new DailyBonusData(DailyBonusType.Gems, now, true));
        saveService.SaveProgressImmediate();
    }
}
