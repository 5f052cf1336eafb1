/*
 * Damage enters through SetDamage and goes to the Health component, whose change event leads back
 * to TryBroke. While health remains, TryBroke rolls for the next piece in order; at zero it breaks
 * the shield for good. Both ways end in Detach, which throws a piece, shrinks it and has its
 * object destroyed. The removal calls are prepared in Awake and again in Start, for pieces
 * assigned in between.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A shield with hit points of its own. Hits may knock its pieces off one by one; at zero the main collider goes
/// off, every remaining piece flies away and <see cref="OnShieldDestroed"/> is raised, once.
/// </summary>
public class Shield : Component, IProjectileShield
{
    public const float PieceLinger = 1f;
    public const float PieceShrink = 1f;

    public Health? Health;
    [SerializeField] private Transform? _sparklePoint;
    public float ForceImpulse = 4f;
    /// <summary>Percent chance that a hit knocks the next piece off.</summary>
    public float Chanse = 50f;
    public Collider? MainCollider;
    public ShiledData?[] PartsForDamage = Array.Empty<ShiledData?>();
    public ShiledData?[] PartsForDestroy = Array.Empty<ShiledData?>();
    public event Action? OnShieldDestroed;

    private int _indexOfPart;
    private bool _broken;
    private IGameFactory? _gameFactory;
    private Health? _subscribed;

    public Transform? SparklePoint { get => _sparklePoint; set => _sparklePoint = value; }
    public bool IsBroken => _broken;
    public int IndexOfPart => _indexOfPart;

    protected override void Awake()
    {
        _gameFactory = AllServices.Container.Single<IGameFactory>();
        Subscribe();
        PrepareRemovals();
    }

    // Templates may set the health and the pieces after creation.
    protected override void Start()
    {
        Subscribe();
        PrepareRemovals();
    }

    private void PrepareRemovals()
    {
        foreach (var piece in PartsForDamage) if (piece != null) piece.RemoveOwner ??= RemovalOf(piece);
        foreach (var piece in PartsForDestroy) if (piece != null) piece.RemoveOwner ??= RemovalOf(piece);
    }

    // Apart, as a method capturing its parameter makes the capture on every call.
    private static Action RemovalOf(ShiledData piece) => () =>
    {
        if (piece.Owner != null) EngineObject.Destroy(piece.Owner);
    };

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.HealthChanged -= TryBroke;
        _subscribed = null;
    }

    /// <summary>
    /// Safe to repeat, as the same health is never subscribed twice. Awake, Start and SetDamage all
    /// call it, so a replaced Health is followed from the next of these calls, and the old one is
    /// let go.
    /// </summary>
    private void Subscribe()
    {
        if (ReferenceEquals(_subscribed, Health)) return;
        if (_subscribed != null) _subscribed.HealthChanged -= TryBroke;
        _subscribed = Health;
        if (_subscribed != null) _subscribed.HealthChanged += TryBroke;
    }

    public void SetDamage(float damage)
    {
        Subscribe();
        Health?.TakeDamage(damage);
    }

    private void TryBroke()
    {
        if (_broken || Health == null) return;
        if (Health.Current > 0)
        {
            if (_indexOfPart >= PartsForDamage.Length) return;
            // The roll lies between 0 and 100: with Chanse at 50 a roll of 30 drops the piece and
            // one of 70 keeps it.
            if (Rng.Range(0f, 100f) >= Chanse) return;
            var piece = PartsForDamage[_indexOfPart];
            // The slot is emptied so that the final break cannot throw the same piece again. The
            // index moves on even when the slot held no piece.
            PartsForDamage[_indexOfPart] = null;
            _indexOfPart++;
            if (piece != null) Detach(piece);
            return;
        }

        // Set before anything is thrown or raised, so a health change made by a handler cannot
        // break the shield a second time.
        _broken = true;
        if (MainCollider != null) MainCollider.Enabled = false;
        for (int i = 0; i < PartsForDamage.Length; i++)
        {
            var piece = PartsForDamage[i];
            // Pieces lacking a body or a collider stay where they are; those in PartsForDestroy
            // are detached regardless.
            if (piece?.Rigidbody == null || piece.Collider == null) continue;
            PartsForDamage[i] = null;
            Detach(piece);
        }
        foreach (var piece in PartsForDestroy)
            if (piece != null) Detach(piece);
        OnShieldDestroed?.Invoke();
    }

    private void Detach(ShiledData piece)
    {
        var collider = piece.Collider;
        var body = piece.Rigidbody;
        if (collider != null)
        {
            // Turned before the push below, which follows the body's own right axis, so a body
            // that turns with its collider flies off in a random direction.
            collider.Transform.Rotation = Rng.Rotation;
            var root = _gameFactory?.Level?.Transform;
            collider.Transform.SetParent(root, true);
        }
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForce(body.Transform.Right * ForceImpulse, ForceMode.VelocityChange);
        }
        if (collider != null) collider.Enabled = true;

        var shrinking = body != null ? body.Transform : collider?.Transform;
        if (shrinking == null) return;
        var owner = (collider?.GameObject ?? body!.GameObject);
        // The removal call reads Owner only when it runs, so it must be set before the tween ends,
        // about 2 seconds on (1 of waiting, 1 of shrinking).
        piece.Owner = owner;
        shrinking.TweenScaleReused(Vector3.Zero, PieceShrink).SetDelay(PieceLinger).SetLink(owner)
            .OnComplete(piece.RemoveOwner ??= RemovalOf(piece));
    }
}
