using System.Text;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>Real clicks through the virtual screen reach the game's buttons, however short they are.</summary>
public class QuickClickTests
{
    private static readonly (int X0, int Y0, int X1, int Y1) FightButton = (150, 780, 390, 840);

    [SkippableFact]
    public void A_quick_click_on_fight_starts_the_fight()
    {
        VirtualScreen.SkipWithoutScreen();
        var shot = Path.Combine(Path.GetTempPath(), $"quelvar-click-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"quelvar-data-{Guid.NewGuid():N}");
        var log = new StringBuilder();
        try
        {
            using var screen = VirtualScreen.Open(540, 960);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            using var game = QuelvarProcess.Start(screen.Display, log);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            try
            {
                screen.XDoTool("search", "--sync", "--name", "Quelvar");
                // Under load the curtain fades over many slow frames, with FIGHT already showing through it.
                Assert.Contains("startup interactive", WaitFor(log, "startup interactive", 60));
                int shown = WaitForFight(screen, shot, n => n >= Area / 2, 60);
                Assert.True(shown >= Area / 2, "FIGHT never showed:\n" + log);
                screen.Click(270, 810);
                // A lost click leaves FIGHT on screen for good; a loaded machine only takes longer to take it away.
                int left = WaitForFight(screen, shot, n => n < Area / 10, 20);
                Assert.True(left >= 0 && left < Area / 10, $"FIGHT is still on screen ({left} of {Area} pixels): the click was lost\n{log}");
                Assert.Contains("\"level_finish\"", WaitFor(log, "level_finish", 30));
                // Whether or not there is a sound device, the sound libraries print nothing of their own.
                Assert.DoesNotContain("ALSA lib", log.ToString());
            }
            finally
            {
                if (!game.HasExited) game.Kill();
                game.WaitForExit();
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static int Area => (FightButton.X1 - FightButton.X0) * (FightButton.Y1 - FightButton.Y0);

    /// <summary>Reads the FIGHT button's green pixels off the screen until <paramref name="done"/> holds or time runs out; the last count.</summary>
    private static int WaitForFight(VirtualScreen screen, string shot, Func<int, bool> done, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        int count = -1;
        while (true)
        {
            if (screen.Screenshot(shot))
            {
                var png = PngImage.Load(shot);
                count = png.Find(IsFightGreen, FightButton.X0, FightButton.Y0, FightButton.X1, FightButton.Y1).Count;
                if (done(count)) return count;
            }
            if (DateTime.UtcNow >= deadline) return count;
            Thread.Sleep(250);
        }
    }

    private static string WaitFor(StringBuilder log, string text, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            lock (log)
                if (log.ToString().Contains(text)) return log.ToString();
            Thread.Sleep(250);
        }
        lock (log) return log.ToString();
    }

    private static bool IsFightGreen((int R, int G, int B) c) => c.G > 150 && c.R < 120 && c.B < 120;
}
