/*
 * Synthesises the game's sounds in code and hands them out by name. Each name has a Lazy entry in
 * Clips, whose first reading runs Make: Synthesize builds the samples from noise, tones and
 * sweeps, then they are levelled, declicked and wrapped in an AudioClip. Get, TryGet, WarmUp and
 * All go through those same entries, so a clip is made once however it is asked for. All also
 * keeps a finished dictionary, guarded by its own lock.
 */
using Quelvar.Engine;
using static Quelvar.Engine.SoundSynth;

namespace Quelvar.Content.Sounds;

/// <summary>
/// One short synthesised clip per sound name of the game, plus a calm looping "Music" track. Each clip is built on
/// its first use and cached for the process; <see cref="WarmUp"/> builds them ahead of time on a worker, and a clip
/// asked for before the worker reaches it is made at once for the one who asks (or waited for, if the worker is on it).
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// The keys of Clips, so a sound missing here cannot be fetched even if Synthesize knows it.
    /// This field must stay above Clips, because static initialisers run in textual order. A
    /// duplicate name would make ToDictionary throw while the class initialises.
    /// </summary>
    public static readonly string[] Names =
    {
        "MachineGun", "Bazuka", "Crossbow", "Flame", "BarricadeHit", "BarricadePartBroke", "LevelStart", "BarricadeRepair",
        "VendorUpgrade", "Victory", "Pistol", "CoinCollect", "GemCollect", "GrenadeBazuka", "ZombieExplosion", "Minigun",
        "ShotGun", "Laser", "RocketLauncherPatriot", "ThorsHammer", "Revive", "ThorsFlash", "ButtonClick01",
        "UpgradeButtonClickSucces", "RevolvingGrenadeGun", "RevolvingGrenadeGunExplosion", "Music",
    };

    // Each clip is synthesised from its own seeds, so the clips can be made on any thread, in any order, and come
    // out the same.
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = Names.ToDictionary(
        name => name, name => new Lazy<AudioClip>(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    /// <summary>
    /// Guards only _all. Single clips are guarded by their own Lazy, so TryGet does not wait for a
    /// full build to finish, only for the clip it wants.
    /// </summary>
    private static readonly object Gate = new();
    private static Dictionary<string, AudioClip>? _all;

    /// <summary>
    /// The first caller builds everything while holding the lock, and others wait for the same
    /// dictionary. This can take a while, so use TryGet when one clip is enough.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> All
    {
        get { lock (Gate) return _all ??= BuildAll(); }
    }

    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>
    /// Names match by exact case: "ShotGun" is found, "Shotgun" is not. Reading Value makes the
    /// clip on this thread, or blocks while another thread makes it. On false, clip is null despite
    /// its non-nullable type.
    /// </summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        if (Clips.TryGetValue(name, out var lazy)) { clip = lazy.Value; return true; }
        clip = null!;
        return false;
    }

    /// <summary>Whether the clip has been made already (a <see cref="TryGet"/> of it would not wait).</summary>
    public static bool IsMade(string name) => Clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>Makes every clip in turn on the calling thread; clips made already are skipped.</summary>
    public static void WarmUp()
    {
        // The value is discarded because reading it is what triggers the synthesis.
        foreach (var name in Names) _ = Clips[name].Value;
    }

    private static Dictionary<string, AudioClip> BuildAll()
    {
        // The parallel pass only forces the Lazy values, and the dictionary is filled afterwards
        // on one thread, since Dictionary does not support concurrent writes. The workers never
        // take Gate, so they cannot deadlock with the caller holding it.
        Parallel.ForEach(Names, name => _ = Clips[name].Value);
        return Names.ToDictionary(name => name, name => Clips[name].Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Music is normalised to 0.5 and the effects to 0.9, so effects stand out over the track.
    /// Declick runs last, on the final levels.
    /// </summary>
    private static AudioClip Make(string name) =>
        AudioClip.FromSamples(name, Declick(Normalize(Synthesize(name), name == "Music" ? 0.5f : 0.9f)));

    /// <summary>
    /// A gunshot: filtered noise for the crack over a sine falling to 40% of its starting pitch.
    /// For the pistol that is 420 to 168 Hz, with the sine's half-life 1.5 times the noise's, 0.045
    /// against 0.03. Each Mix entry is samples, start in seconds, gain.
    /// </summary>
    private static float[] Shot(float body, float noiseSeconds, float lowPass, int seed, float halfLife) => Mix(
        (Decay(LowPass(Noise(noiseSeconds, seed), lowPass), halfLife), 0, 1f),
        (Decay(Sweep(body, body * 0.4f, noiseSeconds, Waveform.Sine), halfLife * 1.5f), 0, 0.8f));

    /// <summary>
    /// The half-lives scale with the length, so a longer blast also rumbles longer: 0.7 seconds
    /// gives 0.175 for the noise and 0.21 for the sweep. The brief high-passed burst sharpens the
    /// start, with a shifted seed so that its noise differs from the main layer's.
    /// </summary>
    private static float[] Boom(float seconds, int seed, float lowPass = 900) => Mix(
        (Decay(LowPass(Noise(seconds, seed), lowPass), seconds * 0.25f), 0, 1f),
        (Decay(Sweep(110, 35, seconds, Waveform.Sine), seconds * 0.3f), 0, 1f),
        (Decay(HighPass(Noise(0.08f, seed + 7), 2000), 0.02f), 0, 0.5f));

    /// <summary>
    /// Notes are MIDI numbers, and step is the seconds between their starts. It is shorter than the
    /// half-second tones, so the notes ring over each other. No notes gives an empty array.
    /// </summary>
    private static float[] Chime(ReadOnlySpan<int> notes, float step, Waveform wave = Waveform.Sine)
    {
        var result = Array.Empty<float>();
        for (int i = 0; i < notes.Length; i++)
        {
            // Adding 12 to a MIDI number raises it an octave, here as a quieter overtone.
            var tone = Mix((Tone(MidiToHz(notes[i]), 0.5f, wave, 0.7f), 0, 1), (Tone(MidiToHz(notes[i] + 12), 0.5f, Waveform.Sine, 0.25f), 0, 1));
            // The result starts empty and grows as notes are added, so the returned array must be
            // kept.
            result = MixInto(result, Decay(tone, 0.12f), i * step);
        }
        return result;
    }

    /// <summary>
    /// The noise seeds are fixed, which makes each clip repeatable. The last arm is a plain 440 Hz
    /// beep: a name added to Names without a recipe here beeps instead of failing.
    /// </summary>
    private static float[] Synthesize(string name) => name switch
    {
        "Pistol" => Shot(420, 0.18f, 5000, 11, 0.03f),
        "MachineGun" => Shot(300, 0.12f, 4200, 12, 0.022f),
        "Minigun" => Mix((Shot(260, 0.09f, 3800, 13, 0.015f), 0, 1), (Decay(Tone(90, 0.09f, Waveform.Saw, 0.3f), 0.05f), 0, 1)),
        "ShotGun" => Mix((Shot(180, 0.35f, 2600, 14, 0.06f), 0, 1), (Decay(HighPass(Noise(0.1f, 15), 3000), 0.03f), 0, 0.6f)),
        "Crossbow" => Mix((Decay(Sweep(900, 300, 0.15f, Waveform.Triangle), 0.04f), 0, 0.8f), (Decay(LowPass(Noise(0.06f, 16), 6000), 0.01f), 0, 0.6f)),
        "Laser" => Envelope(Sweep(1800, 420, 0.25f, Waveform.Square, 0.6f), 0.003f, 0.05f, 0.6f, 0.1f),
        "Flame" => Envelope(LowPass(Noise(0.45f, 17), 1400), 0.04f, 0.1f, 0.8f, 0.15f),
        "Bazuka" => Mix((Decay(Sweep(220, 60, 0.4f, Waveform.Saw, 0.6f), 0.1f), 0, 1), (Decay(LowPass(Noise(0.4f, 18), 1800), 0.08f), 0, 0.9f)),
        "GrenadeBazuka" => Boom(0.7f, 19),
        "ZombieExplosion" => Mix((Boom(0.55f, 20, 700), 0, 1), (Decay(LowPass(Noise(0.3f, 21), 400), 0.1f), 0.05f, 0.6f)),
        "RocketLauncherPatriot" => Mix((Envelope(LowPass(Noise(0.6f, 22), 2500), 0.02f, 0.2f, 0.5f, 0.3f), 0, 0.8f), (Decay(Sweep(160, 520, 0.6f, Waveform.Saw, 0.3f), 0.3f), 0, 1)),
        "RevolvingGrenadeGun" => Mix((Decay(Tone(140, 0.2f, Waveform.Square, 0.5f), 0.04f), 0, 1), (Decay(LowPass(Noise(0.2f, 23), 3000), 0.03f), 0, 0.7f)),
        "RevolvingGrenadeGunExplosion" => Boom(0.6f, 24, 1200),
        "ThorsHammer" => Mix((Boom(0.5f, 25, 600), 0, 1), (Decay(Tone(55, 0.5f, Waveform.Sine), 0.15f), 0, 1)),
        "ThorsFlash" => Mix((Decay(HighPass(Noise(0.5f, 26), 2500), 0.08f), 0, 1), (Decay(Sweep(2400, 200, 0.5f, Waveform.Saw, 0.4f), 0.12f), 0, 1)),
        "BarricadeHit" => Mix((Decay(LowPass(Noise(0.15f, 27), 1200), 0.025f), 0, 1), (Decay(Tone(130, 0.15f, Waveform.Triangle), 0.04f), 0, 0.8f)),
        "BarricadePartBroke" => Mix((Decay(LowPass(Noise(0.45f, 28), 2200), 0.09f), 0, 1), (Decay(Sweep(300, 90, 0.3f, Waveform.Square, 0.4f), 0.06f), 0.02f, 1),
            (Decay(LowPass(Noise(0.2f, 29), 3000), 0.04f), 0.15f, 0.6f)),
        "BarricadeRepair" => Mix((Decay(Tone(520, 0.12f, Waveform.Square, 0.4f), 0.03f), 0, 1), (Decay(Tone(520, 0.12f, Waveform.Square, 0.4f), 0.03f), 0.16f, 1),
            (Decay(Tone(780, 0.2f, Waveform.Triangle, 0.5f), 0.06f), 0.32f, 1)),
        "CoinCollect" => Chime(stackalloc[] { 88, 95 }, 0.06f, Waveform.Square),
        "GemCollect" => Chime(stackalloc[] { 84, 88, 91, 96 }, 0.05f),
        "ButtonClick01" => Decay(Mix((Tone(1200, 0.05f, Waveform.Triangle, 0.7f), 0, 1), (HighPass(Noise(0.01f, 30), 4000), 0, 0.4f)), 0.01f),
        "UpgradeButtonClickSucces" => Chime(stackalloc[] { 72, 76, 79, 84 }, 0.07f, Waveform.Triangle),
        "VendorUpgrade" => Mix((Chime(stackalloc[] { 67, 71, 74, 79 }, 0.08f, Waveform.Triangle), 0, 1), (Envelope(Sweep(300, 900, 0.4f, Waveform.Sine, 0.3f), 0.05f, 0.1f, 0.6f, 0.2f), 0, 1)),
        "LevelStart" => Chime(stackalloc[] { 60, 64, 67, 72 }, 0.12f, Waveform.Square),
        "Victory" => Mix((Chime(stackalloc[] { 60, 64, 67, 72, 76, 79 }, 0.11f, Waveform.Square), 0, 0.8f), (Envelope(Tone(MidiToHz(84), 0.8f, Waveform.Triangle, 0.5f), 0.02f, 0.2f, 0.5f, 0.4f), 0.66f, 1)),
        "Revive" => Envelope(Mix((Sweep(220, 880, 0.7f, Waveform.Triangle, 0.6f), 0, 1), (Sweep(330, 1320, 0.7f, Waveform.Sine, 0.3f), 0, 1)), 0.05f, 0.2f, 0.7f, 0.3f),
        "Music" => Music(),
        _ => Tone(440, 0.1f),
    };

    /// <summary>Eight bars of soft pads and a slow arpeggio (I-vi-IV-V in C), ending where it begins so it loops.</summary>
    private static float[] Music()
    {
        // Seconds per bar, so eight bars last 16 seconds.
        const float bar = 2f;
        int[][] chords = { new[] { 48, 55, 60, 64 }, new[] { 45, 52, 57, 60 }, new[] { 41, 48, 53, 57 }, new[] { 43, 50, 55, 59 } };
        var song = Silence(bar * 8);
        for (int b = 0; b < 8; b++)
        {
            // Four chords over eight bars: the progression is played twice.
            var chord = chords[b % 4];
            foreach (var note in chord)
            {
                var pad = Envelope(Tone(MidiToHz(note), bar, Waveform.Triangle, 0.18f), 0.4f, 0.6f, 0.7f, 0.5f);
                song = MixInto(song, LowPass(pad, 1200), b * bar);
            }
            // The chord's upper three notes an octave higher, then the middle one again: the first
            // bar gives 67, 72, 76, 72. Four steps of bar / 4 = 0.5 seconds fill the bar.
            Span<int> arp = stackalloc[] { chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[2] + 12 };
            song = MixInto(song, LowPass(Arpeggio(arp, bar / 4, Waveform.Sine, 0.22f), 2500), b * bar);
        }
        // Mixing can lengthen the array past the last bar. Resizing to exactly eight bars keeps
        // the loop in time.
        Array.Resize(ref song, Length(bar * 8));
        return song;
    }
}
