using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

public enum ActivationType { Active = 0, Scale = 1 }

/// <summary>A show-and-hide group of objects; a chained activator follows it.</summary>
public class EnvActivator : Component
{
    public ActivationType ActivationType;
    public bool UseBlend;
    public float Duration = 0.3f;
    public GameObject[] ObjectsToActivate = Array.Empty<GameObject>();
    public Vector3[] TargetScales = Array.Empty<Vector3>();
    public EnvActivator? ActivatorForOther;
    public bool IsActivated { get; private set; }

    public void ActivateEnv() => SetState(true);

    public void SetState(bool active)
    {
        IsActivated = active;
        for (int i = 0; i < ObjectsToActivate.Length; i++)
        {
            var target = ObjectsToActivate[i];
            if (target == null) continue;
            if (ActivationType == ActivationType.Scale)
            {
                target.SetActive(true);
                target.Transform.LocalScale = active ? (i < TargetScales.Length ? TargetScales[i] : Vector3.One) : Vector3.Zero;
            }
            else target.SetActive(active);
        }
        if (active) ActivatorForOther?.ActivateEnv();
    }
}
