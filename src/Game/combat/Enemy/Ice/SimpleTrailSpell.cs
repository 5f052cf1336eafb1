using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// One of the ice zombie's spells: a ground zone that warns of it, and a damaging part pushed forward along the
/// spell's facing by <see cref="AttackRange"/>, trailing frost, then reset. The damage is dealt by the part's
/// <see cref="EnemyObjectDamager"/> alone; the spell itself carries no collider.
/// </summary>
public class SimpleTrailSpell : Component
{
    public float AttackRange = 5f;
    public float AttackTime = 0.5f;
    public Ease AttackEase = Ease.OutQuad;
    /// <summary>Seconds of real time before the spell resets after its travel.</summary>
    public float DestoryDelay = 0.4f;
    public MeshRenderer? ZoneSpriteRenderer;
    [SerializeField] private bool _useLocalSpace = true;
    public Transform? MovablePart;
    public ParticleSystem? SpellEffectTrail;
    public ParticleSystem? SpellEffectToActivate;
    public GameObject? DamageColliderObject;
    private Tween? _travel;
    private DelayedCall? _reset;

    public bool UseLocalSpace { get => _useLocalSpace; set => _useLocalSpace = value; }

    protected override void OnDestroy()
    {
        _travel?.Kill();
        _reset?.Kill();
    }

    public void UseSpell()
    {
        var part = MovablePart;
        if (part == null) return;
        _reset?.Kill();
        if (SpellEffectTrail != null) SpellEffectTrail.GameObject.SetActive(true);
        if (DamageColliderObject != null) DamageColliderObject.SetActive(true);
        SpellEffectToActivate?.Play();

        float start = _useLocalSpace ? part.LocalPosition.Z : part.Position.Z;
        _travel?.Kill();
        _travel = part.TweenLocalMoveZ(start + AttackRange, AttackTime)
            .SetEase(AttackEase)
            .SetLink(GameObject)
            .OnComplete(AfterTravel);
    }

    private void AfterTravel()
    {
        if (DamageColliderObject != null) DamageColliderObject.SetActive(false);
        _reset = Tween.DelayedCall(DestoryDelay, SpellDone, ignoreTimeScale: true);
        _reset.SetLink(GameObject);
    }

    public void SpellDone()
    {
        if (SpellEffectTrail != null) SpellEffectTrail.GameObject.SetActive(false);
        if (MovablePart != null) MovablePart.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
