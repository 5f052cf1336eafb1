using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Shows one particle effect for its owner: loaded and instantiated the first time, then only moved, rescaled and
/// replayed, so repeated hits never instantiate again.
/// </summary>
public class EffectVisualiser : Component
{
    public Vector3 ScaleTo = Vector3.One;
    public EffectType EffectType = EffectType.None;
    private IGameFactory? _gameFactory;
    private EffectType _effectType = EffectType.None;
    private ParticleSystem? _particleSystem;
    private GameObject? _instance;
    private DormantObject? _madeAhead;
    private EffectType _madeAheadType = EffectType.None;

    /// <summary>How long an effect shown by an owner that is going away may still play before it goes too.</summary>
    public const float LingerAfterOwner = 3f;

    protected override void Awake() => _gameFactory = AllServices.Container.Single<IGameFactory>();

    // The effect lives under the level, not under its owner (an exploding zombie's blast outlives the zombie), so it
    // would stay in the level once per owner; it plays out and then goes.
    protected override void OnDestroy() => LetGo(destroyUnderOwner: false);

    /// <summary>
    /// For an owner put back to sleep to be used again as a new one: what it showed goes as when the owner is
    /// destroyed, and its next effect is made or taken as a new owner's first would be.
    /// </summary>
    public void LetGoOfShown()
    {
        LetGo(destroyUnderOwner: true);
        _effectType = EffectType.None;
    }

    // One shown under the level plays out first; one under the owner goes with it, or now when the owner stays.
    private void LetGo(bool destroyUnderOwner)
    {
        if (_instance != null)
        {
            if (!_instance.Transform.IsChildOf(Transform)) Destroy(_instance, LingerAfterOwner);
            else if (destroyUnderOwner) EngineObject.DestroyImmediate(_instance);
        }
        _instance = null;
        _particleSystem = null;
        DiscardMadeAhead();
    }

    /// <summary>Whether an instance of this owner's effect, made with it, still waits for its first effect.</summary>
    public bool HasMadeAhead => _madeAhead != null;

    /// <summary>Keeps <paramref name="effect"/>, an instance of this owner's effect made asleep, for its first effect of that kind.</summary>
    public void HoldMadeAhead(DormantObject effect)
    {
        _madeAhead?.Discard();
        _madeAhead = effect;
        _madeAheadType = EffectType;
    }

    /// <summary>Lets go of the instance made ahead for an owner discarded before it ever woke.</summary>
    public void DiscardMadeAhead()
    {
        _madeAhead?.Discard();
        _madeAhead = null;
    }

    /// <summary>The cached instance's particle system, if one is shown.</summary>
    public ParticleSystem? Instance => _particleSystem;

    public void ShowEffect(Vector3 at) => ShowEffect(EffectType, _gameFactory?.Level?.Transform, at);

    public void ShowEffect(Transform? parent, Vector3 at) => ShowEffect(EffectType, parent, at);

    public void ShowEffect(EffectType effectType, Transform? parent, Vector3 at)
    {
        if (effectType == _effectType && _particleSystem != null)
        {
            _particleSystem.Transform.LocalScale = ScaleTo;
            _particleSystem.Transform.Position = at;
            _particleSystem.Play(withChildren: true);
            return;
        }
        _effectType = effectType;
        // An instance made ahead for the level came from a template loaded with it, which the load would hand out at
        // once: waking it now is what instantiating after that load would do.
        var level = _gameFactory?.Level;
        var madeAhead = WakeOwn(effectType, at, parent)
            ?? (EngineObject.IsAlive(level) ? level!.GetComponent<EffectReserve>()?.Take(effectType, at, Quaternion.Identity, parent) : null);
        if (madeAhead != null) Show(madeAhead);
        else Load(effectType, parent, at).Forget("Showing an effect");
    }

    private GameObject? WakeOwn(EffectType effectType, Vector3 at, Transform? parent)
    {
        if (_madeAhead == null || effectType != _madeAheadType) return null;
        var own = _madeAhead;
        _madeAhead = null;
        return own.Wake(at, Quaternion.Identity, parent);
    }

    private async Task Load(EffectType effectType, Transform? parent, Vector3 at)
    {
        if (_gameFactory == null) return;
        var template = await _gameFactory.CreateEffect(effectType);
        if (template == null || this == null) return;
        Show(EngineObject.Instantiate(template, at, Quaternion.Identity, parent));
    }

    private void Show(GameObject instance)
    {
        // An effect of another kind shown before plays out and goes.
        if (_instance != null) Destroy(_instance, LingerAfterOwner);
        _instance = instance;
        instance.Transform.LocalScale = ScaleTo;
        _particleSystem = instance.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        _particleSystem?.Play(withChildren: true);
    }
}
