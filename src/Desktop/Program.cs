using Quelvar.Desktop.Demo;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop;

public static class Program
{
    private const string Usage = """
        Usage: Quelvar [--demo] [--frames N] [--screenshot PATH]
          --demo             show the engine demo scene
          --frames N         run N frames, then exit
          --screenshot PATH  write the last frame as a PNG (with --frames, default 30) and exit
        Set QUELVAR_DEV=1 for a developer build.
        """;

    public static int Main(string[] args)
    {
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
        var options = new DesktopHostOptions
        {
            FrameLimit = command.Frames,
            ScreenshotPath = command.ScreenshotPath,
        };
        int code = DesktopHost.Run(options, Boot);
        if (code == 0 && command.ScreenshotPath != null) Console.WriteLine($"Quelvar: screenshot written to {command.ScreenshotPath}");
        return code;
    }

    // The game is not wired in yet: every start shows the demo scene.
    private static void Boot(EngineRuntime runtime)
    {
        DemoScene.Register(runtime);
        runtime.Scenes.LoadScene(DemoScene.Name);
    }
}
