using System.Text;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>
/// A strip across the top of the screen that tells the player about a fault found at start-up that the game can
/// play on with (purchases unavailable, say); it goes after a while.
/// </summary>
public class StartupNotice : Component
{
    public const float ShownSeconds = 12f;
    private const float FontSize = 16f;

    public string Message = "";
    private float _left = ShownSeconds;
    private string _wrapped = "";
    private float _wrappedFor = -1;
    private int _lines = 1;

    public static StartupNotice Show(string message)
    {
        Log.Error("Start-up: " + message);
        var go = new GameObject("StartupNotice");
        DontDestroyOnLoad(go);
        var notice = go.AddComponent<StartupNotice>();
        notice.Message = message;
        return notice;
    }

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Destroy(GameObject);
    }

    protected override void OnGui()
    {
        float w = Screen.Width;
        if (w != _wrappedFor) Wrap(w - 32);
        float height = 24 + _lines * FontSize * 1.3f;
        Gui.Box(new Rect(0, 0, w, height), new Color(0.35f, 0.08f, 0.08f, 0.92f));
        Gui.Label(new Rect(16, 12, w - 32, height - 24), _wrapped, FontSize, Color.White);
    }

    // Lines no wider than the screen, at a rough average glyph width.
    private void Wrap(float width)
    {
        _wrappedFor = Screen.Width;
        int perLine = Math.Max(16, (int)(width / (FontSize * 0.55f)));
        var text = new StringBuilder();
        int column = 0;
        _lines = 1;
        foreach (var word in Message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (column > 0 && column + 1 + word.Length > perLine)
            {
                text.Append('\n');
                _lines++;
                column = 0;
            }
            else if (column > 0) { text.Append(' '); column++; }
            text.Append(word);
            column += word.Length;
        }
        _wrapped = text.ToString();
    }
}
