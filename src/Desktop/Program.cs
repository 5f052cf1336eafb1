/*
 * Turns the command line into host options and runs either the game or one of two demo scenes in
 * the desktop window. Main strips the play script and window size from the arguments first, parses
 * the rest, then hands DesktopHost.Run a callback that fills the engine once it exists. The play
 * script travels to that callback through a static field. The game path also holds background
 * warm-ups before the run, and its callback arranges their release.
 */
using Quelvar.Content;
using Quelvar.Desktop.Demo;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop;

public static class Program
{
    private const string Usage = """
        Usage: Quelvar [--demo [ui]] [--frames N] [--screenshot PATH]
          --demo [ui]        show the engine demo scene (or the UI demo)
          --frames N         run N frames, then exit
          --screenshot PATH  write the last frame as a PNG and exit (without --frames: the first frame after loading)
          --size WxH         the window's starting size (540x960)
          --play SCRIPT      scripted presses for screenshots: [defend@D,][zoom@Z[:fov],]fight@F[,steer@S[:dx:frames:dy]][,nofire][,giveup@G][,coins@F:N][,wave@W:KIND:N][,weapon:TYPE][,revive@R][,settings@T]
                             [,tap@F:x:y][,shoptile@F:i][,stand@F[:N]][,skin:ID][,chest@F][,bake@F][,stage@F:N][,station@F][,debug@D][,stairs@D][,level@F:N]
        Set QUELVAR_DEV=1 for a developer build.
        """;

    /// <summary>
    /// Returns 2 for a command line that does not parse, 0 after printing help, and otherwise the
    /// host's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        // Both extractors take out their option with its value, so CommandLine sees only what is
        // left.
        args = ScriptedPlay.Extract(args, out _playScript);
        args = ExtractSize(args, out int width, out int height);
        if (!CommandLine.TryParse(args, out var command, out var error))
        {
            Console.Error.WriteLine($"Quelvar: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (command.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        bool screenshot = command.ScreenshotPath != null;
        var options = new DesktopHostOptions
        {
            Width = width,
            Height = height,
            FrameLimit = command.Frames,
            ScreenshotPath = command.ScreenshotPath,
            // A screenshot shows the same moment of the same run every time.
            FixedFrameTime = screenshot ? 1.0 / 60 : 0,
            RandomSeed = screenshot ? 12345 : Environment.TickCount,
            EnableAudio = !screenshot && command.Frames == 0,
            LastFrameWhen = screenshot && command.Frames == 0 && !command.Demo ? new CurtainWatch().Gone : null,
            UnpacedWhile = command.Demo ? null : new CurtainWatch().Covers,
        };
        // Only BootGame arranges the release, so warm-ups held for a demo would stay held.
        if (!command.Demo)
        {
            // The start runs on few cores on small machines: what only later frames need waits for the first level.
            BackgroundWarmups.Shared.Hold();
            ContentWarmup.Start();
        }
        // Any demo name other than "ui", including none, shows the engine demo.
        int code = DesktopHost.Run(options, !command.Demo ? BootGame : command.DemoName == "ui" ? ShowUiDemo : ShowDemo);
        if (code == 0 && command.ScreenshotPath != null) Console.WriteLine($"Quelvar: screenshot written to {command.ScreenshotPath}");
        return code;
    }

    /// <summary>
    /// Set by Main before the run and read in BootGame, whose signature has room only for the
    /// runtime; null without "--play".
    /// </summary>
    private static string? _playScript;

    /// <summary>Removes "--size WxH" (the window's starting size; 540x960 without it) from the arguments.</summary>
    private static string[] ExtractSize(string[] args, out int width, out int height)
    {
        (width, height) = (540, 960);
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing "--size" with no value falls through to the remaining arguments.
            if (args[i] == "--size" && i + 1 < args.Length)
            {
                // Advancing i here consumes the value even when it is malformed, so a bad size
                // costs a warning and not a parse error.
                var parts = args[++i].Split('x');
                // "720x1280" gives (720, 1280); "100x900" fails the minimum of 200 and leaves the
                // size as it was.
                if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 200 && h >= 200)
                    (width, height) = (w, h);
                else Console.Error.WriteLine($"Quelvar: ignoring the size '{args[i]}' (WIDTHxHEIGHT)");
            }
            else rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    private static void BootGame(EngineRuntime runtime)
    {
        // Hooked up before the boot so that the release counts frames from the very first one.
        WarmupRelease.Follow(runtime, BackgroundWarmups.Shared);
        GameContent.Boot(runtime);
        StartupReport.InstallIfAsked();
        if (_playScript != null) ScriptedPlay.Install(_playScript);
    }

    private static void ShowUiDemo(EngineRuntime runtime)
    {
        // The scene has to be registered before it can be loaded by name.
        UiDemoScene.Register(runtime);
        runtime.Scenes.LoadScene(UiDemoScene.Name);
    }

    private static void ShowDemo(EngineRuntime runtime)
    {
        DemoScene.Register(runtime);
        runtime.Scenes.LoadScene(DemoScene.Name);
    }
}
