using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The breakable wall at a carriage's side. Its parts break off in order as its health falls (the work of
/// <see cref="BarricadeDestroer"/>); enemies wait at it until it breaks (<see cref="RaiseDestroyed"/>).
/// </summary>
public class Barricade : Component
{
    public UniqueId? UniqueId;
    public BaricadeType BarricadeType;
    public Transform? PartsParent;
    public Collider? Collider;
    public BarricadePartData[] BarricadeParts = Array.Empty<BarricadePartData>();
    public Health? Health;
    public EffectVisualiser? EffectVisualiserDestroy;
    public EffectVisualiser? EffectVisualiserDamage;
    /// <summary>Shows the rebuild of the parts after a repair; each entry's delay also spaces the repair sounds.</summary>
    public FeedbackPlayer? Feedbacks;
    public BarricadeDestroer? BarricadeDestroer;
    public BarricadeTargetPoints? BarricadeTargetPoints;
    public GameObject? RestoreIcon;
    public AudioSource? AudioSource;
    public int CurrentPartIndex;
    public new bool IsAlive = true;
    public bool IsDamaged;
    public bool CamBeRestored = true;
    public Action? OnBarricadeDestroed;
    public Action? OnBarricadeRestored;

    // The enemies that waited here, in arrival order. Kept after a break, as event subscribers would be, so a
    // barricade repaired and broken again sends them on again; a list, as adding to an event copies every caller.
    // A waiter whose component was destroyed is let go: the barricade lives through many stages, and holding every
    // enemy that ever waited at it would keep their bodies and grow the list through a whole session.
    private readonly List<Action> _waiting = new();
    private bool _raising;
    private static readonly Predicate<Action> Gone = IsGone;

    internal int WaitingCount => _waiting.Count;

    /// <summary>
    /// Called, after <see cref="OnBarricadeDestroed"/>'s subscribers, every time the barricade breaks, until the
    /// component it belongs to is destroyed.
    /// </summary>
    public void AddWaiting(Action onBroken)
    {
        // Before the list would grow: the room the destroyed waiters held is enough as often as not.
        if (_waiting.Count == _waiting.Capacity && !_raising) _waiting.RemoveAll(Gone);
        _waiting.Add(onBroken);
    }

    /// <summary>The break: <see cref="OnBarricadeDestroed"/>, then the waiting enemies (those arriving meanwhile wait for the next).</summary>
    public void RaiseDestroyed()
    {
        OnBarricadeDestroed?.Invoke();
        _raising = true;
        try
        {
            for (int i = 0, n = _waiting.Count; i < n; i++)
                if (!IsGone(_waiting[i])) _waiting[i]();
        }
        finally { _raising = false; }
    }

    private static bool IsGone(Action waiter) => waiter.Target is EngineObject owner && !EngineObject.IsAlive(owner);

    protected override void Awake()
    {
        Health ??= GetComponent<Health>();
        BarricadeDestroer ??= GetComponent<BarricadeDestroer>();
        BarricadeTargetPoints ??= GetComponentInChildren<BarricadeTargetPoints>();
        if (AudioSource == null) AudioSource = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>Shows the repair marker during a build phase (on a damaged or destroyed barricade) or hides it.</summary>
    public void ShowRestoreIcon(bool show)
    {
        if (RestoreIcon != null) RestoreIcon.SetActive(show);
    }
}
