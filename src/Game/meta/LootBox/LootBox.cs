using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// A station's loot box in the world, filmed by its own camera into the texture the loot-box window shows.
/// Without an animator the lid swings open and shut by itself.
/// </summary>
public class LootBox : Component
{
    public const float LidOpenDegrees = -110f;
    public const float LidTurnTime = 0.35f;

    public Animator? Animator;
    public Camera? RenderCamera;
    public Transform? Lid;
    public List<GameObject> _effectsList = new();

    private Tween? _lidTween;

    public bool IsOpen { get; private set; }

    public void Init(RenderTexture texture)
    {
        if (RenderCamera != null) RenderCamera.TargetTexture = texture;
    }

    public void OpenAnim()
    {
        if (RenderCamera != null) RenderCamera.GameObject.SetActive(true);
        IsOpen = true;
        if (Animator != null) Animator.SetTrigger("Open");
        else TurnLid(LidOpenDegrees);
        ActiveEffects(true);
    }

    public void CloseAnim()
    {
        IsOpen = false;
        if (Animator != null) Animator.SetTrigger("Close");
        else TurnLid(0);
        ActiveEffects(false);
    }

    public void ActiveEffects(bool active)
    {
        foreach (var effect in _effectsList)
            if (effect != null) effect.SetActive(active);
    }

    private void TurnLid(float degrees)
    {
        if (Lid == null) return;
        Tween.KillIfActive(_lidTween);
        var lid = Lid;
        float from = lid.LocalEulerAngles.X;
        _lidTween = Tween.To(() => from, x => { from = x; lid.LocalEulerAngles = new System.Numerics.Vector3(x, 0, 0); }, degrees, LidTurnTime)
            .SetEase(Ease.OutBack).SetLink(GameObject);
    }
}
