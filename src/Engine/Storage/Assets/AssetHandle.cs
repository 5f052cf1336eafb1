namespace Quelvar.Engine;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>No asset (or no template) is registered at the requested address.</summary>
public sealed class AssetNotFoundException(string address)
    : KeyNotFoundException($"No addressed asset or template at address \"{address}\".")
{
    public string Address { get; } = address;
}

/// <summary>
/// One asynchronous load or instantiation by address. It completes on a later frame, on the main thread; the
/// address stays referenced until the handle is released.
/// </summary>
public sealed class AssetHandle<T> : AssetOperation
{
    private readonly TaskCompletionSource<T> _completion = new();
    private Action<AssetHandle<T>>? _completed;

    internal AssetHandle(AddressablesSystem owner, string address, bool isInstance, Func<AssetOperation, object?> produce)
        : base(owner, address, isInstance, produce) { }

    public Task<T> Task => _completion.Task;
    public T? Result { get; private set; }

    /// <summary>Raised once when the load finishes (at once for a subscriber that comes after that).</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public override object? ResultObject => Result;

    public void Release() => Owner.Release(this);

    private protected override void Finish(object? result, Exception? error)
    {
        if (error == null && result is not T)
            error = new InvalidCastException($"The asset at address \"{Address}\" is {(result == null ? "null" : "a " + result.GetType().Name)}, not a {typeof(T).Name}.");
        if (error == null)
        {
            Result = (T)result!;
            Status = AssetStatus.Succeeded;
        }
        else
        {
            Error = error;
            Status = AssetStatus.Failed;
            Log.Error($"Loading \"{Address}\" as {typeof(T).Name} failed: {error.Message}");
        }
        var handlers = _completed;
        _completed = null;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList()) Notify((Action<AssetHandle<T>>)d);
        if (error == null) _completion.TrySetResult(Result!);
        else _completion.TrySetException(error);
    }

    private void Notify(Action<AssetHandle<T>> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception(e, $"Completed handler of \"{Address}\""); }
    }
}

/// <summary>The untyped part of a handle, driven by the runtime's addressables system.</summary>
public abstract class AssetOperation
{
    private readonly Func<AssetOperation, object?> _produce;

    private protected AssetOperation(AddressablesSystem owner, string address, bool isInstance, Func<AssetOperation, object?> produce)
    {
        Owner = owner;
        Address = address;
        IsInstance = isInstance;
        _produce = produce;
        RequestedFrame = owner.RequestFrame;
    }

    public string Address { get; }
    public AssetStatus Status { get; private protected set; }
    public bool IsDone => Status != AssetStatus.None;
    public Exception? Error { get; private protected set; }
    /// <summary>False once released.</summary>
    public bool IsValid => !IsReleased;
    /// <summary>How many unreleased handles hold this address.</summary>
    public int ReferenceCount => Owner.GetReferenceCount(Address);
    public abstract object? ResultObject { get; }

    internal AddressablesSystem Owner { get; }
    internal bool IsInstance { get; }
    internal bool IsReleased { get; set; }
    internal int RequestedFrame { get; }

    internal void Run()
    {
        object? result = null;
        Exception? error = null;
        try { result = _produce(this); }
        catch (Exception e) { error = e; }
        Finish(result, error);
    }

    private protected abstract void Finish(object? result, Exception? error);
}
