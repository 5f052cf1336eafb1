using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The breakable wall at a carriage's side. Its parts break off in order as its health falls (the work of
/// <see cref="BarricadeDestroer"/>); enemies wait at it until <see cref="OnBarricadeDestroed"/>.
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
