/*
 * Translates engine keys to raylib keys through one switch, which Build runs over the whole Key
 * enum to fill a table that input polling can walk each frame without translating again.
 */
using Raylib_cs;

namespace Quelvar.Engine.RaylibHost;

/// <summary>The raylib key behind each engine key.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key (but None) with its raylib key, built once.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    /// <summary>
    /// Letters, digits and function keys map by offset, so Key.D is three past Key.A and gives
    /// KeyboardKey.A + 3. This needs both enums to keep those runs contiguous and in the same
    /// order.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var rl = ToRaylib(key);
            // Null means no mapping, so a key missing from the switch is left out and never
            // polled.
            if (rl != KeyboardKey.Null) list.Add((key, rl));
        }
        return list.ToArray();
    }
}
