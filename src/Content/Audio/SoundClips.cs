using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Audio;

/// <summary>
/// One short synthesised clip per sound name, built once on first use. Stands in until the content's full sound
/// library is wired; the game looks clips up by name only, so swapping the source changes nothing else.
/// </summary>
public static class SoundClips
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static AudioClip? Get(string name)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var clip)) return clip;
            if (!Enum.TryParse<SoundType>(name, out var type) || type == SoundType.None) return null;
            clip = Build(name, (int)type);
            Clips[name] = clip;
            return clip;
        }
    }

    // A decaying tone with a little noise; pitch and length vary with the sound so each is distinct.
    private static AudioClip Build(string name, int index)
    {
        float seconds = 0.08f + (index % 5) * 0.06f;
        float frequency = 180f + index * 37f;
        float noise = index % 3 == 0 ? 0.5f : 0.15f;
        var samples = new float[(int)(seconds * Rate)];
        var random = new Random(index);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float envelope = MathF.Exp(-t * 6f / seconds);
            float tone = MathF.Sin(2f * MathF.PI * frequency * t);
            samples[i] = 0.6f * envelope * ((1 - noise) * tone + noise * (float)(random.NextDouble() * 2 - 1));
        }
        return AudioClip.FromSamples(name, samples, Rate);
    }
}
