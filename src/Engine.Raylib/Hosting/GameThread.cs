using System.Runtime.ExceptionServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// A thread of its own for the engine: it runs one piece of work at a time, handed over by the window's thread,
/// so the window's thread can draw the previous frame meanwhile. Everything that touches the engine runs here,
/// from building the runtime to disposing it.
/// </summary>
public sealed class GameThread : IDisposable
{
    private const int StackSize = 16 * 1024 * 1024;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _start = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _work;
    private Exception? _error;
    private volatile bool _stop;
    private bool _busy;

    public GameThread(string name = "Engine")
    {
        _thread = new Thread(Loop, StackSize) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> on the engine's thread; <see cref="End"/> waits for it.</summary>
    public void Begin(Action work)
    {
        if (_busy) throw new InvalidOperationException("The engine thread is still busy with its last work.");
        _busy = true;
        _work = work;
        _start.Release();
    }

    /// <summary>Waits for the work started by <see cref="Begin"/>; rethrows what it threw.</summary>
    public void End()
    {
        if (!_busy) return;
        _done.Wait();
        _busy = false;
        var error = _error;
        _error = null;
        if (error != null) ExceptionDispatchInfo.Throw(error);
    }

    public void Run(Action work)
    {
        Begin(work);
        End();
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stop) return;
            try { _work!(); }
            catch (Exception e) { _error = e; }
            _work = null;
            _done.Release();
        }
    }

    public void Dispose()
    {
        End();
        _stop = true;
        _start.Release();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
