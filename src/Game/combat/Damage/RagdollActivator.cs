using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Performs a death as a ragdoll: hides the health bar and outline, stops the animator, tints an enemy with its death
/// colour and detaches its model, pushes the limbs, and removes an enemy's corpse after two seconds. A falling
/// corpse that touches a piece of the scrolling ground is parented to it.
/// </summary>
public class RagdollActivator : Component, IRagdollPush
{
    public const float CorpseLifetime = 2f;

    public bool IsPlayer;
    public Transform? ParentObject;
    public Transform? Model;
    public GameObject? HPBar;
    public MeshRenderer? Renderer;
    public Ragdoll? Ragdoll;
    public Animator? Animator;
    public Component? OutlineComponent;
    public Color DeathColor = new(0.25f, 0.27f, 0.22f);
    public float Force = 3f;
    public ForceMode ForceMode = ForceMode.VelocityChange;
    public Vector3 ForceDirection;

    [SerializeField] private TriggerEnterCatcher[] _triggerEnterCatchers = Array.Empty<TriggerEnterCatcher>();
    private bool _isTriggered;

    public bool IsTriggered => _isTriggered;
    public IReadOnlyList<TriggerEnterCatcher> Catchers => _triggerEnterCatchers;

    protected override void Awake()
    {
        foreach (var catcher in _triggerEnterCatchers)
            if (catcher != null) catcher.OnTriggered += OnLimbContact;
    }

    protected override void OnDestroy()
    {
        foreach (var catcher in _triggerEnterCatchers)
            if (catcher != null) catcher.OnTriggered -= OnLimbContact;
    }

    /// <summary>Puts a contact catcher on every limb (templates call this once; the character needs none).</summary>
    public void Init()
    {
        if (IsPlayer || Ragdoll == null) return;
        var catchers = new List<TriggerEnterCatcher>();
        foreach (var body in Ragdoll.Rigidbodies)
        {
            if (body == null) continue;
            var catcher = body.GameObject.GetComponent<TriggerEnterCatcher>() ?? body.GameObject.AddComponent<TriggerEnterCatcher>();
            catcher.CatchCollisions = true;
            catchers.Add(catcher);
        }
        _triggerEnterCatchers = catchers.ToArray();
    }

    public void SetForce(Vector3 direction, float power)
    {
        ForceDirection = direction;
        Force = power;
    }

    public void Acitvate()
    {
        if (!IsPlayer && ForceDirection.LengthSquared() < 1e-10f)
        {
            var forward = Transform.Forward;
            ForceDirection = forward.Length() > 0.00001f ? -Vector3.Normalize(forward) : Vector3.Zero;
        }

        if (HPBar != null) HPBar.SetActive(false);
        if (OutlineComponent != null) OutlineComponent.Enabled = false;
        if (Animator != null) Animator.Enabled = false;

        if (!IsPlayer)
        {
            var material = Renderer != null ? Renderer.Material : null;
            if (material != null) material.Color = DeathColor;
            if (Model != null && ParentObject != null) Model.SetParent(ParentObject.Parent, true);
        }

        if (Ragdoll != null)
        {
            Ragdoll.ForceMode = ForceMode;
            Ragdoll.ForcePower = Force;
            Ragdoll.ForceDirection = ForceDirection;
            Ragdoll.ActivateRagdoll();
        }

        if (!IsPlayer && Model != null) EngineObject.Destroy(Model.GameObject, CorpseLifetime);
    }

    private void OnLimbContact(Collider other)
    {
        if (_isTriggered || other == null || Model == null) return;
        var ground = other.GameObject.GetComponentInParent<GroundPart>();
        if (ground == null) return;
        _isTriggered = true;
        Model.SetParent(ground.Transform, true);
    }
}
