using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Shows why start-up stopped, in the window, instead of leaving a blank screen.</summary>
public class StartupError : Component
{
    public string Message = "";

    public static StartupError Show(string message)
    {
        Log.Error("Start-up stopped: " + message);
        var go = new GameObject("StartupError");
        DontDestroyOnLoad(go);
        var error = go.AddComponent<StartupError>();
        error.Message = message;
        return error;
    }

    protected override void OnGui()
    {
        float w = Screen.Width, h = Screen.Height;
        Gui.Box(new Rect(0, 0, w, h), new Color(0.12f, 0.05f, 0.05f));
        Gui.Label(new Rect(20, h * 0.35f, w - 40, 40), "The game could not start", 28, Color.White);
        Gui.Label(new Rect(20, h * 0.35f + 50, w - 40, h * 0.5f), Message, 16, new Color(1f, 0.8f, 0.6f));
    }
}
