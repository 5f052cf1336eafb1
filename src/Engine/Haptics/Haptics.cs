namespace Quelvar.Engine;

public enum HapticPreset { Success, Failure, Warning, LightImpact, MediumImpact, HeavyImpact }

/// <summary>
/// Vibration presets. The desktop has no vibration device, so plays are only recorded, per run (tests read them).
/// </summary>
public static class Haptics
{
    private sealed class Recording
    {
        public readonly List<HapticPreset> Played = new();
    }

    private static List<HapticPreset> Record => EngineRuntime.Current.RunState<Recording>().Played;

    public static IReadOnlyList<HapticPreset> Played => Record.ToArray();

    public static void Play(HapticPreset preset) => Record.Add(preset);
    public static void Clear() => Record.Clear();
}
