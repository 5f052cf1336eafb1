using System.Numerics;
using CodeBase.Combat;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace Quelvar.Content.UI;

/// <summary>
/// The health bar over an actor: a small world-space canvas (one canvas unit is a centimetre) with a dark track and
/// a fill, driven by an <see cref="ActorUI"/> on the actor.
/// </summary>
public static class HpBarTemplate
{
    public static readonly Color EnemyFill = Color.FromBytes(0xEB, 0x4D, 0x4B);
    public static readonly Color PlayerFill = Color.FromBytes(0x4C, 0xD1, 0x5A);
    public static readonly Color BarricadeFill = Color.FromBytes(0xF2, 0xC9, 0x4C);
    private static readonly Color Track = new(0.08f, 0.08f, 0.11f, 0.85f);
    private const float UnitsPerMetre = 100f;
    private const float Inset = 4f;

    /// <summary>Adds the bar <paramref name="height"/> metres above the actor's origin and the component that drives it.</summary>
    public static HpBar Attach(GameObject actor, float height, float width, Color fill, Damager? damager = null)
    {
        var go = new GameObject("HpBar", actor.Transform);
        go.Layer = actor.Layer;
        go.Transform.LocalScale = new Vector3(1f / UnitsPerMetre);
        // The bar's rectangle has no parent rectangle, so it sits at the actor's origin; the bar lifts itself.
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width * UnitsPerMetre, 30);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var group = go.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var track = UiBuilder.Rect(go.Transform, "Track", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        track.Color = Track;
        track.RaycastTarget = false;
        var current = UiBuilder.Rect(track.Transform, "Current", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * Inset, -2 * Inset), Vector2.Zero)
            .GameObject.AddComponent<Image>();
        current.Color = fill;
        current.Type = ImageType.Filled;
        current.FillMethod = FillMethod.Horizontal;
        current.RaycastTarget = false;

        var bar = go.AddComponent<HpBar>();
        bar.Height = height;
        bar.ImageCurrent = current;
        bar.CanvasGroup = group;

        var actorUi = actor.AddComponent<ActorUI>();
        actorUi.HpBar = bar;
        actorUi.Damager = damager;
        // Only the player's bar is up from the start; the others show when their health first changes.
        bar.SetVisible(damager != null && damager.IsPlayer);
        return bar;
    }
}
