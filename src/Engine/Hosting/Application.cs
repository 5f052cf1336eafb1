namespace Quelvar.Engine;

/// <summary>Process-level facts and requests: data folder, quit, pause, network reachability.</summary>
public static class Application
{
    public static string PersistentDataPath => EngineRuntime.Current.Options.DataPath;
    /// <summary>Folder of the executable, where the static data is copied.</summary>
    public static string ContentPath => EngineRuntime.Current.Options.ContentPath;
    public static bool IsPaused => EngineRuntime.Current.IsApplicationPaused;
    public static bool IsQuitting => EngineRuntime.Current.QuitRequested;
    public static bool IsDeveloperBuild => EngineRuntime.Current.Options.DeveloperBuild;
    /// <summary>Desktop: always reachable; tests may switch it off for their run.</summary>
    public static bool InternetReachable
    {
        get => EngineRuntime.CurrentOrNull?.InternetReachable ?? true;
        set => EngineRuntime.Current.InternetReachable = value;
    }

    public static void Quit() => EngineRuntime.Current.RequestQuit();

    /// <summary>The default per-user data folder: $XDG_DATA_HOME/Quelvar, else ~/.local/share/Quelvar (AppData on Windows).</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Quelvar");
    }
}

public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new RealClock();
    public IWallClock WallClock { get; init; } = new SystemWallClock();
    public IInputSource Input { get; init; } = new ScriptedInput();
    public IRenderBackend Renderer { get; init; } = new NullRenderBackend();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();
    public string DataPath { get; init; } = Application.DefaultDataPath();
    public string ContentPath { get; init; } = AppContext.BaseDirectory;
    public int RandomSeed { get; init; } = 12345;
    public bool DeveloperBuild { get; init; }
    /// <summary>Build the draw list every frame even with the null backend (benchmarks measure it).</summary>
    public bool AlwaysBuildFrame { get; init; }

    private IPreferenceStore? _preferences;
    /// <summary>Defaults to a file store in <see cref="DataPath"/>, made on first use (a run that never touches it writes nothing).</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences ??= new FilePreferenceStore(DataPath);
        init => _preferences = value;
    }

    /// <summary>The store if it was given or has been asked for; null while a run has not touched its preferences.</summary>
    internal IPreferenceStore? PreferencesInUse => _preferences;
}
