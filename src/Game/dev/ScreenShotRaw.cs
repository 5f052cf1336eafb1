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

    /// <summary>The file for an object's icon inside the data folder; null when it would lie outside.</summary>
    public static string? IconPath(string dataFolder, string subPath, string objectName) =>
        DevFilePaths.FileFor(dataFolder, subPath, objectName, " Icon.png");
}
