using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Converts the engine's matrices (row vectors, left-handed, depth 0..1) into the column-vector form raylib and
/// OpenGL expect (depth -1..1). Raylib reads a System.Numerics matrix's M11..M14 as the first row of a
/// column-vector matrix, so a transpose is all the model and view need; OpenGL never knows the world is
/// left-handed because clip space comes out the same as the engine's own (only depth is remapped).
/// The cost of skipping a mirror: a triangle facing the camera winds clockwise on screen, so 3D passes cull
/// OpenGL's front faces instead of its back faces.
/// </summary>
internal static class GlSpace
{
    /// <summary>Depth 0..1 to -1..1: z' = 2z - w.</summary>
    private static readonly Matrix4x4 DepthRemap = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, -1,
        0, 0, 0, 1);

    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world);

    public static Matrix4x4 View(in Matrix4x4 view) => Matrix4x4.Transpose(view);

    public static Matrix4x4 Projection(in Matrix4x4 projection) => DepthRemap * Matrix4x4.Transpose(projection);

    /// <summary>The GL projection times the GL view, as one column-vector matrix.</summary>
    public static Matrix4x4 ViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => Projection(projection) * View(view);

    /// <summary>Applies a column-vector matrix to a point, as the vertex shader does.</summary>
    public static Vector4 Apply(in Matrix4x4 columnMatrix, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(columnMatrix));

    /// <summary>rlgl's cull-face modes.</summary>
    public const int CullFront = 0;
    public const int CullBack = 1;
}
