/*
 * Answers position queries on the baked spans: the nearest passable point, and a straight walk
 * from cell to cell. Sample repeats its last answer for an identical question and otherwise
 * searches square rings of columns outwards, with SampleColumn improving one shared best result.
 * Walk follows the links between spans instead of comparing heights, and LineOfSight is a walk
 * without sliding. The remembered answer holds a slot index, so a build has to drop it through
 * ForgetSample.
 */
using System.Numerics;

namespace Quelvar.Engine;

internal sealed partial class NavGrid
{
    /// <summary>
    /// Inset from a cell's borders that keeps returned points clearly within their own column, as a
    /// point right on a border belongs to two cells.
    /// </summary>
    private const float Inside = 1e-4f;

    // The last sample's question and answer: a crowd chasing one target asks the same question every frame.
    private Vector3 _memoPoint;
    private float _memoDistance;
    private int _memoMask;
    private bool _memoValid, _memoFound;
    private int _memoSlot;
    private Vector3 _memoResult;

    /// <summary>Forgets the remembered sample; every change to the spans must call it.</summary>
    private void ForgetSample() => _memoValid = false;

    /// <summary>Nearest point of an open span within <paramref name="maxDistance"/> (3D) of <paramref name="p"/>.</summary>
    public bool Sample(Vector3 p, float maxDistance, int mask, out int slot, out Vector3 point)
    {
        // Exact comparison: the slightest change in the question causes a new search. Failed
        // searches are remembered too.
        if (_memoValid && p == _memoPoint && maxDistance == _memoDistance && mask == _memoMask)
        {
            slot = _memoSlot;
            point = _memoResult;
            return _memoFound;
        }
        bool found = SampleUncached(p, maxDistance, mask, out slot, out point);
        _memoValid = true;
        _memoPoint = p;
        _memoDistance = maxDistance;
        _memoMask = mask;
        _memoFound = found;
        _memoSlot = slot;
        _memoResult = point;
        return found;
    }

    private bool SampleUncached(Vector3 p, float maxDistance, int mask, out int slot, out Vector3 point)
    {
        slot = -1;
        point = p;
        // Written as a negation so that NaN is refused along with negative distances.
        if (IsEmpty || !(maxDistance >= 0)) return false;
        int cx = (int)MathF.Floor((p.X - OriginX) * InvCellSize);
        int cz = (int)MathF.Floor((p.Z - OriginZ) * InvCellSize);
        // Columns between the point and the grid, zero or less when inside: cx = 12 with a width
        // of 10 gives 3, and ring 3 is the first to reach column 9.
        int outside = Math.Max(Math.Max(-cx, cx - Width + 1), Math.Max(-cz, cz - Depth + 1));
        // Stops at the ring that covers the whole grid, so even an infinite distance ends the
        // search.
        int maxRing = (int)Math.Min(MathF.Ceiling(maxDistance * InvCellSize) + 1, Math.Max(outside, 0) + Math.Max(Width, Depth));
        float best = maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // The point may lie anywhere in its own cell, so ring r is at least r - 1 cells away.
            // Once that exceeds the best distance, no later ring can win.
            if ((ring - 1) * CellSize > best) break;
            if (ring == 0) { SampleColumn(cx, cz, p, mask, ref best, ref slot, ref point); continue; }
            for (int x = cx - ring; x <= cx + ring; x++)
            {
                SampleColumn(x, cz - ring, p, mask, ref best, ref slot, ref point);
                SampleColumn(x, cz + ring, p, mask, ref best, ref slot, ref point);
            }
            // The corners were done with the rows above, so they are left out here.
            for (int z = cz - ring + 1; z <= cz + ring - 1; z++)
            {
                SampleColumn(cx - ring, z, p, mask, ref best, ref slot, ref point);
                SampleColumn(cx + ring, z, p, mask, ref best, ref slot, ref point);
            }
        }
        return slot >= 0;
    }

    private void SampleColumn(int x, int z, Vector3 p, int mask, ref float best, ref int bestSlot, ref Vector3 bestPoint)
    {
        // The unsigned cast makes negative indices huge, so one comparison checks both ends.
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return;
        int col = z * Width + x;
        int count = Count[col];
        if (count == 0) return;
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        float qx = Math.Clamp(p.X, minX + Inside, minX + CellSize - Inside);
        float qz = Math.Clamp(p.Z, minZ + Inside, minZ + CellSize - Inside);
        for (int k = 0; k < count; k++)
        {
            int s = (col << LayerShift) + k;
            if (!Passable(s, mask)) continue;
            var q = new Vector3(qx, HeightAt(s, qx, qz), qz);
            float d = Vector3.Distance(p, q);
            // The first hit may lie exactly at the maximum distance; after that an equal distance
            // keeps the earlier span.
            if (d > best || (d == best && bestSlot >= 0)) continue;
            best = d;
            bestSlot = s;
            bestPoint = q;
        }
    }

    /// <summary>
    /// Walks from <paramref name="pos"/> on <paramref name="slot"/> towards the target in the xz plane, cell by cell.
    /// At a closed edge it either slides along it or stops there. Returns false when an edge was met.
    /// </summary>
    public bool Walk(ref int slot, ref Vector3 pos, Vector3 target, int mask, bool slide)
    {
        float px = pos.X, pz = pos.Z, tx = target.X, tz = target.Z;
        bool clear = true;
        int cx = ColumnX(slot), cz = ColumnZ(slot);
        for (int guard = 0; guard < 100000; guard++)
        {
            float minX = OriginX + cx * CellSize, minZ = OriginZ + cz * CellSize;
            float maxX = minX + CellSize, maxZ = minZ + CellSize;
            // Also ends a slide once both axes are blocked, because the target has then been
            // pulled into this cell.
            if (tx >= minX && tx <= maxX && tz >= minZ && tz <= maxZ) { px = tx; pz = tz; break; }
            float dx = tx - px, dz = tz - pz;
            // Fraction of the remaining way at which the line crosses the cell's border on this
            // axis; the smaller one is crossed first.
            float tX = dx > 0 ? (maxX - px) / dx : dx < 0 ? (minX - px) / dx : float.PositiveInfinity;
            float tZ = dz > 0 ? (maxZ - pz) / dz : dz < 0 ? (minZ - pz) / dz : float.PositiveInfinity;
            bool alongX = tX <= tZ;
            int dir = alongX ? (dx > 0 ? 0 : 2) : (dz > 0 ? 1 : 3);
            float t = Math.Clamp(alongX ? tX : tZ, 0f, 1f);
            int next = Neighbour(slot, dir);
            // Only spans being entered are tested, so a walk can start on a closed one.
            if (next >= 0 && Passable(next, mask))
            {
                // Set to the border itself rather than computed, so rounding cannot leave the
                // point short of the next cell.
                if (alongX) { px = dx > 0 ? maxX : minX; pz += dz * t; cx += Dx[dir]; }
                else { pz = dz > 0 ? maxZ : minZ; px += dx * t; cz += Dz[dir]; }
                slot = next;
                continue;
            }
            clear = false;
            if (alongX) { px = dx > 0 ? maxX - Inside : minX + Inside; pz = Math.Clamp(pz + dz * t, minZ + Inside, maxZ - Inside); }
            else { pz = dz > 0 ? maxZ - Inside : minZ + Inside; px = Math.Clamp(px + dx * t, minX + Inside, maxX - Inside); }
            if (!slide) break;
            // Gives up the blocked axis and keeps the other. In a cell from 0 to 1, a walk from
            // (0.5, 0.5) to (3, 3) blocked at +x goes on towards (0.9999, 3).
            if (alongX) tx = px; else tz = pz;
        }
        pos = new Vector3(px, HeightAt(slot, px, pz), pz);
        return clear;
    }

    /// <summary>True when a straight walk from a to b stays on open cells and ends on b's span.</summary>
    public bool LineOfSight(int slotA, Vector3 a, int slotB, Vector3 b, int mask)
    {
        int s = slotA;
        var p = a;
        // Walks on copies, leaving the caller's values alone. The slot comparison rejects a walk
        // that arrives on another layer above or below b.
        return Walk(ref s, ref p, b, mask, false) && s == slotB;
    }
}
