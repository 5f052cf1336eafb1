namespace Quelvar.Engine;

/// <summary>
/// The per-runtime side of <see cref="Addressables"/>: handles waiting for their frame and the reference counts
/// per address. A new runtime starts with none.
/// </summary>
internal sealed class AddressablesSystem(EngineRuntime runtime) : EngineSystem
{
    private readonly List<AssetOperation> _pending = new();
    private readonly List<AssetOperation> _running = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private TaskCompletionSource? _initialized;
    private int _initializeFrame;

    // Loads finish before other systems look at the frame.
    public override int Order => -1000;

    public static AddressablesSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static r => new AddressablesSystem(r));

    public int FrameCount => runtime.TimeState.FrameCount;

    /// <summary>The frame a request belongs to: one made between frames counts as made in the frame that just ended.</summary>
    public int RequestFrame => runtime.InFrame ? FrameCount : FrameCount - 1;
    public int PendingCount => _pending.Count;

    public Task Initialize()
    {
        if (_initialized != null) return _initialized.Task;
        _initialized = new TaskCompletionSource();
        _initializeFrame = RequestFrame;
        return _initialized.Task;
    }

    public AssetHandle<T> Start<T>(string address, bool isInstance, Func<AssetOperation, object?> produce)
    {
        var handle = new AssetHandle<T>(this, address ?? "", isInstance, produce);
        _counts[handle.Address] = GetReferenceCount(handle.Address) + 1;
        _pending.Add(handle);
        return handle;
    }

    public int GetReferenceCount(string address) => _counts.GetValueOrDefault(address);

    public void Release(AssetOperation handle)
    {
        if (handle.IsReleased)
        {
            Log.Warning($"The handle of \"{handle.Address}\" was released more than once; its address stays at {GetReferenceCount(handle.Address)} references.");
            return;
        }
        handle.IsReleased = true;
        int count = GetReferenceCount(handle.Address);
        if (count <= 0)
        {
            Log.Warning($"\"{handle.Address}\" was released more times than it was loaded.");
            return;
        }
        if (count == 1) _counts.Remove(handle.Address);
        else _counts[handle.Address] = count - 1;
        // Releasing an instantiation gives the instance back, as loading and releasing a template would.
        if (handle.IsInstance && handle.IsDone) DestroyInstance(handle);
    }

    public override void Update()
    {
        if (_initialized is { Task.IsCompleted: false } && _initializeFrame < FrameCount) _initialized.TrySetResult();
        if (_pending.Count == 0) return;
        int frame = FrameCount;
        // Work started by completion handlers waits for a later frame.
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].RequestedFrame < frame) _running.Add(_pending[i]);
        }
        if (_running.Count == 0) return;
        _pending.RemoveAll(static op => op.IsDone || op.RequestedFrame < op.Owner.FrameCount);
        foreach (var op in _running)
        {
            op.Run();
            if (op.IsInstance && op.IsReleased) DestroyInstance(op);
        }
        _running.Clear();
    }

    public override void Dispose()
    {
        _pending.Clear();
        _counts.Clear();
    }

    private static void DestroyInstance(AssetOperation op)
    {
        if (op.ResultObject is GameObject go && go) EngineObject.Destroy(go);
    }
}
