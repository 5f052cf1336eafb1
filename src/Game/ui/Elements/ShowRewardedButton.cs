/*
 * Picks a look for the button each frame, and the look decides what a click does. Update weighs
 * the ticket count first and ad availability second, then calls one of the three look methods,
 * which do most of their work only when Look changes. Each sets _click, so OnClick either passes
 * the offer to GameShowRewardFeature or just shakes the button. Awake fetches the services and
 * sprites and builds the delegates that shaking and blocking use later.
 */
using System.Numerics;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// The button of every reward offer. It shows a ticket look when the wallet can pay in tickets, a spinning loading
/// look while no rewarded ad is ready, and a video look otherwise; a click hands its reward type to the reward
/// feature, which calls <see cref="Animate"/> back once the reward is granted.
/// </summary>
public class ShowRewardedButton : Component
{
    public Button? Button;
    public Image? VideoIcon;
    public Image? CircleImg;
    public Image? ButtonBgImg;
    public Image? Info;
    public bool ResizeTicket;
    public Vector2 TicketSize = new(80, 80);

    public RewardType RewardType;
    public bool CanShowAd = true;
    public bool HideAfterUse = true;
    public bool HideParentWindow;
    public int TicketsCost = 1;
    public GameObject? ParentWindow;
    public UIAnimationBase? UIAnimator;

    public Vector3 RotationVector = new(0, 0, 45);
    public float RotationSpeed = 8;
    public float ShakeDuration = 0.1f;
    public Vector3 ShakeVector = new(25, 0, 0);
    public float BlockDuration = 1f;

    public Action<ShowRewardedButton>? OnReceiveReward;
    public Action? ActionOnComplete;

    /// <summary>
    /// Reward belongs to the ticket and video looks, Shake to the loading look, where there is
    /// nothing to grant yet.
    /// </summary>
    private enum ClickAction { Reward, Shake }

    private RectTransform? _rectTransform;
    private GameShowRewardFeature? _gameShowReward;
    private IStaticDataService? _staticDataService;
    private IMultiWalletService? _multiWalletService;
    private float _width;
    private float _yPos;
    private bool _iconPlaceKnown;
    private Tween? _tween;
    private Tween? _block;
    private ClickAction _click = ClickAction.Reward;
    private Sprite? _videoSprite, _loadingSprite, _ticketSprite, _circleDefault, _bgDefault, _ticketCircle, _ticketBg;
    private Func<Vector3>? _getPosition;
    private Action<Vector3>? _setPosition;
    private Action? _unblock;

    public bool AdReady => AdsEvents.RewardedAdReady();

    /// <summary>Which look the button shows: 0 ticket, 1 loading, 2 video.</summary>
    public int Look { get; private set; } = -1;

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        var services = AllServices.Container;
        _gameShowReward = services.Single<GameShowRewardFeature>();
        _staticDataService = services.Single<IStaticDataService>();
        _multiWalletService = services.Single<IMultiWalletService>();
        Button?.OnClick.AddListener(OnClick);
        _rectTransform = GetComponent<RectTransform>();
        RememberIconPlace();
        var window = _staticDataService?.WindowStaticData;
        if (window != null)
        {
            _videoSprite = UiSprites.Get(window.VideoIcon);
            _loadingSprite = UiSprites.Get(window.LoadingAds);
            _ticketSprite = UiSprites.Get(window.TicketIcon);
            _circleDefault = UiSprites.Get(window.DefalutCircleIcon);
            _bgDefault = UiSprites.Get(window.RewardedButtonDefaultIcon);
            _ticketCircle = UiSprites.Get(window.TicketCircleBgIcon);
            _ticketBg = UiSprites.Get(window.TicketButtonBgIcon);
        }
        _getPosition = () => _rectTransform != null ? new Vector3(_rectTransform.AnchoredPosition, 0) : Vector3.Zero;
        _setPosition = p => { if (_rectTransform != null) _rectTransform.AnchoredPosition = new Vector2(p.X, p.Y); };
        _unblock = Unblock;
    }

    // A template may set the icon after adding the button; its place is then taken before the first look.
    protected override void Start() => RememberIconPlace();

    /// <summary>
    /// Records the icon's authored height and width once. It has to happen before the loading look,
    /// which sets Y to 0 and makes the icon square; ShowVideoLook restores both from here. An icon
    /// 60 wide and 40 high at Y 5 becomes 40 by 40 at Y 0, then returns to 60 and 5. The flag keeps
    /// the later call from Start from storing altered values.
    /// </summary>
    private void RememberIconPlace()
    {
        if (_iconPlaceKnown || VideoIcon == null) return;
        _iconPlaceKnown = true;
        _yPos = VideoIcon.RectTransform.AnchoredPosition.Y;
        _width = VideoIcon.RectTransform.SizeDelta.X;
    }

    protected override void Update()
    {
        // Tickets take precedence even when an ad is ready. A missing wallet service counts as
        // zero tickets.
        int tickets = _multiWalletService?.GetCurrencyCount(CurrencyType.Ticket) ?? 0;
        if (tickets >= TicketsCost) ShowTicketLook();
        else if (!CanShowAd || !AdReady) ShowLoadingLook();
        else ShowVideoLook();
    }

    private void ShowTicketLook()
    {
        // The backgrounds sit outside the Look test, so they are checked every frame and put back
        // if something else has changed them; SetSprite assigns only on a difference.
        if (CircleImg != null && _ticketCircle != null) SetSprite(CircleImg, _ticketCircle);
        if (ButtonBgImg != null && _ticketBg != null) SetSprite(ButtonBgImg, _ticketBg);
        // Look starts at -1, which matches no look, so the first update applies its look in full.
        if (Look != 0)
        {
            Look = 0;
            if (Info != null) Info.Enabled = true;
            if (VideoIcon != null)
            {
                if (_ticketSprite != null) VideoIcon.Sprite = _ticketSprite;
                // Clears whatever angle the loading spin left behind, or the ticket would stand
                // tilted.
                VideoIcon.Transform.LocalRotation = Quaternion.Identity;
                if (ResizeTicket) VideoIcon.RectTransform.SizeDelta = TicketSize;
            }
            _click = ClickAction.Reward;
        }
    }

    private void ShowLoadingLook()
    {
        if (Look != 1)
        {
            Look = 1;
            RestoreBackgrounds();
            if (Info != null) Info.Enabled = false;
            if (VideoIcon != null)
            {
                if (_loadingSprite != null) VideoIcon.Sprite = _loadingSprite;
                var rt = VideoIcon.RectTransform;
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0);
                // Width is set to the height, so the spinning icon has a square frame.
                rt.SizeDelta = new Vector2(rt.SizeDelta.Y, rt.SizeDelta.Y);
            }
            _click = ClickAction.Shake;
        }
        if (VideoIcon != null)
        {
            // Runs every frame, unlike the block above, because the icon has to keep turning. The
            // vector is in degrees and the quaternion takes radians: with the defaults, 45 times 8
            // is 360 degrees a second, or 6 degrees (about 0.105 radians) in a frame of 1/60
            // second.
            var turn = RotationVector * (RotationSpeed * Time.DeltaTime) * (MathF.PI / 180f);
            VideoIcon.Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
        }
    }

    private void ShowVideoLook()
    {
        if (Look == 2) return;
        Look = 2;
        RestoreBackgrounds();
        if (Info != null) Info.Enabled = true;
        if (VideoIcon != null)
        {
            if (_videoSprite != null) VideoIcon.Sprite = _videoSprite;
            var rt = VideoIcon.RectTransform;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _yPos);
            VideoIcon.Transform.LocalRotation = Quaternion.Identity;
            // Only the width is restored; the loading look never alters the height.
            rt.SizeDelta = new Vector2(_width, rt.SizeDelta.Y);
        }
        _click = ClickAction.Reward;
    }

    private void RestoreBackgrounds()
    {
        if (ButtonBgImg != null && _bgDefault != null) SetSprite(ButtonBgImg, _bgDefault);
        if (CircleImg != null && _circleDefault != null) SetSprite(CircleImg, _circleDefault);
    }

    private static void SetSprite(Image image, Sprite sprite)
    {
        if (image.Sprite != sprite) image.Sprite = sprite;
    }

    // Every click blocks the button for a moment, so a double tap cannot spend two tickets or ask for two ads.
    private void OnClick()
    {
        // The block comes before the choice of action, so a click that merely shakes the button
        // also disables it for BlockDuration.
        DelayedBlock();
        if (_click == ClickAction.Shake) Shake();
        else ShowReward();
    }

    /// <summary>Asks the reward feature for this offer's reward; not again while the last one is still flying in.</summary>
    public void ShowReward()
    {
        // Only a currency flight holds the request back; other animators do not stop a new one.
        if (UIAnimator is FLyCurrencyAnimator { IsFlying: true }) return;
        _gameShowReward?.ShowRewardedVideo(RewardType, this, TicketsCost);
    }

    public void ShowRewarded() => ShowReward();

    /// <summary>After a granted reward: play the animator, or close the parent window, or hide the button.</summary>
    public void Animate()
    {
        // An animator takes priority over both flags. HideParentWindow comes next, and when it is
        // set without a ParentWindow the button stays visible whatever HideAfterUse says.
        if (UIAnimator != null) UIAnimator.Animate();
        else if (HideParentWindow)
        {
            if (ParentWindow != null) Destroy(ParentWindow);
        }
        else if (HideAfterUse) GameObject.SetActive(false);
    }

    public void DelayedBlock()
    {
        if (Button == null) return;
        Button.Interactable = false;
        // A second call during the wait starts it over; the earlier delayed call, if left alive,
        // would enable the button too soon.
        _block.KillMe();
        _block = Tween.DelayedCall(BlockDuration, _unblock!);
    }

    private void Unblock()
    {
        _block = null;
        if (Button != null) Button.Interactable = true;
    }

    public void Shake()
    {
        // A shake under way is left to finish, so two tweens never write the button's position at
        // once.
        if (_tween != null && _tween.IsActive()) return;
        _tween = Tween.Shake(_getPosition!, _setPosition!, ShakeDuration, ShakeVector, 10, 90f, true)
            .SetEase(Ease.Linear).SetLoops(2).SetLink(GameObject);
    }
}
