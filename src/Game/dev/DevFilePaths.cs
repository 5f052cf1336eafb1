namespace CodeBase.DevTools;

/// <summary>
/// Files the developer tools write, named after scene objects: the name loses its path separators, ".." and the
/// characters a file name cannot hold, and the file must stay inside the data folder.
/// </summary>
public static class DevFilePaths
{
    /// <summary>The file <paramref name="objectName"/> + <paramref name="suffix"/> in the data folder's sub-folder; null when it would lie outside.</summary>
    public static string? FileFor(string dataFolder, string subPath, string objectName, string suffix)
    {
        var root = Path.GetFullPath(dataFolder);
        var folder = Path.GetFullPath(Path.Combine(root, subPath.TrimStart('/', '\\')));
        if (!IsInside(root, folder)) return null;
        var file = Path.GetFullPath(Path.Combine(folder, SafeName(objectName) + suffix));
        return IsInside(root, file) ? file : null;
    }

    public static string SafeName(string objectName)
    {
        var name = objectName.Replace("..", "", StringComparison.Ordinal);
        foreach (char c in Path.GetInvalidFileNameChars()) name = name.Replace(c.ToString(), "", StringComparison.Ordinal);
        name = name.Replace("/", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal).Trim();
        return name.Length == 0 ? "Unnamed" : name;
    }

    private static bool IsInside(string root, string path)
    {
        var withSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path == root || path.StartsWith(withSeparator, StringComparison.Ordinal);
    }
}
