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
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            var run = QuelvarProcess.RunWithWindow("--screenshot", path, "--frames", "240");
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("[Error]", run.Output);
            var png = PngImage.Load(path);
            var colours = new HashSet<(int, int, int)>();
            for (int y = 0; y < png.Height; y += 5)
                for (int x = 0; x < png.Width; x += 5) colours.Add(png[x, y]);
            Assert.True(colours.Count > 3, $"only {colours.Count} colours: nothing was drawn");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            File.Delete(path);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
