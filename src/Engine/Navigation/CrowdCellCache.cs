using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// What a walk needs of the grid span each agent stands on: its cell's corner and its surface plane. Most walks of a
/// frame (an agent's own step, a crowd push) end inside the cell they start in, and those are finished from these
/// numbers without reading the grid's scattered arrays; the rest walk the grid. Kept per agent index while its span
/// stays the same and the grid is not rebuilt.
/// </summary>
internal sealed class CrowdCellCache
{
    private NavGrid? _grid;
    private int _version = -1;
    private int[] _slot = Array.Empty<int>();
    private float[] _minX = Array.Empty<float>(), _minZ = Array.Empty<float>(), _baseY = Array.Empty<float>();
    private Vector3[] _plane = Array.Empty<Vector3>();

    public void Begin(NavGrid grid, int version, int count)
    {
        if (_slot.Length < count)
        {
            int size = Math.Max(count, _slot.Length * 2);
            _slot = new int[size]; _minX = new float[size]; _minZ = new float[size]; _baseY = new float[size];
            _plane = new Vector3[size];
            _grid = null;
        }
        if (ReferenceEquals(grid, _grid) && version == _version) return;
        _grid = grid;
        _version = version;
        Array.Fill(_slot, -1);
    }

    /// <summary>
    /// The same walk as <see cref="NavGrid.Walk"/> with sliding, for agent <paramref name="agent"/>; false when an edge
    /// was met.
    /// </summary>
    public bool Walk(NavGrid grid, int agent, ref int slot, ref Vector3 position, Vector3 target, int mask)
    {
        if (_slot[agent] != slot) Load(grid, agent, slot);
        float minX = _minX[agent], minZ = _minZ[agent], size = grid.CellSize;
        float tx = target.X, tz = target.Z;
        if (tx >= minX && tx <= minX + size && tz >= minZ && tz <= minZ + size)
        {
            var p = _plane[agent];
            float baseY = _baseY[agent];
            float y = Math.Clamp(p.X * tx + p.Y * tz + p.Z, baseY - size, baseY + size);
            position = new Vector3(tx, y, tz);
            return true;
        }
        return grid.Walk(ref slot, ref position, target, mask, true);
    }

    private void Load(NavGrid grid, int agent, int slot)
    {
        _slot[agent] = slot;
        _minX[agent] = grid.CellMinX(grid.ColumnX(slot));
        _minZ[agent] = grid.CellMinZ(grid.ColumnZ(slot));
        _plane[agent] = grid.Planes[grid.Source[slot]];
        _baseY[agent] = grid.Y[slot];
    }
}
