/*
 * Starts the built executable in a real window, lets it save a screenshot, and judges the run by
 * its exit code and the pixels of that picture. Each test gives the game a data directory of its
 * own through XDG_DATA_HOME and removes it afterwards. The variable belongs to the whole test
 * process, so these tests depend on the assembly running its tests one at a time.
 */
using Xunit.Abstractions;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>The real game in the real window: it must boot and draw without logging an error.</summary>
public class GameBootTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_game_boots_in_the_window_and_draws_without_errors()
    {
        QuelvarProcess.SkipWithoutWindow();
        var path = Path.Combine(Path.GetTempPath(), $"quelvar-game-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"quelvar-data-{Guid.NewGuid():N}");
        try
        {
            // A fresh GUID in the path means the game starts without data left by an earlier run.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            var run = QuelvarProcess.RunWithWindow("--screenshot", path, "--frames", "240");
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("[Error]", run.Output);
            var png = PngImage.Load(path);
            var colours = new HashSet<(int, int, int)>();
            for (int y = 0; y < png.Height; y += 5)
                for (int x = 0; x < png.Width; x += 5) colours.Add(png[x, y]);
            // Every fifth pixel in both directions is sampled, and at least four different colours
            // must turn up, so a blank or nearly uniform picture fails.
            Assert.True(colours.Count > 3, $"only {colours.Count} colours: nothing was drawn");
        }
        finally
        {
            // Null removes the variable, so a later test does not inherit the path of the
            // directory deleted below.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}

/// <summary>A picture asked for without a frame count shows the game, not the loading curtain.</summary>
public class DefaultScreenshotTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_screenshot_without_frames_is_taken_once_the_curtain_has_gone()
    {
        QuelvarProcess.SkipWithoutWindow();
        var path = Path.Combine(Path.GetTempPath(), $"quelvar-first-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"quelvar-data-{Guid.NewGuid():N}");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            // Without --frames the program itself picks the moment of the picture, which is what
            // this test checks.
            var run = QuelvarProcess.RunWithWindow("--screenshot", path);
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = PngImage.Load(path);
            // FIGHT's green shows at the bottom of the first preparation; the curtain would dim it to grey.
            var (green, _) = png.Find(c => c.G > 150 && c.R < 120 && c.B < 120, 0, png.Height * 3 / 4, png.Width, png.Height);
            // Only the bottom quarter was searched: in a picture 960 high, rows 720 to 959.
            Assert.True(green > 500, $"only {green} bright green pixels: the picture was taken behind the curtain");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
