namespace Quelvar.Engine;

/// <summary>The ears of the scene (usually on the main camera); 3D sounds are heard from the first enabled one.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> All = new();

    /// <summary>Master volume 0..1 applied to every voice.</summary>
    public static float Volume { get; set; } = 1f;
    /// <summary>Pauses every source while set.</summary>
    public static bool Pause { get; set; }

    public static AudioListener? Current
    {
        get
        {
            for (int i = 0; i < All.Count; i++) if (All[i].IsActiveAndEnabled) return All[i];
            return null;
        }
    }

    protected internal override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);

    internal static void ResetAll() { All.Clear(); Volume = 1f; Pause = false; }
}
