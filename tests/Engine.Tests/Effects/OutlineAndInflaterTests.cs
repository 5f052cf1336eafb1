/*
 * Checks two effects that derive new meshes from an object's own: an outline, seen as extra opaque
 * items in the built frame, and an inflater that pushes vertices out to a sphere. The outline
 * tests need a camera and a stepped frame before there is anything to read, and they find the
 * shells by their red colour among gray bodies. The inflater test reads the renderer's mesh
 * straight after setting the amount, with no step between.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Effects;

public class OutlineAndInflaterTests
{
    [Fact]
    public void Outline_draws_each_renderer_again_grown_by_its_width_inside_out_in_its_colour()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Gray, "Body");
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Gray, "Arm", body.Transform).Transform.LocalPosition = new Vector3(1, 0, 0);
        // The scale is there to prove that the outline width is in world units: a width applied
        // before scaling would come out as 0.2 a side instead of 0.1.
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        var outline = body.AddComponent<MeshOutline>();
        outline.OutlineColor = Color.Red;
        outline.OutlineWidth = 0.1f;

        host.Step();

        var shells = host.Runtime.LastFrame.Opaque.Where(i => i.Material.Color == Color.Red).ToList();
        // One shell for the body and one for its child, so the outline reaches renderers below the
        // object it sits on.
        Assert.Equal(2, shells.Count);
        var shell = shells[0];
        var cube = Primitives.Get(PrimitiveType.Cube);
        Assert.Equal(cube.Vertices.Length, shell.Mesh.Vertices.Length);
        // The second and third indices of a triangle trade places, which reverses its winding and
        // turns the shell inside out.
        Assert.Equal(cube.Indices[1], shell.Mesh.Indices[2]);
        var size = shell.Mesh.Bounds.Transformed(shell.World).Size;
        Assert.Equal(2.2f, size.X, 3);              // 2 units wide, 0.1 out on each side
        Assert.Equal(ShaderKind.Unlit, shell.Material.Shader);
    }

    [Fact]
    public void An_outline_takes_its_width_from_its_source_material_when_the_material_carries_one()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Gray, "Body");
        var outline = body.AddComponent<MeshOutline>();
        outline.OutlineColor = Color.Red;
        outline.OutlineWidth = 0.1f;
        var renderer = body.GetComponent<MeshRenderer>()!;
        outline.WidthSource = renderer;
        float Width()
        {
            host.Step();
            var shell = host.Runtime.LastFrame.Opaque.Single(i => i.Material.Color == Color.Red);
            // The cube is one unit wide, so what exceeds 1 is the outline on two sides: a size of
            // 1.2 gives 0.1.
            return (shell.Mesh.Bounds.Transformed(shell.World).Size.X - 1f) / 2f;
        }

        Assert.Equal(0.1f, Width(), 3);
        // Once the material carries the property, a hundredth of it replaces OutlineWidth: 3.6
        // gives 0.036. The later change to 1.8 must show on the next step, so the width cannot be
        // read just once.
        renderer.SharedMaterial!.SetFloat(MeshOutline.WidthProperty, 3.6f);
        Assert.Equal(0.036f, Width(), 3);
        renderer.SharedMaterial.SetFloat(MeshOutline.WidthProperty, 1.8f);
        Assert.Equal(0.018f, Width(), 3);
    }

    [Fact]
    public void Inflater_morphs_towards_the_bounding_sphere_and_restores_the_original_mesh()
    {
        using var host = new HeadlessHost();
        var can = GameObject.CreatePrimitive(PrimitiveType.Cylinder, Color.Gray, "Blob");
        var renderer = can.GetComponent<MeshRenderer>()!;
        var original = renderer.Mesh!;
        var inflater = can.AddComponent<MeshInflater>();
        var center = original.Bounds.Center;
        float radius = original.Vertices.Max(v => Vector3.Distance(v, center));
        int nearest = Enumerable.Range(0, original.Vertices.Length).MinBy(i => Vector3.Distance(original.Vertices[i], center));
        float near = Vector3.Distance(original.Vertices[nearest], center);
        // The nearest vertex has to start well inside the sphere, or the morph would have no
        // distance to cover and the checks below would prove little.
        Assert.True(near < radius * 0.95f);

        inflater.Amount = 1;
        Assert.NotSame(original, renderer.Mesh);
        Assert.All(renderer.Mesh!.Vertices, v => Assert.Equal(radius, Vector3.Distance(v, center), 4));

        inflater.Amount = 0.5f;
        // The morph is linear: at one half, a vertex stands midway between its own distance and
        // the radius.
        Assert.Equal((near + radius) / 2, Vector3.Distance(renderer.Mesh!.Vertices[nearest], center), 4);

        inflater.Amount = 0;
        Assert.Same(original, renderer.Mesh);
        // The shared mesh itself must come through unaltered, as the inflater works on a different
        // mesh while its amount is above zero.
        Assert.Equal(near, Vector3.Distance(original.Vertices[nearest], center), 5);
    }
}
