/*
 * Checks which meshes end up in a built frame: culling by view, by size on screen and by layer,
 * the swap to low-detail meshes, and the folding of a child into its parent's low-detail mesh. A
 * test opens a HeadlessHost with buildFrames on, sets up cameras and primitives, steps the host
 * and then reads Runtime.LastFrame, which holds the result of the latest step, so a change shows
 * up only after another step. The longer tests run tables of changes against one scene.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

public class RenderFrameTests
{
    /// <summary>
    /// The camera keeps its default rotation, which looks along +z: from z = -10 it sees the
    /// origin. With a target its view is listed under the frame's Offscreen; without one it fills
    /// the frame's own lists.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, RenderTexture? target = null)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.TargetTexture = target;
        return cam;
    }

    [Fact]
    public void Frame_culls_what_the_camera_cannot_see_and_fills_render_texture_views()
    {
        using var host = new HeadlessHost(buildFrames: true);
        MakeCamera("main", new Vector3(0, 0, -10));
        // Stands 100 units to the side of the main camera, so neither view holds the other's cube
        // and a mix-up would show in the colours.
        MakeCamera("preview", new Vector3(100, 0, -10), new RenderTexture(128, 128));
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "seen");
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Blue, "behind").Transform.Position = new Vector3(0, 0, -30);
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Green, "previewed").Transform.Position = new Vector3(100, 0, 0);

        host.Step();
        var frame = host.Runtime.LastFrame;
        Assert.True(frame.HasCamera);
        Assert.Single(frame.Opaque);
        Assert.Equal(Color.Red, frame.Opaque[0].Material.Color);
        var (camera, items) = Assert.Single(frame.Offscreen);
        Assert.NotNull(camera.Target);
        Assert.Equal(Color.Green, Assert.Single(items).Material.Color);
    }

    [Fact]
    public void A_detail_with_a_minimum_screen_height_vanishes_when_it_would_be_smaller()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var camera = MakeCamera("main", new Vector3(0, 0, -10));
        var detail = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "eye");
        detail.Transform.LocalScale = new Vector3(0.05f);
        var renderer = detail.GetComponent<MeshRenderer>()!;
        // Radius ~0.043 at 10 m with a 60 degree field: ~0.0075 of the screen height.
        renderer.MinScreenHeight = 0.006f;
        // The share is the radius over half the visible height: 0.0433 / (10 * tan 30°) is about
        // 0.0075, above the limit of 0.006, so it is drawn. At 20 m the share halves and falls
        // below it.
        host.Step();
        Assert.Single(host.Runtime.LastFrame.Opaque);

        camera.Transform.Position = new Vector3(0, 0, -20);
        host.Step();
        Assert.Empty(host.Runtime.LastFrame.Opaque);

        // Orthographic views keep it: their scale does not shrink with distance.
        camera.Orthographic = true;
        host.Step();
        Assert.Single(host.Runtime.LastFrame.Opaque);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_low_detail_mesh_stands_in_below_its_screen_height_at_any_window_size(int width, int height)
    {
        using var host = new HeadlessHost(width, height, buildFrames: true);
        var camera = MakeCamera("main", new Vector3(0, 0, -10));
        var coin = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "coin");
        coin.Transform.LocalScale = new Vector3(0.05f);
        var renderer = coin.GetComponent<MeshRenderer>()!;
        var full = renderer.Mesh!;
        var low = Primitives.Box(Vector3.One);
        renderer.LowDetailMesh = low;
        // Radius ~0.043 with a 60 degree field: ~0.0075 of the screen height at 10 m, ~0.0037 at 20 m.
        renderer.LowDetailBelow = 0.006f;

        // Run in order on one renderer, so the last row also shows that the full mesh returns
        // after the low one has been in use.
        var steps = new (Vector3 Eye, bool Orthographic, Mesh Drawn)[]
        {
            (new Vector3(0, 0, -10), false, full),
            (new Vector3(0, 0, -20), false, low),
            // An orthographic view's scale does not shrink with distance.
            (new Vector3(0, 0, -20), true, full),
            (new Vector3(0, 0, -10), false, full),
        };
        foreach (var (eye, orthographic, drawn) in steps)
        {
            camera.Transform.Position = eye;
            camera.Orthographic = orthographic;
            host.Step();
            // A single item, compared by reference: the low mesh must replace the full one in the
            // frame, not join it, while the renderer's own Mesh stays untouched.
            Assert.Same(drawn, Assert.Single(host.Runtime.LastFrame.Opaque).Mesh);
            Assert.Same(full, renderer.Mesh);
        }
    }

    [Fact]
    public void A_folded_child_is_drawn_by_its_hosts_low_detail_mesh_only_while_it_rests_where_that_mesh_holds_it()
    {
        using var host = new HeadlessHost(540, 960, buildFrames: true);
        var camera = MakeCamera("main", new Vector3(0, 0, -10));
        var arm = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "forearm");
        arm.Transform.LocalScale = new Vector3(0.05f);
        var hand = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "hand", arm.Transform);
        // Five metres below the forearm, so that a view can hold the hand without it.
        var rest = new Vector3(0, -100, 0);
        hand.Transform.LocalPosition = rest;
        var armRenderer = arm.GetComponent<MeshRenderer>()!;
        var handRenderer = hand.GetComponent<MeshRenderer>()!;
        var material = armRenderer.SharedMaterial!;
        // Folding needs both renderers to have the same material, as one draw of the low mesh
        // stands for both.
        handRenderer.SharedMaterial = material;
        var armMesh = armRenderer.Mesh!;
        var handMesh = Primitives.Box(new Vector3(0.9f));
        handRenderer.Mesh = handMesh;
        var low = Primitives.Box(new Vector3(1, 2, 1));
        armRenderer.LowDetailMesh = low;
        // ~0.0075 of the screen height at 10 m, ~0.0037 at 20 m.
        armRenderer.LowDetailBelow = 0.006f;
        // Records the local position at which the low mesh already contains the hand. The hand's
        // own draw is dropped only while the hand matches it, unturned and unscaled; otherwise
        // both full meshes are drawn, even when far.
        armRenderer.FoldIntoLowDetail(handRenderer, rest);
        var other = Material.Lit(Color.Red);
        // Given to both renderers in its case, so that transparency and not a mismatch of
        // materials is what prevents the fold.
        var seeThrough = new Material("glass", ShaderKind.Transparent) { Color = Color.Red };

        var cases = new (string Case, float Distance, Action Change, Mesh[] Drawn)[]
        {
            ("near", 10, () => { }, new[] { armMesh, handMesh }),
            ("far, at rest", 20, () => { }, new[] { low }),
            ("far, orthographic", 20, () => camera.Orthographic = true, new[] { armMesh, handMesh }),
            ("far, wrist turned", 20, () => hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), new[] { armMesh, handMesh }),
            ("far, hand moved", 20, () => hand.Transform.LocalPosition = rest + new Vector3(0, -0.1f, 0), new[] { armMesh, handMesh }),
            ("far, hand scaled", 20, () => hand.Transform.LocalScale = new Vector3(1.2f), new[] { armMesh, handMesh }),
            ("far, hand of another material", 20, () => handRenderer.SharedMaterial = other, new[] { armMesh, handMesh }),
            ("far, both see-through", 20, () => armRenderer.SharedMaterial = handRenderer.SharedMaterial = seeThrough, new[] { armMesh, handMesh }),
            ("far, hand hidden", 20, () => handRenderer.Enabled = false, new[] { armMesh }),
            ("far, forearm hidden", 20, () => armRenderer.Enabled = false, new[] { handMesh }),
            ("forearm out of view, hand in it", 1, () =>
            {
                // One metre from the hand, the view reaches about 0.58 up and down, so the forearm
                // five metres above is culled.
                camera.Transform.Position = new Vector3(0, -5, -1);
                // At this distance the forearm would be over the usual 0.006 and the hand drawn
                // anyway. Raising the limit makes the low mesh due, so the case tests that a
                // culled forearm does not take the hand with it.
                armRenderer.LowDetailBelow = 1;
            }, new[] { handMesh }),
        };
        foreach (var (name, distance, change, drawn) in cases)
        {
            // Everything a case may alter is reset before its change runs, so the cases do not
            // depend on their order.
            camera.Transform.Position = new Vector3(0, 0, -distance);
            camera.Transform.Rotation = Quaternion.Identity;
            camera.Orthographic = false;
            hand.Transform.LocalPosition = rest;
            hand.Transform.LocalRotation = Quaternion.Identity;
            hand.Transform.LocalScale = Vector3.One;
            armRenderer.SharedMaterial = handRenderer.SharedMaterial = material;
            armRenderer.Enabled = handRenderer.Enabled = true;
            armRenderer.LowDetailBelow = 0.006f;
            change();
            host.Step();
            var frame = host.Runtime.LastFrame;
            var meshes = frame.Opaque.Concat(frame.Transparent).Select(i => i.Mesh).ToArray();
            // Equal counts plus containment compare the two as sets, since the expected meshes are
            // distinct; draw order is left open.
            Assert.True(drawn.Length == meshes.Length && drawn.All(m => meshes.Contains(m)), $"{name}: drew {string.Join(", ", meshes.Select(m => m.Name))}");
            Assert.Same(armMesh, armRenderer.Mesh);
        }
    }

    [Fact]
    public void Culling_follows_moves_parents_meshes_and_switches_from_frame_to_frame()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var camera = MakeCamera("main", new Vector3(0, 0, -10));
        var colors = new Dictionary<Color, string> { [Color.Red] = "a", [Color.Green] = "b", [Color.Blue] = "c" };
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "a");
        var parent = new GameObject("parent");
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Green, "b", parent.Transform);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Blue, "c");
        c.Transform.Position = new Vector3(100, 0, 0);
        // Its points lie 200 units off while the object stays at the origin, so culling has to go
        // by the mesh's bounds, not the object's position.
        var far = new Mesh("far", new[] { new Vector3(200, 0, 0), new Vector3(201, 1, 1), new Vector3(200, 1, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 });

        // Unlike the fold cases, these build on one another, so their order matters. With the
        // parent at x 100 and b at local -100, b is at 0; scaling the parent by 2 puts it at 100 -
        // 200 = -100, out of view.
        var steps = new (string what, Action change, string seen)[]
        {
            ("at the start", () => { }, "a b"),
            ("c moved into view", () => c.Transform.Position = new Vector3(1, 0, 0), "a b c"),
            ("b's parent moved away", () => parent.Transform.Position = new Vector3(100, 0, 0), "a c"),
            ("b moved back into view under its moved parent", () => b.Transform.LocalPosition = new Vector3(-100, 1, 0), "a b c"),
            ("b's parent scaled, which puts b out of view", () => parent.Transform.LocalScale = new Vector3(2, 1, 1), "a c"),
            ("b's parent's scale back", () => parent.Transform.LocalScale = Vector3.One, "a b c"),
            ("a given a mesh out of view", () => a.GetComponent<MeshRenderer>()!.Mesh = far, "b c"),
            ("that mesh's points moved back, bounds recalculated in place", () =>
            {
                far.Vertices[0] = new Vector3(0, 0, 0); far.Vertices[1] = new Vector3(1, 1, 1); far.Vertices[2] = new Vector3(0, 1, 0);
                // The renderer still holds the same Mesh object, so the new bounds must be noticed
                // without Mesh being assigned again.
                far.RecalculateBounds();
            }, "a b c"),
            ("a switched off and on again: drawn after the others", () =>
            {
                var r = a.GetComponent<MeshRenderer>()!;
                r.Enabled = false;
                r.Enabled = true;
            }, "b c a"),
            ("b's parent deactivated", () => parent.SetActive(false), "c a"),
            ("c destroyed (at the end of a frame)", () => { EngineObject.Destroy(c); host.Step(); }, "a"),
            ("a on a layer the camera leaves out", () => { a.Layer = 3; camera.CullingMask = ~(1 << 3); }, ""),
        };
        foreach (var (what, change, seen) in steps)
        {
            change();
            host.Step();
            // Names are joined in draw order, so a wrong order fails as well as a wrong set.
            var names = host.Runtime.LastFrame.Opaque.Select(item => colors[item.Material.Color]);
            Assert.True(string.Join(" ", names) == seen, $"{what}: saw '{string.Join(" ", names)}', expected '{seen}'");
        }
    }
}
