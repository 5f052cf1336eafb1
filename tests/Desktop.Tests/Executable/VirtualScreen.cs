using System.Diagnostics;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>
/// An Xvfb screen of its own, and real pointer input sent to it through xdotool (the X test extension), as a mouse
/// or a touchpad would send it.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Reports the calling test as skipped, with the reason, where the virtual screen cannot be made.</summary>
    public static void SkipWithoutScreen()
    {
        var reason = UnavailableReason;
        Skip.If(reason != null, reason);
    }

    // Tests ask through SkipWithoutScreen: a test that returns early would count as passed.
    private static string? UnavailableReason =>
        QuelvarProcess.Find("Xvfb") == null ? "no Xvfb: the virtual-screen test did not run"
        : QuelvarProcess.Find("xdotool") == null ? "no xdotool: the virtual-screen test did not run"
        : QuelvarProcess.Find("import") == null ? "no ImageMagick import: the virtual-screen test did not run"
        : null;

    public static VirtualScreen Open(int width, int height)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(200, 900);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var info = new ProcessStartInfo(QuelvarProcess.Find("Xvfb")!, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            var server = Process.Start(info)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualScreen(server, ":" + number);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start");
    }

    /// <summary>Runs xdotool with the arguments on this screen and waits for it.</summary>
    public void XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo(QuelvarProcess.Find("xdotool")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    /// <summary>Writes what the screen shows now as a PNG.</summary>
    public void Screenshot(string path)
    {
        var info = new ProcessStartInfo(QuelvarProcess.Find("import")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-window", "root", path }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    /// <summary>A quick click: press and release with no pause between (xdotool's own, about a frame or less).</summary>
    public void Click(int x, int y)
    {
        XDoTool("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(200);
        XDoTool("click", "1");
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
