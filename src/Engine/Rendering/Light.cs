/*
 * Keeps one directional light per runtime as the main one, beside the scene's fog, ambient and sky
 * settings. The first light enabled takes the free slot and empties it when disabled. Another
 * light that is already enabled does not move up by itself; it must be enabled again or assigned.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>The directional light; it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;

    public static Light? Main
    {
        // Reading gives null when there is no current runtime, while assigning needs one.
        get => EngineRuntime.CurrentOrNull?.MainLight;
        internal set => EngineRuntime.Current.MainLight = value;
    }

    protected internal override void OnEnable() => GameObject.Runtime.MainLight ??= this;
    protected internal override void OnDisable() { if (ReferenceEquals(GameObject.Runtime.MainLight, this)) GameObject.Runtime.MainLight = null; }
}

/// <summary>Scene-wide lighting and fog.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.8f, 0.85f, 0.9f);
    public float FogStartDistance { get; set; } = 30f;
    public float FogEndDistance { get; set; } = 120f;
    public Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color SkyColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    public static RenderSettings Current => EngineRuntime.Current.RenderSettings;
}
