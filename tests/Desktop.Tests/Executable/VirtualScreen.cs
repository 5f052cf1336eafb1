using System.Diagnostics;
using System.Text;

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

    /// <summary>
    /// Starts a server of its own. Xvfb picks a free display number itself and prints it once it accepts
    /// connections, so screens started side by side (by other test runs on the machine) can neither take the same
    /// number nor be used before they are ready.
    /// </summary>
    public static VirtualScreen Open(int width, int height)
    {
        var info = new ProcessStartInfo(QuelvarProcess.Find("Xvfb")!)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = new Process { StartInfo = info };
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        server.Start();
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out int display))
            return new VirtualScreen(server, ":" + display);
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
        lock (errors) throw new InvalidOperationException($"Xvfb did not start:\n{errors}");
    }

    /// <summary>Runs xdotool with the arguments on this screen and waits for it.</summary>
    public void XDoTool(params string[] args) => RunTool("xdotool", args);

    /// <summary>Writes what the screen shows now as a PNG; false when no whole picture was written.</summary>
    public bool Screenshot(string path)
    {
        // A picture left from an earlier call must not pass for this one.
        File.Delete(path);
        return RunTool("import", "-window", "root", path) && File.Exists(path);
    }

    private bool RunTool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(QuelvarProcess.Find(name)!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (p.WaitForExit(30_000)) return p.ExitCode == 0;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return false;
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
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
