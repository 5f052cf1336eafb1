using System.Collections;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>Covers the screen while a level loads and fades out when it is hidden.</summary>
public class LoadingCurtain : Component
{
    private const float FadeStep = 0.03f;

    public CanvasGroup? Curtain;
    private readonly WaitForSeconds _wait = new(FadeStep);

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    public float Alpha
    {
        get => Curtain != null ? Curtain.Alpha : 0f;
        set { if (Curtain != null) Curtain.Alpha = value; }
    }

    public void Show()
    {
        GameObject.SetActive(true);
        Alpha = 1f;
    }

    public void Hide() => StartCoroutine(DoFadeIn());

    private IEnumerator DoFadeIn()
    {
        while (Alpha > 0)
        {
            Alpha -= FadeStep;
            yield return _wait;
        }
        GameObject.SetActive(false);
    }
}
