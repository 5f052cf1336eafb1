using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The floating stick: a full-area rectangle that takes the touches, with the ring and knob shown only while a
/// finger is down.
/// </summary>
public static class JoystickTemplate
{
    public const string Address = "Joystick";

    public static void RegisterIfMissing()
    {
        if (EngineRuntime.Templates.TryGet(Address, out _)) return;
        EngineRuntime.Templates.Register(Address, () => Build());
    }

    public static GameObject Build(Transform? parent = null)
    {
        var go = new GameObject("Joystick", parent);
        go.AddComponent<RectTransform>().Stretch();
        // The touch area: invisible, but a raycast target so the stick receives the pointer.
        go.AddComponent<Image>().Color = new Color(1, 1, 1, 0);

        var background = new GameObject("Background", go.Transform);
        var backgroundRect = background.AddComponent<RectTransform>();
        backgroundRect.Set(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(260, 260), Vector2.Zero);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Color = new Color(1, 1, 1, 0.35f);
        backgroundImage.RaycastTarget = false;

        var handle = new GameObject("Handle", background.Transform);
        var handleRect = handle.AddComponent<RectTransform>();
        handleRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = new Color(1, 1, 1, 0.8f);
        handleImage.RaycastTarget = false;

        var joystick = go.AddComponent<FixedFloatingJoystick>();
        joystick.background = backgroundRect;
        joystick.handle = handleRect;
        joystick.BackgroundImage = backgroundImage;
        joystick.HandleImage = handleImage;
        joystick.IgnoreMask = 1 << GameLayers.EnvObject;
        return go;
    }
}
