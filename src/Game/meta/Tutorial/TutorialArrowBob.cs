using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>Bobs a tutorial pointer up and down and turns it slowly, so it catches the eye.</summary>
public class TutorialArrowBob : Component
{
    public float Height = 0.25f;
    public float Speed = 4f;
    public float TurnSpeed = 90f;

    private Vector3 _rest;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        Transform.LocalPosition = _rest + new Vector3(0, (MathF.Sin(t * Speed) * 0.5f + 0.5f) * Height, 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * TurnSpeed * MathF.PI / 180f);
    }
}
