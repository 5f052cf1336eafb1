using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Shows why start-up stopped, in the window, instead of leaving a blank screen; the text wraps to the window.</summary>
public class StartupError : Component
{
    private const float Margin = 20f;
    private const float TitleSize = 28f;
    private const float MessageSize = 16f;

    public string Message = "";

    private List<string> _lines = new();
    private float _laidWidth = -1;

    public static StartupError Show(string message)
    {
        Log.Error("Start-up stopped: " + message);
        var go = new GameObject("StartupError");
        DontDestroyOnLoad(go);
        var error = go.AddComponent<StartupError>();
        error.Message = message;
        return error;
    }

    /// <summary>The message as it is laid out in a window of <paramref name="width"/> pixels.</summary>
    public IReadOnlyList<string> LinesFor(float width)
    {
        float textWidth = Math.Max(1f, width - 2 * Margin);
        if (textWidth != _laidWidth)
        {
            _lines = TextWrap.Lines(Message, textWidth, MessageSize, EngineRuntime.Current.TextMeasurer);
            _laidWidth = textWidth;
        }
        return _lines;
    }

    protected override void OnGui()
    {
        float w = Screen.Width, h = Screen.Height;
        Gui.Box(new Rect(0, 0, w, h), new Color(0.12f, 0.05f, 0.05f));
        float y = h * 0.2f;
        Gui.Label(new Rect(Margin, y, w - 2 * Margin, 40), "The game could not start", TitleSize, Color.White);
        y += 50;
        float lineHeight = MessageSize * 1.3f;
        foreach (var line in LinesFor(w))
        {
            Gui.Label(new Rect(Margin, y, w - 2 * Margin, lineHeight), line, MessageSize, new Color(1f, 0.8f, 0.6f));
            y += lineHeight;
        }
    }
}
