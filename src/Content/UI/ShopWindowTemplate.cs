/*
 * Builds the shop as one vertical scroll list inside the window's existing panel and connects it
 * to the ShopWindow. Fill adds headers and sections in the order they appear on screen, while
 * collecting two lists: the offers that carry a ShopElementView and the tiles the auto-scroll can
 * jump to. The section methods build on Section, and real-money purchases go through PriceButton.
 * Tutorial arrows, the offer array and the auto-scroll come last, because they need widgets made
 * by the earlier steps.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Shop;
using CodeBase.UI.Windows;
using Quelvar.Content.Icons;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>
/// The shop's contents: a scroll view of sections (daily gifts, one-time offers, crystals, coins, tickets) inside the
/// window's panel. The auto-scroll's tiles by index: 0 daily gifts, 1 weapons kit, 2 skins kit, 3 no-ads pack,
/// 4 crystals, 5 coins, 6 tickets.
/// </summary>
internal static class ShopWindowTemplate
{
    /// <summary>
    /// Width of a section. The panel's 1020 less 40 of scroll insets and 20 of list padding leaves
    /// 960, so a section fits with 10 to spare on either side.
    /// </summary>
    private const float Width = 940;
    private static readonly Color TileColor = new(0.2f, 0.22f, 0.3f, 0.95f);
    private static readonly Color OfferColor = new(0.36f, 0.22f, 0.45f, 0.95f);
    /// <summary>
    /// Turns a failed lookup into null, so a kit asking for an unknown icon name gets no sprite
    /// rather than an exception. Both kits share this one delegate.
    /// </summary>
    private static readonly Func<string, Sprite?> Lookup = name => GameIcons.TryGet(name, out var sprite) ? sprite : null;

    public static void Fill(ShopWindow window, Transform root)
    {
        // The window must already have a child named "Panel" with a RectTransform; the ! marks
        // assume it and check nothing.
        var panel = root.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        // Below the currency counters and above the banner.
        panel.SizeDelta = new Vector2(1020, 1460);
        panel.AnchoredPosition = new Vector2(0, -66);

        var scroll = UiBuilder.Stretched(panel.Transform, "Scroll");
        // Insets from the panel's edges: 20 at the sides, 30 at the bottom and 150 at the top.
        // That leaves a 980 by 1280 scroll area.
        scroll.OffsetMin = new Vector2(20, 30);
        scroll.OffsetMax = new Vector2(-20, -150);
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        scrollRect.MovementType = MovementType.Clamped;
        var viewport = UiBuilder.Stretched(scroll.Transform, "Viewport");
        // The faint image also gives touches something to hit between the tiles, so a drag that
        // starts in a gap still scrolls the list.
        viewport.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.12f);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Stretched across the viewport and pinned to its top edge by anchors and pivot, so the
        // list grows downwards as its height changes.
        var content = UiBuilder.Rect(viewport.Transform, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24;
        layout.Padding = new RectOffset(10, 10, 16, 24);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Sets the content's height to what the layout group needs. Without it the content would
        // keep its starting height of 0 and the scroll rect would have no range to scroll over.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scrollRect.Content = content;
        scrollRect.Viewport = viewport;

        var c = content.Transform;
        var elements = new List<ShopElementView>();
        var tiles = new List<RectTransform>();

        // The order of the Add calls fixes the auto-scroll index, and the order in which sections
        // are created fixes their place on screen. A new tile in the middle shifts the indexes
        // after it for callers that scroll by number.
        tiles.Add(DailyGifts(window, c));
        // The one header kept on the window, so the heading can be shown or hidden along with the
        // offers under it.
        window.OneTimeOfferHeader = Header(c, "SPECIAL OFFERS").GameObject;
        var weapons = WeaponsKitTile(c);
        tiles.Add(weapons.GetComponent<RectTransform>()!);
        elements.Add(Element(weapons.GameObject, PurchaseType.WeaponsKPack, true));
        var skins = SkinsKitTile(c);
        tiles.Add(skins.GetComponent<RectTransform>()!);
        elements.Add(Element(skins.GameObject, PurchaseType.CharactersPack, true));
        var pack = NoAdsTile(c, "NoAdsPack", PurchaseType.NoAdsPack, "com.quelvar.noadspack", "NO ADS PACK", "No ads + 500 coins, 100 crystals, 5 tickets", 230);
        tiles.Add(pack.GetComponent<RectTransform>()!);
        elements.Add(Element(pack.GameObject, PurchaseType.NoAdsPack, true));
        var noAds = NoAdsTile(c, "NoAds", PurchaseType.NoAds, "com.quelvar.noads", "NO ADS", "Play without ads", 190);
        // Joins the offers but not the scroll tiles, which is why the crystals that follow have
        // index 4 and not 5.
        elements.Add(Element(noAds.GameObject, PurchaseType.NoAds, true));

        Header(c, "CRYSTALS");
        tiles.Add(CrystalPacks(c));
        Header(c, "COINS");
        tiles.Add(CoinsKit(c));
        Header(c, "TICKETS");
        tiles.Add(TicketPacks(c));

        // Pointers the tutorial shows at the daily gifts and the close button; hidden until then.
        window.DailyBonus1TutorArrow = TutorArrow(window.DailyBonusButton1!.Transform);
        window.DailyBonus2TutorArrow = TutorArrow(window.DailyBonusButton2!.Transform);
        // A window without a close button is allowed; its arrow field is then left as it was.
        if (window.CloseButton != null) window.CloseShopTutorArrow = TutorArrow(window.CloseButton.Transform);
        window.ShopElements = elements.ToArray();
        var auto = scroll.GameObject.AddComponent<AutoScrollToPosition>();
        auto.ScrollRect = scrollRect;
        auto.MaskTransform = viewport;
        // ToArray copies the list, so a tile added after this point would not be reachable by the
        // auto-scroll.
        auto.Elements = tiles.ToArray();
        window.AutoScrollToPosition = auto;
    }

    private static GameObject TutorArrow(Transform parent)
    {
        var arrow = Icon(parent, "TutorArrow", "Arrow", BottomCenter, new Vector2(90, 90), new Vector2(0, -20));
        return Hidden(arrow.GameObject);
    }

    /// <summary>
    /// Marks an offer tile with the purchase it stands for. The four callers all pass true for
    /// oneTime; the crystal, coin and ticket sections get no such marker.
    /// </summary>
    private static ShopElementView Element(GameObject go, PurchaseType type, bool oneTime)
    {
        var element = go.AddComponent<ShopElementView>();
        element.PurchaseType = type;
        element.OneTimeOffer = oneTime;
        return element;
    }

    /// <summary>
    /// Makes a section background of fixed width and the given height. Its position is left at zero
    /// because the content's vertical layout group places it, so only the height matters to the
    /// list.
    /// </summary>
    private static RectTransform Section(Transform parent, string name, float height, Color color)
    {
        var image = Image(parent, name, "Panel", color, TopCenter, new Vector2(Width, height), Vector2.Zero);
        return image.RectTransform;
    }

    private static TextLabel Header(Transform parent, string text) =>
        Label(parent, text + "Header", text, 54, TopCenter, new Vector2(Width, 70), Vector2.Zero);

    /// <summary>A green store button with its price label and waiting spinner.</summary>
    private static StoreButton PriceButton(Transform parent, string productId, Vector2 anchor, Vector2 size, Vector2 position, out TextLabel price)
    {
        var button = TextButton(parent, "BuyButton", "Green", "", 44, anchor, size, position);
        // Takes over the caption that TextButton creates as the price label, found by its child
        // name "Text"; renaming that child in the kit would break this line. It starts empty and
        // is also returned through the out parameter, so the caller's own view writes to the same
        // label.
        price = button.Transform.Find("Text")!.GameObject.GetComponent<TextLabel>()!;
        var store = button.GameObject.AddComponent<StoreButton>();
        store.ProductId = productId;
        // Splits the work on one object: the StoreButton holds the product id, while this
        // component holds the price label and spinner and points back to the store button.
        var waiting = button.GameObject.AddComponent<InAPButton>();
        waiting.PriceText = price;
        waiting.StoreButton = store;
        waiting.LoadingIcon = Image(button.Transform, "Loading", "Circle", new Color(1, 1, 1, 0.7f), Center, new Vector2(54, 54), Vector2.Zero);
        return store;
    }

    /// <summary>
    /// Besides returning the section, sets both daily buttons on the window, which Fill needs later
    /// for the tutorial arrows. Centred at -225 and 225 and 420 wide, the tiles leave 30 between
    /// them.
    /// </summary>
    private static RectTransform DailyGifts(ShopWindow window, Transform parent)
    {
        var section = Section(parent, "DailyGifts", 380, TileColor);
        Label(section.Transform, "Title", "DAILY GIFTS", 48, TopCenter, new Vector2(Width, 70), new Vector2(0, -50));
        window.DailyBonusButton1 = DailyTile(section.Transform, DailyBonusType.Coins, "COINS", "Coin", -225);
        window.DailyBonusButton2 = DailyTile(section.Transform, DailyBonusType.Gems, "CRYSTALS", "Crystal", 225);
        return section;
    }

    private static DailyRewardView DailyTile(Transform parent, DailyBonusType type, string title, string icon, float x)
    {
        // Anchored to the section's bottom, the tile spans 20 to 290 of its 380 height. The top 90
        // stay free for the section title.
        var tile = Image(parent, type + "Gift", "Panel", new Color(0.13f, 0.14f, 0.2f, 0.95f), new Vector2(0.5f, 0), new Vector2(420, 270), new Vector2(x, 155));
        var view = tile.GameObject.AddComponent<DailyRewardView>();
        view.DailyBonusType = type;
        // The title is stored as data and the label below starts empty, so the text shown is up to
        // the view.
        view.Title = title;
        Icon(tile.Transform, "Icon", icon, TopCenter, new Vector2(80, 80), new Vector2(-150, -65));
        view.TitleText = Label(tile.Transform, "TitleText", "", 38, TopCenter, new Vector2(290, 70), new Vector2(50, -65), TextAnchor.MiddleLeft);
        var button = TextButton(tile.Transform, "ClaimButton", "Orange", "FREE", 42, BottomCenter, new Vector2(360, 110), new Vector2(0, 80));
        view.Button = button;
        // The timer reuses the button's own caption, so writing a countdown replaces the word
        // "FREE" and the view has to put it back.
        view.TimerText = button.Transform.Find("Text")!.GameObject.GetComponent<TextLabel>();
        view.LockedImage = Icon(button.Transform, "Locked", "Lock", new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(46, 0)).GameObject;
        view.InfoImage = Image(tile.Transform, "Badge", "Circle", Color.FromBytes(0xEB, 0x57, 0x57), TopRight, new Vector2(40, 40), new Vector2(-18, -18)).GameObject;
        return view;
    }

    private static WeaponsKit WeaponsKitTile(Transform parent)
    {
        var section = Section(parent, "WeaponsKit", 360, OfferColor);
        var kit = section.GameObject.AddComponent<WeaponsKit>();
        // The images below are created without a sprite name; this lookup lets the kit find
        // sprites by name later.
        kit.IconLookup = Lookup;
        Label(section.Transform, "Title", "WEAPONS KIT", 48, TopCenter, new Vector2(Width, 70), new Vector2(0, -45));
        var images = new Image[3];
        var texts = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            // Columns stand at -300, -100 and 100. The step of 200 leaves 10 between the 190-wide
            // names.
            float x = -300 + 200 * i;
            images[i] = Image(section.Transform, "Weapon" + i, null, Color.White, TopCenter, new Vector2(150, 110), new Vector2(x, -150));
            texts[i] = Label(section.Transform, "WeaponName" + i, "", 28, TopCenter, new Vector2(190, 44), new Vector2(x, -230));
        }
        // The two arrays run in parallel: entry i of each belongs to the same column, so they must
        // stay equal in length and order.
        kit.Images = images;
        kit.ItemTexts = texts;
        kit.TicketsCountText = Label(section.Transform, "Tickets", "", 34, new Vector2(0.5f, 0), new Vector2(400, 50), new Vector2(-220, 60));
        kit.TicketsCountText.Color = UiKit.TicketOrange;
        kit.IAPButton = PriceButton(section.Transform, "com.quelvar.weaponskpack", new Vector2(1, 0), new Vector2(260, 100), new Vector2(-170, 70), out var price);
        kit.PriceText = price;
        return kit;
    }

    private static SkinsKitView SkinsKitTile(Transform parent)
    {
        var section = Section(parent, "SkinsKit", 420, OfferColor);
        var kit = section.GameObject.AddComponent<SkinsKitView>();
        kit.IconLookup = Lookup;
        Label(section.Transform, "Title", "SKINS KIT", 48, TopCenter, new Vector2(Width, 70), new Vector2(0, -45));
        var icons = new Image[3];
        var titles = new TextLabel[3];
        var skills = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            // Columns stand at -300, 0 and 300, wider apart than in the weapons kit because the
            // title and skill lines are 280 wide.
            float x = -300 + 300 * i;
            icons[i] = Icon(section.Transform, "Skin" + i, "Skin", TopCenter, new Vector2(100, 100), new Vector2(x, -140));
            titles[i] = Label(section.Transform, "SkinName" + i, "", 30, TopCenter, new Vector2(280, 44), new Vector2(x, -215));
            skills[i] = Label(section.Transform, "SkinSkill" + i, "", 26, TopCenter, new Vector2(280, 40), new Vector2(x, -255));
            skills[i].Color = UiKit.CrystalCyan;
        }
        // Three parallel arrays: the icon, title and skill at one index describe a single skin.
        kit.Icons = icons;
        kit.Titles = titles;
        kit.SkillTexts = skills;
        kit.TicketsCount = Label(section.Transform, "Tickets", "", 34, new Vector2(0.5f, 0), new Vector2(400, 50), new Vector2(-220, 60));
        kit.TicketsCount.Color = UiKit.TicketOrange;
        kit.IAPButton = PriceButton(section.Transform, "com.quelvar.characterspack", new Vector2(1, 0), new Vector2(260, 100), new Vector2(-170, 70), out var price);
        kit.Cost = price;
        return kit;
    }

    /// <summary>
    /// Serves both the pack and the plain offer. Its parts are anchored to the section's vertical
    /// middle, so the layout holds for the heights 230 and 190 alike.
    /// </summary>
    private static PanelNoAds NoAdsTile(Transform parent, string name, PurchaseType type, string productId, string title, string text, float height)
    {
        var section = Section(parent, name, height, OfferColor);
        var panel = section.GameObject.AddComponent<PanelNoAds>();
        panel.PurchaseType = type;
        Label(section.Transform, "Title", title, 46, new Vector2(0, 0.5f), new Vector2(560, 64), new Vector2(320, 30), TextAnchor.MiddleLeft);
        // Runs from 40 to 640 across the section, exactly where the price button begins (940 - 170
        // - 130 = 640). A wider text would run under the button.
        Label(section.Transform, "Text", text, 28, new Vector2(0, 0.5f), new Vector2(600, 44), new Vector2(340, -32), TextAnchor.MiddleLeft);
        panel.IAPButton = PriceButton(section.Transform, productId, new Vector2(1, 0.5f), new Vector2(260, 100), new Vector2(-170, 0), out var price);
        panel.PriceText = price;
        return panel;
    }

    private static RectTransform CrystalPacks(Transform parent)
    {
        var section = Section(parent, "PanelCrystalsKit", 790, TileColor);
        var panel = section.GameObject.AddComponent<PanelCrystalsKit>();
        // A pack's place in this array sets its tile, and the array's length sets how many tiles
        // there are. The ids have to match the products set up in the store.
        string[] ids = { "com.quelvar.crystalspack100", "com.quelvar.crystalspack600", "com.quelvar.crystalspack1400",
            "com.quelvar.crystalspack3000", "com.quelvar.crystalspack8000", "com.quelvar.crystalspack20000" };
        var views = new BuyCrystalView[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            // Three tiles to a row, using integer division for the row: i = 4 gives column 1, row
            // 1, so x = 0 and y = -460. The second row ends 600 down and the rewarded offer starts
            // at 655, so a third row would need a taller section.
            var tile = PackTile<BuyCrystalView>(section.Transform, "Crystals" + i, "Crystal", ids[i], UiKit.CrystalCyan,
                new Vector2(-300 + 300 * (i % 3), -160 - 300 * (i / 3)));
            views[i] = tile;
        }
        panel.BuyCrystalViews = views;
        panel.GetCurrencyRewardedContainer = RewardedOffer(section.Transform, CurrencyType.Crystal, RewardType.AddCrystalsInShop, "Crystal");
        return section;
    }

    private static RectTransform TicketPacks(Transform parent)
    {
        var section = Section(parent, "PanelTicketsPack", 420, TileColor);
        var panel = section.GameObject.AddComponent<PanelTicketsPack>();
        Icon(section.Transform, "OwnedIcon", "Ticket", TopRight, new Vector2(64, 64), new Vector2(-190, -42));
        panel.TicketsCount = Label(section.Transform, "Owned", "", 36, TopRight, new Vector2(120, 50), new Vector2(-90, -42), TextAnchor.MiddleLeft);
        panel.TicketsCount.Color = UiKit.TicketOrange;
        string[] ids = { "com.quelvar.ticketspack15", "com.quelvar.ticketspack40", "com.quelvar.ticketspack150" };
        var views = new BuyTicketView[ids.Length];
        // A single row without wrapping: x is -300, 0 and 300. A fourth id would land at 600,
        // outside the section's half width of 470.
        for (int i = 0; i < ids.Length; i++)
            views[i] = PackTile<BuyTicketView>(section.Transform, "Tickets" + i, "Ticket", ids[i], UiKit.TicketOrange, new Vector2(-300 + 300 * i, -220));
        panel.BuyTicketViews = views;
        return section;
    }

    /// <summary>
    /// Shared by the crystal and ticket packs. The constraint on T gives access to the count, price
    /// and store button fields, and new() requires a view type with a parameterless constructor.
    /// </summary>
    private static T PackTile<T>(Transform parent, string name, string icon, string productId, Color countColor, Vector2 position) where T : BuyCurrencyPackView, new()
    {
        var tile = Image(parent, name, "Panel", new Color(0.13f, 0.14f, 0.2f, 0.95f), TopCenter, new Vector2(280, 280), position);
        var view = tile.GameObject.AddComponent<T>();
        Icon(tile.Transform, "Icon", icon, TopCenter, new Vector2(90, 90), new Vector2(0, -60));
        view.CountText = Label(tile.Transform, "Count", "", 44, TopCenter, new Vector2(260, 56), new Vector2(0, -140));
        view.CountText.Color = countColor;
        view.IAPButton = PriceButton(tile.Transform, productId, BottomCenter, new Vector2(240, 84), new Vector2(0, 56), out var price);
        view.PriceText = price;
        return view;
    }

    /// <summary>A free amount for a rewarded video (or a ticket), along the bottom of a section.</summary>
    private static GetCurrencyRewardedContainer RewardedOffer(Transform parent, CurrencyType currency, RewardType type, string icon)
    {
        // The button, the ShowRewardedButton and the currency container sit on one object. At 880
        // wide the bar leaves 30 at either side, and it covers 25 to 135 above the section's
        // bottom, which the tiles above must stay clear of.
        var button = Button(parent, "RewardedOffer", "Purple", BottomCenter, new Vector2(Width - 60, 110), new Vector2(0, 80));
        var offer = button.GameObject.AddComponent<ShowRewardedButton>();
        offer.Button = button;
        offer.RewardType = type;
        offer.HideAfterUse = false;
        offer.VideoIcon = Icon(button.Transform, "Video", "Video", new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(64, 2));
        Label(button.Transform, "Free", "FREE", 44, new Vector2(0, 0.5f), new Vector2(200, 70), new Vector2(200, 4), TextAnchor.MiddleLeft);
        Icon(button.Transform, "Icon", icon, new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-70, 2));
        var container = button.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = currency;
        container.CoinsCountText = Label(button.Transform, "Count", "", 48, new Vector2(1, 0.5f), new Vector2(260, 70), new Vector2(-250, 4), TextAnchor.MiddleRight);
        return container;
    }

    private static RectTransform CoinsKit(Transform parent)
    {
        var section = Section(parent, "PanelCoinsKit", 540, TileColor);
        var panel = section.GameObject.AddComponent<PanelCoinsKit>();
        var tiles = new CoinsByGemsPanel[3];
        // The array's length drives the loop, but the spacing suits three tiles. They end 370 down
        // in the 540-high section, 35 above the rewarded offer.
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = Image(section.Transform, "Coins" + i, "Panel", new Color(0.13f, 0.14f, 0.2f, 0.95f), TopCenter, new Vector2(280, 340), new Vector2(-300 + 300 * i, -200));
            var coins = tile.GameObject.AddComponent<CoinsByGemsPanel>();
            Icon(tile.Transform, "Icon", "Coin", TopCenter, new Vector2(90, 90), new Vector2(0, -60));
            coins.TitleText = Label(tile.Transform, "Coins", "", 44, TopCenter, new Vector2(260, 56), new Vector2(0, -140));
            coins.TitleText.Color = UiKit.CoinGold;
            // Coins are paid for with crystals, not through the store, so this is a plain button
            // with a cost label instead of a PriceButton.
            var button = Button(tile.Transform, "BuyButton", "Blue", BottomCenter, new Vector2(240, 90), new Vector2(0, 60));
            Icon(button.Transform, "Crystal", "Crystal", new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(44, 2));
            coins.CostText = Label(button.Transform, "Cost", "", 40, Center, new Vector2(150, 70), new Vector2(28, 4));
            coins.Button = button;
            tiles[i] = coins;
        }
        panel.CoinsByGemsPanels = tiles;
        panel.GetCurrencyRewardedContainer = RewardedOffer(section.Transform, CurrencyType.Coins, RewardType.AddCoinsInShop, "Coin");
        return section;
    }
}
