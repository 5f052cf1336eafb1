/*
 * Gives the train, its pads and its props one shared palette, so a value changed here changes
 * wherever it is read. Entries are red, green and blue as fractions from 0 to 1, not bytes, and
 * are created once, when the class is initialised. The fields are readonly, so code that wants a
 * lighter or faded variant has to make a colour of its own.
 */
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The readable, saturated colours of the train and its surroundings.</summary>
internal static class WorldColors
{
    public static readonly Color Chassis = new(0.24f, 0.24f, 0.28f);
    public static readonly Color Wheel = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Floor = new(0.72f, 0.52f, 0.32f);
    /// <summary>
    /// Blue is the strongest channel here and red is in Floor, so an unbought floor looks cold
    /// beside a bought one.
    /// </summary>
    public static readonly Color FloorUnbought = new(0.46f, 0.5f, 0.58f);
    public static readonly Color Wall = new(0.86f, 0.26f, 0.22f);
    public static readonly Color WallTrim = new(0.96f, 0.86f, 0.55f);
    public static readonly Color Roof = new(0.3f, 0.42f, 0.62f);
    public static readonly Color Stairs = new(0.55f, 0.38f, 0.22f);
    public static readonly Color Spikes = new(0.75f, 0.78f, 0.82f);
    public static readonly Color Locomotive = new(0.18f, 0.45f, 0.78f);
    public static readonly Color LocomotiveTrim = new(0.98f, 0.78f, 0.2f);
    public static readonly Color BuySpot = new(0.25f, 0.85f, 0.45f);
    public static readonly Color UpgradeSpot = new(0.3f, 0.65f, 1f);
    public static readonly Color Barricade = new(0.62f, 0.42f, 0.22f);
    public static readonly Color BarricadeBand = new(0.35f, 0.35f, 0.38f);
    public static readonly Color Crate = new(0.8f, 0.6f, 0.3f);
    public static readonly Color Barrel = new(0.3f, 0.55f, 0.3f);
    public static readonly Color Gold = new(1f, 0.82f, 0.15f);
    public static readonly Color Crystal = new(0.2f, 0.9f, 0.95f);
    public static readonly Color Gun = new(0.15f, 0.15f, 0.17f);
}
