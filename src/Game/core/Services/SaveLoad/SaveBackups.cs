using CodeBase.Data;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

/// <summary>Copies of saved text the game could not take as it stood, one file each in "Backups/" of the data folder.</summary>
public static class SaveBackups
{
    public static string Folder => Path.Combine(Application.PersistentDataPath, "Backups");

    /// <summary>Writes <paramref name="text"/> to a new file named after the key and the time; returns its path, or "(no backup)" when writing failed (logged).</summary>
    public static string Keep(string text, string key)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            long stamp = LocalTime.NowTicks;
            string path = Path.Combine(Folder, $"{key}-{stamp}.json");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(Folder, $"{key}-{stamp}-{n}.json");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Could not write the backup of the saved progress '{key}': {e.Message}");
            return "(no backup)";
        }
    }
}
