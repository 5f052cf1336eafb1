/*
 * Builds tweens that drive one property of a UI widget. Each method hands Tween.To a getter, a
 * setter, an end value and a duration, then passes the result through On, which ties the tween to
 * its widget. Most read and write the widget's property directly; TweenCounter and TweenText keep
 * their progress in captured locals instead, because a label's text cannot be interpolated, and
 * touch the label only when the visible result changes.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Tweens of UI widgets: fades, colours, fills, rectangle positions and sizes, scroll positions, counters.</summary>
public static class UiTweens
{
    /// <summary>
    /// Generic so that callers get back the concrete tween type rather than the base Tween.
    /// </summary>
    private static T On<T>(T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Only the alpha is replaced, on the colour as it is at that moment, so changes made to red,
    /// green or blue meanwhile are kept.
    /// </summary>
    public static FloatTween TweenFade(this Graphic g, float alpha, float duration) =>
        On(Tween.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration), g);

    public static ColorTween TweenColor(this Graphic g, Color to, float duration) =>
        On(Tween.To(() => g.Color, c => g.Color = c, to, duration), g);

    public static FloatTween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        On(Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration), group);

    /// <summary>
    /// The end value is limited to 0..1, so asking for 1.5 fills the image to 1.
    /// </summary>
    public static FloatTween TweenFillAmount(this Image image, float to, float duration) =>
        On(Tween.To(() => image.FillAmount, f => image.FillAmount = f, Math.Clamp(to, 0f, 1f), duration), image);

    public static Vector2Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        On(Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, duration), rt);

    /// <summary>
    /// Rewrites X alone and takes Y from the current position, so it can run beside TweenAnchorPosY
    /// without either undoing the other.
    /// </summary>
    public static FloatTween TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        On(Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, duration), rt);

    public static FloatTween TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        On(Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, to, duration), rt);

    public static Vector2Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        On(Tween.To(() => rt.SizeDelta, s => rt.SizeDelta = s, to, duration), rt);

    public static Vector2Tween TweenNormalizedPos(this ScrollRect scroll, Vector2 to, float duration) =>
        On(Tween.To(() => scroll.NormalizedPosition, p => scroll.NormalizedPosition = p, to, duration), scroll);

    public static FloatTween TweenHorizontalNormalizedPos(this ScrollRect scroll, float to, float duration) =>
        On(Tween.To(() => scroll.HorizontalNormalizedPosition, p => scroll.HorizontalNormalizedPosition = p, to, duration), scroll);

    public static FloatTween TweenVerticalNormalizedPos(this ScrollRect scroll, float to, float duration) =>
        On(Tween.To(() => scroll.VerticalNormalizedPosition, p => scroll.VerticalNormalizedPosition = p, to, duration), scroll);

    public static FloatTween TweenValue(this Scrollbar bar, float to, float duration) =>
        On(Tween.To(() => bar.Value, v => bar.Value = v, to, duration), bar);

    public static FloatTween TweenValue(this Slider slider, float to, float duration) =>
        On(Tween.To(() => slider.Value, v => slider.Value = v, to, duration), slider);

    /// <summary>Counts a label from one whole number to another, written with a format ("{0}" by default).</summary>
    public static IntTween TweenCounter(this TextLabel label, int from, int to, float duration, string format = "{0}")
    {
        // Captured by both lambdas: the getter reports it as the tween's value and the setter
        // stores the last number written.
        int current = from;
        // The plain count is written into the label's own characters: a counter ticking every frame makes no strings.
        bool plain = format == "{0}";
        // Shows the starting number at once, without waiting for the tween's first step.
        Write(label, format, plain, from);
        return On(Tween.To(() => current, v =>
        {
            // Many frames can yield the same whole number, and those need no rewrite. A label that
            // has been emptied is written again even if the number is unchanged.
            if (v == current && label.Chars.Length > 0) return;
            current = v;
            Write(label, format, plain, v);
        }, to, duration), label);
    }

    private static void Write(TextLabel label, string format, bool plain, int value)
    {
        // Any other format goes through string.Format with the invariant culture, so "{0:N0}"
        // shows 1234 as 1,234 on every system.
        if (plain) label.SetNumber(value);
        else label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>Types a text into a label one character after another.</summary>
    public static FloatTween TweenText(this TextLabel label, string text, float duration)
    {
        // The fraction of the text shown, from 0 to 1, rather than a character count.
        float shown = 0;
        // Starts at -1, which no count can equal, so the first step writes to the label even when
        // it shows zero characters and so clears the old text.
        int lastCount = -1;
        return On(Tween.To(() => shown, v =>
        {
            shown = v;
            // For a text of 10 characters, 0.34 gives 3. The clamp keeps the slice within the text
            // if the value leaves 0..1: 1.1 would ask for 11 and gets 10.
            int count = Math.Clamp((int)MathF.Round(v * text.Length), 0, text.Length);
            if (count == lastCount) return;
            lastCount = count;
            label.SetText(text.AsSpan(0, count));
        }, 1f, duration), label);
    }
}
