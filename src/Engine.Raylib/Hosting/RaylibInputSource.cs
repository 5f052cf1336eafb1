using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Reads the window's mouse (as the single touch), keys, wheel, size and focus each frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerPosition = RL.GetMousePosition();
        for (int i = 0; i < Buttons.Length; i++) snapshot.Buttons[i] = RL.IsMouseButtonDown(Buttons[i]);
        snapshot.KeysDown.Clear();
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
            if (RL.IsKeyDown(keys[i].Raylib)) snapshot.KeysDown.Add(keys[i].Key);
        snapshot.ScrollDelta = RL.GetMouseWheelMove();
        snapshot.ScreenWidth = RL.GetScreenWidth();
        snapshot.ScreenHeight = RL.GetScreenHeight();
        snapshot.Focused = RL.IsWindowFocused();
    }
}
