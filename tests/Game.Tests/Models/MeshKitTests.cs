/*
 * Checks that the solids made by MeshKit are closed and face outward, including when a mirroring
 * matrix is applied. Build turns a piece name from Pieces into a mesh, and the theory compares
 * each face with a point known to lie inside that piece. The two facts check exact volumes, which
 * also catch missing or reversed faces. No HeadlessHost is started, since these tests handle bare
 * meshes and no game objects.
 */
using System.Numerics;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

public class MeshKitTests
{
    private static readonly Color C = Color.White;

    /// <summary>Each piece is convex, so every face must look away from the piece's centre.</summary>
    public static TheoryData<string, Vector3> Pieces => new()
    {
        { "box", new(0.5f, 1f, -2f) },
        { "turned block", new(1f, 0.5f, 0f) },
        { "mirrored block", new(0f, 0.5f, 0f) },
        { "frustum", new(0f, 0.5f, 0f) },
        { "wedge", new(0.5f, 0.25f, 0.6f) },
        { "tube", new(0f, 0.5f, 0f) },
        { "cone", new(0f, 0.33f, 0f) },
        { "cylinder along x", new(0f, 1f, 0f) },
        { "cylinder along z", new(0f, 1f, 0f) },
        { "gem", new(0f, 0f, 0f) },
        { "ball", new(0f, 1f, 0f) },
        { "tetra", new(0.25f, 0.25f, 0.25f) },
    };

    /// <summary>
    /// The case labels must match the names in Pieces; a name without a case adds nothing to the
    /// kit.
    /// </summary>
    private static Mesh Build(string piece)
    {
        var k = new MeshKit(piece);
        switch (piece)
        {
            case "box": k.Box(new(0, 0, -3), new(1, 2, -1), C); break;
            case "turned block": k.Block(new Vector3(1, 0.5f, 0), new Vector3(2, 1, 0.5f), C, new Vector3(10, 35, -20)); break;
            // Scaling x by -1 reverses triangle winding, so the kit has to turn the faces back.
            // The translation then lifts the centre to (0, 0.5, 0), the inside point listed for
            // this piece.
            case "mirrored block": k.Block(Vector3.Zero, new Vector3(1, 1, 1), C, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0.5f, 0)); break;
            case "frustum": k.Frustum(Vector2.Zero, 0, 1, new(2, 2), new(1, 0.5f), C, new(0.2f, 0)); break;
            case "wedge": k.Wedge(0, 1, 0, 1, 0, 1.2f, C); break;
            case "tube": k.Tube(1, 0.5f, 0, 1, 8, C, Matrix4x4.Identity); break;
            case "cone": k.Cone(Vector3.Zero, 1, 1, 7, C); break;
            case "cylinder along x": k.CylinderX(new(0, 1, 0), 0.5f, 2, 8, C); break;
            case "cylinder along z": k.CylinderZ(new(0, 1, 0), 0.5f, 2, 8, C); break;
            case "gem": k.Gem(Vector3.Zero, 0.5f, 1, 0.7f, 6, C); break;
            case "ball": k.Ball(new(0, 1, 0), new(1, 0.6f, 0.8f), C); break;
            case "tetra": k.Tetra(new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(0, 1, 0), C); break;
        }
        return k.Build();
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_face_of_a_piece_points_away_from_its_centre(string piece, Vector3 inside)
    {
        var mesh = Build(piece);
        // Four triangles are the fewest that can close a solid.
        Assert.True(mesh.TriangleCount >= 4);
        ModelProbe.NormalsFollowWinding(mesh);
        var v = mesh.Vertices; var n = mesh.Normals;
        // Reads the vertices in threes without the index buffer, so it relies on the kit giving
        // each triangle three vertices of its own, in order.
        for (int i = 0; i < v.Length; i += 3)
        {
            var mid = (v[i] + v[i + 1] + v[i + 2]) / 3f;
            // For a convex piece the line from an inner point to the middle of a face leaves
            // through that face, so an outward normal has a positive dot product with it.
            Assert.True(Vector3.Dot(n[i], mid - inside) > 0, $"{piece}: face {i / 3} points inwards.");
        }
        Assert.True(ModelProbe.SignedVolumeFromBelow(mesh) > 0);
    }

    [Fact]
    public void A_box_encloses_exactly_its_volume()
    {
        var k = new MeshKit("box");
        k.Box(new(-1, 0, 0), new(1, 3, 0.5f), C);
        var mesh = k.Build();
        Assert.Equal(12, mesh.TriangleCount);
        // The sides are 2, 3 and 0.5, which gives 3.
        Assert.Equal(3f, ModelProbe.SignedVolumeFromBelow(mesh), 3);
    }

    [Fact]
    public void Appending_a_mesh_through_a_mirror_keeps_it_outward()
    {
        var k = new MeshKit("mirror");
        // The factor -2 both mirrors and stretches, so a unit box must end with volume 2; with its
        // winding left reversed it would measure -2.
        k.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(-2, 1, 1), C);
        var mesh = k.Build();
        // This alone would accept a mesh whose normals and winding both point inward; the sign of
        // the volume below rules that out.
        ModelProbe.NormalsFollowWinding(mesh);
        Assert.Equal(2f, ModelProbe.SignedVolumeFromBelow(mesh), 3);
    }
}
