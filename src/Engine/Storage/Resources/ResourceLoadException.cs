namespace Quelvar.Engine;

/// <summary>A resource file that is missing, malformed or of the wrong type; names the file (and the key where known).</summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException(string resourcePath, string filePath, string message, string? key = null, Exception? inner = null)
        : base($"Resource \"{resourcePath}\" ({filePath}){(key != null ? " at " + key : "")}: {message}", inner)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Key = key;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }
    /// <summary>The JSON path of the bad value, when the problem is inside the file.</summary>
    public string? Key { get; }
}
