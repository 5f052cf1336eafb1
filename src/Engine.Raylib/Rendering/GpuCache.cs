namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// GPU copies of engine objects (meshes, textures), hung on the objects' BackendHandle and also listed here so
/// the copies of collected objects can be freed. The generation tells copies of an earlier window apart.
/// </summary>
internal sealed class GpuCache<TSource, TGpu> : IDisposable where TSource : class where TGpu : class, IDisposable
{
    private readonly List<(WeakReference<TSource> Source, TGpu Gpu)> _live = new();

    public int Count => _live.Count;

    /// <summary>How many tracked copies match; for diagnostics.</summary>
    public int CountWhere(Func<TGpu, bool> match)
    {
        int n = 0;
        foreach (var (_, gpu) in _live) if (match(gpu)) n++;
        return n;
    }

    public void Track(TSource source, TGpu gpu) => _live.Add((new WeakReference<TSource>(source), gpu));

    /// <summary>Tracks a copy by a weak reference made elsewhere (on the engine's thread).</summary>
    public void Track(WeakReference<TSource> source, TGpu gpu) => _live.Add((source, gpu));

    /// <summary>Frees the copies whose engine objects are gone.</summary>
    public void Sweep()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Source.TryGetTarget(out _)) continue;
            _live[i].Gpu.Dispose();
            _live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _live) gpu.Dispose();
        _live.Clear();
    }
}
