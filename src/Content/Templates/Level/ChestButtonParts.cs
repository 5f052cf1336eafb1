/*
 * Builds a rewarded-ad button as a small world-space canvas on a chest and connects it to the
 * Chest component. The canvas hangs on the model's Label anchor, or at a fixed height above the
 * root when there is none. The root should already carry its EnvObjectComponent, because Add looks
 * it up and stores the result on the chest.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Content.UI;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// The chest's world-space "open for an ad" button, above the lid. It carries a collider on the chest's layer so
/// that the joystick's press on world buttons finds it.
/// </summary>
internal static class ChestButtonParts
{
    /// <summary>
    /// Shrinks canvas units to world size: 230 by 96 becomes about 2.53 by 1.06.
    /// </summary>
    private const float Scale = 0.011f;
    private static readonly Vector2 Size = new(230, 96);

    public static void Add(GameObject root, Chest chest)
    {
        var anchor = root.Transform.FindDeep("Label");
        var go = new GameObject("RewardButton") { Layer = GameLayers.EnvObject };
        go.Transform.SetParent(anchor ?? root.Transform, false);
        go.Transform.LocalPosition = anchor != null ? Vector3.Zero : new Vector3(0, 1.35f, 0);
        go.Transform.LocalScale = new Vector3(Scale);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = Size;

        var button = UiKit.Button(go.Transform, "Button", "Orange", UiKit.Center, Size, Vector2.Zero);
        button.GameObject.Layer = GameLayers.EnvObject;
        var icon = UiKit.Icon(button.Transform, "Video", "Video", UiKit.Center, new Vector2(64, 64), new Vector2(-62, 2));
        icon.RaycastTarget = false;
        UiKit.Label(button.Transform, "Text", "OPEN", 44, UiKit.Center, new Vector2(130, 80), new Vector2(36, 4)).RaycastTarget = false;
        var collider = button.GameObject.AddComponent<BoxCollider>();
        // Measured in canvas units, as the collider inherits the canvas scale; the depth of 20 is
        // 0.22 in the world.
        collider.Size = new Vector3(Size.X, Size.Y, 20);

        var rewarded = button.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = button;
        rewarded.VideoIcon = icon;
        rewarded.RewardType = RewardType.Chest;
        chest.CanvasButtonRect = go.Transform;
        chest.ShowRewardedButton = rewarded;
        chest.EnvObjectComponent = root.GetComponent<EnvObjectComponent>();
    }
}
