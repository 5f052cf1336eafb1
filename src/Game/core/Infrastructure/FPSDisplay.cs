using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Sets the target frame rate and can show the smoothed frame rate in a corner.</summary>
public class FPSDisplay : Component
{
    public bool show;
    public bool SetFps = true;
    public int TargetFrameRate = 60;
    public float deltaTime;
    private static readonly Color LabelColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    private string _text = "";
    private int _shownFps = -1;

    protected override void Start()
    {
        if (!SetFps) return;
        Time.VSync = false;
        Time.TargetFrameRate = TargetFrameRate;
    }

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGui()
    {
        if (!show) return;
        int w = Screen.Width, h = Screen.Height;
        float fps = deltaTime > 0 ? 1f / deltaTime : 0f;
        int rounded = (int)MathF.Round(fps, MidpointRounding.AwayFromZero);
        // The text only changes when the shown number does, so the label does not allocate every frame.
        if (rounded != _shownFps)
        {
            _shownFps = rounded;
            _text = string.Format(" ({1:0.} fps)", deltaTime * 1000f, fps);
        }
        Gui.Label(new Rect(w - 300, h - 200, w, h * 2 / 100), _text, h * 3 / 100, LabelColor, TextAlign.Left);
    }
}
