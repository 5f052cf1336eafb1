/*
 * Builds the whole HUD as a tree of objects in code and wires it to the Hud component on its root.
 * Build calls one method per screen area, and each creates its widgets and either returns its
 * component or stores the parts in the Hud's fields. The list of blockable buttons is made from
 * those fields, so it has to come after the corner and action buttons. BuildStationPin makes a
 * separate template that the level bar looks up while it is being built, so the pin must be
 * registered before Build runs. Widgets that depend on the game's state start hidden.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Shop;
using Quelvar.Content.UI.Effects;
using CodeBase.Utilities;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// "Hud": counters top-left, settings, shop and backpack top-right, the stage strip top-centre, the fight button and
/// its neighbours at the bottom centre (station, boss and next-level buttons share its place and start hidden).
/// </summary>
internal static class HudTemplate
{
    public const string Address = "Hud";
    public const string StationPin = "UI/StationPin";

    /// <summary>
    /// Centre of the main button, measured from the bottom of the screen. The repair button, the
    /// tutorial arrow and two reward offers are placed by offsets from it, so moving it moves the
    /// group.
    /// </summary>
    private static readonly Vector2 ActionPlace = new(0, 300);
    private static readonly Vector2 ActionSize = new(540, 180);

    public static GameObject Build()
    {
        var go = new GameObject("Hud");
        go.AddComponent<RectTransform>().Stretch();
        var hud = go.AddComponent<Hud>();
        var debug = go.AddComponent<DebugHud>();
        var t = go.Transform;

        BuildCurrencyPanel(hud, t);
        hud.LevelProgressBar = BuildLevelProgressBar(t);
        hud.CombatProgress = BuildCombatProgress(t);
        hud.StationProgressBarUi = BuildStationBar(t);
        hud.StationBossProgressBar = BuildBossBar(t);
        BuildCornerButtons(hud, t);
        BuildActionButtons(hud, t);
        BuildRewardWidgets(hud, t);

        // With its centre at 75 and a height of 150, it covers the lowest 150 units of the screen.
        // Only the image is disabled; the object stays active.
        hud.BannerSubstrate = Image(t, "BannerSubstrate", "White", new Color(0.05f, 0.05f, 0.07f, 0.92f), BottomCenter, new Vector2(1080, 150), new Vector2(0, 75));
        hud.BannerSubstrate.Enabled = false;

        DebugPanelTemplate.Build(t, debug);

        // Reads the Button of each wrapper, so a field left unset by the builders above would
        // throw here. The NO ADS button, the reward offers and the debug buttons are not in the
        // list.
        hud.ButtonsForBlock = new[]
        {
            hud.StartAttackButton.Button, hud.RestoreAllBarricadesButton.Button, hud.LoadNextLevel.Button, hud.StationButton.Button,
            hud.StationBossButton.Button, hud.ShowSettingPanelButton.Button, hud.ShowBackPackButton.Button, hud.ShopButton.Button,
        };
        return go;
    }

    public static GameObject BuildStationPin()
    {
        var go = new GameObject("StationPin");
        // The pivot is at the bottom edge, so the pin stands on a point 14 units above its
        // parent's centre. Over a pip 20 units high that leaves a gap of 4.
        go.AddComponent<RectTransform>().Set(Center, Center, new Vector2(0.5f, 0), new Vector2(40, 40), new Vector2(0, 14));
        var image = go.AddComponent<Image>();
        image.Sprite = Icons.GameIcons.Get("Star");
        image.PreserveAspect = true;
        return go;
    }

    private static void BuildCurrencyPanel(Hud hud, Transform parent)
    {
        var panel = Rect(parent, "CurrencyPanel", TopLeft, TopLeft, new Vector2(282, 280), new Vector2(24, -36));
        hud.CurrencyPanel = panel;
        var logic = panel.GameObject.AddComponent<CurrencyPanel>();
        hud.CoinsTextBox = CounterRow(panel.Transform, logic, "Coin", "Coins", 0, out hud.Coin);
        hud.CrystalsTextBox = CounterRow(panel.Transform, logic, "Crystal", "Crystals", 1, out hud.Crystal);
        hud.TicketsTextBox = CounterRow(panel.Transform, logic, "Ticket", "Tickets", 2, out hud.Tickets);
        hud.CurrencyPanelLogic = logic;
    }

    /// <summary>
    /// The row number sets both the height of the row and the shop offer its plus opens, so
    /// reordering the counters means changing the offer index too.
    /// </summary>
    private static TextLabel CounterRow(Transform panel, CurrencyPanel logic, string icon, string name, int row, out RectTransform? iconRect)
    {
        // Rows are 80 high and 94 apart, so they start at 0, -94 and -188 and the third ends at
        // 268 of the panel's 280 units.
        var rowRect = Rect(panel, name + "Row", TopLeft, TopLeft, new Vector2(282, 80), new Vector2(0, -row * 94));
        Image(rowRect.Transform, "Back", "Panel", Color.White, new Vector2(0, 0.5f), new Vector2(226, 60), new Vector2(150, 0));
        var label = Label(rowRect.Transform, name + "TextBox", "0", 46, new Vector2(0, 0.5f), new Vector2(150, 70), new Vector2(170, 2), TextAnchor.MiddleLeft);
        iconRect = Icon(rowRect.Transform, icon, icon, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(42, 0)).RectTransform;

        var plus = Icon(rowRect.Transform, "Plus", "Plus", new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(256, 0));
        var button = plus.GameObject.AddComponent<Button>();
        // Opens the shop at the counter's own offers: coins 5, crystals 4, tickets 6 (ShopWindowTemplate's tiles).
        var link = plus.GameObject.AddComponent<CodeBase.UI.Shop.LinkToShopButton>();
        link.Button = button;
        // Any row but 0 and 1 gets the tickets' index, so a fourth counter needs a case of its
        // own.
        link.Index = row switch { 0 => 5, 1 => 4, _ => 6 };
        logic._currencyButtons.Add(new CurrencyRef { Button = button, CurrencyPlusImg = plus });
        return label;
    }

    private static LevelProgressBar BuildLevelProgressBar(Transform parent)
    {
        var rect = Rect(parent, "LevelProgressBar", TopCenter, new Vector2(0.5f, 1), new Vector2(440, 150), new Vector2(0, -36));
        var bar = rect.GameObject.AddComponent<LevelProgressBar>();
        bar.Active = PipActive;
        bar.Disabled = PipDisabled;
        bar.Complete = PipComplete;
        // Fetched from the template registry at build time and kept as a prefab; no pin is created
        // here.
        bar.PinPrefab = EngineRuntime.Templates.Get(StationPin);

        Image(rect.Transform, "Back", "Panel", Color.White, TopCenter, new Vector2(336, 50), new Vector2(0, -48));
        bar.BiomLeft = Icon(rect.Transform, "BiomLeft", "Star", new Vector2(0, 1), new Vector2(70, 70), new Vector2(35, -48));
        bar.BiomRight = Icon(rect.Transform, "BiomRight", "Lock", new Vector2(1, 1), new Vector2(70, 70), new Vector2(-35, -48));

        const float pip = 20, gap = 5;
        // Centre of the first pip, chosen so that the row is centred. If MaxBars were 5, the row
        // would be 5 * 20 + 4 * 5 = 120 wide, running from -50 to 50 in steps of 25. The backing
        // is 336 wide, so 13 pips (320) fit and 14 (345) do not.
        float start = -(Constants.MaxBars * pip + (Constants.MaxBars - 1) * gap) / 2 + pip / 2;
        bar.Bars = new Image[Constants.MaxBars];
        for (int i = 0; i < Constants.MaxBars; i++)
        {
            // Only the first pip starts as active, which matches the "Level 1" text set below.
            var pipImage = Image(rect.Transform, "Bar" + (i + 1), "Circle", i == 0 ? PipActive : PipDisabled, TopCenter, new Vector2(pip, pip),
                new Vector2(start + i * (pip + gap), -48));
            pipImage.RaycastTarget = false;
            bar.Bars[i] = pipImage;
        }
        bar.LevelText = Label(rect.Transform, "LevelText", "Level 1", 40, TopCenter, new Vector2(360, 50), new Vector2(0, -112));
        return bar;
    }

    private static CombatProgress BuildCombatProgress(Transform parent)
    {
        // Sits 200 units below the top, as the station and boss bars do. All three start hidden,
        // and any two shown together would overlap.
        var rect = Rect(parent, "CombatProgress", TopCenter, new Vector2(0.5f, 1), new Vector2(470, 70), new Vector2(0, -200));
        var progress = rect.GameObject.AddComponent<CombatProgress>();
        var track = Image(rect.Transform, "Track", "Panel", Color.White, Center, new Vector2(330, 40), Vector2.Zero);
        var fill = Image(track.Transform, "Fill", "White", PipComplete, Center, Vector2.Zero, Vector2.Zero);
        // The fill is created with no size and then stretched to the track less 4 units a side;
        // the slider takes this rectangle as its fill.
        fill.RectTransform.Stretch(4);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // Display only: the player cannot drag it, and with a maximum of 1 its value is a fraction
        // of the way.
        slider.Interactable = false;
        slider.MaxValue = 1;
        progress.Slider = slider;
        Image(rect.Transform, "FromBack", "Circle", PipActive, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(32, 0));
        progress.FromLevel = Label(rect.Transform, "FromLevel", "1", 34, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(32, 0));
        // This number is a child of its circle, while the left one is a sibling laid over its own,
        // so moving the left circle means moving its label as well.
        var toBack = Image(rect.Transform, "ToBack", "Circle", PipDisabled, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-32, 0));
        progress.ToLevel = Label(toBack.Transform, "ToLevel", "2", 34, Center, new Vector2(64, 64), Vector2.Zero);
        Hidden(rect.GameObject);
        return progress;
    }

    private static StationProgressBarUi BuildStationBar(Transform parent)
    {
        // Starts empty and fills up, whereas the boss bar starts full at 1.
        var bar = BuildFillBar(parent, "StationProgressBarUi", PipActive, 0, out var fill, out var name);
        var station = bar.AddComponent<StationProgressBarUi>();
        station._filledImg = fill;
        station._stationNameText = name;
        return station;
    }

    private static StationBossProgressBar BuildBossBar(Transform parent)
    {
        var bar = BuildFillBar(parent, "StationBossProgressBar", Color.FromBytes(0xEB, 0x57, 0x57), 1, out var fill, out var name);
        var boss = bar.AddComponent<StationBossProgressBar>();
        boss._filledImg = fill;
        boss._stationNameText = name;
        return boss;
    }

    /// <summary>
    /// Shared by the station and boss bars, which differ in name, colour and starting fill. The
    /// object it returns is already inactive, so the callers add their component and set its fields
    /// before the bar can be seen.
    /// </summary>
    private static GameObject BuildFillBar(Transform parent, string name, Color color, float startFill, out Image fill, out TextLabel title)
    {
        var rect = Rect(parent, name, TopCenter, new Vector2(0.5f, 1), new Vector2(560, 110), new Vector2(0, -200));
        title = Label(rect.Transform, "Name", "", 36, TopCenter, new Vector2(560, 46), new Vector2(0, -23));
        var track = Image(rect.Transform, "Track", "Panel", Color.White, TopCenter, new Vector2(520, 44), new Vector2(0, -78));
        fill = Image(track.Transform, "Fill", "White", color, Center, Vector2.Zero, Vector2.Zero);
        fill.RectTransform.Stretch(5);
        // A filled image is cut by FillAmount while its rectangle keeps its size, unlike the
        // combat bar, where a slider works on the fill's rectangle.
        fill.Type = ImageType.Filled;
        fill.FillAmount = startFill;
        return Hidden(rect.GameObject);
    }

    private static void BuildCornerButtons(Hud hud, Transform parent)
    {
        // Buttons 124 wide placed 140 apart leave 16 units between them. Positions are centres, so
        // half the size is added to the margins of 24 and 36: the first button is at (-86, -98),
        // the next at -238 and the third at -378.
        const float size = 124, step = 140;
        var settings = IconButton(parent, "ShowSettingPanelButton", "Gray", "Settings", TopRight, size, new Vector2(-24 - size / 2, -36 - size / 2));
        hud.ShowSettingPanelButton = OpenButton(settings, WindowId.SettingsPanel);

        var shop = IconButton(parent, "ShopButton", "Orange", "Shop", TopRight, size, new Vector2(-24 - size / 2, -36 - size / 2 - step));
        var shopButton = shop.GameObject.AddComponent<ShopButton>();
        shopButton.Button = shop;
        // Has to run before the badge and the arrow are created, because later siblings are drawn
        // over earlier ones.
        AddShine(shop);
        shopButton.InfoImage = Image(shop.Transform, "Badge", "Circle", Color.FromBytes(0xEB, 0x57, 0x57), TopRight, new Vector2(38, 38), new Vector2(-10, -10));
        // The result is dropped because the HUD keeps the ShopButton instead; the component still
        // ties the button to the shop window.
        OpenButton(shop, WindowId.Shop);
        hud.ShopButton = shopButton;
        // The build phase shows it from the second stage on.
        Hidden(shop.GameObject);
        hud.ShopTutorArrow = Icon(shop.Transform, "ShopTutorArrow", "Arrow", new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(-60, 0));
        // Hidden separately from its parent, so showing the shop button does not bring the arrow
        // up with it.
        Hidden(hud.ShopTutorArrow.GameObject);

        var backpack = IconButton(parent, "ShowBackPackButton", "Green", "Backpack", TopRight, size, new Vector2(-24 - size / 2, -36 - size / 2 - 2 * step));
        hud.ShowBackPackButton = OpenButton(backpack, WindowId.BackpackWindow);

        var noAds = TextButton(parent, "NoAdsButton", "Purple", "NO ADS", 28, TopRight, new Vector2(size, 64), new Vector2(-24 - size / 2, -36 - 3 * step + 10));
        hud.NoAdsButton = noAds.GameObject.AddComponent<NoAdsButton>();
        hud.NoAdsButton.Button = noAds;
        hud.NoAdsButton.IAPButton = noAds.GameObject.AddComponent<StoreButton>();
        hud.NoAdsButton.IAPButton.ProductId = Shop.StoreCatalogue.NoAdsId;
        Hidden(noAds.GameObject);
    }

    private static OpenWindowButton OpenButton(Button button, WindowId id)
    {
        var open = button.GameObject.AddComponent<OpenWindowButton>();
        open.Button = button;
        open.WindowId = id;
        return open;
    }

    private static void BuildActionButtons(Hud hud, Transform parent)
    {
        var restore = Button(parent, "RestoreAllBarricadesButton", "Blue", BottomCenter, new Vector2(300, 110), ActionPlace + new Vector2(0, 170));
        // The cost is the first label of the button: the scene-load state writes the price into it.
        Label(restore.Transform, "Cost", "2", 44, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(190, 4), TextAnchor.MiddleRight);
        Label(restore.Transform, "Caption", "REPAIR", 40, new Vector2(0, 0.5f), new Vector2(170, 70), new Vector2(85, 4));
        Icon(restore.Transform, "Crystal", "Crystal", new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-42, 2));
        hud.RestoreAllBarricadesButton = Action(restore);
        Hidden(restore.GameObject);

        // FIGHT and the three buttons below share one place and size, and only FIGHT starts
        // visible. Whatever shows one of them has to hide the one before it, or they cover each
        // other.
        hud.StartAttackButton = Action(TextButton(parent, "StartAttackButton", "Green", "FIGHT", 84, BottomCenter, ActionSize, ActionPlace));
        hud.StationButton = Action(Hidden(TextButton(parent, "StationButton", "Yellow", "STATION", 72, BottomCenter, ActionSize, ActionPlace).GameObject));
        hud.StationBossButton = Action(Hidden(TextButton(parent, "StationBossButton", "Red", "BOSS", 84, BottomCenter, ActionSize, ActionPlace).GameObject));
        hud.LoadNextLevel = Action(Hidden(TextButton(parent, "LoadNextLevel", "Blue", "NEXT", 84, BottomCenter, ActionSize, ActionPlace).GameObject));

        var arrow = Icon(parent, "TutorialArrow", "Arrow", BottomCenter, new Vector2(120, 120), ActionPlace + new Vector2(0, 170));
        // A quarter turn clockwise, so what points right in the sprite points down, at the main
        // button.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        // The arrow lies where the repair button is, so as a raycast target it could take that
        // button's clicks.
        arrow.RaycastTarget = false;
        hud.TutorialArrow = Hidden(arrow.GameObject);
    }

    /// <summary>A white band that sweeps across the button now and then, under the badge and the tutorial arrow.</summary>
    private static void AddShine(Button button)
    {
        const float delay = 3f, sweep = 0.8f;
        // The clip is 10 units inside the button, so on the 124-unit shop button the band is
        // visible only within a 104-unit square.
        var clip = UiBuilder.Stretched(button.Transform, "ShineClip", 10);
        clip.GameObject.AddComponent<RectMask2D>().ShowMaskGraphic = false;
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        // About 198 units tall on the shop button, so that even tilted by 20 degrees it still
        // spans the clip from top to bottom.
        var band = Image(clip.Transform, "Shine", null, new Color(1f, 1f, 1f, 0.55f), Center, new Vector2(22, size.Y * 1.6f), Vector2.Zero);
        band.RaycastTarget = false;
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 9);
        // Each call makes its own material, so the sweep time set on it belongs to this band
        // alone.
        band.Material = new Material("ShopButtonShine", ShaderKind.UnlitTransparent);
        // ShineSweep divides by this value. At zero it would treat the sweep as finished and park
        // the band beyond the right edge.
        band.Material.SetFloat(ShineSweep.Duration, sweep);
        band.Material.SetFloat(ShineSweep.TimeValue, 0);
        var view = band.GameObject.AddComponent<ShineSweep>();
        view.Band = band;
        view.Clip = clip;
        // Must exceed half the tilted band's width. On the shop button it is 74.4 against about
        // 44, so the band's centre runs from -126.4 to 126.4 and is out of sight at both ends.
        view.Margin = size.Y * 0.6f;
        var control = button.GameObject.AddComponent<ShopButtonEffectControl>();
        control._img = band;
        control._delay = delay;
        control._offsetSpeed = sweep;
    }

    private static ActionButton Action(Button button)
    {
        var action = button.GameObject.AddComponent<ActionButton>();
        action.Button = button;
        return action;
    }

    /// <summary>
    /// Hidden returns the object rather than its button, so this overload looks the button up
    /// again. The object must carry one: the "!" only silences the compiler.
    /// </summary>
    private static ActionButton Action(GameObject go) => Action(go.GetComponent<Button>()!);

    private static void BuildRewardWidgets(Hud hud, Transform parent)
    {
        var xCoins = TextButton(parent, "RewardedButtonGetXCoins", "Green", "+0", 56, BottomCenter, new Vector2(340, 120), ActionPlace + new Vector2(0, 330));
        var xLabel = xCoins.GetComponentInChildren<TextLabel>()!;
        // Stretches the button's own label, less 100 units of width, and shifts it right by 50. It
        // then covers 100 to 340 of the 340 units, clear of the video icon, which ends at 90.
        xLabel.RectTransform.Set(Vector2.Zero, Vector2.One, Center, new Vector2(-100, 0), new Vector2(50, 4));
        var xVideo = Icon(xCoins.Transform, "Video", "Video", new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(55, 0));
        hud.RewardedButtonGetXCoins = Rewarded(xCoins, RewardType.GetCoins);
        hud.RewardedButtonGetXCoins.VideoIcon = xVideo;
        // The label doubles as the container's amount text, so the "+0" is only a starting value.
        var xContainer = xCoins.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        xContainer.CurrencyType = CurrencyType.Coins;
        xContainer.CoinsCountText = xLabel;
        hud.RewardedButtonGetXCoins.UIAnimator = FlyAnimator(xCoins.Transform, xContainer, "Coin", CurrencyType.Coins);
        Countdown(xCoins.Transform, new Vector2(300, 14));

        var chest = TextButton(parent, "ChestRewadedButton", "Purple", "OPEN", 48, BottomCenter, new Vector2(260, 110), ActionPlace + new Vector2(0, 470));
        hud.ChestRewadedButton = Rewarded(chest, RewardType.Chest);

        var tryWeapon = TextButton(parent, "TryWeapon", "Orange", "TRY", 44, new Vector2(0, 0.5f), new Vector2(220, 150), new Vector2(134, -120));
        // Fetched before the second label is added, when the button's own caption is the only one
        // to find.
        var tryText = tryWeapon.GetComponentInChildren<TextLabel>()!;
        // Pinned along the bottom edge from 10 to 60 units up, the same strip that "KEEP" takes,
        // so the two texts are meant to be shown in turn. "TRY" is the one visible at first.
        tryText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(0, 10));
        var extendText = Label(tryWeapon.Transform, "ExtendText", "KEEP", 44, BottomCenter, new Vector2(200, 50), new Vector2(0, 35));
        Hidden(extendText.GameObject);
        var weaponIcon = Icon(tryWeapon.Transform, "WeaponIcon", "Machine", TopCenter, new Vector2(180, 90), new Vector2(0, -50));
        weaponIcon.RaycastTarget = false;
        var countdown = Countdown(tryWeapon.Transform, new Vector2(190, 14));
        var rewardedTry = Rewarded(tryWeapon, RewardType.TryWeapon);
        // Built last: its state set-up runs when it is created and needs the parts above.
        hud.TryWeapon = tryWeapon.GameObject.AddComponent<TryWeapon>();
        hud.TryWeapon.Button = tryWeapon;
        hud.TryWeapon.ShowRewardedButton = rewardedTry;
        hud.TryWeapon.TimedDestroer = countdown;
        hud.TryWeapon.WeaponIcon = weaponIcon;
        hud.TryWeapon.TryWeaponText = tryText.GameObject;
        hud.TryWeapon.ExtendWeaponText = extendText.GameObject;
        Hidden(tryWeapon.GameObject);

        hud.FlyCoins = FlyBag(parent, "FlyCoins", "Coin", CurrencyType.Coins);
        hud.FlyCrystals = FlyBag(parent, "FlyCrystals", "Crystal", CurrencyType.Crystal);
    }

    /// <summary>
    /// Also hides the button, so an offer stays out of sight until something shows it, and parts
    /// added after this call join an inactive object.
    /// </summary>
    private static ShowRewardedButton Rewarded(Button button, RewardType reward)
    {
        var rewarded = button.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = button;
        rewarded.RewardType = reward;
        Hidden(button.GameObject);
        return rewarded;
    }

    private static FlyCoins FlyBag(Transform parent, string name, string icon, CurrencyType currency)
    {
        // The bag drifts across the middle of the screen, from just off its left edge to just off its right.
        var start = Rect(parent, name + "Start", new Vector2(0, 0.6f), new Vector2(10, 10), new Vector2(-90, 0));
        // Start and end are children of the HUD, not of the bag, so they stay put while it moves.
        // At 90 units past the edge, a bag 130 wide is wholly off the screen.
        var end = Rect(parent, name + "End", new Vector2(1, 0.6f), new Vector2(10, 10), new Vector2(90, 0));
        var bag = Icon(parent, name, icon, new Vector2(0, 0.6f), new Vector2(130, 130), new Vector2(-80, 0));
        var button = bag.GameObject.AddComponent<Button>();
        var fly = bag.GameObject.AddComponent<FlyCoins>();
        fly.CurrencyType = currency;
        var amount = Label(bag.Transform, "Amount", "+0", 40, BottomCenter, new Vector2(200, 50), new Vector2(0, -10));
        var container = bag.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = currency;
        container.CoinsCountText = amount;
        fly.CurrencyContainer = container;
        var mover = bag.GameObject.AddComponent<CurvedMover>();
        mover.RectTransform = bag.RectTransform;
        (mover.StartPoint, mover.EndPoint) = (start, end);
        (mover.Speed, mover.YSpeed, mover.YAmplitude) = (120, 2.5f, 60);
        fly.CurvedMover = mover;
        var rewarded = bag.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = button;
        // Any currency other than crystals gets the coin reward, so a bag for another currency
        // needs its own case here.
        rewarded.RewardType = currency == CurrencyType.Crystal ? RewardType.FlyCrystals : RewardType.FlyCoins;
        fly.ShowRewardedButton = rewarded;
        // Hidden last, once the mover, the amount text and the reward button are all attached.
        Hidden(bag.GameObject);
        return fly;
    }

    /// <summary>Coin images that fly from an offer to its counter when its reward is granted.</summary>
    private static FLyCurrencyAnimator FlyAnimator(Transform offer, GetCurrencyRewardedContainer container, string icon, CurrencyType currency)
    {
        var fly = offer.GameObject.AddComponent<FLyCurrencyAnimator>();
        fly.CurrencyContainer = container;
        fly.CurrencyType = currency;
        // The array's length sets how many coins are made, since the loop below runs to it.
        fly.Coins = new Image[8];
        for (int i = 0; i < fly.Coins.Length; i++)
        {
            var coin = Icon(offer, "FlyCoin" + (i + 1), icon, Center, new Vector2(70, 70), Vector2.Zero);
            // The coins lie over the middle of the offer, where they would otherwise be able to
            // catch its clicks.
            coin.RaycastTarget = false;
            fly.Coins[i] = coin;
            Hidden(coin.GameObject);
        }
        return fly;
    }

    /// <summary>A thin bar under an offer showing the seconds it has left.</summary>
    private static TimedDestroer Countdown(Transform offer, Vector2 size)
    {
        // Hangs below the offer: centred 14 units under its bottom edge, a bar 14 high covers 7 to
        // 21 units beneath it.
        var track = Image(offer, "Countdown", "Bar", new Color(0.08f, 0.08f, 0.11f, 0.8f), BottomCenter, size, new Vector2(0, -14));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var fill = Image(track.Transform, "Fill", "Bar", PipActive, Center, Vector2.Zero, Vector2.Zero);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(2);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        // The timer goes on the offer itself, while its slider sits on the track. The weapon offer
        // keeps the returned timer; the coin offer ignores it.
        var timer = offer.GameObject.AddComponent<TimedDestroer>();
        timer.Slider = slider;
        return timer;
    }
}
