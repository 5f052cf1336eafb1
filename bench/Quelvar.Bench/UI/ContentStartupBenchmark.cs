/*
 * Times two pieces of start-up work once each, building the icon atlas and then fetching the sound
 * library, with no warm-up or repeats, so each figure is a single sample.
 */
using System.Diagnostics;
using Quelvar.Content.Icons;
using Quelvar.Content.Sounds;
using Quelvar.Engine;

namespace Quelvar.Bench.UI;

/// <summary>Start-up cost of the procedural content: painting the icon atlas and synthesising the sound library.</summary>
public sealed class ContentStartupBenchmark : IFrameBenchmark
{
    public string Name => "ContentStartup";

    public void Run(TextWriter output)
    {
        // Switched off ahead of the timed work, so console writes by the log do not add to the
        // figures.
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        var sw = Stopwatch.StartNew();
        var atlas = GameIcons.Build();
        var icons = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var sounds = SoundLibrary.All;
        var audio = sw.Elapsed.TotalMilliseconds;
        float seconds = sounds.Values.Sum(c => c.Length);
        output.WriteLine($"icons: {atlas.Count} sprites in a {atlas.Texture!.Width}x{atlas.Texture.Height} atlas, {icons:F1} ms");
        output.WriteLine($"sounds: {sounds.Count} clips, {seconds:F1} s of audio, {audio:F1} ms");
    }
}
