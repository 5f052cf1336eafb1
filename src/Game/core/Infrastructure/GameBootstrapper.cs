/*
 * Starts the game from Awake: it creates the curtain, builds Game and enters the bootstrap state.
 * It also serves as the coroutine runner for classes that are not components, with a table from
 * routine to engine handle so that a caller can stop a routine by the enumerator it passed in.
 */
using System.Collections;
using CodeBase.Infrastructure.States;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Builds the game and runs timed routines for plain classes; survives scene loads.</summary>
public class GameBootstrapper : Component, ICoroutineRunner
{
    public Template? CurtainPrefab;
    private Game? _game;
    /// <summary>
    /// Keyed by object identity, so two enumerators of the same method stay separate entries.
    /// </summary>
    private readonly Dictionary<IEnumerator, Coroutine> _routines = new(ReferenceEqualityComparer.Instance);
    private readonly List<IEnumerator> _finished = new();

    public Game? Game => _game;

    protected override void Awake()
    {
        LoadingCurtain? curtain = null;
        if (CurtainPrefab != null) curtain = Instantiate(CurtainPrefab).GetComponent<LoadingCurtain>();
        if (curtain == null) Log.Error("GameBootstrapper: the curtain template has no LoadingCurtain.");
        try
        {
            _game = new Game(this, curtain!);
        }
        catch (StaticDataException e)
        {
            // Even after a failed start the object outlives the scene, so a GameRunner in a later
            // scene finds it and does not start the game again.
            StartupError.Show(e.Message);
            DontDestroyOnLoad(GameObject);
            return;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Building the game");
            StartupError.Show($"{e.GetType().Name}: {e.Message}");
            DontDestroyOnLoad(GameObject);
            return;
        }
        // Runs after _game is assigned, so states can already reach the game through the Game
        // property. Exceptions thrown here are outside the try block above.
        _game.StateMachine.Enter<BootstrapState>();
        DontDestroyOnLoad(GameObject);
    }

    public new Coroutine StartCoroutine(IEnumerator routine)
    {
        var handle = base.StartCoroutine(routine);
        // A finished routine still holds what it captured (a station, a level), so none is kept past the next start.
        PruneFinished();
        // A routine that has already ended by now is not recorded, as there is nothing left to
        // stop.
        if (handle.IsRunning) _routines[routine] = handle;
        return handle;
    }

    /// <summary>
    /// Removes the entry before stopping, so stopping an unknown routine, or the same one twice,
    /// does nothing.
    /// </summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (_routines.Remove(routine, out var handle)) base.StopCoroutine(handle);
    }

    /// <summary>
    /// Leaves the table alone; the entry goes at the next start, once its handle no longer reports
    /// running.
    /// </summary>
    public new void StopCoroutine(Coroutine routine) => base.StopCoroutine(routine);

    /// <summary>
    /// Collects the ended routines first and removes them afterwards. The reused list is cleared at
    /// the end so that it does not hold on to them itself.
    /// </summary>
    private void PruneFinished()
    {
        foreach (var (routine, handle) in _routines)
            if (!handle.IsRunning) _finished.Add(routine);
        foreach (var routine in _finished) _routines.Remove(routine);
        _finished.Clear();
    }
}
