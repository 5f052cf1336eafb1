using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A flat outline of closed paths in the object's local x-y plane: the first path is the outline, later ones are
/// holes in it. There is no 2D simulation here; the paths are authoring data that tools turn into meshes.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    private readonly List<Vector2[]> _paths = new();

    /// <summary>Added to every point of every path.</summary>
    public Vector2 Offset { get; set; }

    public int PathCount
    {
        get => _paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            if (_paths.Count > value) _paths.RemoveRange(value, _paths.Count - value);
        }
    }

    /// <summary>A copy of path <paramref name="index"/>'s points, without the offset.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Sets path <paramref name="index"/>, adding empty paths before it when there are fewer.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (_paths.Count <= index) PathCount = index + 1;
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        _paths[index] = copy;
    }
}
