using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>
/// A scripted run for screenshots of play: "--play fight@F[,steer@S][,nofire][,giveup@G]" presses the start-attack
/// button at frame F, from frame S holds the joystick pushed sideways for a moment (steer@S:dx:frames, left for 24 frames by default), optionally silences the
/// player's gun ("nofire": the stage is lost), presses the failed window's exit button at frame G and puts coins into the
/// wallet (coins@F:N); steer@S:dx:frames:dy pushes the stick down too. Presses go through
/// the buttons' click lists and the joystick's pointer handlers, as a mouse would. stage@F:N reloads the level at stage N
/// (1-based) at frame F; station@F presses the station's button (or the boss station's) at frame F.
/// </summary>
public sealed class ScriptedPlay : Component
{
    private int _fightAt = -1;
    private int _giveUpAt = -1;
    private int _steerAt = -1;
    private int _steerFrames = 24;
    private System.Numerics.Vector2 _steerPush = new(-60, 0);
    private readonly PointerEventData _pointer = new();
    private bool _noFire;
    private int _coinsAt = -1;
    private int _coins;
    private int _stageAt = -1;
    private int _stage;
    private int _stationAt = -1;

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
            else if (part.StartsWith("fight@", StringComparison.Ordinal)) play._fightAt = int.Parse(part[6..]);
            else if (part.StartsWith("giveup@", StringComparison.Ordinal)) play._giveUpAt = int.Parse(part[7..]);
            else if (part.StartsWith("coins@", StringComparison.Ordinal))
            {
                // coins@F:N puts N coins into the wallet at frame F
                var at = part[6..].Split(':');
                play._coinsAt = int.Parse(at[0]);
                play._coins = at.Length > 1 ? int.Parse(at[1]) : 500;
            }
            else if (part.StartsWith("stage@", StringComparison.Ordinal))
            {
                var at = part[6..].Split(':');
                play._stageAt = int.Parse(at[0]);
                play._stage = at.Length > 1 ? int.Parse(at[1]) : 1;
            }
            else if (part.StartsWith("station@", StringComparison.Ordinal)) play._stationAt = int.Parse(part[8..]);
            else if (part.StartsWith("steer@", StringComparison.Ordinal))
            {
                // steer@S or steer@S:dx, dx in screen pixels (negative: left)
                var at = part[6..].Split(':');
                play._steerAt = int.Parse(at[0]);
                if (at.Length > 1) play._steerPush = new System.Numerics.Vector2(int.Parse(at[1]), 0);
                if (at.Length > 2) play._steerFrames = int.Parse(at[2]);
                if (at.Length > 3) play._steerPush.Y = int.Parse(at[3]);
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
        if (frame == _fightAt) Fight();
        if (frame == _giveUpAt) GiveUp();
        if (frame == _stageAt) ReloadAtStage(_stage);
        if (frame == _stationAt) PressStationButton();
        if (frame == _coinsAt) AllServices.Container.Single<CodeBase.Services.Wallet.IMultiWalletService>()?.AddCurrency(CodeBase.Types.CurrencyType.Coins, _coins);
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

    private void Fight()
    {
        var hud = AllServices.Container.Single<IUIFactory>()?.Hud;
        hud?.StartAttackButton?.Button?.OnClick.Invoke();
        var shooter = AllServices.Container.Single<IGameFactory>()?.Level?.Player?.Shooter;
        if (_noFire && shooter != null) shooter.Enabled = false;
    }

    private static void ReloadAtStage(int stage)
    {
        var progress = AllServices.Container.Single<CodeBase.Services.PersistentProgress.IPersistentProgressService>()?.Progress;
        if (progress == null) return;
        progress.CurrentStageIndex = Math.Max(0, stage - 1);
        AllServices.Container.Single<CodeBase.Infrastructure.States.IGameStateMachine>()?.Enter<CodeBase.Infrastructure.States.LoadLevelState>();
    }

    private static void PressStationButton()
    {
        var hud = AllServices.Container.Single<IUIFactory>()?.Hud;
        if (hud == null) return;
        var button = hud.StationButton != null && hud.StationButton.GameObject.ActiveInHierarchy ? hud.StationButton : hud.StationBossButton;
        button?.Button?.OnClick.Invoke();
    }

    private static void GiveUp()
    {
        foreach (var window in FindObjectsOfType<FailedWindow>())
            window.CloseButton?.OnClick.Invoke();
    }
}
