/*
 * Checks that the matrices GlSpace hands to raylib put points where the engine's left-handed,
 * row-vector math puts them. CameraAt makes a view and projection in the engine's form, and GlClip
 * carries a point through their converted counterparts. The first test compares the result with
 * the engine's own transform and checks the depth range; the second checks which side +x falls on
 * and which way faces wind, since culling depends on both staying unmirrored.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class GlSpaceTests
{
    private static (Matrix4x4 view, Matrix4x4 projection) CameraAt(Vector3 position, Vector3 forward)
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(position, position + forward, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(60 * MathUtil.Deg2Rad, 9f / 16f, 0.3f, 100f);
        return (view, projection);
    }

    /// <summary>What the vertex shader computes: projection * view * model * p, as raylib multiplies them.</summary>
    private static Vector4 GlClip(Vector3 local, Matrix4x4 world, Matrix4x4 view, Matrix4x4 projection)
    {
        // Column vectors are multiplied from the right, so the model matrix acts first. The
        // engine's side of the comparison composes the other way round, as world * view.
        var mvp = GlSpace.Projection(projection) * GlSpace.View(view) * GlSpace.Model(world);
        return GlSpace.Apply(mvp, new Vector4(local, 1));
    }

    [Fact]
    public void Clip_space_matches_the_engine_projection_with_depth_remapped_to_minus_one_to_one()
    {
        var (view, projection) = CameraAt(new Vector3(2, 3, -8), Vector3.Normalize(new Vector3(0.2f, -0.3f, 1)));
        var world = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f) * Matrix4x4.CreateTranslation(1, 0.5f, 4);
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-1, 2, 0.3f) })
        {
            var engine = Vector4.Transform(Vector4.Transform(new Vector4(p, 1), world * view), projection);
            var gl = GlClip(p, world, view, projection);
            Assert.Equal(engine.X, gl.X, 4);
            Assert.Equal(engine.Y, gl.Y, 4);
            Assert.Equal(engine.W, gl.W, 4);
            // The engine's clip depth runs from 0 to w and OpenGL's from -w to w. So z = 0 becomes
            // -w, and z = w becomes 2w - w = w.
            Assert.Equal(2 * engine.Z - engine.W, gl.Z, 4);
        }

        // Near plane at -1, far plane at +1 after the divide.
        var (v, pr) = CameraAt(Vector3.Zero, Vector3.UnitZ);
        // The camera sits at the origin looking along +z, so a point's z is its view depth: 0.3
        // lies on the near plane and 100 on the far one.
        var near = GlClip(new Vector3(0, 0, 0.3f), Matrix4x4.Identity, v, pr);
        var far = GlClip(new Vector3(0, 0, 100f), Matrix4x4.Identity, v, pr);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_faces_towards_the_camera_wind_clockwise()
    {
        var (view, projection) = CameraAt(new Vector3(0, 0, -5), Vector3.UnitZ);
        var right = GlClip(new Vector3(1, 0, 0), Matrix4x4.Identity, view, projection);
        Assert.True(right.X / right.W > 0);

        // The cube's -z face looks at this camera, its +z face away; the renderer culls OpenGL's
        // front (counter-clockwise) faces, which is right only if the visible one winds clockwise.
        var cube = Primitives.Get(PrimitiveType.Cube);
        int towards = 0, away = 0;
        for (int t = 0; t < cube.Indices.Length; t += 3)
        {
            var n = cube.Normals[cube.Indices[t]];
            // Leaves out the four side faces, whose normals have no z part.
            if (MathF.Abs(n.Z) < 0.9f) continue;
            var a = Ndc(cube.Vertices[cube.Indices[t]]);
            var b = Ndc(cube.Vertices[cube.Indices[t + 1]]);
            var c = Ndc(cube.Vertices[cube.Indices[t + 2]]);
            // Twice the triangle's area, positive when it winds counter-clockwise with y up:
            // (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (n.Z < 0) { Assert.True(signedArea < 0, "a face towards the camera must wind clockwise"); towards++; }
            else { Assert.True(signedArea > 0, "a face away from the camera must wind counter-clockwise"); away++; }
        }
        // Two triangles per face; the counts also make the test fail if the loop skipped the faces
        // it is meant to check.
        Assert.Equal(2, towards);
        Assert.Equal(2, away);

        Vector2 Ndc(Vector3 p)
        {
            var clip = GlClip(p, Matrix4x4.Identity, view, projection);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
    }
}
