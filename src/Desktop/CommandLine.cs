/*
 * Turns the argument array into one CommandLine record in a single left-to-right pass that stops
 * at the first argument it cannot accept.
 */
namespace Quelvar.Desktop;

/// <summary>The executable's arguments.</summary>
public sealed record CommandLine(bool Demo, int Frames, string? ScreenshotPath, bool Help, string DemoName = "")
{
    public const int DefaultScreenshotFrames = 30;

    /// <summary>
    /// On failure command is still set, to a record with everything off, and error holds the
    /// message; on success error is empty. A repeated --frames or --screenshot keeps the last
    /// value.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine command, out string error)
    {
        bool demo = false, help = false;
        string demoName = "";
        int frames = 0;
        string? screenshot = null;
        command = new CommandLine(false, 0, null, false);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    demo = true;
                    // The name is optional: in "--demo rigs" it is taken and skipped, while in
                    // "--demo --frames 10" the next option follows at once and the name stays
                    // empty.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) demoName = args[++i];
                    break;
                case "--help" or "-h": help = true; break;
                case "--frames":
                    // Zero is refused as input because it stands for "no count given", which the
                    // screenshot default below tests for.
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return false;
                    }
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }
                    screenshot = args[++i];
                    break;
                default:
                    error = $"unknown argument '{args[i]}'.";
                    return false;
            }
        }
        // The game's picture without a frame count is the first frame after the loading curtain has gone (see
        // Program); the demos have no curtain.
        if (screenshot != null && frames == 0 && demo) frames = DefaultScreenshotFrames;
        command = new CommandLine(demo, frames, screenshot, help, demoName);
        return true;
    }
}
