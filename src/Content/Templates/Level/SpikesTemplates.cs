/*
 * Builds the spike trap by wiring the art's named parts into a Spikes component. Build adds the
 * trigger and the damage box, then RechargeBar makes a small world-space canvas at the art's
 * anchor and returns the bar and its fill for Spikes to drive. Trap and bar are switched off
 * separately, so activating the trap leaves the bar hidden.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The floor spikes of a carriage: the art's trap with its trigger, damage area and recharge bar.</summary>
public static class SpikesTemplates
{
    /// <summary>
    /// Canvas units, shrunk by BarScale: 120 by 16 at 0.008 comes to 0.96 by 0.128 in the anchor's
    /// space.
    /// </summary>
    private static readonly Vector2 BarSize = new(120, 16);
    private const float BarScale = 0.008f;

    /// <summary>Builds the trap under <paramref name="parent"/>, hidden until it is bought.</summary>
    public static GameObject Build(Transform parent)
    {
        var root = PropModels.Spikes(parent);
        var t = root.Transform;
        var spikes = root.AddComponent<Spikes>();
        spikes.SpikesMoving = t.Find("Spikes");

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The art must contain TriggerCenter; if Find returns null, this line throws.
        trigger.Center = t.Find("TriggerCenter")!.LocalPosition;
        trigger.Size = new Vector3(1.5f, 0.6f, 1.5f);
        spikes.Trigger = trigger;

        var damager = root.AddComponent<AreaDamager>();
        damager.AreaType = AreaType.Box;
        // HalfSize counts from the centre, unlike the trigger's full Size: the damage box is 1.6
        // wide and spans y 0 to 1.2.
        damager.BoxProperties = new BoxProperties { Offset = new Vector3(0, 0.6f, 0), HalfSize = new Vector3(0.8f, 0.6f, 0.8f) };
        damager.SetForces = true;
        spikes.Damager = damager;

        var (bar, fill) = RechargeBar(t.Find("RechargeBar")!);
        spikes.ScaleParent = bar;
        spikes.ScaleRestore = fill;
        root.SetActive(false);
        return root;
    }

    private static (GameObject Bar, Image Fill) RechargeBar(Transform anchor)
    {
        var bar = new GameObject("Recharge", anchor);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = BarSize;
        bar.Transform.LocalScale = new Vector3(BarScale);
        bar.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 0.8f);

        var fillObject = new GameObject("Fill", bar.Transform);
        var rect = fillObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors stretched to the whole bar, the negative delta shrinks the fill to 116
        // by 12, leaving a dark rim.
        rect.SizeDelta = new Vector2(-4, -4);
        var fill = fillObject.AddComponent<Image>();
        fill.Color = Palette.Yellow;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        bar.SetActive(false);
        return (bar, fill);
    }
}
