using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Plays its sound source when a scene event calls <see cref="Play"/>.</summary>
public class AudioPlayerTool : Component
{
    static AudioPlayerTool() => MethodRegistry.Register<AudioPlayerTool>(nameof(Play), t => t.Play());

    public AudioSource? AudioSource;

    public void Play() => AudioSource?.Play();
}
