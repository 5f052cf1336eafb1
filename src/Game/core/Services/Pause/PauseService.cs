using Quelvar.Engine;

namespace CodeBase.Services.Pause;

public interface IPauseHandler
{
    void SetPause(bool isPaused);
}

/// <summary>One paused flag told to every registered handler; handlers whose scene objects are gone are dropped.</summary>
public class PauseService : IPauseHandler
{
    private readonly List<IPauseHandler> _handlers = new();

    public bool IsPaused { get; set; }

    public IReadOnlyList<IPauseHandler> Handlers => _handlers;

    /// <summary>
    /// Appends the handler. Entries whose scene objects are gone are dropped first, so a handler that never
    /// unregisters cannot pile up over a long session in which the flag never changes.
    /// </summary>
    public void Register(IPauseHandler handler)
    {
        _handlers.RemoveAll(static h => h is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject));
        _handlers.Add(handler);
    }

    public void UnRegister(IPauseHandler handler) => _handlers.Remove(handler);

    public void SetPause(bool isPaused)
    {
        IsPaused = isPaused;
        for (int i = 0; i < _handlers.Count; i++)
        {
            var handler = _handlers[i];
            if (handler is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject))
            {
                _handlers.RemoveAt(i);
                i--;
                continue;
            }
            handler.SetPause(isPaused);
        }
    }
}
