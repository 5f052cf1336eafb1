/*
 * Builds each listed weapon and projectile and checks that it fits the hand or flies around its
 * origin. Weapons need their anchors, a size and triangle range, outward faces and a muzzle at the
 * front along +Z; projectiles need a small box around the origin. The type lists in WeaponModels
 * drive both theories, so a new entry is tested without changes to them.
 */
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

public class WeaponModelTests
{
    public static TheoryData<string> Weapons() => new(WeaponModels.WeaponTypes);
    public static TheoryData<string> Projectiles() => new(WeaponModels.ProjectileKinds);

    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_weapon_is_hand_sized_with_its_muzzle_at_the_front(string type)
    {
        using var host = new HeadlessHost();
        var root = WeaponModels.Build(type);
        ModelProbe.HasAnchors(root, ["Model", "Muzzle", "OffHand"]);
        var b = ModelProbe.BoundsIn(root, root.Transform);
        // The longest side is taken over all axes, so the size limit does not depend on how the
        // weapon is turned.
        float longest = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
        Assert.InRange(longest, 0.2f, 1.2f);
        Assert.InRange(ModelProbe.Triangles(root), 12, 400);
        Assert.All(ModelProbe.Renderers(root), r => Assert.True(ModelProbe.SignedVolumeFromBelow(r.Mesh!) > 0));
        if (type == "Shuriken") return; // thrown whole: its muzzle is its centre
        var muzzle = ModelProbe.Anchor(root, "Muzzle").LocalPosition;
        Assert.True(muzzle.Z > 0.15f, "the muzzle points forwards");
        // With a front end at z = 0.6 the muzzle may lie from 0.5 to 0.65. The muzzle value is
        // local to its parent and the bounds to the root, so any parent between them must add no
        // offset.
        Assert.InRange(muzzle.Z, b.Max.Z - 0.1f, b.Max.Z + 0.05f); // at the front end, not inside the body
    }

    [Theory]
    [MemberData(nameof(Projectiles))]
    public void A_projectile_builds_around_its_origin(string kind)
    {
        using var host = new HeadlessHost();
        var root = WeaponModels.Projectile(kind);
        var b = ModelProbe.BoundsIn(root, root.Transform);
        // This is the box diagonal: 1 by 1 by 0.7 gives about 1.58 and just passes.
        Assert.True(b.Size.Length() < 1.6f);
        Assert.True(b.Contains(System.Numerics.Vector3.Zero) || kind == "LaserBeam");
    }

    [Fact]
    public void The_game_weapon_list_is_covered_and_unknown_names_are_refused()
    {
        using var host = new HeadlessHost();
        // Distinct keeps a repeated name from filling the count; adding a weapon means raising
        // this number.
        Assert.Equal(14, WeaponModels.WeaponTypes.Distinct().Count());
        Assert.Throws<ArgumentException>(() => WeaponModels.Build("Slingshot"));
        Assert.Throws<ArgumentException>(() => WeaponModels.Projectile("Pie"));
    }
}
