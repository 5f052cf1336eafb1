using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Quelvar.Engine;

/// <summary>
/// Asks the processor to start loading objects a loop is about to visit, so the loads of a crowd's scattered
/// objects overlap the work on the one before instead of each waiting in turn. Only a hint: it changes no value,
/// and an object the collector has moved since is simply not in the cache in time.
/// </summary>
internal static class CacheHints
{
    private const int Line = 64;

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/> (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int lines)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + i * Line);
    }

    /// <summary>The cache line holding one field (its address taken just now; a move by the collector only wastes the hint).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchAddress(void* at)
    {
        if (Sse.IsSupported) Sse.Prefetch0(at);
    }

    /// <summary>The first cache line of a list's items (where the first few references of a short list sit).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchItems<T>(List<T>? list)
    {
        if (!Sse.IsSupported || list is null || list.Count == 0) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(list))));
    }
}
