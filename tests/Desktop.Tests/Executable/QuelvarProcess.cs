using System.Diagnostics;
using System.Text;

namespace Quelvar.Desktop.Tests.Executable;

/// <summary>Runs the built Quelvar executable, on a virtual screen of its own when there is no display.</summary>
internal static class QuelvarProcess
{
    public readonly record struct Result(int ExitCode, string Output)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    /// <summary>bin/&lt;Configuration&gt;/net10.0 of this test assembly, mirrored into src/Desktop.</summary>
    public static string AssemblyPath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string configuration = here.Parent!.Name;
            return Path.GetFullPath(Path.Combine(here.FullName, "..", "..", "..", "..", "..", "src", "Desktop", "bin", configuration, "net10.0", "Quelvar.dll"));
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // Tests ask through SkipWithoutWindow: a test that returns early would count as passed.
    private static string? WindowUnavailableReason =>
        HasDisplay || FindOnPath("Xvfb") != null ? null : "no DISPLAY and no Xvfb: the window test did not run";

    /// <summary>Reports the calling test as skipped, with the reason, where no window can open.</summary>
    public static void SkipWithoutWindow()
    {
        var reason = WindowUnavailableReason;
        Skip.If(reason != null, reason);
    }

    /// <summary>Runs with a window (a virtual display when needed).</summary>
    public static Result RunWithWindow(params string[] args) => RunWithWindow(developerBuild: false, args);

    /// <summary>Runs with a window, as a developer build when asked (the developer tools on).</summary>
    public static Result RunWithWindow(bool developerBuild, params string[] args) => RunWithWindowFrom(AssemblyPath, developerBuild, args);

    /// <summary>Runs a copy of the built executable (with its own content next to it) with a window.</summary>
    public static Result RunWithWindowFrom(string assembly, bool developerBuild, params string[] args)
    {
        if (HasDisplay) return Run(Dotnet, Prepend(assembly, args), null, setDisplay: false, developerBuild, assembly);
        // Not xvfb-run: its own clean-up races the server's reset after the last window closes and can turn the
        // game's exit code into its own (5).
        using var screen = VirtualScreen.Open(1280, 1024);
        return Run(Dotnet, Prepend(assembly, args), screen.Display, setDisplay: true, developerBuild, assembly);
    }

    /// <summary>Runs with no display at all.</summary>
    public static Result RunWithoutDisplay(params string[] args) => RunWithDisplayVariable(null, args);

    /// <summary>Runs with DISPLAY set to the given value (null: unset) and no Wayland.</summary>
    public static Result RunWithDisplayVariable(string? display, params string[] args) => Run(Dotnet, Prepend(AssemblyPath, args), display);

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    private static string[] Prepend(params object[] parts)
    {
        var list = new List<string>();
        foreach (var part in parts)
            if (part is string s) list.Add(s);
            else list.AddRange((string[])part);
        return list.ToArray();
    }

    private static Result Run(string file, string[] args, string? display, bool setDisplay = true, bool developerBuild = false, string? assembly = null)
    {
        assembly ??= AssemblyPath;
        Assert.True(File.Exists(assembly), $"Quelvar is not built at {assembly}");
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.WorkingDirectory = Path.GetDirectoryName(assembly)!;
        info.Environment["QUELVAR_DEV"] = developerBuild ? "1" : "0";
        if (setDisplay)
        {
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null) info.Environment.Remove("DISPLAY");
            else info.Environment["DISPLAY"] = display;
        }
        // A test that names no data folder gets an empty one: never the player's saves, nor one that another
        // run of the game on this machine writes at the same time.
        string? data = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")))
            info.Environment["XDG_DATA_HOME"] = data = Directory.CreateTempSubdirectory("quelvar-data-").FullName;
        try { return Wait(info); }
        finally { if (data != null) Directory.Delete(data, recursive: true); }
    }

    private static Result Wait(ProcessStartInfo info)
    {
        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Quelvar did not exit within two minutes:\n{output}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    /// <summary>Starts Quelvar on the given display and returns the running process; output collects what it prints,
    /// with the start-up report.</summary>
    public static Process Start(string display, StringBuilder output, params string[] args)
    {
        Assert.True(File.Exists(AssemblyPath), $"Quelvar is not built at {AssemblyPath}");
        var info = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.WorkingDirectory = Path.GetDirectoryName(AssemblyPath)!;
        info.Environment["QUELVAR_DEV"] = "0";
        // "startup interactive" in the output: the loading curtain, which takes the clicks while it fades, is gone.
        info.Environment["QUELVAR_STARTUP_REPORT"] = "1";
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = display;
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static string? Find(string name) => FindOnPath(name);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
