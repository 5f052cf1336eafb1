/*
 * Registers the two start-up objects, the bootstrapper and the loading curtain, and builds both
 * from code. The bootstrapper receives the curtain as a template looked up by address, so the
 * curtain must be registered by the time the bootstrapper is built.
 */
using System.Numerics;
using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace Quelvar.Content.Templates;

/// <summary>The start-up templates: the bootstrapper and the loading curtain.</summary>
public static class CoreTemplates
{
    public const string Bootstrapper = "GameBootstrapper";
    public const string Curtain = "LoadingCurtain";

    public static void Register()
    {
        EngineRuntime.Templates.Register(Curtain, BuildCurtain);
        EngineRuntime.Templates.Register(Bootstrapper, BuildBootstrapper);
    }

    private static GameObject BuildBootstrapper()
    {
        var go = new GameObject("GameBootstrapper");
        // Goes through the registry instead of calling BuildCurtain, so whatever is registered
        // under the curtain's address is used.
        go.AddComponent<GameBootstrapper>().CurtainPrefab = EngineRuntime.Templates.Get(Curtain);
        return go;
    }

    // A top-most canvas: a full-screen backdrop and a "Loading..." line, faded through one canvas group.
    private static GameObject BuildCurtain()
    {
        var go = new GameObject("LoadingCurtain");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        // Sizes below, such as the font's 64, are measured against this portrait reference.
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var curtain = go.AddComponent<LoadingCurtain>();
        curtain.Curtain = go.AddComponent<CanvasGroup>();

        var backdrop = new GameObject("Backdrop", go.Transform);
        backdrop.AddComponent<RectTransform>().Stretch();
        curtain.Backdrop = backdrop.AddComponent<Image>();
        curtain.Backdrop.Color = new Color(0.11f, 0.16f, 0.13f);

        var label = new GameObject("Loading", go.Transform);
        var rect = label.AddComponent<RectTransform>();
        // The anchors run from x 0 to x 1 at y 0.5, so the label spans the screen's width at mid
        // height.
        rect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), Vector2.Zero);
        var text = label.AddComponent<TextLabel>();
        text.Text = "Loading...";
        text.FontSize = 64;
        text.Color = new Color(0.93f, 0.89f, 0.78f);
        return go;
    }
}
