using System.Numerics;
using System.Text.Json;
using CodeBase.Data;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.EndToEnd;

/// <summary>
/// The real game booted headless into the first stage's preparation, played through the screen: taps on HUD
/// buttons and drags on the joystick area, with the state changes recorded frame by frame.
/// </summary>
public sealed class PlayedGame : IDisposable
{
    public const string ProgressKey = "Quelvar_Progress";

    /// <param name="store">The saved game to continue; a new one when null.</param>
    /// <param name="beforeLevel">Changes the progress before the first level loads (a saved game at a later stage).</param>
    /// <param name="developerBuild">Runs as a developer build (QUELVAR_DEV=1), with the developer tools.</param>
    /// <param name="tutorial">Plays the first level's tutorial; otherwise it counts as done before the level loads.</param>
    public PlayedGame(CountingPreferenceStore? store = null, Action<PlayerProgress>? beforeLevel = null, bool developerBuild = false, bool tutorial = false)
    {
        Store = store ?? new CountingPreferenceStore();
        if (tutorial && beforeLevel == null)
        {
            Game = new GameHarness(Store, developerBuild: developerBuild).Boot<BuildingAndRestoreState>();
        }
        else
        {
            Game = new GameHarness(Store, developerBuild: developerBuild).Boot<LoadGameSceneState>();
            var progress = Game.Service<IPersistentProgressService>().Progress;
            if (!tutorial) progress.TutorialIsComplete = true;
            beforeLevel?.Invoke(progress);
            if (!Host.StepUntil(() => Game.CurrentState is BuildingAndRestoreState or BuildStationState, 600))
                throw new TimeoutException($"The level did not load; state {Game.CurrentState?.GetType().Name}. Errors: {string.Join(" | ", Game.Logs.Errors)}");
        }
        // The loading curtain fades out first; until then it takes every touch.
        var curtain = EngineObject.FindObjectOfType<CodeBase.Infrastructure.LoadingCurtain>();
        Host.StepUntil(() => curtain == null || !curtain.GameObject.ActiveInHierarchy, 300);
    }

    public GameHarness Game { get; }
    public CountingPreferenceStore Store { get; }
    public HeadlessHost Host => Game.Host;
    public CodeBase.Env.Level Level => Game.Service<IGameFactory>().Level!;
    public CodeBase.Combat.Player Player => Level.Player!;
    public PlayerProgress Progress => Game.Service<IPersistentProgressService>().Progress;
    public Hud Hud => Game.Service<IUIFactory>().Hud!;
    public EnemyDeathTracker Tracker => Game.Service<EnemyDeathTracker>();
    public IGameStateMachine Machine => Game.StateMachine!;
    public int Coins => Game.Service<IMultiWalletService>().GetCurrencyCount(CurrencyType.Coins);
    public int Crystals => Game.Service<IMultiWalletService>().GetCurrencyCount(CurrencyType.Crystal);

    /// <summary>Every state that was active at the end of a stepped frame, without repeats.</summary>
    public List<string> States { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Record();
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Host.FrameTime)));

    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    /// <summary>A real tap on the centre of a widget.</summary>
    public void Tap(Component widget)
    {
        var bounds = RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!);
        var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        Host.Input.PointerDown(centre);
        Step();
        Host.Input.PointerUp(centre);
        Step();
    }

    /// <summary>Holds the joystick pushed from a point of its area by <paramref name="push"/> pixels for a while, then lets go.</summary>
    public void Steer(Vector2 push, float seconds)
    {
        // Left of the HUD's bottom buttons, inside the joystick's half of the screen.
        var press = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.6f);
        Host.Input.PointerDown(press);
        Step();
        for (int i = 1; i <= 4; i++)
        {
            Host.Input.MovePointer(press + push * (i / 4f));
            Step();
        }
        StepSeconds(seconds);
        Host.Input.PointerUp(press + push);
        Step();
    }

    /// <summary>The saved record, as the preference store holds it once pending saves are written.</summary>
    public JsonElement SavedProgress()
    {
        StepSeconds(0.2f);
        Assert.True(Store.HasKey(ProgressKey), "nothing saved under " + ProgressKey);
        return JsonDocument.Parse(Store.GetString(ProgressKey)).RootElement;
    }

    public void AssertNoErrors() => Assert.True(!Game.Logs.Errors.Any(), string.Join(" | ", Game.Logs.Errors));

    private void Record()
    {
        var name = Game.CurrentState?.GetType().Name ?? "none";
        if (States.Count == 0 || States[^1] != name) States.Add(name);
    }

    public void Dispose() => Game.Dispose();
}
