using Xunit.Abstractions;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>Runs the built executable as a player would, and reads back what it drew.</summary>
public class ExecutableTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Screenshot_of_the_demo_shows_lit_ground_the_squads_the_right_way_round_and_the_title()
    {
        QuelvarProcess.SkipWithoutWindow();
        var path = Path.Combine(Path.GetTempPath(), $"quelvar-shot-{Guid.NewGuid():N}.png");
        try
        {
            var run = QuelvarProcess.RunWithWindow("--demo", "--screenshot", path, "--frames", "30");
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = PngImage.Load(path);
            Assert.Equal((540, 960), (png.Width, png.Height));

            var colours = new HashSet<(int, int, int)>();
            for (int y = 0; y < png.Height; y += 7)
                for (int x = 0; x < png.Width; x += 7) colours.Add(png[x, y]);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture is close to blank");

            // The near ground is lit from above: with normals or light the wrong way round it would show only the
            // ambient share of its green (about 65 of 255).
            var ground = png[png.Width / 2, png.Height - 20];
            Assert.True(ground.G > 130 && ground.G > ground.R && ground.G > ground.B, $"ground pixel {ground}");

            // The blue squad stands at -x and the red one at +x: blue must be on the left.
            var blue = png.Find(c => c.B > 150 && c.R < 110 && c.G < 150);
            var red = png.Find(c => c.R > 150 && c.G < 90 && c.B < 90);
            Assert.True(blue.Count > 500 && red.Count > 500, $"blue {blue.Count} px, red {red.Count} px");
            Assert.True(blue.MeanX < png.Width / 2.0 && red.MeanX > png.Width / 2.0, $"blue at x {blue.MeanX:F0}, red at x {red.MeanX:F0}");

            // The title panel holds white text.
            var text = png.Find(c => c.R > 225 && c.G > 225 && c.B > 225, 16, 16, 524, 112);
            Assert.True(text.Count > 300, $"{text.Count} white text pixels in the title panel");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_with_a_message()
    {
        QuelvarProcess.SkipWithoutWindow();
        var run = QuelvarProcess.RunWithWindow("--screenshot", "/proc/quelvar/no/shot.png", "--frames", "2");
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("could not be written", run.Output);
    }

    [Theory]
    [InlineData(new[] { "--frames", "soon" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path")]
    [InlineData(new[] { "--fast" }, "unknown argument '--fast'")]
    public void Bad_arguments_stop_before_any_window_with_the_usage(string[] args, string message)
    {
        var run = QuelvarProcess.RunWithoutDisplay(args);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Output);
        Assert.Contains("Usage:", run.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4093")] // set, but no X server behind it
    public void Without_a_display_it_says_so_instead_of_crashing(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var run = QuelvarProcess.RunWithDisplayVariable(display, "--frames", "1");
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("no display", run.Output);
    }
}
