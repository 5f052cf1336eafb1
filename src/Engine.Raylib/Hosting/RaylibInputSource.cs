using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Reads the window's mouse (as the single touch), keys, wheel, size and focus each frame. Where the display reports
/// button events as they happen (<see cref="X11ButtonListener"/>), the frame's presses and releases come from there
/// in order, so a click between two frames is not lost; until the first such event arrives, and where there is none,
/// the buttons are the window library's sampled states.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly X11ButtonListener? _listener;
    private readonly bool[] _heardState = new bool[InputSnapshot.ButtonCount];
    private bool _heardAny;

    /// <summary>Call once the window is open.</summary>
    public RaylibInputSource(bool listenForButtonEvents = true)
    {
        if (listenForButtonEvents) _listener = X11ButtonListener.TryStart();
    }

    public void Poll(InputSnapshot snapshot)
    {
        var position = RL.GetMousePosition();
        snapshot.PointerPosition = position;
        snapshot.PointerEvents.Clear();
        if (_listener != null) TakeHeardEvents(snapshot);
        for (int i = 0; i < Buttons.Length; i++)
            snapshot.Buttons[i] = _heardAny ? _heardState[i] : RL.IsMouseButtonDown(Buttons[i]);
        snapshot.KeysDown.Clear();
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
            if (RL.IsKeyDown(keys[i].Raylib)) snapshot.KeysDown.Add(keys[i].Key);
        snapshot.ScrollDelta = RL.GetMouseWheelMove();
        snapshot.ScreenWidth = RL.GetScreenWidth();
        snapshot.ScreenHeight = RL.GetScreenHeight();
        snapshot.Focused = RL.IsWindowFocused();
    }

    // The display reports buttons pressed anywhere on it: a press counts only inside the window, a release always
    // (a press held while the pointer leaves the window must still end).
    private void TakeHeardEvents(InputSnapshot snapshot)
    {
        var window = RL.GetWindowPosition();
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        while (_listener!.TryTake(out var heard))
        {
            _heardAny = true;
            var at = new Vector2(heard.ScreenX - window.X, heard.ScreenY - window.Y);
            bool inside = at.X >= 0 && at.Y >= 0 && at.X < width && at.Y < height;
            if (heard.Pressed && !inside) continue;
            _heardState[heard.Button] = heard.Pressed;
            snapshot.PointerEvents.Add(new PointerEvent(at, heard.Button, heard.Pressed));
        }
    }

    public void Dispose() => _listener?.Dispose();
}
