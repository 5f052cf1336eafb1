using System.Numerics;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

public enum ActivationType { Scale = 0, Transparent = 1 }

/// <summary>
/// A show-and-hide group: grows its objects to their target scales (or fades its meshes in), then hides the objects
/// it replaces. <see cref="ActivatorForOther"/> chains the next group, so one call shows several.
/// </summary>
public class EnvActivator : Component
{
    public ActivationType ActivationType = ActivationType.Scale;
    public float Duration = 0.35f;
    public bool UseBlend = true;
    public EnvActivator? ActivatorForOther;
    /// <summary>Raised once per object as it finishes appearing.</summary>
    public Action? OnComplete;
    public GameObject[] ObjectsToActivate = Array.Empty<GameObject>();
    /// <summary>Target scale of <see cref="ObjectsToActivate"/>[i]; an object without an entry grows to its authored scale.</summary>
    public List<Vector3> Scales = new();
    public MeshRenderer[] MeshRenderers = Array.Empty<MeshRenderer>();
    public GameObject[] ObjectsToDeactivate = Array.Empty<GameObject>();

    /// <summary>Whether the group was last shown rather than hidden.</summary>
    public bool IsActivated { get; private set; }

    private Tween? _scaleTween;
    private Tween? _fadeTween;
    private Vector3[]? _authoredScales;
    private Action? _raiseComplete;

    public void SetState(bool value)
    {
        if (value) ActivateEnv();
        else Deactivate();
    }

    public void ActivateEnv()
    {
        for (var group = this; group != null; group = group.ActivatorForOther)
        {
            group.IsActivated = true;
            if (group.ActivationType == ActivationType.Scale) group.Grow();
            else if (group.ActivationType == ActivationType.Transparent) group.Fade(1f, hideReplaced: true);
            else break;
            if (group.ActivatorForOther == this) break;
        }
    }

    public void Deactivate()
    {
        for (var group = this; group != null; group = group.ActivatorForOther)
        {
            group.IsActivated = false;
            if (group.ActivationType is not (ActivationType.Transparent or ActivationType.Scale)) break;
            // The fade-out started here must outlive the stop of the group's earlier animations, and what the group
            // replaced comes back rather than being hidden once more when the fade ends.
            group.StopAnimations();
            if (group.ActivationType == ActivationType.Transparent) group.Fade(0f, hideReplaced: false);
            else group.Shrink();
            group.RestoreReplaced();
            if (group.ActivatorForOther == this) break;
        }
    }

    private Action RaiseComplete => _raiseComplete ??= () => OnComplete?.Invoke();

    private void Grow()
    {
        RememberAuthoredScales();
        for (int i = 0; i < ObjectsToActivate.Length; i++)
        {
            var target = ObjectsToActivate[i];
            if (target == null) continue;
            target.SetActive(true);
            var scale = TargetScale(i);
            if (UseBlend) _scaleTween = target.Transform.TweenScale(scale, Duration).OnComplete(RaiseComplete);
            else
            {
                target.Transform.LocalScale = scale;
                OnComplete?.Invoke();
            }
        }
        HideReplaced();
    }

    private void Shrink()
    {
        RememberAuthoredScales();
        foreach (var target in ObjectsToActivate)
        {
            if (target == null) continue;
            // Every object's grow, not only the last one started, or an earlier one would grow back.
            Tween.KillTweensOf(target.Transform);
            target.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void Fade(float alpha, bool hideReplaced)
    {
        foreach (var renderer in MeshRenderers)
        {
            if (renderer == null) continue;
            if (UseBlend)
            {
                var material = renderer.Material;
                if (material != null) _fadeTween = material.TweenFade(alpha, Duration);
                Tween.DelayedCall(Duration, RaiseComplete);
            }
            else if (renderer.SharedMaterial != null)
            {
                var material = renderer.SharedMaterial;
                material.SetColor(Material.BaseColor, material.GetColor(Material.BaseColor) with { A = alpha });
                OnComplete?.Invoke();
            }
        }
        if (hideReplaced) HideReplaced();
    }

    private void HideReplaced()
    {
        foreach (var replaced in ObjectsToDeactivate)
        {
            if (replaced == null) continue;
            if (UseBlend)
            {
                var captured = replaced;
                Transform.TweenScale(Vector3.One, Duration).OnComplete(() =>
                {
                    if (captured != null) captured.SetActive(false);
                });
            }
            else
            {
                replaced.Transform.LocalScale = Vector3.Zero;
                replaced.SetActive(false);
            }
        }
    }

    private void StopAnimations()
    {
        _scaleTween.KillMe();
        _fadeTween.KillMe();
        // The pending hide of the replaced objects runs on this group's own transform.
        Tween.KillTweensOf(Transform);
    }

    private void RestoreReplaced()
    {
        foreach (var replaced in ObjectsToDeactivate)
        {
            if (replaced == null) continue;
            replaced.Transform.LocalScale = Vector3.One;
            replaced.SetActive(true);
        }
    }

    private Vector3 TargetScale(int index)
    {
        if (index < Scales.Count) return Scales[index];
        var authored = _authoredScales != null && index < _authoredScales.Length ? _authoredScales[index] : Vector3.Zero;
        return authored == Vector3.Zero ? Vector3.One : authored;
    }

    // Objects without an entry in Scales come back at the scale they had before the group first touched them. A group
    // made for an object that starts at zero scale (a barricade waiting for its walls) grows it to unit scale.
    private void RememberAuthoredScales()
    {
        if (_authoredScales != null && _authoredScales.Length == ObjectsToActivate.Length) return;
        var scales = new Vector3[ObjectsToActivate.Length];
        for (int i = 0; i < scales.Length; i++)
        {
            var known = _authoredScales != null && i < _authoredScales.Length ? _authoredScales[i] : Vector3.Zero;
            var target = ObjectsToActivate[i];
            scales[i] = known != Vector3.Zero ? known : target != null ? target.Transform.LocalScale : Vector3.Zero;
        }
        _authoredScales = scales;
    }
}
