namespace Quelvar.Engine;

public enum HapticPreset { Success, Failure, Warning, LightImpact, MediumImpact, HeavyImpact }

/// <summary>Vibration presets. The desktop has no vibration device, so plays are only recorded (tests read them).</summary>
public static class Haptics
{
    private static readonly List<HapticPreset> Record = new();
    private static readonly object Gate = new();

    public static IReadOnlyList<HapticPreset> Played { get { lock (Gate) return Record.ToArray(); } }

    public static void Play(HapticPreset preset) { lock (Gate) Record.Add(preset); }
    public static void Clear() { lock (Gate) Record.Clear(); }
}
