using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// Base of every window: a component on the root of a window template, made by the UI factory under the UI root.
/// Closing a window destroys its scene object unless the window says otherwise. Windows extend the slots
/// (<see cref="OnAwake"/>, <see cref="Initialize"/>, <see cref="SubscribeUpdates"/>, <see cref="Close"/>); one that also
/// overrides OnEnable, OnDisable or OnDestroy calls the base, which keeps its share of the pause.
/// </summary>
public class WindowBase : Component
{
    public Button? CloseButton;
    public IPersistentProgressService ProgressService = null!;

    private bool _holdsPause;

    public PlayerProgress Progress => ProgressService.Progress;

    /// <summary>True while this window keeps the game paused (only while it is shown).</summary>
    public bool HoldsPause => _holdsPause;

    public void Construct(IPersistentProgressService progressService) => ProgressService = progressService;

    protected sealed override void Awake() => OnAwake();

    protected override void OnEnable()
    {
        if (_holdsPause) WindowPause.Hold(this);
    }

    protected override void Start()
    {
        Initialize();
        SubscribeUpdates();
    }

    protected override void OnDisable()
    {
        if (_holdsPause) WindowPause.Release(this);
    }

    protected override void OnDestroy()
    {
        Close();
        if (_holdsPause)
        {
            _holdsPause = false;
            WindowPause.Release(this);
        }
    }

    protected virtual void OnAwake()
    {
        if (CloseButton != null) CloseButton.OnClick.AddListener(DestroyWindow);
    }

    protected virtual void Initialize() { }

    protected virtual void SubscribeUpdates() { }

    protected virtual void Close() { }

    /// <summary>Pauses the game while this window is shown; play resumes once no pausing window is left.</summary>
    protected void PauseGame()
    {
        _holdsPause = true;
        if (IsActiveAndEnabled) WindowPause.Hold(this);
    }

    /// <summary>Gives up this window's pause; the game resumes only if no other pausing window is shown.</summary>
    protected void ResumeGame()
    {
        if (!_holdsPause) return;
        _holdsPause = false;
        WindowPause.Release(this);
    }

    protected void DestroyWindow() => Destroy(GameObject);
}
