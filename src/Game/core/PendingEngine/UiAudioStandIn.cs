// Stand-ins until the engine's UI and audio are merged; delete this file then.
namespace Quelvar.Engine;

public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    /// <summary>
    /// Out-of-range values are clamped rather than rejected: 1.5 is stored as 1 and -0.2 as 0.
    /// </summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
}

public sealed class AudioClip
{
    public string Name { get; init; } = "";
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>
    /// Only the flag changes, so IsPlaying stays true until Stop is called, whatever Clip and Loop
    /// hold.
    /// </summary>
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}

public enum HapticPreset { Success, Failure, Warning, LightImpact, MediumImpact, HeavyImpact }

public static class Haptics
{
    /// <summary>
    /// Grows by one entry per call in call order, repeats included.
    /// </summary>
    public static readonly List<HapticPreset> Played = new();
    public static void Play(HapticPreset preset) => Played.Add(preset);
}
