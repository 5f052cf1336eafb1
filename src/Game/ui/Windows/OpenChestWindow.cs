using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The chest opening: the chest, seen through the window's own camera, pops up and opens its lid, sparkles, and the
/// contents and the collect button grow in. Collecting (the close button) credits the coins and crystals once. Pauses
/// the game while it is shown.
/// </summary>
public class OpenChestWindow : WindowBase
{
    public const float OpenAnimationSeconds = 0.6f;
    private const float LidOpenDegrees = -70f;
    // Far off to the side of the track, out of the main camera's reach.
    private static readonly Vector3 ScenePosition = new(-5000, 0, 0);

    /// <summary>Renders the chest scene into <see cref="RenderTexture"/>, which <see cref="RawImage"/> shows.</summary>
    public Camera? Camera;
    public RawImage? RawImage;
    public RenderTexture? RenderTexture;
    /// <summary>The chest's own small scene: the camera, the chest and its lid.</summary>
    public GameObject? ChestScene;
    public Transform? ChestLid;

    public AnimationEventInvoker? OpenChestAction;
    public AnimationEventInvoker? ShowFaderAction;
    public ChestWindowActions? ChestWindowActions;
    public Animator? ParticlesAnimator;
    public Animator? ChestAnimator;
    public GameObject? ChestGO;
    public GameObject? Particles;
    public Image? Fader;
    public Transform? TextsPanel;
    public Transform? ButtonTransform;
    public TextLabel? CoinsCountText;
    public TextLabel? CrystalsCountText;
    public int CrystalsCount;
    public int CoinsCount;

    private const string PlayTrigger = "Play";
    private const string OpenTrigger = "Open";

    private IWalletService? _walletService;
    private ISaveLoadService? _saveLoadService;
    private Sequence? _animation;
    private bool _credited;

    public float Duration => 0.25f;

    /// <summary>True once the contents and the collect button are shown.</summary>
    public bool UiShown { get; private set; }

    // Its own wiring, without the base close behaviour: the close button collects.
    protected override void OnAwake()
    {
        var services = AllServices.Container;
        _walletService = services.Single<IWalletService>();
        _saveLoadService = services.Single<ISaveLoadService>();
        if (OpenChestAction != null) OpenChestAction.ActionToInvoke = StartParticleAnimation;
        if (ShowFaderAction != null) ShowFaderAction.ActionToInvoke = ShowFader;
        if (ChestWindowActions != null) ChestWindowActions.OnAnimationCancel = ShowUI;
        if (TextsPanel != null) TextsPanel.LocalScale = Vector3.Zero;
        if (ButtonTransform != null) ButtonTransform.LocalScale = Vector3.Zero;
        CloseButton?.OnClick.AddListener(Close);
    }

    protected override void Initialize()
    {
        PauseGame();
        if (ChestScene != null)
        {
            ChestScene.Transform.SetParent(null, worldPositionStays: false);
            ChestScene.Transform.Position = ScenePosition;
        }
        RenderTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), "OpenChestRender");
        if (Camera != null) Camera.TargetTexture = RenderTexture;
        if (RawImage != null) RawImage.Texture = RenderTexture;
    }

    public void Open()
    {
        if (CoinsCountText != null) CoinsCountText.Text = CoinsCount.ToString();
        if (CrystalsCountText != null) CrystalsCountText.Text = CrystalsCount.ToString();
        ChestAnimator?.SetTrigger(OpenTrigger);
        PlayOpenAnimation();
    }

    public void StartParticleAnimation()
    {
        ParticlesAnimator?.SetTrigger(PlayTrigger);
        Particles?.SetActive(true);
    }

    public void ShowFader()
    {
        if (Fader == null) return;
        Fader.GameObject.SetActive(true);
        var color = Fader.Color;
        Fader.Color = new Color(color.R, color.G, color.B, 0);
        Tween.To(() => Fader.Color.A, a => Fader.Color = new Color(color.R, color.G, color.B, a), color.A, Duration).SetUpdate(true);
    }

    public void ShowUI()
    {
        UiShown = true;
        var sequence = Tween.Sequence();
        if (TextsPanel != null) sequence.Append(TextsPanel.TweenScale(1f, Duration));
        if (ButtonTransform != null) sequence.Append(ButtonTransform.TweenScale(1f, Duration));
        sequence.SetUpdate(true);
    }

    public new void Close()
    {
        if (!_credited)
        {
            _credited = true;
            _walletService?.AddCrystals(CrystalsCount);
            _walletService?.AddCoins(CoinsCount);
            _saveLoadService?.SaveProgress();
        }
        ReleaseRender();
        ResumeGame();
        if (EngineObject.IsAlive(GameObject)) DestroyWindow();
    }

    protected override void OnDestroy()
    {
        Tween.KillIfActive(_animation);
        ReleaseRender();
        base.OnDestroy();
    }

    private void ReleaseRender()
    {
        if (Camera != null) Camera.TargetTexture = null;
        if (RawImage != null) RawImage.Texture = null;
        RenderTexture = null;
        if (ChestScene != null && EngineObject.IsAlive(ChestScene)) Destroy(ChestScene);
    }

    // The chest pops up and its lid opens; the same points the animation events mark.
    private void PlayOpenAnimation()
    {
        Tween.KillIfActive(_animation);
        var chest = ChestGO != null ? ChestGO.Transform : null;
        _animation = Tween.Sequence();
        if (chest != null)
        {
            chest.LocalScale = new Vector3(0.3f);
            _animation.Append(chest.TweenScale(1.15f, OpenAnimationSeconds * 0.5f).SetEase(Ease.OutBack));
            _animation.Append(chest.TweenScale(1f, OpenAnimationSeconds * 0.25f));
        }
        if (ChestLid != null)
            _animation.Insert(OpenAnimationSeconds * 0.35f, ChestLid.TweenLocalRotate(new Vector3(LidOpenDegrees, 0, 0), OpenAnimationSeconds * 0.3f).SetEase(Ease.OutBack));
        else _animation.AppendInterval(OpenAnimationSeconds * 0.75f);
        _animation.InsertCallback(OpenAnimationSeconds * 0.4f, () => OpenChestAction?.AnimationEventInvoke());
        _animation.InsertCallback(OpenAnimationSeconds * 0.5f, () => ShowFaderAction?.AnimationEventInvoke());
        _animation.AppendInterval(OpenAnimationSeconds * 0.25f);
        _animation.AppendCallback(() => ChestWindowActions?.CancelAnimation());
        _animation.SetUpdate(true);
    }
}
