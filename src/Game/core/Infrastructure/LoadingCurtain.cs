using System.Collections;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Covers the screen while a level loads and fades out when it is hidden.</summary>
public class LoadingCurtain : Component
{
    private const float FadeStep = 0.03f;

    public CanvasGroup? Curtain;
    private readonly WaitForSeconds _wait = new(FadeStep);
    private Coroutine? _fade;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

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
        while (Alpha > 0)
        {
            Alpha -= FadeStep;
            yield return _wait;
        }
        _fade = null;
        GameObject.SetActive(false);
    }
}
