using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// The baked navigation data: a grid of columns in the xz plane, each holding up to <see cref="Layers"/> walkable
/// spans stacked in height (ground, carriage floor, upper floor). A slot is column * Layers + layer. Every span
/// knows the layer it steps to in each of the four neighbouring columns, its free head room, the distance to the
/// nearest edge (for keeping agents off edges) and the source box whose top plane gives its exact height.
/// </summary>
internal sealed partial class NavGrid
{
    public const int Layers = 4;
    public const int LayerShift = 2;
    public const byte NoLink = 0xFF;
    public static readonly int[] Dx = { 1, 0, -1, 0 };
    public static readonly int[] Dz = { 0, 1, 0, -1 };

    public float CellSize = 0.25f;
    public float InvCellSize = 4f;
    public float OriginX, OriginZ;
    public int Width, Depth;

    public byte[] Count = Array.Empty<byte>();
    public float[] Y = Array.Empty<float>();
    public float[] Ceil = Array.Empty<float>();
    public int[] Source = Array.Empty<int>();
    public byte[] Area = Array.Empty<byte>();
    public uint[] Links = Array.Empty<uint>();
    public byte[] Dist = Array.Empty<byte>();
    public bool[] Open = Array.Empty<bool>();
    /// <summary>Top planes of the sources: y = A x + B z + C.</summary>
    public Vector3[] Planes = Array.Empty<Vector3>();

    public int ColumnCount => Width * Depth;
    public int SlotCount => Width * Depth * Layers;
    public bool IsEmpty => Width == 0 || Depth == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Neighbour(int slot, int dir)
    {
        uint layer = (Links[slot] >> (dir << 3)) & 0xFF;
        if (layer == NoLink) return -1;
        int col = (slot >> LayerShift) + Dx[dir] + Dz[dir] * Width;
        return (col << LayerShift) + (int)layer;
    }

    /// <summary>
    /// Asks for what a walk from <paramref name="slot"/> reads (its links, height and surface, and whether the spans
    /// beside it are open) ahead of that walk; only a hint, it changes nothing.
    /// </summary>
    public unsafe void PrefetchWalk(int slot)
    {
        if ((uint)slot >= (uint)Links.Length) return;
        CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Links[slot]));
        CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Y[slot]));
        CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Source[slot]));
        CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Open[slot]));
        CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Area[slot]));
        int row = Width << LayerShift;
        if (slot >= row) { CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Open[slot - row])); CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Area[slot - row])); }
        if (slot + row < Open.Length) { CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Open[slot + row])); CacheHints.PrefetchAddress(Unsafe.AsPointer(ref Area[slot + row])); }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Passable(int slot, int mask) => Open[slot] && (mask & (1 << Area[slot])) != 0;

    public int ColumnX(int slot) => (slot >> LayerShift) % Width;
    public int ColumnZ(int slot) => (slot >> LayerShift) / Width;

    public float CellMinX(int cx) => OriginX + cx * CellSize;
    public float CellMinZ(int cz) => OriginZ + cz * CellSize;

    public Vector3 CellCenter(int slot)
    {
        float x = OriginX + (ColumnX(slot) + 0.5f) * CellSize;
        float z = OriginZ + (ColumnZ(slot) + 0.5f) * CellSize;
        return new Vector3(x, HeightAt(slot, x, z), z);
    }

    /// <summary>Exact height of the span's surface at a point inside (or near) its cell.</summary>
    public float HeightAt(int slot, float x, float z)
    {
        var p = Planes[Source[slot]];
        float y = p.X * x + p.Y * z + p.Z;
        float baseY = Y[slot];
        return Math.Clamp(y, baseY - CellSize, baseY + CellSize);
    }

    public Vector3 NormalAt(int slot)
    {
        var p = Planes[Source[slot]];
        return Vector3.Normalize(new Vector3(-p.X, 1f, -p.Y));
    }

    public bool TryColumn(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) * InvCellSize);
        cz = (int)MathF.Floor((z - OriginZ) * InvCellSize);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    }
}
