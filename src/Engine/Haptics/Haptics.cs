namespace Quelvar.Engine;

public enum HapticPreset { Success, Failure, Warning, LightImpact, MediumImpact, HeavyImpact }

/// <summary>
/// Vibration presets. The desktop has no vibration device, so plays are only recorded, per run (tests read them);
/// the record keeps the latest <see cref="RecordLimit"/>, so a long session does not grow it without end.
/// </summary>
public static class Haptics
{
    public const int RecordLimit = 1000;

    private sealed class Recording
    {
        // Sized for the whole record up front, so the plays of a long fight never grow it.
        public readonly List<HapticPreset> Played = new(RecordLimit);
    }

    private static List<HapticPreset> Record => EngineRuntime.Current.RunState<Recording>().Played;

    public static IReadOnlyList<HapticPreset> Played => Record.ToArray();

    public static void Play(HapticPreset preset)
    {
        var record = Record;
        if (record.Count >= RecordLimit) record.RemoveAt(0);
        record.Add(preset);
    }
    public static void Clear() => Record.Clear();
}
