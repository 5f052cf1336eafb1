/*
 * Builds a fixed screen of widgets in code, without the game's own boot. Register only files Build
 * under the scene's name, so the objects come into being when that scene is loaded. Build makes
 * the canvas before the widgets because they hang from its transform, and it ends by starting the
 * ad, which from then on advances through callbacks.
 */
using System.Numerics;
using Quelvar.Content.Icons;
using Quelvar.Engine;

namespace Quelvar.Desktop.Demo;

/// <summary>
/// The engine's UI at work: a canvas with text, icons, buttons and a filled bar, with a rewarded ad from the
/// desktop ads stand-in shown over it once it has loaded.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.RegisterScene(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.70f, 0.86f);

        var canvas = UiBuilder.ScreenCanvas("Canvas", 0);
        var root = canvas.Transform;
        // Anchors are fractions of the canvas: (0.5, 1) is the middle of the top edge, so widgets
        // hung from it need a negative y offset to come down into view.
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        UiBuilder.Image(root, "Panel", new Color(0.13f, 0.16f, 0.22f, 0.92f), centre, new Vector2(940, 1380), new Vector2(0, 150), GameIcons.Get("Panel"))
            .Type = ImageType.Sliced;
        UiBuilder.Label(root, "Title", "Quelvar UI", 88, Color.White, top, new Vector2(900, 120), new Vector2(0, -180)).Bold = true;

        UiBuilder.Image(root, "CoinIcon", Color.White, top, new Vector2(90, 90), new Vector2(-330, -330), GameIcons.Get("Coin"));
        UiBuilder.Label(root, "Coins", "1 250", 64, Color.White, top, new Vector2(300, 90), new Vector2(-130, -330)).Bold = true;
        UiBuilder.Image(root, "CrystalIcon", Color.White, top, new Vector2(90, 90), new Vector2(130, -330), GameIcons.Get("Crystal"));
        UiBuilder.Label(root, "Crystals", "75", 64, Color.White, top, new Vector2(200, 90), new Vector2(280, -330)).Bold = true;

        UiBuilder.Label(root, "BarCaption", "Stage progress", 44, new Color(0.85f, 0.88f, 0.95f), centre, new Vector2(700, 70), new Vector2(0, 330));
        UiBuilder.Image(root, "BarBack", new Color(0.05f, 0.06f, 0.09f), centre, new Vector2(700, 60), new Vector2(0, 250), GameIcons.Get("Bar"));
        // Shares BarBack's anchor and offset but is 10 units smaller each way, leaving an even rim
        // of 5: (700 - 690) / 2 and (60 - 50) / 2.
        var fill = UiBuilder.Image(root, "BarFill", new Color(0.36f, 0.85f, 0.35f), centre, new Vector2(690, 50), new Vector2(0, 250), GameIcons.Get("Bar"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // A fraction of the full width: 0.65 of 690 shows about 448 units.
        fill.FillAmount = 0.65f;

        UiBuilder.Button(root, "Play", "PLAY", new Color(0.95f, 0.55f, 0.15f), centre, new Vector2(560, 160), new Vector2(0, 20), 72);
        UiBuilder.Button(root, "Shop", "SHOP", new Color(0.25f, 0.55f, 0.95f), centre, new Vector2(560, 160), new Vector2(0, -190), 72);
        UiBuilder.Image(root, "Heart", Color.White, centre, new Vector2(110, 110), new Vector2(-300, -380), GameIcons.Get("Heart"));
        UiBuilder.Image(root, "Star", Color.White, centre, new Vector2(110, 110), new Vector2(0, -380), GameIcons.Get("Star"));
        UiBuilder.Image(root, "Video", Color.White, centre, new Vector2(110, 110), new Vector2(300, -380), GameIcons.Get("Video"));

        var ads = new DesktopAdsSdk(new AdsSettings { RewardedUnitId = "demo-rewarded" }, new DesktopAdsOptions { LoadSeconds = 0.5f });
        // Subscribed before Initialize so that the load started in its callback cannot finish
        // unheard. Load and Show must name the same unit id.
        ads.Rewarded.Loaded += _ => ads.Rewarded.Show("demo-rewarded", "rw_demo");
        ads.Initialize(() => ads.Rewarded.Load("demo-rewarded"));
    }
}
