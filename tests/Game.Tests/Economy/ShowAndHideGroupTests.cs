/*
 * Exercises the components that show one set of objects while hiding another, EnvActivator and
 * ObjectsActivatorByScale, without booting the game. Each test creates a HeadlessHost, builds
 * objects with Hidden and mostly wires them through Group, then switches the group and steps the
 * host's time. Durations are 0.2 seconds, so a step of 0.1 lands in the middle of a blend and a
 * further 0.2 or more lands after its end. Assertions made without a step in between check what
 * must happen at once.
 */
using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Economy;

/// <summary>Show-and-hide groups on their own, on a headless host.</summary>
public class ShowAndHideGroupTests
{
    private static EnvActivator Group(string name, ActivationType type, params GameObject[] objects)
    {
        var group = new GameObject(name).AddComponent<EnvActivator>();
        group.ActivationType = type;
        group.Duration = 0.2f;
        group.ObjectsToActivate = objects;
        return group;
    }

    /// <summary>
    /// Inactive and at zero scale, the state of an object that has not been shown yet; a group has
    /// to change both to make it visible.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.LocalScale = Vector3.Zero;
        return go;
    }

    [Fact]
    public void A_chain_grows_each_object_to_its_scale_reports_each_and_hides_what_it_replaces_once_grown()
    {
        using var host = new HeadlessHost();
        var (a, b, c) = (Hidden("a"), Hidden("b"), Hidden("c"));
        var spot = new GameObject("spot");
        var first = Group("walls", ActivationType.Scale, a, b);
        // Scales pairs with ObjectsToActivate by index: a grows to (1, 2, 1) and b to (3, 3, 3).
        first.Scales = new List<Vector3> { new(1, 2, 1), new(3, 3, 3) };
        first.ObjectsToDeactivate = new[] { spot };
        // A chained group for an object that was set up at zero scale, without an entry in Scales.
        var second = Group("barricade", ActivationType.Scale, c);
        first.ActivatorForOther = second;
        int completed = 0;
        first.OnComplete += () => completed++;

        first.ActivateEnv();
        // Objects along the whole chain become active at once, c included, while the replaced spot
        // stays until the growth is done.
        Assert.True(a.ActiveSelf && b.ActiveSelf && c.ActiveSelf);
        Assert.True(spot.ActiveSelf);
        host.StepSeconds(0.1f);
        // Half of the duration has passed, so the height is somewhere between 0 and 2. The wide
        // range keeps the test independent of the exact growth curve.
        Assert.InRange(a.Transform.LocalScale.Y, 0.1f, 1.9f);
        host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(1, 2, 1), a.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 3, 3), b.Transform.LocalScale);
        Assert.Equal(Vector3.One, c.Transform.LocalScale);
        // Two reports for the two objects of this group, a and b. The chained group's c does not
        // add to this group's count.
        Assert.Equal(2, completed);
        Assert.False(spot.ActiveSelf);

        // Hidden: the objects stay active at zero scale, the replaced object comes back; shown again they grow from zero.
        first.Deactivate();
        // No step is taken after Deactivate, so hiding is immediate and reaches the chained
        // group's c as well.
        Assert.All(new[] { a, b, c }, o => Assert.True(o.ActiveSelf && o.Transform.LocalScale == Vector3.Zero));
        Assert.True(spot.ActiveSelf);
        Assert.Equal(Vector3.One, spot.Transform.LocalScale);
        first.SetState(true);
        // A single step is enough to leave zero but not to reach 3, which shows that growth starts
        // over instead of jumping to full scale.
        host.Step();
        Assert.InRange(b.Transform.LocalScale.X, 0.001f, 2.9f);
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(3, 3, 3), b.Transform.LocalScale);
        Assert.Equal(Vector3.One, c.Transform.LocalScale);

        // Hidden again half-way through growing: nothing grows back and the replaced object is not hidden later.
        first.Deactivate();
        first.ActivateEnv();
        host.StepSeconds(0.1f);
        first.Deactivate();
        // Longer than the 0.1 seconds the growth still had to run, so a blend left running would
        // show up as a non-zero scale or a hidden spot.
        host.StepSeconds(0.3f);
        Assert.All(new[] { a, b, c }, o => Assert.Equal(Vector3.Zero, o.Transform.LocalScale));
        Assert.True(spot.ActiveSelf);
    }

    [Fact]
    public void Without_blending_a_group_applies_at_once_and_an_unknown_kind_ends_the_chain()
    {
        using var host = new HeadlessHost();
        var (a, b) = (Hidden("a"), Hidden("b"));
        var spot = new GameObject("spot");
        var first = Group("first", ActivationType.Scale, a);
        first.UseBlend = false;
        first.ObjectsToDeactivate = new[] { spot };
        // The value 7 stands for a kind the group does not handle. It sits between first and last,
        // so b staying inactive shows that activation is not passed on beyond it.
        var odd = Group("odd", (ActivationType)7);
        var last = Group("last", ActivationType.Scale, b);
        first.ActivatorForOther = odd;
        odd.ActivatorForOther = last;
        int completed = 0;
        first.OnComplete += () => completed++;

        first.ActivateEnv();
        // Checked without a step, since a group without blending finishes inside the call. With no
        // Scales entry, a ends at unit scale.
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(1, completed);
        Assert.False(spot.ActiveSelf);
        // Well over the 0.2 second duration, so a late start of the last group would be noticed.
        host.StepSeconds(0.5f);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void A_transparent_group_fades_its_meshes_in_and_out()
    {
        using var host = new HeadlessHost();
        var renderer = new GameObject("glass").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("glass");
        // Alpha starts at 0, so reaching 1 has to come from the fade.
        renderer.SharedMaterial.SetColor(Material.BaseColor, new Color(1, 1, 1, 0));
        var group = Group("floor", ActivationType.Transparent);
        group.MeshRenderers = new[] { renderer };
        int completed = 0;
        group.OnComplete += () => completed++;

        group.ActivateEnv();
        host.StepSeconds(0.3f);
        Assert.Equal(1f, renderer.Material!.GetColor(Material.BaseColor).A, 3);
        Assert.Equal(1, completed);
        group.Deactivate();
        // Unlike a scale group, which drops to zero at once, a transparent one fades out over its
        // duration, so time has to pass before alpha is read.
        host.StepSeconds(0.3f);
        Assert.Equal(0f, renderer.Material!.GetColor(Material.BaseColor).A, 3);
    }

    [Fact]
    public void A_scale_switch_grows_its_objects_to_unit_scale_then_hides_the_replaced_ones_and_undoes_it_at_once()
    {
        using var host = new HeadlessHost();
        var shown = Hidden("shown");
        var replaced = new GameObject("replaced");
        var activator = new GameObject("switch").AddComponent<ObjectsActivatorByScale>();
        activator.Duration = 0.2f;
        activator.ObjectToActivate = new[] { shown.Transform };
        activator.ObjectToDeactivate = new[] { replaced.Transform };

        activator.SetState(true);
        host.StepSeconds(0.1f);
        // Halfway through, both are visible: the replaced object goes only once the new one is
        // fully grown.
        Assert.True(shown.ActiveSelf && replaced.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, shown.Transform.LocalScale);
        Assert.False(replaced.ActiveSelf);

        activator.SetState(false);
        // Read straight after the call, as switching back does not blend.
        Assert.Equal(Vector3.Zero, shown.Transform.LocalScale);
        Assert.True(replaced.ActiveSelf);
    }
}
