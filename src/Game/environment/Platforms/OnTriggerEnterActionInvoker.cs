using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A stand-on spot: raises <see cref="OnPlayerCame"/> when the player steps onto it and <see cref="OnPlayerGone"/> when
/// they step off. It either reacts to its trigger collider or, with <see cref="UseUpdate"/>, polls a box above itself
/// every physics step while <see cref="Active"/>.
/// </summary>
public class OnTriggerEnterActionInvoker : Component
{
    public UniqueId? UniqueId;
    // Plain fields on purpose: some spots assign their handler, replacing whatever was subscribed before them.
    public Action? OnPlayerCame;
    public Action? OnPlayerGone;
    public bool Active = true;
    public bool UseUpdate;
    public Vector3 BoxSize = new(0.7f, 0.5f, 0.7f);
    public Vector3 Offset = new(0, 0.5f, 0);

    private readonly Collider[] _colliders = new Collider[1];
    protected IStaticDataService? _staticDataService;
    private bool _isTriggered;
    private int _playerMask = -1;

    /// <summary>Whether the player is counted as standing on the spot.</summary>
    public bool IsTriggered => _isTriggered;

    protected override void Awake() => _staticDataService = AllServices.Container.Single<IStaticDataService>();

    private int PlayerMask
    {
        get
        {
            if (_playerMask < 0) _playerMask = _staticDataService?.ForLayers().PlayerLayer ?? 0;
            return _playerMask;
        }
    }

    private bool IsPlayer(Collider other) => other != null && (PlayerMask & (1 << other.GameObject.Layer)) != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (UseUpdate || _isTriggered || !IsPlayer(other)) return;
        _isTriggered = true;
        OnPlayerCame?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (UseUpdate || !_isTriggered || !IsPlayer(other)) return;
        _isTriggered = false;
        OnPlayerGone?.Invoke();
    }

    // Hiding a spot raises nothing, and the physics forgets its contacts: a trigger spot shown again counts the player
    // afresh when they next step onto it.
    protected override void OnDisable()
    {
        if (!UseUpdate) _isTriggered = false;
    }

    protected override void FixedUpdate()
    {
        if (!UseUpdate || !Active) return;
        _colliders[0] = null!;
        int found = Physics.OverlapBoxNonAlloc(Transform.Position + Offset, BoxSize, _colliders, Quaternion.Identity, PlayerMask,
            QueryTriggerInteraction.Ignore);
        if (found > 0 && !_isTriggered && _colliders[0] != null)
        {
            _isTriggered = true;
            OnPlayerCame?.Invoke();
        }
        if (_isTriggered && _colliders[0] == null)
        {
            _isTriggered = false;
            OnPlayerGone?.Invoke();
        }
    }

    /// <summary>Reports the player gone, whether or not they were on the spot.</summary>
    public void Exit()
    {
        _isTriggered = false;
        OnPlayerGone?.Invoke();
    }
}
