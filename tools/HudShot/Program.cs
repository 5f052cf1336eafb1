using System.Numerics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Tools.HudShot;

/// <summary>
/// Boots the game in a window and writes a screenshot of the HUD: `HudShot [PATH] [FRAMES]`. Until scene preparation
/// builds the UI itself, this tool builds it once the game reaches that state, and fills the HUD with sample values.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string path = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("hud.png");
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 120;
        var options = new DesktopHostOptions
        {
            FrameLimit = frames,
            ScreenshotPath = path,
            FixedFrameTime = 1.0 / 60,
            RandomSeed = 12345,
            DataPath = Path.Combine(Path.GetTempPath(), "quelvar-hudshot"),
        };
        return DesktopHost.Run(options, runtime =>
        {
            GameContent.Boot(runtime);
            var driver = new GameObject("HudShotDriver");
            EngineObject.DontDestroyOnLoad(driver);
            driver.AddComponent<PreviewDriver>();
        });
    }
}

/// <summary>Builds the UI when nothing else does, then shows the HUD as it looks in a build phase.</summary>
public sealed class PreviewDriver : Component
{
    private Task? _building;
    private bool _filled;

    protected override void Update()
    {
        var factory = AllServices.Container.Single<IUIFactory>();
        var machine = AllServices.Container.Single<IGameStateMachine>();
        if (factory == null || machine == null || _filled) return;
        if (factory.Hud == null)
        {
            if (_building == null && machine.GetCurrentState() is LoadGameSceneState) _building = Build(factory);
            return;
        }
        if (_building != null && !_building.IsCompleted) return;
        Fill(factory, machine);
        _filled = true;
    }

    private static async Task Build(IUIFactory factory)
    {
        await factory.CreateUIRoot();
        await factory.CrerateJoystick();
        await factory.CrerateHud();
        var hud = factory.Hud!;
        hud.CurrencyPanel.Transform.SetParent(factory.UIRoot, worldPositionStays: false);
        hud.BannerSubstrate.Transform.SetParent(factory.UIRoot, worldPositionStays: false);
        hud.BannerSubstrate.Transform.SetSiblingIndex(hud.CurrencyPanel.Transform.GetSiblingIndex() + 1);
    }

    private static void Fill(IUIFactory factory, IGameStateMachine machine)
    {
        var hud = factory.Hud!;
        var wallet = AllServices.Container.Single<IMultiWalletService>()!;
        if (wallet.GetCurrencyCount(CurrencyType.Coins) == 0) wallet.AddCurrency(CurrencyType.Coins, 1250);
        if (wallet.GetCurrencyCount(CurrencyType.Crystal) == 0) wallet.AddCurrency(CurrencyType.Crystal, 48);
        if (wallet.GetCurrencyCount(CurrencyType.Ticket) == 0) wallet.AddCurrency(CurrencyType.Ticket, 5);
        var levels = AllServices.Container.Single<IStaticDataService>()!;
        var forest = levels.ForLevel("Forest");
        if (forest != null && hud.LevelProgressBar.ActiveBars.Length == 0)
        {
            hud.LevelProgressBar.InitProgressBar(forest.Stages);
            hud.LevelProgressBar.SetProgress(2, 2);
        }
        hud.RestoreAllBarricadesButton.GameObject.SetActive(true);
        // Scene preparation leaves the curtain to the level load; without one, lift it here.
        if (machine is not null && machine.GetCurrentState() is LoadGameSceneState)
            EngineObject.FindObjectOfType<LoadingCurtain>()?.Hide();
        // A finger on the lower half, dragged up and to the right: the floating joystick shows under it.
        var joystick = factory.Joystick;
        if (joystick != null)
        {
            float w = Screen.Width, h = Screen.Height;
            joystick.OnPointerDown(new PointerEventData { Position = new Vector2(w * 0.5f, h * 0.6f) });
            joystick.OnDrag(new PointerEventData { Position = new Vector2(w * 0.56f, h * 0.57f) });
        }
    }
}
