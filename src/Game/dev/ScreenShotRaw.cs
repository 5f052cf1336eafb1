using System.Collections;
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>
/// Icon shots for the developer: space writes the frame as "&lt;name&gt; Icon.png", named after the object tagged
/// <see cref="_screenItemTagName"/>, into a folder under the data folder.
/// </summary>
public class ScreenShotRaw : Component
{
    public Camera? _camera;
    public string _savePath = "";
    public string _screenItemTagName = "Untagged";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) StartCoroutine(CaptureAtEndOfFrame());
    }

    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var item = GameObject.FindWithTag(_screenItemTagName);
        if (item == null)
        {
            Log.Warning($"No object is tagged '{_screenItemTagName}'; no icon shot taken.");
            yield break;
        }
        var path = IconPath(Application.PersistentDataPath, _savePath, item.Name);
        if (path == null)
        {
            Log.Warning($"The icon folder '{_savePath}' lies outside the data folder; no icon shot taken.");
            yield break;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        EngineRuntime.Current.RequestScreenshot(path);
    }

    /// <summary>
    /// The file for an object's icon: the object's name loses its path separators and "..", and the folder must stay
    /// inside the data folder; null when it would not.
    /// </summary>
    public static string? IconPath(string dataFolder, string subPath, string objectName)
    {
        var root = Path.GetFullPath(dataFolder);
        var folder = Path.GetFullPath(Path.Combine(root, subPath.TrimStart('/', '\\')));
        if (!IsInside(root, folder)) return null;
        var name = objectName.Replace("..", "", StringComparison.Ordinal);
        foreach (char c in Path.GetInvalidFileNameChars()) name = name.Replace(c.ToString(), "", StringComparison.Ordinal);
        name = name.Replace("/", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal).Trim();
        if (name.Length == 0) name = "Unnamed";
        var file = Path.GetFullPath(Path.Combine(folder, name + " Icon.png"));
        return IsInside(root, file) ? file : null;
    }

    private static bool IsInside(string root, string path)
    {
        var withSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path == root || path.StartsWith(withSeparator, StringComparison.Ordinal);
    }
}
