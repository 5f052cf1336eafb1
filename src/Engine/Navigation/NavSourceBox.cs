using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// One solid box of bake input in world space: a walkable box (its upward face is walked on) or a carving obstacle.
/// The box is stored as the world-to-unit-cube matrix, so rotated boxes (ramps) need no special case.
/// </summary>
internal struct NavSourceBox
{
    public Matrix4x4 WorldToUnit;
    public Bounds WorldBounds;
    public int Area;
    public bool IsObstacle;

    /// <summary>Minimum half thickness, so a flat quad still has an upward face.</summary>
    private const float MinHalfExtent = 0.005f;

    public static bool TryCreate(Transform transform, Vector3 center, Vector3 size, int area, bool obstacle, out NavSourceBox box)
    {
        var half = new Vector3(Math.Max(MathF.Abs(size.X) * 0.5f, MinHalfExtent),
            Math.Max(MathF.Abs(size.Y) * 0.5f, MinHalfExtent), Math.Max(MathF.Abs(size.Z) * 0.5f, MinHalfExtent));
        var unitToWorld = Matrix4x4.CreateScale(half) * Matrix4x4.CreateTranslation(center) * transform.LocalToWorldMatrix;
        box = default;
        if (!Matrix4x4.Invert(unitToWorld, out var inv)) return false;
        box.WorldToUnit = inv;
        box.Area = area;
        box.IsObstacle = obstacle;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var w = Vector3.Transform(corner, unitToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        box.WorldBounds = Bounds.FromMinMax(min, max);
        return true;
    }
}
