/*
 * Switches an upgrade row between its paid and rewarded looks and plays its click feedback. Awake
 * finds the services and builds the delegates that the tweens use, and the first OnEnable records
 * the rest position and hooks the button to Shake. CanClick and RewardType are read here but set
 * from outside, so they must be up to date before a click or a change of look. Button.Enabled
 * follows the look, while Button.Interactable belongs to the one-second block, so the two do not
 * undo each other.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Types;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// One row of the upgrade window: name, level, icon and price, a paid look and a free-by-ad look that embeds a
/// <see cref="ShowRewardedButton"/>. Clicking a row that cannot be bought wobbles it.
/// </summary>
public class UpgradeButtonView : Component
{
    public RectTransform? RectTransform;
    public Button? Button;
    public Image? ButtonImage;
    public Image? ButtonImageBlocked;
    public Image? ImageRewarded;
    public new TextLabel? Name;
    public TextLabel? Level;
    public Image? Icon;
    public TextLabel? Cost;
    public Image? CurrencyIcon;
    public GameObject? TutorialArrow;
    public ShowRewardedButton? ShowRewardedButton;
    public GameObject? FreeText;
    public Color ColorNormal = Color.White;
    public Color ColorFree = Color.White;
    public Color ColorBlock = Color.White;
    public float ShakeDuration = 0.1f;
    public float ShakeScaleDuration = 0.08f;
    public Vector3 ShakeVector = new(25, 0, 0);
    public Vector3 ShakeScaleVector = new(1.08f, 1.08f, 1f);
    public int ShakeLoops = 3;

    public RewardType RewardType;
    /// <summary>
    /// While this is true a click does not wobble the row; the purchase itself is not handled in
    /// this class.
    /// </summary>
    public bool CanClick = true;
    public UpgradeEnvWindow? EnvWindow;
    public int CurrentLevel;
    /// <summary>
    /// The rest position that a finished wobble returns to, taken when the row is first enabled.
    /// </summary>
    public Vector2 InitPos;

    public const float BlockTime = 1f;

    private Tween? _tween;
    private Sequence? _scaleSec;
    private IAudioService? _audioService;
    private Tween? _blockTween;
    private bool _enabledOnce;
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Action? _unblock;

    /// <summary>True while the purchase feedback plays.</summary>
    public bool IsScaling => _scaleSec != null && _scaleSec.IsActive();

    /// <summary>True while the can't-buy wobble plays.</summary>
    public bool IsShaking => _tween != null && _tween.IsActive();

    protected override void Awake()
    {
        _audioService = AllServices.Container.Single<IAudioService>();
        RectTransform ??= GetComponent<RectTransform>();
        // Kept in fields so that wobbles reuse them; RectTransform is looked up at call time and
        // the UI position is passed as a vector with Z at 0.
        _getPosition = () => RectTransform != null ? new Vector3(RectTransform.AnchoredPosition, 0) : Vector3.Zero;
        _setPosition = p => { if (RectTransform != null) RectTransform.AnchoredPosition = new Vector2(p.X, p.Y); };
        _unblock = Unblock;
    }

    protected override void OnEnable()
    {
        // Runs once for the life of the row: a second pass would add another Shake listener and
        // could record a position taken in the middle of a wobble as the rest position.
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (RectTransform != null) InitPos = RectTransform.AnchoredPosition;
        Button?.OnClick.AddListener(Shake);
    }

    public void Shake()
    {
        // A wobble that started during another one would move the row from a shifted place, so
        // clicks are ignored until the running feedback ends.
        if (CanClick || IsScaling || IsShaking) return;
        _tween = Tween.Shake(_getPosition!, _setPosition!, ShakeDuration, ShakeVector, 10, 90f, true)
            .SetEase(Ease.Linear).SetLoops(2).SetLink(GameObject)
            .OnComplete(() => { if (RectTransform != null) RectTransform.AnchoredPosition = InitPos; });
    }

    /// <summary>The purchase feedback: the upgrade sound and a quick swell, then <paramref name="onComplete"/>.</summary>
    public void ShakeScale(Action? onComplete)
    {
        _audioService?.PlaySfx(SoundType.UpgradeButtonClickSucces);
        // Ends a swell that is still running, so that two sequences never drive the scale at once.
        _scaleSec.KillMe();
        var seq = Tween.Sequence();
        seq.Append(Transform.TweenScale(ShakeScaleVector, ShakeScaleDuration).SetEase(Ease.Linear));
        // Ends at scale one whatever the scale was at the start; with the default duration the two
        // steps take 0.16 seconds.
        seq.Append(Transform.TweenScale(Vector3.One, ShakeScaleDuration).SetEase(Ease.Linear));
        seq.SetLink(GameObject);
        if (onComplete != null) seq.OnComplete(onComplete);
        _scaleSec = seq;
    }

    public void SetRewardedState()
    {
        if (Button != null) Button.Enabled = false;
        if (ButtonImage != null) ButtonImage.Enabled = false;
        ImageRewarded?.GameObject.SetActive(true);
        if (ShowRewardedButton != null)
        {
            ShowRewardedButton.GameObject.SetActive(true);
            ShowRewardedButton.Enabled = true;
            // Copied at the moment of the call, so the row's RewardType must be set before this
            // method runs.
            ShowRewardedButton.RewardType = RewardType;
        }
        FreeText?.SetActive(true);
        CurrencyIcon?.GameObject.SetActive(false);
    }

    public void SetNormalState()
    {
        if (Button != null) Button.Enabled = true;
        if (ButtonImage != null) ButtonImage.Enabled = true;
        // Just the component is switched off here; its object stays active, and the rewarded look
        // is hidden through ImageRewarded and FreeText.
        if (ShowRewardedButton != null) ShowRewardedButton.Enabled = false;
        ImageRewarded?.GameObject.SetActive(false);
        FreeText?.SetActive(false);
        CurrencyIcon?.GameObject.SetActive(true);
    }

    /// <summary>The row takes no clicks for a second.</summary>
    public void BlockClick()
    {
        if (Button == null) return;
        Button.Interactable = false;
        // A repeated call restarts the wait: blocked at 0 and again at 0.6 seconds, the row opens
        // at 1.6.
        _blockTween.KillMe();
        _blockTween = Tween.DelayedCall(BlockTime, _unblock!);
    }

    private void Unblock()
    {
        _blockTween = null;
        if (Button != null) Button.Interactable = true;
    }
}
