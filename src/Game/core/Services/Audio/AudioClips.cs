using Quelvar.Engine;

namespace CodeBase.Services.Audio;

/// <summary>Finds a clip by its name in the content's sound library (the content sets the run's resolver at start-up).</summary>
public static class AudioClips
{
    private sealed class Slot
    {
        public Func<string, AudioClip?>? Resolver;
    }

    public static Func<string, AudioClip?>? Resolver
    {
        get => EngineRuntime.CurrentOrNull?.RunState<Slot>().Resolver;
        set => EngineRuntime.Current.RunState<Slot>().Resolver = value;
    }

    public static AudioClip? Find(string? name) => string.IsNullOrEmpty(name) ? null : Resolver?.Invoke(name);
}
