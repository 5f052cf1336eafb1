/*
 * Draws a laser beam and keeps its end point, width, textures and hit effect up to date. Start
 * gathers the line renderer and particle systems; Update then calls Trace while CanFire is set,
 * and LaserWeapon also calls it directly when firing begins. Line point 1 holds the beam's end,
 * which LaserWeapon reads to place its damage zone. DisablePrepare ends the firing, hides the line
 * and resets the width.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The laser's beam: a two-point line from the beam's origin along its forward to the first hit on
/// <see cref="HitLayer"/> (or <see cref="MaxLength"/>), widening while it fires, with a hit effect at its end and
/// textures stretched with its length.
/// </summary>
public class Orvex_Laser : Component
{
    public const string MainTex = "_MainTex";
    public const string Noise = "_Noise";

    public GameObject? HitEffect;
    public float HitOffset;
    public float WidthMax = 1f;
    public float WidthMin = 0.2f;
    public float WidthSpeed = 0.1f;
    public float MaxLength = 12f;
    public int HitLayer;
    public bool CanFire;
    public LineRenderer? Laser;
    public float MainTextureLength = 1f;
    public float NoiseTextureLength = 1f;
    /// <summary>
    /// X and Y go to the main texture, Z and W to the noise texture. Trace rewrites X and Z from
    /// the beam's length, while Y and W keep the values set here.
    /// </summary>
    public Vector4 Length = new(1, 1, 1, 1);
    /// <summary>
    /// Once true, Trace no longer enables a hidden line, so after DisablePrepare the caller has to
    /// enable it, as LaserWeapon does.
    /// </summary>
    public bool LaserSaver;
    public bool UpdateSaver;
    public ParticleSystem[] Effects = Array.Empty<ParticleSystem>();
    public ParticleSystem[] Hit = Array.Empty<ParticleSystem>();

    private float _currentWidth;
    private readonly List<ParticleSystem> _found = new();

    public float CurrentWidth => _currentWidth;

    protected override void Start()
    {
        Laser ??= GetComponent<LineRenderer>();
        _found.Clear();
        GameObject.GetComponentsInChildren(_found, true);
        // Systems under HitEffect are kept out of Effects, because Trace plays and stops them by
        // whether the beam hits something.
        if (HitEffect != null) _found.RemoveAll(p => p.Transform.IsChildOf(HitEffect.Transform));
        // An array filled in beforehand wins over the search; the same goes for Hit.
        if (Effects.Length == 0) Effects = _found.ToArray();
        if (HitEffect != null && Hit.Length == 0) Hit = HitEffect.GetComponentsInChildren<ParticleSystem>(true);
        SetWidth(WidthMin);
    }

    protected override void Update()
    {
        if (CanFire) Trace();
    }

    /// <summary>One frame of the firing beam: width, end point, hit effect and texture lengths.</summary>
    public void Trace()
    {
        if (Laser == null) return;
        var material = Laser.Material;
        material.SetVector(MainTex, new Vector4(Length.X, Length.Y, 0, 0));
        material.SetVector(Noise, new Vector4(Length.Z, Length.W, 0, 0));
        if (_currentWidth < WidthMax)
        {
            // WidthSpeed is in units per second: growing from 0.2 to 1 at 0.1 takes 8 seconds. The
            // minimum stops the last step from overshooting WidthMax.
            _currentWidth = MathF.Min(WidthMax, _currentWidth + WidthSpeed * Time.DeltaTime);
            SetWidth(_currentWidth);
        }

        var origin = Transform.Position;
        var forward = Transform.Forward;
        // The line needs two points before index 1 can be set below.
        if (Laser.PositionCount < 2) Laser.PositionCount = 2;
        Laser.SetPosition(0, origin);
        Vector3 end;
        if (Physics.Raycast(origin, forward, out var hit, MaxLength, HitLayer, QueryTriggerInteraction.Ignore))
        {
            end = hit.Point;
            if (HitEffect != null)
            {
                HitEffect.Transform.Position = hit.Point + hit.Normal * HitOffset;
                // A zero normal gives no direction to look along, so the effect keeps its earlier
                // rotation.
                if (hit.Normal.LengthSquared() > 1e-10f) HitEffect.Transform.Rotation = MathUtil.LookRotation(hit.Normal);
            }
            // Trace repeats every frame while firing, so only idle systems are started.
            foreach (var p in Hit) if (!p.IsPlaying) p.Play();
        }
        else
        {
            end = origin + forward * MaxLength;
            if (HitEffect != null) HitEffect.Transform.Position = end;
            foreach (var p in Hit) if (p.IsPlaying) p.Stop();
        }
        Laser.SetPosition(1, end);
        float length = Vector3.Distance(origin, end);
        // The material receives these values at the start of the next Trace. A beam 6 long with
        // MainTextureLength 1 gives an X of 6.
        Length.X = MainTextureLength * length;
        Length.Z = NoiseTextureLength * length;

        if (!Laser.Enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.Enabled = true;
        }
    }

    /// <summary>
    /// Has to tolerate repeated calls, since LaserWeapon.Stop calls it before checking whether the
    /// weapon was firing.
    /// </summary>
    public void DisablePrepare()
    {
        CanFire = false;
        if (Laser != null) Laser.Enabled = false;
        UpdateSaver = true;
        foreach (var p in Effects) if (p.IsPlaying) p.Stop();
        SetWidth(WidthMin);
    }

    public void SetWidth(float width)
    {
        // Stored even without a Laser, because Trace widens the beam from this value.
        _currentWidth = width;
        if (Laser == null) return;
        Laser.StartWidth = width;
        Laser.EndWidth = width;
    }
}
