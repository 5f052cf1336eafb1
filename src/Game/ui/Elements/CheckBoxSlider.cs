/*
 * Keeps an on/off State and shows it as a handle position and a background colour. SetSettings
 * turns State into the two targets, which Init applies at once and SetState, run by a click,
 * reaches by tweens. Both kill the running tweens first, since an older one would go on pulling
 * towards the previous state.
 */
using System.Numerics;
using Quelvar.Engine;
using Color = Quelvar.Engine.Color;

namespace CodeBase.UI.Elements;

/// <summary>A sliding on/off switch: the handle moves between two places and the background changes colour.</summary>
public class CheckBoxSlider : Component
{
    public Button? Button;
    public Image? Background;
    public RectTransform? HandleRect;
    public Vector2 LeftPos;
    public Vector2 RightPos;
    public Color NotActive = Color.Gray;
    public Color Active = Color.Green;
    public float TweenDuration = 0.2f;
    public bool State;

    private Tween? _moveTween;
    private Tween? _colorTween;
    private Vector2 _position;
    private Color _color;

    protected override void Awake()
    {
        Init(State);
        Button?.OnClick.AddListener(SetState);
    }

    public void Init(bool value)
    {
        State = value;
        SetSettings();
        KillTweens();
        if (HandleRect != null) HandleRect.AnchoredPosition = _position;
        if (Background != null) Background.Color = _color;
    }

    /// <summary>
    /// Works out the targets only; nothing on screen moves until Init or SetState uses them.
    /// </summary>
    public void SetSettings()
    {
        _position = State ? RightPos : LeftPos;
        _color = State ? Active : NotActive;
    }

    public void SetState()
    {
        // State flips before the slide begins, so a reader sees the new value while the handle is
        // still moving.
        State = !State;
        SetSettings();
        KillTweens();
        if (HandleRect != null) _moveTween = HandleRect.TweenAnchorPos(_position, TweenDuration).SetLink(GameObject);
        if (Background != null) _colorTween = Background.TweenColor(_color, TweenDuration).SetLink(GameObject);
    }

    private void KillTweens()
    {
        Tween.KillIfActive(_moveTween);
        Tween.KillIfActive(_colorTween);
        _moveTween = _colorTween = null;
    }
}
