using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>Which segment marks a bar shows for a given maximum health.</summary>
[Serializable]
public class HPBarBarsData
{
    public int Count;
    public Sprite? Sprite;
}

/// <summary>
/// A health bar floating over an actor, on a world-space canvas that turns to face the main camera after each
/// frame's updates. It shows either a slider or a fill image.
/// </summary>
public class HpBar : Component
{
    public Slider? Slider;
    public Image? ImageCurrent;
    public CanvasGroup? CanvasGroup;
    public Image? BarMask;
    public HPBarBarsData[] HPBarBars = Array.Empty<HPBarBarsData>();
    public bool UseSlider;
    public float SliderOffset = 5;
    public float Cooldown = 0.5f;
    /// <summary>Metres above the actor's origin, along the camera's up.</summary>
    public float Height = 2f;

    private Camera? _camera;
    private Canvas? _canvas;

    protected override void Awake()
    {
        _camera = Camera.Main;
        _canvas = GetComponent<Canvas>();
    }

    /// <summary>
    /// Shows or hides the bar; a hidden bar is not laid out or drawn at all, and takes no late update either (most of
    /// a crowd's bars are hidden). A bar shown is placed at once, so it is never drawn where it was last hidden.
    /// </summary>
    public void SetVisible(bool visible)
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = visible ? 1f : 0f;
        _canvas ??= GetComponent<Canvas>();
        if (_canvas != null) _canvas.Enabled = visible;
        bool wasEnabled = Enabled;
        Enabled = visible || _canvas == null;
        if (Enabled && !wasEnabled) FaceCamera();
    }

    public bool Visible => CanvasGroup == null ? _canvas == null || _canvas.Enabled : CanvasGroup.Alpha > 0f;

    /// <summary>
    /// Faces the camera and stands its authored height above the actor along the camera's up: seen from above and
    /// behind, a bar straight above the head would be drawn over the actor's feet.
    /// </summary>
    protected override void LateUpdate() => FaceCamera();

    private void FaceCamera()
    {
        if (_canvas != null && !_canvas.Enabled) return;
        if (_camera == null || !EngineObject.IsAlive(_camera)) _camera = Camera.Main;
        if (_camera == null) return;
        var view = _camera.Transform;
        Transform.Rotation = view.Rotation;
        var actor = Transform.Parent;
        if (actor != null) Transform.Position = actor.Position + view.Up * (Height * actor.LossyScale.Y);
    }

    public void SetSliderMax(float max)
    {
        if (Slider != null)
        {
            Slider.MinValue = 0;
            Slider.MaxValue = max;
        }
        foreach (var bars in HPBarBars)
        {
            if (bars.Count != (int)max) continue;
            if (bars.Sprite != null && BarMask != null) BarMask.Sprite = bars.Sprite;
            break;
        }
    }

    public void SetCurrent(float current)
    {
        if (Slider != null) Slider.Value = current;
    }

    public void SetValue(float current, float max, bool restore)
    {
        if (!UseSlider)
        {
            if (ImageCurrent != null) ImageCurrent.FillAmount = max > 0 ? current / max : 0f;
            return;
        }
        if (restore) SetSliderMax(max);
        SetCurrent(current);
    }
}
