using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>"Joystick": a touch area over the lower half of the screen with the floating background and handle.</summary>
internal static class JoystickTemplate
{
    public const string Address = "Joystick";

    public static GameObject Build()
    {
        var go = new GameObject("Joystick");
        var area = go.AddComponent<RectTransform>();
        area.Set(Vector2.Zero, new Vector2(1, 0.5f), UiKit.Center, Vector2.Zero, Vector2.Zero);
        // An invisible graphic so touches anywhere in the area reach the joystick.
        go.AddComponent<Image>().Color = new Color(1, 1, 1, 0);

        var background = UiKit.Icon(go.Transform, "Background", "Joystick", new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, -120));
        var handle = UiKit.Icon(background.Transform, "Handle", "JoystickHandle", UiKit.Center, new Vector2(150, 150), Vector2.Zero);
        background.RaycastTarget = false;
        handle.RaycastTarget = false;

        var joystick = go.AddComponent<FixedFloatingJoystick>();
        joystick.BackgroundImage = background;
        joystick.HandleImage = handle;
        joystick.background = background.RectTransform;
        joystick.handle = handle.RectTransform;
        joystick.handleRange = 0.8f;
        joystick.deadZone = 0.05f;
        // A press on a world-space button (the chest's) reaches it through the joystick.
        joystick.IgnoreMask = 1 << GameLayers.EnvObject;
        return go;
    }
}
