/*
 * Hands a montage call to Montage, or runs the desktop host on one layout from Scenes and has it
 * write the screenshot. An unknown scene name prints the usage and returns 2.
 */
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Gallery;

/// <summary>
/// Writes preview screenshots of the procedural art.
/// Usage: Gallery SCENE OUT.png [WIDTH HEIGHT]   (scenes: see <see cref="Scenes.Names"/>)
///        Gallery montage OUT.png COLUMNS IN1.png IN2.png ...
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == "montage")
            return Montage.Write(args[1], int.Parse(args[2]), args[3..]);
        if (args.Length < 2 || !Scenes.Names.Contains(args[0]))
        {
            Console.Error.WriteLine("Usage: Gallery SCENE OUT.png [WIDTH HEIGHT]; scenes: " + string.Join(", ", Scenes.Names));
            return 2;
        }
        // Width and height count only as a pair; a lone width is ignored and both defaults are
        // used.
        int width = args.Length >= 4 ? int.Parse(args[2]) : 540;
        int height = args.Length >= 4 ? int.Parse(args[3]) : 960;
        var options = new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Resizable = false,
            FrameLimit = 8,
            ScreenshotPath = Path.GetFullPath(args[1]),
            RandomSeed = 1,
            DataPath = Path.Combine(Path.GetTempPath(), "quelvar-gallery"),
        };
        // The scene has to be registered before it can be loaded by its name; its builder passes
        // the command line's scene name to Scenes.
        return DesktopHost.Run(options, runtime =>
        {
            runtime.Scenes.RegisterScene("Gallery", _ => Scenes.Build(args[0]));
            runtime.Scenes.LoadScene("Gallery");
        });
    }
}
