/*
 * Checks that GpuCache disposes a copy once the object it was tracked for has been garbage
 * collected, and disposes the remaining copies when it is itself disposed.
 */
using System.Runtime.CompilerServices;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class GpuCacheTests
{
    private sealed class Copy : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Creates the key in a frame of its own that is never inlined, so no local or register of the
    /// test still refers to it when the collection runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Copy TrackUnreachable(GpuCache<object, Copy> cache)
    {
        var copy = new Copy();
        cache.Track(new object(), copy);
        return copy;
    }

    [Fact]
    public void Sweeping_frees_only_the_copies_of_collected_objects()
    {
        var cache = new GpuCache<object, Copy>();
        var kept = new object();
        var keptCopy = new Copy();
        cache.Track(kept, keptCopy);
        var lostCopy = TrackUnreachable(cache);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        cache.Sweep();

        Assert.True(lostCopy.Disposed);
        Assert.False(keptCopy.Disposed);
        Assert.Equal(1, cache.Count);
        // Without this the runtime may treat kept as dead after Track, and the collection could
        // take it too.
        GC.KeepAlive(kept);

        cache.Dispose();
        Assert.True(keptCopy.Disposed);
    }
}
