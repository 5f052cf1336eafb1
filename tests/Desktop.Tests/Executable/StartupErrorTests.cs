/*
 * Copies the built game to a temporary folder, deletes the copy's monster data and runs it for a
 * set number of frames. The copy keeps the real build output intact for other tests. Exit code,
 * printed text and screenshot pixels are then checked in turn. The screenshot and the save data
 * lie inside the copied folder, so one delete clears everything.
 */
using Xunit.Abstractions;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>Broken static data in the real window: start-up stops with the reason on screen, wrapped inside the window.</summary>
public class StartupErrorTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_missing_monsters_folder_stops_start_up_with_the_reason_wrapped_inside_the_window()
    {
        QuelvarProcess.SkipWithoutWindow();
        string copy = Path.Combine(Path.GetTempPath(), $"quelvar-broken-{Guid.NewGuid():N}");
        string shot = Path.Combine(copy, "shot.png");
        string data = Path.Combine(copy, "data");
        try
        {
            CopyFolder(Path.GetDirectoryName(QuelvarProcess.AssemblyPath)!, Path.Combine(copy, "app"));
            Directory.Delete(Path.Combine(copy, "app", "Static Data", "Monsters"), recursive: true);
            // The game inherits this variable, and QuelvarProcess makes its own temporary data
            // folder only when it is unset. It holds for the whole test process, so the finally
            // block clears it.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);

            var run = QuelvarProcess.RunWithWindowFrom(Path.Combine(copy, "app", "Quelvar.dll"), developerBuild: false, "--screenshot", shot, "--frames", "30");
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("Start-up stopped", run.Output);
            Assert.Contains("'Static Data/Monsters'", run.Output);

            // The message is drawn in a light orange on a dark red: plenty of it, none in the right-hand margin.
            var png = PngImage.Load(shot);
            int text = 0, inMargin = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png[x, y];
                    // A colour such as (255, 180, 100) counts as text; a dark red such as (90, 0,
                    // 0) drops out at the first test.
                    if (r < 140 || g < 90 || r - b < 40) continue;
                    text++;
                    if (x >= png.Width - 12) inMargin++;
                }
            Assert.True(text > 2000, $"{text} text pixels: the message is not on screen");
            Assert.Equal(0, inMargin);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the subfolders; a folder without files is not
            // recreated.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
