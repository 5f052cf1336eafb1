/*
 * Builds props by name and checks what code using them depends on: named anchors, outward faces, a
 * triangle budget and a size limit. The Props table feeds one general theory, where Build picks
 * the PropModels factory and ModelProbe inspects the resulting tree. Separate tests move the
 * spikes and the chest lid through their anchors and compare bounds before and after. The rest
 * cover shared materials and meshes, and the refusal of unknown kinds.
 */
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

public class PropModelTests
{
    /// <summary>
    /// The key decides which factory Build calls, and for vendors, loot boxes and chests it also
    /// carries the kind, so its spelling must be exactly what the factory accepts.
    /// </summary>
    public static TheoryData<string, string[]> Props => new()
    {
        { "GuardPost", ["Model", "GfxPoint", "BuyPlatformSlot", "UpgradePlatformSlot", "TutorialArrowSlot"] },
        { "Spikes", ["Plate", "Spikes", "RechargeBar", "TriggerCenter"] },
        { "WeaponStand", ["Model", "WeaponSocket", "Label", "TutorialArrowSlot"] },
        { "Vendor.Weapons", ["Counter", "Hat", "Env", "VendorPoint", "UpgradePlatformSlot", "Label"] },
        { "Vendor.Skills", ["Counter", "Hat", "Env", "VendorPoint", "UpgradePlatformSlot", "Label"] },
        { "Vendor.Envinronment", ["Counter", "Hat", "Env", "VendorPoint", "UpgradePlatformSlot", "Label"] },
        { "BuyPlatform", ["Pad", "Ring", "Label", "Fill", "CoinPoint.0", "CoinPoint.3", "TutorialArrowSlot"] },
        { "UpgradePlatform", ["Pad", "Ring", "Icon", "Label", "Fill", "CoinPoint.0"] },
        { "SkinsCabinet", ["Model", "Label", "PlatformSlot"] },
        { "ChestCoins", ["Base", "Lid", "RewardPoint", "Label"] },
        { "ChestCrystals", ["Base", "Lid", "RewardPoint", "Label"] },
        { "ChestMixed", ["Base", "Lid", "RewardPoint", "Label"] },
        { "LootBox.Common", ["Base", "Lid", "RewardPoint", "Label"] },
        { "LootBox.Rare", ["Base", "Lid", "RewardPoint", "Label"] },
        { "LootBox.Legendary", ["Base", "Lid", "RewardPoint", "Label"] },
        { "Coin", ["Model"] },
        { "Crystal", ["Model"] },
        { "Ticket", ["Model"] },
        { "ArrowMarker", ["Model"] },
        { "BloodDecal", ["Model"] },
        { "Crate", ["Model"] },
        { "Barrel", ["Model"] },
    };

    /// <summary>
    /// The prefixes are cut off by length: "Vendor.Skills" loses 7 characters and passes "Skills",
    /// "LootBox.Rare" loses 8 and passes "Rare". Any other unlisted name goes whole to Chest, so a
    /// new prop without its own arm ends up there.
    /// </summary>
    private static GameObject Build(string name) => name switch
    {
        "GuardPost" => PropModels.GuardPost(),
        "Spikes" => PropModels.Spikes(),
        "WeaponStand" => PropModels.WeaponStand(),
        "BuyPlatform" => PropModels.BuyPlatform(),
        "UpgradePlatform" => PropModels.UpgradePlatform(),
        "SkinsCabinet" => PropModels.SkinsCabinet(),
        "Coin" => PropModels.Coin(),
        "Crystal" => PropModels.Crystal(),
        "Ticket" => PropModels.Ticket(),
        "ArrowMarker" => PropModels.ArrowMarker(),
        "BloodDecal" => PropModels.BloodDecal(),
        "Crate" => PropModels.Crate(),
        "Barrel" => PropModels.Barrel(),
        _ when name.StartsWith("Vendor.") => PropModels.VendorBooth(name[7..]),
        _ when name.StartsWith("LootBox.") => PropModels.LootBox(name[8..]),
        _ => PropModels.Chest(name),
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_prop_has_its_anchors_outward_meshes_and_a_small_budget(string name, string[] anchors)
    {
        using var host = new HeadlessHost();
        var root = Build(name);
        ModelProbe.HasAnchors(root, anchors);
        // The sum runs over all renderers, inactive ones included, and both limits are allowed.
        Assert.InRange(ModelProbe.Triangles(root), 4, 300);
        foreach (var r in ModelProbe.Renderers(root))
        {
            ModelProbe.NormalsFollowWinding(r.Mesh!);
            // The volume is taken from a point one unit below the mesh, so a flat piece passes too
            // if it faces up: a square of area 1 gives 1/3. Facing down it would give -1/3.
            Assert.True(ModelProbe.SignedVolumeFromBelow(r.Mesh!) > 0, r.Mesh!.Name);
        }
        var b = ModelProbe.BoundsIn(root, root.Transform);
        Assert.True(b.Size.X < 3f && b.Size.Y < 3.2f && b.Size.Z < 3f, $"{name} is {b.Size}");
    }

    [Fact]
    public void Spikes_hide_under_the_plate_at_rest_and_show_when_raised()
    {
        using var host = new HeadlessHost();
        var root = PropModels.Spikes();
        // Taken in the root's frame, the same one used for the spikes, so the two heights can be
        // compared directly.
        var plateTop = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "Plate").GameObject, root.Transform).Max.Y;
        var spikes = ModelProbe.Anchor(root, "Spikes");
        Assert.True(ModelProbe.BoundsIn(spikes.GameObject, root.Transform).Max.Y < plateTop);
        // This replaces the local position instead of adding to it. If the spikes rest at height 0
        // with tips 0.1 below the plate top, they end 0.4 above it and clear the 0.3 margin.
        spikes.LocalPosition = new System.Numerics.Vector3(0, 0.5f, 0);
        Assert.True(ModelProbe.BoundsIn(spikes.GameObject, root.Transform).Max.Y > plateTop + 0.3f);
    }

    [Theory]
    [InlineData("ChestMixed")]
    [InlineData("LootBox.Legendary")]
    public void A_lid_opens_upwards_about_its_back_hinge(string name)
    {
        using var host = new HeadlessHost();
        var root = Build(name);
        var lid = ModelProbe.Anchor(root, "Lid");
        var closed = ModelProbe.BoundsIn(lid.GameObject, root.Transform);
        // The lid turns about its own origin, so that origin has to sit at the back hinge. A front
        // edge 1 unit ahead of it should move to about 0.98 up and 0.17 ahead.
        lid.LocalRotation = MathUtil.FromEuler(-80, 0, 0);
        var open = ModelProbe.BoundsIn(lid.GameObject, root.Transform);
        Assert.True(open.Max.Y > closed.Max.Y + 0.3f, "the lid's front edge rises");
        Assert.True(open.Max.Z < closed.Max.Z - 0.2f, "the lid swings back");
    }

    [Fact]
    public void Pickups_use_the_shared_gold_cyan_and_ticket_materials()
    {
        using var host = new HeadlessHost();
        // Assert.Same compares references, so an equal copy of the material would fail. Only the
        // first renderer of each pickup is looked at.
        Assert.Same(Palette.Gold, ModelProbe.Renderers(PropModels.Coin())[0].SharedMaterial);
        Assert.Same(Palette.Cyan, ModelProbe.Renderers(PropModels.Crystal())[0].SharedMaterial);
        Assert.Same(Palette.Ticket, ModelProbe.Renderers(PropModels.Ticket())[0].SharedMaterial);
        // Two separate Coin calls must hand out the same mesh object, so the mesh has to be cached
        // between builds.
        Assert.Same(ModelProbe.Renderers(PropModels.Coin())[0].Mesh, ModelProbe.Renderers(PropModels.Coin())[0].Mesh);
        // Repeated lookups must return one instance. The null check matters because two nulls
        // would also count as the same.
        foreach (var name in new[] { "Wood", "Metal", "Gold", "Cyan", "RedPaint", "VertexLit" })
            Assert.Same(Palette.Get(name), Palette.Get(name) ?? throw new Xunit.Sdk.XunitException(name + " missing"));
    }

    [Fact]
    public void Unknown_kinds_are_refused()
    {
        using var host = new HeadlessHost();
        // VendorBooth and LootBox take the bare kind, while Chest takes the full name, so the bad
        // values differ in form.
        Assert.Throws<ArgumentException>(() => PropModels.VendorBooth("Food"));
        Assert.Throws<ArgumentException>(() => PropModels.Chest("ChestGold"));
        Assert.Throws<ArgumentException>(() => PropModels.LootBox("Epic"));
    }
}
