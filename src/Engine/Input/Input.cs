using System.Numerics;

namespace Quelvar.Engine;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the host reports each frame: the pointer (mouse as touch), buttons, keys, screen size. <see cref="Buttons"/> is
/// the state at the end of the frame; <see cref="PointerEvents"/> lists every press and release since the last frame,
/// in order, so a press and release that both fall between two frames still arrive.
/// </summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;

    public Vector2 PointerPosition;
    public readonly bool[] Buttons = new bool[ButtonCount];
    public readonly List<PointerEvent> PointerEvents = new();
    public readonly HashSet<Key> KeysDown = new();
    public float ScrollDelta;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public bool Focused = true;

    public void CopyTo(InputSnapshot other)
    {
        other.PointerPosition = PointerPosition;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.PointerEvents.Clear();
        for (int i = 0; i < PointerEvents.Count; i++) other.PointerEvents.Add(PointerEvents[i]);
        other.KeysDown.Clear();
        foreach (var key in KeysDown) other.KeysDown.Add(key);
        other.ScrollDelta = ScrollDelta;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Focused = Focused;
    }
}

/// <summary>Fills the snapshot for the coming frame. The desktop host polls the window; tests script it.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}

/// <summary>
/// Scriptable input for tests and headless runs: state persists until changed. Presses and releases queue up until
/// the next frame reads them, as a host's do, so a press and release scripted between two frames both arrive.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly Queue<Action<InputSnapshot>> _perFrame = new();

    public Vector2 PointerPosition => _state.PointerPosition;

    public void SetScreen(int width, int height) { _state.ScreenWidth = width; _state.ScreenHeight = height; }
    public void MovePointer(Vector2 position) => _state.PointerPosition = position;
    public void PointerDown(Vector2 position, int button = 0) => Set(position, button, true);
    public void PointerUp(int button = 0) => Set(_state.PointerPosition, button, false);
    public void PointerUp(Vector2 position, int button = 0) => Set(position, button, false);

    /// <summary>A press and release at one point, both before the next frame (a quick tap).</summary>
    public void Click(Vector2 position, int button = 0)
    {
        Set(position, button, true);
        Set(position, button, false);
    }

    private void Set(Vector2 position, int button, bool pressed)
    {
        _state.PointerPosition = position;
        if (_state.Buttons[button] == pressed) return;
        _state.Buttons[button] = pressed;
        _state.PointerEvents.Add(new PointerEvent(position, button, pressed));
    }

    public void KeyDown(Key key) => _state.KeysDown.Add(key);
    public void KeyUp(Key key) => _state.KeysDown.Remove(key);
    public void Scroll(float delta) => _perFrame.Enqueue(s => s.ScrollDelta = delta);

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerPosition = _state.PointerPosition;
        Array.Copy(_state.Buttons, snapshot.Buttons, 3);
        snapshot.PointerEvents.Clear();
        snapshot.PointerEvents.AddRange(_state.PointerEvents);
        _state.PointerEvents.Clear();
        snapshot.KeysDown.Clear();
        snapshot.KeysDown.UnionWith(_state.KeysDown);
        snapshot.ScreenWidth = _state.ScreenWidth;
        snapshot.ScreenHeight = _state.ScreenHeight;
        snapshot.ScrollDelta = 0;
        if (_perFrame.Count > 0) _perFrame.Dequeue()(snapshot);
    }
}

internal sealed class InputState
{
    public readonly InputSnapshot Current = new();
    private readonly bool[] _previousButtons = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _pressedThisFrame = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _releasedThisFrame = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _replayed = new bool[InputSnapshot.ButtonCount];
    private readonly HashSet<Key> _previousKeys = new();
    private readonly List<PointerEvent> _events = new();
    private bool _first = true;

    /// <summary>This frame's presses and releases in order; each one changes its button's state.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    public void BeginFrame(IInputSource source)
    {
        if (!_first)
        {
            Array.Copy(Current.Buttons, _previousButtons, InputSnapshot.ButtonCount);
            _previousKeys.Clear();
            _previousKeys.UnionWith(Current.KeysDown);
        }
        _first = false;
        source.Poll(Current);
        CollectPointerEvents();
    }

    /// <summary>
    /// Keeps the events that change a button's state and adds one where the reported state differs from where the
    /// events leave it (a source that reports states only), so the events always lead from last frame's state to this one.
    /// </summary>
    private void CollectPointerEvents()
    {
        _events.Clear();
        Array.Clear(_pressedThisFrame);
        Array.Clear(_releasedThisFrame);
        Array.Copy(_previousButtons, _replayed, InputSnapshot.ButtonCount);
        var reported = Current.PointerEvents;
        for (int i = 0; i < reported.Count; i++)
        {
            var e = reported[i];
            if (e.Button is < 0 or >= InputSnapshot.ButtonCount || e.Pressed == _replayed[e.Button]) continue;
            _replayed[e.Button] = e.Pressed;
            Record(e);
        }
        for (int b = 0; b < InputSnapshot.ButtonCount; b++)
            if (_replayed[b] != Current.Buttons[b]) Record(new PointerEvent(Current.PointerPosition, b, Current.Buttons[b]));
    }

    private void Record(in PointerEvent e)
    {
        _events.Add(e);
        if (e.Pressed) _pressedThisFrame[e.Button] = true;
        else _releasedThisFrame[e.Button] = true;
    }

    public bool Button(int b) => b is >= 0 and < InputSnapshot.ButtonCount && Current.Buttons[b];
    public bool ButtonDown(int b) => b is >= 0 and < InputSnapshot.ButtonCount && _pressedThisFrame[b];
    public bool ButtonUp(int b) => b is >= 0 and < InputSnapshot.ButtonCount && _releasedThisFrame[b];
    public bool KeyHeld(Key k) => Current.KeysDown.Contains(k);
    public bool KeyDown(Key k) => Current.KeysDown.Contains(k) && !_previousKeys.Contains(k);
    public bool KeyUp(Key k) => !Current.KeysDown.Contains(k) && _previousKeys.Contains(k);
}

/// <summary>
/// The primary pointer and keys. Screen points are pixels with the origin at the top-left corner, y down.
/// The mouse acts as the single touch.
/// </summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.InputState;

    public static Vector2 MousePosition => S.Current.PointerPosition;
    public static bool GetMouseButton(int button) => S.Button(button);
    public static bool GetMouseButtonDown(int button) => S.ButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.ButtonUp(button);
    /// <summary>Every press and release since the last frame, in order (a quick tap is a press and a release here).</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => S.PointerEvents;
    public static int TouchCount => S.Button(0) ? 1 : 0;
    public static float ScrollDelta => S.Current.ScrollDelta;
    public static bool GetKey(Key key) => S.KeyHeld(key);
    public static bool GetKeyDown(Key key) => S.KeyDown(key);
    public static bool GetKeyUp(Key key) => S.KeyUp(key);
    public static bool AnyKey => S.Current.KeysDown.Count > 0 || S.Button(0);
}

public static class Screen
{
    public static int Width => EngineRuntime.Current.InputState.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.InputState.Current.ScreenHeight;
    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
