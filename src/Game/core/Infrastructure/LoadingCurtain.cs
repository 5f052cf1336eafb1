using System.Collections;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>
/// Covers the screen while a level loads and fades out when it is hidden: 0.03 of alpha every 0.03 s, about one
/// second in all. While it is up and opaque, frames leave out the world and the UI beneath it (see <see cref="ScreenCovers"/>).
/// </summary>
public class LoadingCurtain : Component, IScreenCover
{
    private const float FadeStep = 0.03f;

    public CanvasGroup? Curtain;
    /// <summary>The plain picture over the whole screen that hides the world while the curtain is opaque.</summary>
    public Image? Backdrop;
    private Coroutine? _fade;
    private ScreenCovers? _covers;

    private Canvas? _canvas;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        _canvas = GetComponent<Canvas>();
    }

    protected override void OnEnable()
    {
        _covers = ScreenCovers.Of(EngineRuntime.Current);
        _covers.Add(this);
    }

    protected override void OnDisable()
    {
        _covers?.Remove(this);
        _covers = null;
    }

    public bool CoversScreen =>
        Curtain != null && Curtain.Alpha >= 1f && Backdrop != null && Backdrop.IsActiveAndEnabled && Backdrop.Sprite == null
        && Backdrop.Color.A >= 1f && _canvas != null && _canvas.IsActiveAndEnabled && !_canvas.IsWorldSpace;

    public int UiOrder => _canvas != null ? _canvas.SortingOrder : ScreenCovers.NothingHidden;

    public float Alpha
    {
        get => Curtain != null ? Curtain.Alpha : 0f;
        set { if (Curtain != null) Curtain.Alpha = value; }
    }

    // A fade still running from the last level would otherwise lift the curtain off the level now loading.
    public void Show()
    {
        StopFade();
        GameObject.SetActive(true);
        Alpha = 1f;
    }

    public void Hide()
    {
        StopFade();
        _fade = StartCoroutine(DoFadeIn());
    }

    private void StopFade()
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
    }

    private IEnumerator DoFadeIn()
    {
        // Each step is due a fixed time after the fade began rather than after the frame the last one landed on:
        // frames that do not divide the step (at 60 Hz a step takes two frames, 0.033 s) would stretch the fade by
        // the remainder at every step, a tenth of it and more when frames run slow.
        double due = Time.TimeAsDouble;
        while (Alpha > 0)
        {
            Alpha -= FadeStep;
            due += FadeStep;
            while (Time.TimeAsDouble < due) yield return null;
        }
        _fade = null;
        GameObject.SetActive(false);
    }
}
