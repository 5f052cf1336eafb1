/*
 * Turns plain pad models into working purchase spots by adding components and wiring their fields.
 * BindCarriageSpot equips a carriage pad with a coin spawner, its coin points, an arrow and a
 * world-space label, then hands the label's fill image and text to the BuyPlatform. BindPropsSpot
 * is the lighter variant for things sold on a carriage or guard post: it records what is sold and
 * which object the purchase applies to. Neither method adds a trigger collider, so the template
 * that places the spot must do so.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Content.UI;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// The game's parts of the buy spots: a carriage's purchase spot with its floating fill bar and missing-coins
/// counter, and the spots that sell walls, stairs, spikes and guards.
/// </summary>
internal static class BuySpotParts
{
    private const float LabelHeight = 1.6f;
    private static readonly Vector2 LabelSize = new(170, 64);
    /// <summary>
    /// Converts canvas units to world units: the 170 by 64 label comes out 2.55 wide and 0.96 high.
    /// </summary>
    private const float LabelScale = 0.015f;
    private static readonly Vector3 ArrowHeight = new(0, 1.6f, 0);

    public static BuyPlatform BindCarriageSpot(GameObject pad)
    {
        var platform = pad.AddComponent<BuyPlatform>();
        platform.CoinSpawner = pad.AddComponent<CoinSpawner>();
        var points = new List<Transform>();
        // Points are looked up by number from CoinPoint.0 until one is missing, so numbering must
        // have no gaps: with 0, 1 and 3 present, only the first two are used.
        for (int i = 0; ; i++)
        {
            var point = pad.Transform.FindDeep("CoinPoint." + i);
            if (point == null) break;
            points.Add(point);
        }
        platform.Points = points.ToArray();
        platform.TutorialArrow = TutorialArrowModel.Attach(pad.Transform, ArrowHeight);

        var label = new GameObject("CostLabel");
        label.Transform.SetParent(pad.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, LabelHeight, 0);
        label.Transform.LocalScale = new Vector3(LabelScale);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = LabelSize;

        var back = UiKit.Image(label.Transform, "Back", "White", new Color(0.08f, 0.07f, 0.12f, 0.75f), UiKit.Center, LabelSize, Vector2.Zero);
        back.RaycastTarget = false;
        back.PreserveAspect = false;
        // Ten units smaller than the backing in both directions, which leaves a dark border of
        // five units on each side of the bar.
        var fill = UiKit.Image(label.Transform, "Fill", "White", UiKit.CoinGold, UiKit.Center, LabelSize - new Vector2(10, 10), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.PreserveAspect = false;
        fill.RaycastTarget = false;
        platform.Scale = fill;
        var icon = UiKit.Icon(label.Transform, "Coin", "Coin", UiKit.Center, new Vector2(44, 44), new Vector2(-50, 0));
        icon.RaycastTarget = false;
        var text = UiKit.Label(label.Transform, "Left", "0", 44, UiKit.Center, new Vector2(110, 60), new Vector2(25, 0));
        text.RaycastTarget = false;
        platform.LeftTextBox = text;
        return platform;
    }

    public static BuyPropsPlatform BindPropsSpot(GameObject spot, ActivatableObjectType kind, GameObject target)
    {
        var platform = spot.AddComponent<BuyPropsPlatform>();
        platform.ActivatableObjectType = kind;
        platform.ActivatableObject = target;
        platform.TutorialArrow = TutorialArrowModel.Attach(spot.Transform, ArrowHeight);
        return platform;
    }
}
