using Quelvar.Engine;

namespace CodeBase.Services.Audio;

/// <summary>Finds a clip by its name in the content's sound library (the content sets the resolver at start-up).</summary>
public static class AudioClips
{
    public static Func<string, AudioClip?>? Resolver { get; set; }

    public static AudioClip? Find(string? name) => string.IsNullOrEmpty(name) ? null : Resolver?.Invoke(name);
}
