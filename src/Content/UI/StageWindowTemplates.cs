/*
 * Fills four windows, each through a Fill method that casts the WindowBase to its own type, builds
 * the controls under the root or panel and stores them in the window's fields. Texts such as
 * "Level 1" and "+0" are starting values in labels the window keeps hold of. The complete window
 * also gets a timed list of feedback entries, while the iris gets a mask whose dark strips follow
 * the hole. The small builders at the end supply repeated pieces, and sizes are set before the
 * pieces that are measured from them.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>Contents of the windows around a stage: complete, failed, world statistics and the restart iris.</summary>
internal static class StageWindowTemplates
{
    private const int FlyingCoins = 8;
    private static readonly Color Ribbon = Color.FromBytes(0x43, 0xB6, 0x49);
    /// <summary>
    /// Serves as a key as well as a colour: RetitleRibbon compares against this value to pick the
    /// red sprite.
    /// </summary>
    private static readonly Color RibbonFailed = Color.FromBytes(0xEB, 0x57, 0x57);
    private static readonly Color Chip = new(0.1f, 0.11f, 0.16f, 0.82f);

    /// <summary>
    /// A banner over the upper middle of the screen that leaves the play below it free: stars, the title ribbon,
    /// the stage number and the coins the stage paid, whose coins fly to the HUD counter.
    /// </summary>
    public static void FillComplete(WindowBase window, Transform root, RectTransform? panel)
    {
        // The cast throws if the method is paired with another kind of window. The other Fill
        // methods do the same.
        var complete = (CompleteWindow)window;
        var feedbacks = root.GameObject.AddComponent<FeedbackPlayer>();
        complete.ShowFeedbacks = feedbacks;

        var banner = Rect(root, "Banner", new Vector2(0.5f, 0.62f), new Vector2(1080, 600), Vector2.Zero);
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher: 170 across at height 190, against 130 at
            // height 165 for the stars 170 to its left and right.
            bool middle = i == 1;
            stars[i] = Icon(banner.Transform, "Star" + (i + 1), "Star", Center, new Vector2(middle ? 170 : 130, middle ? 170 : 130),
                new Vector2((i - 1) * 170, middle ? 190 : 165));
            stars[i].RaycastTarget = false;
        }

        var ribbon = Image(banner.Transform, "Ribbon", "Button" + "Green", Color.White, Center, new Vector2(940, 170), new Vector2(0, 50));
        ribbon.Color = Color.White;
        ribbon.RaycastTarget = false;
        complete.Name = Label(ribbon.Transform, "Name", "STAGE COMPLETE", 84, Center, new Vector2(900, 150), new Vector2(0, 6));
        var levelChip = Image(banner.Transform, "LevelChip", "Panel", Chip, Center, new Vector2(340, 96), new Vector2(0, -85));
        levelChip.RaycastTarget = false;
        complete.LevelNumber = Label(levelChip.Transform, "LevelNumber", "Level 1", 60, Center, new Vector2(320, 90), new Vector2(0, 2));
        // Everything pops in with the show, so nothing stands at full size before its turn.
        foreach (var star in stars) star.Transform.LocalScale = Vector3.Zero;
        // Zero scale hides the ribbon while leaving it active. Its ScaleIn entry below brings it
        // to full size, so a piece zeroed here without such an entry would stay invisible.
        ribbon.Transform.LocalScale = Vector3.Zero;

        var row = Image(banner.Transform, "CoinsRow", "Panel", Chip, Center, new Vector2(380, 110), new Vector2(0, -210));
        row.RaycastTarget = false;
        var coinIcon = Icon(row.Transform, "Coin", "Coin", new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(70, 0));
        coinIcon.RaycastTarget = false;
        var count = Label(row.Transform, "Count", "+0", 64, new Vector2(0, 0.5f), new Vector2(230, 100), new Vector2(235, 2), TextAnchor.MiddleLeft);
        // One container serves two users: the window through CoinsCount and the coin flight
        // through CurrencyContainer. The currency type is set on the container and again on the
        // flight, so change both together.
        var container = row.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = CurrencyType.Coins;
        container.CoinsCountText = count;
        row.Transform.LocalScale = Vector3.Zero;
        complete.CoinsRow = row.GameObject;
        complete.CoinsCount = container;

        var fly = row.GameObject.AddComponent<FLyCurrencyAnimator>();
        fly.CurrencyContainer = container;
        fly.CurrencyType = CurrencyType.Coins;
        // The coins reach the wallet separately, as the note on the timing below tells, so the
        // flight is set not to credit them a second time.
        fly.CreditWallet = false;
        fly.Rate = 0.26f;
        // The flying coins are children of the coin icon, so they start from its centre and take
        // on the row's scale as it pops in.
        fly.Coins = FlyCoins(coinIcon.Transform, "Coin", FlyingCoins);
        complete.CoinsFly = fly;

        // Delays all count from the start of the show, not from the entry before, so entries may
        // overlap and their order in the list does not set their timing.
        float t = 0;
        feedbacks.Entries.Add(ScaleIn(ribbon.Transform, t, 0.35f));
        // The stars start at 0.15, 0.27 and 0.39 and take 0.3 each, so the last is full size at
        // 0.69, while the ribbon is done at 0.35.
        for (int i = 0; i < 3; i++) feedbacks.Entries.Add(ScaleIn(stars[i].Transform, 0.15f + i * 0.12f, 0.3f));
        levelChip.Transform.LocalScale = Vector3.Zero;
        feedbacks.Entries.Add(ScaleIn(levelChip.Transform, 0.25f, 0.3f));
        // The number is a child of the chip, so the two scales multiply: the chip grows from 0.25
        // to 0.55 and the number within it from 0.3 to 0.6.
        feedbacks.Entries.Add(ScaleIn(complete.LevelNumber.Transform, 0.3f, 0.3f));
        feedbacks.Entries.Add(ScaleIn(row.Transform, 0.45f, 0.3f));
        // The stage's coins are topped up once its last drops are in, two seconds or more after the win: from then
        // on the coins fly as soon as the wallet holds them.
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Coins fly", InitialDelay = 2.0f, Action = FeedbackAction.Particles, Callback = complete.FlyCoins });
        // The middle star has been at full size since 0.57, so the punch at 0.9 does not compete
        // with its ScaleIn entry for the same scale. Keep that gap if the star timings change.
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Stars shine", InitialDelay = 0.9f, Duration = 0.4f, Action = FeedbackAction.ScalePunch, Target = stars[1].Transform, Punch = new Vector3(0.25f) });
        // Keeps the banner up until the coins have landed and the row has shrunk away.
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Hold", InitialDelay = 0f, Duration = 4.8f, Action = FeedbackAction.Sound });
    }

    /// <summary>A dark backdrop, the panel with a red title, the revive offer and the give-up button under it.</summary>
    public static void FillFailed(WindowBase window, Transform root, RectTransform? panel)
    {
        var failed = (FailedWindow)window;
        // The panel is required here despite its nullable type: the ! adds no check, and null
        // would throw. The size must be set before RetitleRibbon, which takes the ribbon's width
        // from it, 860 - 60 = 800.
        panel!.SizeDelta = new Vector2(860, 860);
        panel.AnchoredPosition = new Vector2(0, 80);
        RetitleRibbon(panel, "YOU FELL", RibbonFailed);
        failed.LevelNumber = Label(panel.Transform, "LevelNumber", "Level 1", 56, TopCenter, new Vector2(600, 80), new Vector2(0, -200));

        var heart = Icon(panel.Transform, "Heart", "Heart", Center, new Vector2(230, 230), new Vector2(0, 40));
        heart.RaycastTarget = false;
        Label(panel.Transform, "Offer", "Keep fighting from here?", 40, Center, new Vector2(760, 60), new Vector2(0, -120));

        var revive = TextButton(panel.Transform, "ReviveButton", "Green", "REVIVE", 64, BottomCenter, new Vector2(520, 150), new Vector2(0, 130));
        // Finds the label that TextButton has just made. It is moved to make room for the video
        // icon: the box becomes 520 - 120 = 400 wide, with its centre 50 right of the button's
        // middle.
        var label = revive.GetComponentInChildren<TextLabel>()!;
        label.RectTransform.Set(Vector2.Zero, Vector2.One, Center, new Vector2(-120, 0), new Vector2(50, 4));
        var video = Icon(revive.Transform, "Video", "Video", new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(80, 4));
        var rewarded = revive.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = revive;
        rewarded.VideoIcon = video;
        rewarded.RewardType = RewardType.Revive;
        failed.ReviveButton = rewarded;

        // Placed under the root, not the panel, so moving or resizing the panel does not carry
        // this button along.
        var giveUp = TextButton(root, "CloseButton", "Gray", "NO THANKS", 44, Center, new Vector2(380, 100), new Vector2(0, -460));
        window.CloseButton = giveUp;
    }

    /// <summary>The finished world with the kills and the coins and crystals it paid, and the way on to the next.</summary>
    public static void FillStatistics(WindowBase window, Transform root, RectTransform? panel)
    {
        var statistics = (StatisticsWindow)window;
        panel!.SizeDelta = new Vector2(860, 980);
        RetitleRibbon(panel, "WORLD COMPLETE", Ribbon);
        statistics.WordlNumber = Label(panel.Transform, "WordlNumber", "WORLD 1", 64, TopCenter, new Vector2(600, 90), new Vector2(0, -220));
        statistics.CountKills = StatRow(panel.Transform, "Kills", "Star", "ZOMBIES", 0);
        statistics.CountCoinsGet = StatRow(panel.Transform, "Coins", "Coin", "COINS", 1);
        statistics.CountCrystalsGet = StatRow(panel.Transform, "Crystals", "Crystal", "CRYSTALS", 2);
        window.CloseButton = TextButton(panel.Transform, "CloseButton", "Green", "NEXT WORLD", 60, BottomCenter, new Vector2(560, 150), new Vector2(0, 110));
    }

    /// <summary>
    /// The iris: a round hole, open wider than the screen at rest, with the dark surround anchored to its edges.
    /// </summary>
    public static void FillCircleSplash(WindowBase window, Transform root, RectTransform? panel)
    {
        var splash = (CircleSplash)window;
        // BigSize is also the hole's starting size below, so it must be set first. At the canvas's
        // reference size of 1080 by 1920 the diagonal is about 2203, which leaves a margin inside
        // 2800.
        splash.BigSize = new Vector2(2800, 2800);
        splash.SmallSize = Vector2.Zero;
        splash.Duration = 0.55f;

        var hole = Image(root, "Hole", "IrisHole", Color.White, Center, splash.BigSize, Vector2.Zero);
        // UiKit.Image keeps the proportions of a sprite without a border. That is turned off so
        // the picture fills its rectangle exactly, since the dark strips are fixed to the
        // rectangle's edges.
        hole.PreserveAspect = false;
        var mask = hole.GameObject.AddComponent<CatroonMaskUI>();
        mask.Hole = hole;
        // The side strips are 2 * far tall and reach 6000 above and below the hole's centre, so
        // they cover the corners too; the top and bottom strips are only as wide as the hole. Each
        // strip reaches 2 units into the hole's rectangle, so no seam opens at its edge. When the
        // hole shrinks to nothing, the left and right strips overlap by 4.
        const float far = 6000, overlap = 2;
        mask.Surround = new[]
        {
            Surround(hole.Transform, "Left", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(far, 2 * far), new Vector2(overlap, 0)),
            Surround(hole.Transform, "Right", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(far, 2 * far), new Vector2(-overlap, 0)),
            Surround(hole.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, far), new Vector2(0, -overlap)),
            Surround(hole.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, far), new Vector2(0, overlap)),
        };
        splash.ImageForResize = hole.RectTransform;
    }

    /// <summary>
    /// The anchors are fractions of the hole's rectangle, so a strip follows the hole as it is
    /// resized without being laid out again. An axis whose two anchors differ stretches with the
    /// hole, and there a size of 0 means exactly the hole's own width.
    /// </summary>
    private static Image Surround(Transform hole, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = UiBuilder.Rect(hole, name, min, max, pivot, size, position);
        return rect.GameObject.AddComponent<Image>();
    }

    private static TextLabel StatRow(Transform panel, string name, string icon, string caption, int row)
    {
        // Rows are 130 high and 150 apart, with centres at 360, 510 and 660 below the panel's top.
        // In the panel of 980 the third ends at 725 and the close button begins at 795, so a
        // fourth row would run into it.
        var back = Image(panel, name + "Row", "Panel", Chip, TopCenter, new Vector2(700, 130), new Vector2(0, -360 - row * 150));
        Icon(back.Transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(80, 0));
        Label(back.Transform, "Caption", caption, 44, new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(290, 2), TextAnchor.MiddleLeft);
        return Label(back.Transform, "Count", "0", 60, new Vector2(1, 0.5f), new Vector2(260, 100), new Vector2(-160, 2), TextAnchor.MiddleRight);
    }

    /// <summary>Puts the panel's title on a coloured ribbon across its top edge.</summary>
    private static void RetitleRibbon(RectTransform panel, string title, Color color)
    {
        // The panel may come with a plain title or without one. An existing title is destroyed at
        // once, so it is gone before the ribbon is added.
        var old = panel.Transform.Find("Title");
        if (old != null) EngineObject.DestroyImmediate(old.GameObject);
        var ribbon = Image(panel.Transform, "TitleRibbon", "White", color, TopCenter, new Vector2(panel.SizeDelta.X - 60, 130), new Vector2(0, -90));
        // The colour only selects the sprite: RibbonFailed gives red and any other value green.
        // The tint is then set to white so that the sprite's own colours show.
        ribbon.Sprite = Icons.GameIcons.Get("Button" + (color == RibbonFailed ? "Red" : "Green"));
        // Image chose the drawing type from the "White" sprite it was given, so the type has to be
        // set again for the new one.
        ribbon.Type = ImageType.Sliced;
        ribbon.Color = Color.White;
        Label(ribbon.Transform, "Title", title, 72, Center, new Vector2(panel.SizeDelta.X - 100, 120), new Vector2(0, 6));
    }

    private static Image[] FlyCoins(Transform icon, string sprite, int count)
    {
        var coins = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var coin = Icon(icon, "FlyCoin" + (i + 1), sprite, Center, new Vector2(80, 80), Vector2.Zero);
            coin.RaycastTarget = false;
            // The coins start switched off. The reference is taken through Hidden's return value,
            // and a count of 0 would give an empty array.
            coins[i] = Hidden(coin.GameObject).GetComponent<Image>()!;
        }
        return coins;
    }

    /// <summary>
    /// Builds the entry without touching the target, so the caller sets the resting scale to zero
    /// itself. OutBack overshoots full size briefly before settling on it.
    /// </summary>
    private static FeedbackEntry ScaleIn(Transform target, float delay, float duration) => new()
    {
        Label = "Scale in " + target.GameObject.Name,
        InitialDelay = delay,
        Duration = duration,
        Action = FeedbackAction.Scale,
        Target = target,
        ScaleFrom = Vector3.Zero,
        ScaleTo = Vector3.One,
        Ease = Ease.OutBack,
    };
}
