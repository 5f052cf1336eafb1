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
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (FightPixels(screen, shot) < Area / 2)
                {
                    Assert.True(DateTime.UtcNow < deadline, "FIGHT never showed:\n" + log);
                    Thread.Sleep(500);
                }
                screen.Click(270, 810);
                Thread.Sleep(1500);
                int left = FightPixels(screen, shot);
                Assert.True(left < Area / 10, $"FIGHT is still on screen ({left} of {Area} pixels): the click was lost\n{log}");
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

    private static int FightPixels(VirtualScreen screen, string shot)
    {
        screen.Screenshot(shot);
        if (!File.Exists(shot)) return 0;
        var png = PngImage.Load(shot);
        return png.Find(IsFightGreen, FightButton.X0, FightButton.Y0, FightButton.X1, FightButton.Y1).Count;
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
