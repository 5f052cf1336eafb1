using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>"UIRoot": the screen canvas that holds the joystick, the HUD and every window.</summary>
internal static class UIRootTemplate
{
    public const string Address = "UIRoot";
    public const int SortingOrder = 10;

    public static GameObject Build()
    {
        var go = new GameObject("UIRoot");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        return go;
    }
}
