/*
 * Turns a zombie's tier and family into its height, rig style, hit points and speed factor.
 * Results are computed afresh from the arguments and fixed tables, with no state kept between
 * calls, so calls can come in any order. Style builds on Height and TierColour, and
 * ZombieTemplates.Build sizes colliders, navigation agent and effects from the same height and
 * bulk. A number changed here for looks therefore also changes how easily a zombie is hit and how
 * it moves.
 */
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// How each zombie looks: green-grey bodies with a band in the tier's colour; elites larger, explosive ones
/// reddish and bulky, bosses three times the size; the special families carry their own tint.
/// </summary>
public static class ZombieLooks
{
    /// <summary>
    /// Indexed by tier minus one; the number of entries has to match the upper clamp bound in
    /// TierColour.
    /// </summary>
    private static readonly Color[] TierColours =
    {
        new(0.85f, 0.85f, 0.8f), new(0.3f, 0.65f, 0.95f), new(0.95f, 0.8f, 0.2f), new(0.95f, 0.45f, 0.15f), new(0.75f, 0.25f, 0.9f),
    };

    private static readonly Color Skin = new(0.55f, 0.68f, 0.5f);
    private static readonly Color Cloth = new(0.42f, 0.47f, 0.42f);
    private static readonly Color Trousers = new(0.3f, 0.3f, 0.34f);

    /// <summary>
    /// Out-of-range tiers take the nearest end: tier 0 gives the first colour and tier 7 the fifth,
    /// so the lookup stays inside the table.
    /// </summary>
    public static Color TierColour(int tier) => TierColours[Math.Clamp(tier, 1, 5) - 1];

    /// <summary>Overall scale of the kind; the rig is built at this height.</summary>
    public static float Height(ZombieKind kind)
    {
        // Three per cent more per tier, then the family factor: a tier 3 elite stands 1.8 * 1.06 *
        // 1.3 = 2.48 high. Unlike the colour, the tier is not clamped here.
        float tierGrowth = 1f + 0.03f * (kind.Tier - 1);
        return 1.8f * tierGrowth * kind.Family switch
        {
            ZombieFamily.Elite => 1.3f,
            ZombieFamily.Explosive => 1.05f,
            ZombieFamily.Boss => 3f,
            ZombieFamily.SmallFast => 0.75f,
            _ => 1f,
        };
    }

    /// <summary>
    /// Fills in the common zombie first, then lets the family overwrite only what differs; a family
    /// without a case keeps these defaults. The band stays in the tier's colour whatever the
    /// family.
    /// </summary>
    public static RigStyle Style(ZombieKind kind)
    {
        var style = new RigStyle
        {
            Height = Height(kind),
            BodyColor = Cloth,
            HeadColor = Skin,
            AccentColor = Trousers,
            EyeColor = new Color(0.9f, 0.95f, 0.3f),
            Bulk = 1.05f,
            HeadScale = 1.15f,
            ArmLength = 1.1f,
            Band = true,
            BandColor = TierColour(kind.Tier),
        };
        switch (kind.Family)
        {
            case ZombieFamily.Elite:
                // Bulk is more than looks: Build multiplies it into the width behind the hit
                // capsule and agent radius, so a tier 1 elite is 1.3 * 1.3 = 1.69 wide.
                style.Bulk = 1.3f;
                style.BodyColor = new Color(0.32f, 0.36f, 0.33f);
                style.Hat = HatKind.Helmet;
                style.HatColor = TierColour(kind.Tier);
                break;
            case ZombieFamily.Explosive:
                style.Bulk = 1.45f;
                style.BodyColor = new Color(0.72f, 0.25f, 0.2f);
                style.HeadColor = new Color(0.75f, 0.5f, 0.42f);
                style.EyeColor = new Color(1f, 0.85f, 0.2f);
                break;
            case ZombieFamily.Boss:
                style.Bulk = 1.5f;
                style.BodyColor = new Color(0.25f, 0.28f, 0.25f);
                style.Hat = HatKind.Crown;
                style.HatColor = new Color(0.95f, 0.75f, 0.2f);
                break;
            case ZombieFamily.Ice:
                style.BodyColor = new Color(0.45f, 0.7f, 0.9f);
                style.HeadColor = new Color(0.7f, 0.85f, 0.9f);
                break;
            case ZombieFamily.Freezer:
                style.BodyColor = new Color(0.3f, 0.8f, 0.85f);
                break;
            case ZombieFamily.Summoner:
                style.BodyColor = new Color(0.45f, 0.3f, 0.6f);
                style.Hat = HatKind.Cone;
                style.HatColor = new Color(0.35f, 0.2f, 0.5f);
                break;
            case ZombieFamily.Divider:
                // Swollen and sickly: a bloated purple-red body with a pale, oversized head.
                style.BodyColor = new Color(0.72f, 0.24f, 0.52f);
                style.HeadColor = new Color(0.78f, 0.62f, 0.6f);
                style.EyeColor = new Color(1f, 0.3f, 0.25f);
                style.Bulk = 1.45f;
                style.HeadScale = 1.3f;
                break;
            case ZombieFamily.SmallFast:
                style.Bulk = 0.9f;
                style.LegLength = 1.1f;
                break;
            case ZombieFamily.Grenadier:
                style.BodyColor = new Color(0.42f, 0.45f, 0.25f);
                style.Hat = HatKind.Cap;
                style.HatColor = new Color(0.3f, 0.33f, 0.18f);
                break;
            case ZombieFamily.Shield:
                style.BodyColor = new Color(0.35f, 0.4f, 0.5f);
                style.Hat = HatKind.Helmet;
                style.HatColor = new Color(0.55f, 0.57f, 0.6f);
                break;
        }
        return style;
    }

    /// <summary>Hit points a template carries (wave kinds get theirs from the static data).</summary>
    public static float HitPoints(ZombieKind kind)
    {
        // Doubles with each tier: 30, 60, 120, 240, 480 for tiers 1 to 5. The family factor
        // follows, so a tier 3 elite has 360 and a tier 1 boss 1200.
        float normal = 30f * MathF.Pow(2, kind.Tier - 1);
        return normal * kind.Family switch
        {
            ZombieFamily.Elite => 3f,
            ZombieFamily.Explosive => 0.6f,
            ZombieFamily.Boss => 40f,
            ZombieFamily.SmallFast => 0.6f,
            _ => 1f,
        };
    }

    /// <summary>
    /// Multiplies all the movement speeds set in ZombieTemplates.Build; a small fast zombie's top
    /// speed becomes 2.7 * 1.6 = 4.32.
    /// </summary>
    public static float SpeedFactor(ZombieKind kind) => kind.Family switch
    {
        ZombieFamily.SmallFast => 1.6f,
        ZombieFamily.Boss => 0.7f,
        ZombieFamily.Elite => 0.9f,
        _ => 1f,
    };
}
