using Quelvar.Desktop.Tests.Executable;
using Xunit.Abstractions;

namespace Quelvar.Desktop.Tests.DevTools;

/// <summary>The developer build's UV baker writes its sample's layout: six coloured cells on the background, grown at their edges.</summary>
public class UvBakeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_bake_writes_the_samples_six_faces_into_their_cells_grown_by_the_dilation()
    {
        QuelvarProcess.SkipWithoutWindow();
        var data = Path.Combine(Path.GetTempPath(), $"quelvar-data-{Guid.NewGuid():N}");
        var shot = Path.Combine(Path.GetTempPath(), $"quelvar-bake-{Guid.NewGuid():N}.png");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            var bake = Path.Combine(data, "Quelvar", "Textures", "BakeSample.png");
            Directory.CreateDirectory(Path.GetDirectoryName(bake)!);
            File.WriteAllText(bake, "an older bake");
            var run = QuelvarProcess.RunWithWindow(developerBuild: true, "--play", "bake@40", "--screenshot", shot, "--frames", "60");
            output.WriteLine(run.ToString());
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("[Error]", run.Output);

            var png = PngImage.Load(bake);
            Assert.Equal((256, 256), (png.Width, png.Height));
            var background = (26, 26, 31);
            Assert.Equal(background, png[1, 1]);
            Assert.Equal(background, png[85, 64]);
            // The faces sit in a 3 by 2 grid, the first three along the bottom; a face's colour is that of its cell's centre.
            var cells = new HashSet<(int, int, int)>();
            for (int row = 0; row < 2; row++)
                for (int column = 0; column < 3; column++)
                {
                    int x = 43 + column * 85, y = 192 - row * 128;
                    Assert.NotEqual(background, png[x, y]);
                    cells.Add(png[x, y]);
                }
            Assert.Equal(6, cells.Count);
            // The red face's cell begins about ten pixels in; the dilation grows it outwards by three.
            const int left = 10;
            Assert.Equal(png[43, 192], png[left - 2, 192]);
            Assert.Equal(background, png[left - 6, 192]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
