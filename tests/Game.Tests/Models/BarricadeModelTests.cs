/*
 * Builds barricades of levels 0 to 3 and the loose splinters in a headless host and measures them
 * through ModelProbe. Parts are found by name and child order, so a renamed or reordered node
 * fails even when the shape is right. Bounds are taken in the root's space, where the opening is
 * centred on x = 0 and the floor is y = 0.
 */
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

public class BarricadeModelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_barricade_has_separately_breakable_parts_within_the_opening(int level)
    {
        using var host = new HeadlessHost();
        var root = BarricadeModels.Build(level);
        ModelProbe.HasAnchors(root, ["Frame", "Parts", "Broken", "Lanes", "RestoreIcon", "DamagePoint.0", "DamagePoint.2", "SuperDamagePoint.0", "SuperDamagePoint.2"]);

        var parts = ModelProbe.Anchor(root, "Parts");
        Assert.InRange(parts.ChildCount, 6, 10);
        Assert.Equal(BarricadeModels.PartCount(level), parts.ChildCount);
        for (int i = 0; i < parts.ChildCount; i++)
        {
            var part = parts.GetChild(i);
            Assert.Equal("Part." + i, part.Name);
            // The splinter effect copies the material of the part's first child renderer.
            var mesh = part.GetChild(0).GameObject.GetComponent<MeshRenderer>();
            Assert.NotNull(mesh?.SharedMaterial);
            var b = ModelProbe.BoundsIn(part.GameObject, root.Transform);
            // Parts may overhang the opening by 0.15 on each side: a width of 2, say, would allow
            // x from -1.15 to 1.15.
            Assert.True(b.Min.X >= -BarricadeModels.Width / 2f - 0.15f && b.Max.X <= BarricadeModels.Width / 2f + 0.15f, $"part {i} sticks out");
            Assert.True(b.Min.Y >= -0.01f && b.Max.Y < 2f, $"part {i} is off the floor");
        }
        // The broken look is built along with the parts but starts inactive.
        Assert.False(ModelProbe.Anchor(root, "Broken").GameObject.ActiveSelf);
        // Enemies press on it from outside (+z).
        Assert.True(ModelProbe.Anchor(root, "DamagePoint.1").LocalPosition.Z > 0);
    }

    [Fact]
    public void Each_upgrade_level_looks_different()
    {
        using var host = new HeadlessHost();
        // Compares the first child of Part.1 only. The two wooden levels share a material, so they
        // have to differ by mesh for all four pairs to be distinct.
        var materials = Enumerable.Range(0, 4)
            .Select(l => ModelProbe.Anchor(BarricadeModels.Build(l), "Part.1").GetChild(0).GameObject.GetComponent<MeshRenderer>()!)
            .Select(r => (r.Mesh, r.SharedMaterial)).ToList();
        Assert.Equal(4, materials.Distinct().Count());
        Assert.Equal(3, materials.Select(m => m.SharedMaterial).Distinct().Count()); // wood, wood, metal, armour
    }

    [Fact]
    public void Splinters_are_separate_pieces()
    {
        using var host = new HeadlessHost();
        var root = BarricadeModels.Splinters();
        Assert.Equal(6, root.Transform.ChildCount);
        Assert.All(root.Transform.Children, c => Assert.NotNull(c.GameObject.GetComponent<MeshRenderer>()));
    }

    /// <summary>
    /// These are the nearest levels on either side of the range, so a bounds check that is off by
    /// one fails.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Levels_outside_zero_to_three_are_refused(int level)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => BarricadeModels.Build(level));
    }
}
