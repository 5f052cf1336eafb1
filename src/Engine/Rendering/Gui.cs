namespace Quelvar.Engine;

/// <summary>Immediate-mode screen drawing; valid only inside a component's OnGui pass.</summary>
public static class Gui
{
    // The draw list of the gui pass running on this thread.
    [ThreadStatic] internal static UiDrawList? Target;

    public static void Label(Rect rect, string text, float fontSize = 18, Color? color = null, TextAlign align = TextAlign.Left)
    {
        Target?.Text(rect, text, fontSize, color ?? Color.White, align);
    }

    public static void Box(Rect rect, Color color) => Target?.Rect(rect, color);
}
