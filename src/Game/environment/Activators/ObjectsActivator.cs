/*
 * Switches a set of objects on or off through SetState, which calls the Activate or Deactivate
 * that a subclass overrides. The scale kind grows its targets over Duration and then deactivates
 * the objects they replace; switching off is instant and brings those back. The mesh kind only
 * fades material alpha to 1 or 0, leaving ObjectToDeactivate untouched.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A scene-bound show/hide switch over a set of objects; the kinds decide how they appear.</summary>
public abstract class ObjectsActivator<T> : Component where T : class
{
    public float Duration = 0.35f;
    public T[] ObjectToActivate = Array.Empty<T>();
    public T[] ObjectToDeactivate = Array.Empty<T>();

    public void SetState(bool value)
    {
        if (value) Activate();
        else Deactivate();
    }

    public virtual void Activate() { }

    public virtual void Deactivate() { }
}

/// <summary>Grows its objects in and hides the ones they replace once grown.</summary>
public class ObjectsActivatorByScale : ObjectsActivator<Transform>
{
    public override void Activate()
    {
        foreach (var target in ObjectToActivate)
        {
            if (target == null) continue;
            // Needed for targets that start inactive; Deactivate itself only zeroes the scale and
            // leaves them active.
            target.GameObject.SetActive(true);
            target.TweenScale(Vector3.One, Duration);
        }
        foreach (var replaced in ObjectToDeactivate)
        {
            if (replaced == null) continue;
            var captured = replaced;
            // This tween on the component's own transform acts as the timer, so by default
            // replaced objects vanish after 0.35 s.
            Transform.TweenScale(Vector3.One, Duration).OnComplete(() =>
            {
                // The object may have been destroyed while the tween ran.
                if (captured != null) captured.GameObject.SetActive(false);
            });
        }
    }

    public override void Deactivate()
    {
        foreach (var target in ObjectToActivate)
            if (target != null) target.LocalScale = Vector3.Zero;
        foreach (var replaced in ObjectToDeactivate)
        {
            if (replaced == null) continue;
            // Returns at unit scale, whatever its scale was before.
            replaced.LocalScale = Vector3.One;
            replaced.GameObject.SetActive(true);
        }
    }
}

/// <summary>Fades the material of its renderers in or out.</summary>
public class ObjectsMeshActivator : ObjectsActivator<MeshRenderer>
{
    public override void Activate() => FadeAll(1f);

    public override void Deactivate() => FadeAll(0f);

    private void FadeAll(float alpha)
    {
        foreach (var renderer in ObjectToActivate)
        {
            // A null renderer yields a null material and is skipped.
            var material = renderer?.Material;
            if (material != null) material.TweenFade(alpha, Duration);
        }
    }
}
