using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>
/// A scripted run for screenshots of play: "--play [defend@D,]fight@F[,steer@S][,nofire][,giveup@G]" buys the first
/// carriage's walls, spikes and guard at frame D (zoom@Z[:fov] narrows the cameras' view at frame Z), presses the start-attack
/// button at frame F, from frame S holds the joystick pushed sideways for a moment (steer@S:dx:frames, left for 24 frames by default), optionally silences the
/// player's gun ("nofire": the stage is lost), presses the failed window's exit button at frame G and puts coins into the
/// wallet (coins@F:N); steer@S:dx:frames:dy pushes the stick down too. "weapon:TYPE" (a weapon kind's name) puts that
/// weapon in the player's hands as soon as the player exists; "revive@R" presses the failed window's revive button and
/// "settings@T" opens the settings window. Presses go through the buttons' click lists and the
/// joystick's pointer handlers, as a mouse would. "wave@W:KIND:N" sends N zombies of the
/// monster kind KIND from the first carriage's spawner at frame W (to show kinds of later worlds). "tap@F:x:y" taps the
/// button under the screen point (x, y) at frame F; "shoptile@F:i" scrolls the open shop to its tile i.
/// "stage@F:N" reloads the level at stage N (1-based) at frame F; "level@F:N" loads world N (1-based) from its first stage; "station@F" presses the station's button (or the
/// boss station's) at frame F.
/// "debug@D" opens the developer panel at frame D (a developer build only); "stairs@D" buys the first carriage's stairs
/// and puts the player at their foot.
/// "stand@F[:N]" opens the second carriage at frame F, puts N crystals into the wallet and walks the player onto its
/// weapon stand; "skin:ID" dresses the player in that skin; "chest@F" shows the open-chest window at frame F.
/// "bake@F" bakes the developer sample's UV layout at frame F, as the M key does (a developer build only).
/// </summary>
public sealed class ScriptedPlay : Component
{
    private int _fightAt = -1;
    private int _defendAt = -1;
    private int _debugAt = -1;
    private int _stairsAt = -1;
    private int _zoomAt = -1;
    private float _zoomFov = 30f;
    private int _giveUpAt = -1;
    private int _reviveAt = -1;
    private int _settingsAt = -1;
    private int _steerAt = -1;
    private int _steerFrames = 24;
    private System.Numerics.Vector2 _steerPush = new(-60, 0);
    private readonly PointerEventData _pointer = new();
    private bool _noFire;
    private int _coinsAt = -1;
    private int _coins;
    private CodeBase.Types.WeaponType _weapon = CodeBase.Types.WeaponType.None;
    private bool _weaponGiven;
    private readonly List<(int Frame, CodeBase.Types.MonsterTypeId Kind, int Count)> _waves = new();
    private int _shopTileAt = -1;
    private int _shopTile;
    private readonly List<(int Frame, System.Numerics.Vector2 Point)> _taps = new();
    private int _stageAt = -1;
    private int _stage;
    private int _stationAt = -1;
    private int _chestAt = -1;
    private int _bakeAt = -1;
    private int _skin = -1;
    private bool _skinWorn;
    private int _standAt = -1;
    private int _standCrystals = 150;
    private int _levelAt = -1;
    private int _level;

    /// <summary>Removes "--play SCRIPT" from the arguments; the script, if any, runs once the game is booted.</summary>
    public static string[] Extract(string[] args, out string? script)
    {
        script = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--play" && i + 1 < args.Length) script = args[++i];
            else rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    public static void Install(string script)
    {
        var go = new GameObject("ScriptedPlay");
        DontDestroyOnLoad(go);
        var play = go.AddComponent<ScriptedPlay>();
        foreach (var part in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "nofire") play._noFire = true;
            else if (part.StartsWith("weapon:", StringComparison.Ordinal))
            {
                if (Enum.TryParse<CodeBase.Types.WeaponType>(part[7..], ignoreCase: true, out var type)) play._weapon = type;
                else Console.Error.WriteLine($"Quelvar: unknown weapon '{part[7..]}'");
            }
            else if (part.StartsWith("fight@", StringComparison.Ordinal)) play._fightAt = int.Parse(part[6..]);
            else if (part.StartsWith("giveup@", StringComparison.Ordinal)) play._giveUpAt = int.Parse(part[7..]);
            else if (part.StartsWith("revive@", StringComparison.Ordinal)) play._reviveAt = int.Parse(part[7..]);
            else if (part.StartsWith("settings@", StringComparison.Ordinal)) play._settingsAt = int.Parse(part[9..]);
            else if (part.StartsWith("coins@", StringComparison.Ordinal))
            {
                // coins@F:N puts N coins into the wallet at frame F
                var at = part[6..].Split(':');
                play._coinsAt = int.Parse(at[0]);
                play._coins = at.Length > 1 ? int.Parse(at[1]) : 500;
            }
            else if (part.StartsWith("debug@", StringComparison.Ordinal)) play._debugAt = int.Parse(part[6..]);
            else if (part.StartsWith("stairs@", StringComparison.Ordinal)) play._stairsAt = int.Parse(part[7..]);
            else if (part.StartsWith("defend@", StringComparison.Ordinal)) play._defendAt = int.Parse(part[7..]);
            else if (part.StartsWith("zoom@", StringComparison.Ordinal))
            {
                // zoom@Z or zoom@Z:fov, the cameras' field of view in degrees
                var at = part[5..].Split(':');
                play._zoomAt = int.Parse(at[0]);
                if (at.Length > 1) play._zoomFov = float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (part.StartsWith("tap@", StringComparison.Ordinal))
            {
                // tap@F:x:y taps the button under screen point (x, y) in pixels at frame F
                var at = part[4..].Split(':');
                play._taps.Add((int.Parse(at[0]), new System.Numerics.Vector2(float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(at[2], System.Globalization.CultureInfo.InvariantCulture))));
            }
            else if (part.StartsWith("shoptile@", StringComparison.Ordinal))
            {
                // shoptile@F:i scrolls the open shop to its tile i at frame F
                var at = part[9..].Split(':');
                play._shopTileAt = int.Parse(at[0]);
                play._shopTile = at.Length > 1 ? int.Parse(at[1]) : 0;
            }
            else if (part.StartsWith("stage@", StringComparison.Ordinal))
            {
                var at = part[6..].Split(':');
                play._stageAt = int.Parse(at[0]);
                play._stage = at.Length > 1 ? int.Parse(at[1]) : 1;
            }
            else if (part.StartsWith("station@", StringComparison.Ordinal)) play._stationAt = int.Parse(part[8..]);
            else if (part.StartsWith("level@", StringComparison.Ordinal))
            {
                var at = part[6..].Split(':');
                play._levelAt = int.Parse(at[0]);
                play._level = at.Length > 1 ? int.Parse(at[1]) : 1;
            }
            else if (part.StartsWith("steer@", StringComparison.Ordinal))
            {
                // steer@S or steer@S:dx, dx in screen pixels (negative: left)
                var at = part[6..].Split(':');
                play._steerAt = int.Parse(at[0]);
                if (at.Length > 1) play._steerPush = new System.Numerics.Vector2(int.Parse(at[1]), 0);
                if (at.Length > 2) play._steerFrames = int.Parse(at[2]);
                if (at.Length > 3) play._steerPush.Y = int.Parse(at[3]);
            }
            else if (part.StartsWith("chest@", StringComparison.Ordinal)) play._chestAt = int.Parse(part[6..]);
            else if (part.StartsWith("bake@", StringComparison.Ordinal)) play._bakeAt = int.Parse(part[5..]);
            else if (part.StartsWith("skin:", StringComparison.Ordinal)) play._skin = int.Parse(part[5..]);
            else if (part.StartsWith("stand@", StringComparison.Ordinal))
            {
                var at = part[6..].Split(':');
                play._standAt = int.Parse(at[0]);
                if (at.Length > 1) play._standCrystals = int.Parse(at[1]);
            }
            else if (part.StartsWith("wave@", StringComparison.Ordinal))
            {
                var at = part[5..].Split(':');
                play._waves.Add((int.Parse(at[0]), Enum.Parse<CodeBase.Types.MonsterTypeId>(at[1]), at.Length > 2 ? int.Parse(at[2]) : 1));
            }
            else Console.Error.WriteLine($"Quelvar: unknown play step '{part}'");
        }
    }

    private object? _lastState;

    protected override void Update()
    {
        int frame = Time.FrameCount;
        // The frames at which the play states change, to pick screenshot frames from.
        var state = AllServices.Container.Single<CodeBase.Infrastructure.States.IGameStateMachine>()?.GetCurrentState();
        if (!ReferenceEquals(state, _lastState))
        {
            _lastState = state;
            Console.WriteLine($"Quelvar: frame {frame}: {state?.GetType().Name}");
        }
        if (frame == _defendAt) Defend();
        if (frame == _zoomAt) Zoom();
        if (_weapon != CodeBase.Types.WeaponType.None && !_weaponGiven) GiveWeapon();
        if (frame == _fightAt) Fight();
        if (frame == _debugAt) OpenDebugPanel();
        if (frame == _stairsAt) ToTheStairs();
        if (frame == _giveUpAt) GiveUp();
        if (frame == _reviveAt) Revive();
        if (frame == _settingsAt) AllServices.Container.Single<IUIFactory>()?.Hud?.ShowSettingPanelButton?.Button?.OnClick.Invoke();
        if (frame == _stageAt) ReloadAtStage(_stage);
        if (frame == _levelAt) LoadWorld(_level);
        if (frame == _stationAt) PressStationButton();
        if (frame == _coinsAt) AllServices.Container.Single<CodeBase.Services.Wallet.IMultiWalletService>()?.AddCurrency(CodeBase.Types.CurrencyType.Coins, _coins);
        if (_skin >= 0 && !_skinWorn && AllServices.Container.Single<IGameFactory>()?.Level?.Player != null && frame > 20)
        {
            _skinWorn = true;
            AllServices.Container.Single<CodeBase.Features.SwitchPlayerSkinFeature>()?.SwitchSkin(_skin);
        }
        if (frame == _chestAt) OpenChestWindow();
        if (frame == _bakeAt) EngineObject.FindObjectOfType<CodeBase.DevTools.ShaderBaker>()?.Bake();
        if (frame == _standAt) OpenStandCarriage(_standCrystals);
        if (_standAt >= 0 && frame == _standAt + 5) WalkOntoStand();
        foreach (var wave in _waves)
            if (frame == wave.Frame) SendWave(wave.Kind, wave.Count);
        if (frame == _shopTileAt) AllServices.Container.Single<IUIFactory>()?.ShopWindow?.AutoScrollToPosition?.CenterOnItem(_shopTile);
        foreach (var tap in _taps) if (tap.Frame == frame) Tap(tap.Point);
        if (_steerAt >= 0 && frame >= _steerAt && frame <= _steerAt + _steerFrames) Steer(frame - _steerAt);
    }

    private void Steer(int step)
    {
        var joystick = AllServices.Container.Single<IUIFactory>()?.Joystick;
        if (joystick == null) return;
        var press = new System.Numerics.Vector2(Screen.Width * 0.25f, Screen.Height * 0.6f);
        _pointer.PressPosition = press;
        _pointer.Position = press + _steerPush * Math.Min(1f, step / 4f);
        if (step == 0) joystick.OnPointerDown(_pointer);
        else if (step < _steerFrames) joystick.OnDrag(_pointer);
        else joystick.OnPointerUp(_pointer);
    }

    private void GiveWeapon()
    {
        var factory = AllServices.Container.Single<IGameFactory>();
        var shooter = factory?.Level?.Player?.Shooter;
        if (factory == null || shooter?.CurrentWeapon == null) return;
        _weaponGiven = true;
        factory.AssignWeapon(_weapon, shooter, null).Forget("Scripted weapon");
        Console.WriteLine($"Quelvar: frame {Time.FrameCount}: weapon {_weapon}");
    }

    private static void Tap(System.Numerics.Vector2 point)
    {
        if (!EventSystem.Current.Raycast(point, out var hit) || hit.GameObject == null)
        {
            Console.Error.WriteLine($"Quelvar: nothing to tap at {point}");
            return;
        }
        var button = hit.GameObject.GetComponentInParent<Button>();
        if (button == null || !button.IsInteractable()) Console.Error.WriteLine($"Quelvar: no button to tap at {point} ({hit.GameObject.Name})");
        else button.OnClick.Invoke();
    }

    private void Fight()
    {
        var hud = AllServices.Container.Single<IUIFactory>()?.Hud;
        hud?.StartAttackButton?.Button?.OnClick.Invoke();
        var shooter = AllServices.Container.Single<IGameFactory>()?.Level?.Player?.Shooter;
        if (_noFire && shooter != null) shooter.Enabled = false;
    }

    private static void Revive()
    {
        foreach (var window in FindObjectsOfType<FailedWindow>())
            window.ReviveButton?.Button?.OnClick.Invoke();
    }

    // The first carriage's walls, upper floor and stairs, and the player at the foot of those stairs, ready to walk up
    // them (steer@S:0:FRAMES:-120).
    private static void ToTheStairs()
    {
        var level = AllServices.Container.Single<IGameFactory>()?.Level;
        var carriages = level?.Train?.Carriges;
        var buy = AllServices.Container.Single<CodeBase.Features.ActivateEnvFeature>();
        if (level?.Player == null || carriages == null || carriages.Length == 0 || buy == null) return;
        var first = carriages[0];
        buy.Activate(CodeBase.Types.ActivatableObjectType.Walls, 0, 0, first.GameObject);
        buy.Activate(CodeBase.Types.ActivatableObjectType.Stairs, 0, 0, first.GameObject);
        var at = first.Transform.Position;
        level.Player.Transform.Position = new System.Numerics.Vector3(at.X + 0.95f, at.Y + 1.25f, at.Z - 4.03f);
    }

    // Developer builds only: the HUD's debug panel exists there.
    private static void OpenDebugPanel()
    {
        var panel = FindObjectOfType<CodeBase.DevTools.DebugProgressPanel>();
        if (panel == null) Console.Error.WriteLine("Quelvar: no debug panel (set QUELVAR_DEV=1)");
        else if (!panel.IsOpen) panel.Toggle?.OnClick.Invoke();
    }

    private void Zoom()
    {
        foreach (var camera in FindObjectsOfType<VirtualCamera>(includeInactive: true)) camera.FieldOfView = _zoomFov;
        if (Camera.Main != null) Camera.Main.FieldOfView = _zoomFov;
    }

    // Walls (with their barricade), floor spikes and the guard of the first carriage, as if bought.
    private static void Defend()
    {
        var carriages = AllServices.Container.Single<IGameFactory>()?.Level?.Train?.Carriges;
        var env = AllServices.Container.Single<IEnvFactory>();
        if (carriages == null || carriages.Length == 0 || env == null) return;
        var carriage = carriages[0];
        carriage.CarriageData.WallsActivated = true;
        carriage.CarriageData.SpikesActivated = true;
        carriage.SpikesActivator?.GameObject.SetActive(true);
        env.InitCarriageState(0, carriage.CarriageData, carriage);
        var guard = carriage.SecurityParent;
        if (guard == null) return;
        guard.GameObject.SetActive(true);
        guard.Activate();
    }

    private static void SendWave(CodeBase.Types.MonsterTypeId kind, int count)
    {
        var carriages = AllServices.Container.Single<IGameFactory>()?.Level?.Train?.Carriges;
        var spawner = carriages is { Length: > 0 } ? carriages[0].Spawner : null;
        spawner?.SpawnWave(count, kind, 250, 1);
    }

    private static void ReloadAtStage(int stage)
    {
        var progress = AllServices.Container.Single<CodeBase.Services.PersistentProgress.IPersistentProgressService>()?.Progress;
        if (progress == null) return;
        progress.CurrentStageIndex = Math.Max(0, stage - 1);
        // A player at this stage has played the ones before it (which brings the banner ad in from the second).
        progress.SerialStageNumber = Math.Max(progress.SerialStageNumber, stage);
        AllServices.Container.Single<CodeBase.Infrastructure.States.IGameStateMachine>()?.Enter<CodeBase.Infrastructure.States.LoadLevelState>();
    }

    private static void LoadWorld(int world)
    {
        var progress = AllServices.Container.Single<CodeBase.Services.PersistentProgress.IPersistentProgressService>()?.Progress;
        if (progress == null) return;
        progress.CurrectLevelIndex = Math.Max(0, world - 1);
        progress.CurrentStageIndex = 0;
        // A player in a later world is past the tutorial.
        if (world > 1) progress.TutorialIsComplete = true;
        AllServices.Container.Single<CodeBase.Infrastructure.States.IGameStateMachine>()?.Enter<CodeBase.Infrastructure.States.LoadLevelState>();
    }

    private static void PressStationButton()
    {
        var hud = AllServices.Container.Single<IUIFactory>()?.Hud;
        if (hud == null) return;
        var button = hud.StationButton != null && hud.StationButton.GameObject.ActiveInHierarchy ? hud.StationButton : hud.StationBossButton;
        button?.Button?.OnClick.Invoke();
    }

    private static void OpenChestWindow()
    {
        var window = AllServices.Container.Single<IUIFactory>()?.CreateOpenChestWindow();
        if (window == null) return;
        window.CoinsCount = 60;
        window.CrystalsCount = 10;
        window.Open();
    }

    private static void OpenStandCarriage(int crystals)
    {
        var services = AllServices.Container;
        services.Single<CodeBase.Features.OpenNewCarriageFeature>()?.ActivateCarrige(1);
        services.Single<CodeBase.Services.Wallet.IMultiWalletService>()?.AddCurrency(CodeBase.Types.CurrencyType.Crystal, crystals);
        // From the fourth stage on the stand also offers a trial.
        var progress = services.Single<CodeBase.Services.PersistentProgress.IPersistentProgressService>()?.Progress;
        if (progress != null) progress.SerialStageNumber = Math.Max(progress.SerialStageNumber, 4);
    }

    private static void WalkOntoStand()
    {
        var level = AllServices.Container.Single<IGameFactory>()?.Level;
        var stand = level?.Train?.Carriges is { Length: > 1 } carriages ? carriages[1].WeaponPeacker : null;
        if (stand == null || level?.Player == null) return;
        level.Player.Transform.Position = stand.Transform.Position + new System.Numerics.Vector3(0, 0.05f, 0);
    }

    private static void GiveUp()
    {
        foreach (var window in FindObjectsOfType<FailedWindow>())
            window.CloseButton?.OnClick.Invoke();
    }
}
