/*
 * Fills the windows for buying a weapon, getting more crystals and opening a chest, after
 * WindowTemplates has built their root and titled panel. Fill picks a filler by the window's
 * runtime type; each filler creates child objects and stores the ones the window works with in the
 * window's own fields. The chest filler goes further: it adds layers to the root, replaces the
 * corner close button and builds a small 3D scene with its own camera.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Content.Icons;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>The contents of the buy-weapon, add-crystals and open-chest windows.</summary>
internal static class UnlockWindowTemplates
{
    private static readonly Color Caption = new(0.75f, 0.78f, 0.88f);

    /// <summary>
    /// WindowTemplates.Build calls this for each window it makes, so a type without a case here
    /// passes through unchanged. The panel is found by the name WindowTemplates.Panel gives it;
    /// without one, the contents go straight on the root.
    /// </summary>
    public static void Fill(WindowBase window, Transform root)
    {
        var panel = root.Find("Panel") ?? root;
        switch (window)
        {
            case BuyWeaponWindow buy: FillBuyWeapon(buy, panel); break;
            case AddCrystalsWindow add: FillAddCrystals(add, panel); break;
            case OpenChestWindow chest: FillOpenChest(chest, root, panel); break;
        }
    }

    /// <summary>
    /// Turns the try-style lookup into one that answers null for an unknown name, the shape
    /// BuyWeaponWindow.IconLookup takes.
    /// </summary>
    private static Sprite? FindIcon(string name) => GameIcons.TryGet(name, out var sprite) ? sprite : null;

    private static void FillBuyWeapon(BuyWeaponWindow window, Transform panel)
    {
        // The dock frame arrives as 820 by 460 at y -420 and is enlarged here to hold the icon,
        // two stat rows and the buttons. The title keeps the 620 width worked out from the old
        // size.
        var rect = panel.GameObject.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(860, 600);
        rect.AnchoredPosition = new Vector2(0, -400);
        window.IconLookup = FindIcon;

        var frame = Image(panel, "IconFrame", "Panel", new Color(0.75f, 0.8f, 1f, 0.5f), Center, new Vector2(250, 250), new Vector2(-250, 20));
        // The icon is a child of the frame and 40 units smaller, which leaves a border of 20 on
        // each side.
        window.WeaponIcon = Icon(frame.Transform, "WeaponIcon", "Machine", Center, new Vector2(210, 210), Vector2.Zero);
        window.WeaponName = Label(panel, "WeaponName", "", 60, Center, new Vector2(480, 80), new Vector2(150, 105), TextAnchor.MiddleLeft);
        Stat(panel, "Damage", "DAMAGE", new Vector2(150, 25), out window.DamageText);
        Stat(panel, "FireRate", "SHOTS / S", new Vector2(150, -50), out window.FireRateText);

        window.ButtonBuy = Button(panel, "ButtonBuy", "Green", BottomCenter, new Vector2(340, 130), new Vector2(-190, 95));
        window.CurrencyIcon = Icon(window.ButtonBuy.Transform, "Currency", "Crystal", Center, new Vector2(72, 72), new Vector2(-80, 4));
        // The icon and the cost lie on top of the button, so they are taken out of hit testing;
        // otherwise a touch would land on them and not on the button's own image.
        window.CurrencyIcon.RaycastTarget = false;
        window.CostText = Label(window.ButtonBuy.Transform, "CostText", "0", 60, Center, new Vector2(180, 100), new Vector2(40, 4), TextAnchor.MiddleLeft);
        window.CostText.RaycastTarget = false;

        window.ButtonTry = Button(panel, "ButtonTry", "Orange", BottomCenter, new Vector2(340, 130), new Vector2(190, 95));
        var tryIcon = Icon(window.ButtonTry.Transform, "Video", "Video", Center, new Vector2(72, 72), new Vector2(-75, 4));
        tryIcon.RaycastTarget = false;
        Label(window.ButtonTry.Transform, "Text", "TRY", 56, Center, new Vector2(160, 100), new Vector2(45, 4)).RaycastTarget = false;
        var rewarded = window.ButtonTry.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = window.ButtonTry;
        rewarded.VideoIcon = tryIcon;
        rewarded.RewardType = RewardType.TryWeaponWindow;

        // Select is centred and 420 wide, from -210 to 210, so it overlaps both Buy (-360 to -20)
        // and Try (20 to 360). It starts inactive, and code that shows it has to hide the other
        // two.
        window.ButtonSelect = TextButton(panel, "ButtonSelect", "Blue", "SELECT", 58, BottomCenter, new Vector2(420, 130), new Vector2(0, 95));
        window.ButtonSelect.GameObject.SetActive(false);
        window.CanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Adds one caption-and-number row and hands the number's label back through value, so the
    /// caller can store it in a window field. In the 480-wide row the caption covers -240 to 20 and
    /// the value 40 to 240, which leaves 20 units between them.
    /// </summary>
    private static void Stat(Transform panel, string name, string caption, Vector2 position, out TextLabel? value)
    {
        var row = Rect(panel, name, Center, new Vector2(480, 70), position).Transform;
        var label = Label(row, "Caption", caption, 40, Center, new Vector2(260, 60), new Vector2(-110, 0), TextAnchor.MiddleLeft);
        label.Color = Caption;
        value = Label(row, "Value", "0", 52, Center, new Vector2(200, 64), new Vector2(140, 0), TextAnchor.MiddleLeft);
    }

    private static void FillAddCrystals(AddCrystalsWindow window, Transform panel)
    {
        Icon(panel, "Crystal", "Crystal", Center, new Vector2(260, 260), new Vector2(0, 190));
        Label(panel, "Text", "Not enough crystals", 52, Center, new Vector2(760, 80), new Vector2(0, 20));
        window.CountAddCrystalsText = Label(panel, "Count", "+0", 84, Center, new Vector2(400, 110), new Vector2(0, -90));
        window.CountAddCrystalsText.Color = CrystalCyan;

        var ad = Button(panel, "AdButton", "Orange", BottomCenter, new Vector2(360, 140), new Vector2(-200, 120));
        var adIcon = Icon(ad.Transform, "Video", "Video", Center, new Vector2(80, 80), new Vector2(-85, 4));
        adIcon.RaycastTarget = false;
        Label(ad.Transform, "Text", "FREE", 56, Center, new Vector2(180, 100), new Vector2(45, 4)).RaycastTarget = false;
        var rewarded = ad.GameObject.AddComponent<ShowRewardedButton>();
        rewarded.Button = ad;
        rewarded.VideoIcon = adIcon;
        rewarded.RewardType = RewardType.GetCrystals;
        // The offer also closes this window, so the button is given the window's root object as
        // the parent to hide.
        rewarded.HideParentWindow = true;
        rewarded.ParentWindow = window.GameObject;
        // The container holds what is paid out, 30 crystals, and shares an object with the
        // rewarded button; the window keeps a reference to both.
        var container = ad.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = CurrencyType.Crystal;
        container.CountCurrency = 30;
        window.ShowRewardedButton = rewarded;
        window.GetCurrencyRewardedContainer = container;

        window.MoreCristalsButton = TextButton(panel, "MoreButton", "Blue", "SHOP", 56, BottomCenter, new Vector2(360, 140), new Vector2(200, 120));
    }

    private static void FillOpenChest(OpenChestWindow window, Transform root, Transform panel)
    {
        // The zero size does not matter, since Stretch then fits the glow to the whole root.
        var fader = Image(root, "Fader", "White", new Color(1f, 0.95f, 0.7f, 0.25f), Center, Vector2.Zero, Vector2.Zero);
        fader.RectTransform.Stretch();
        fader.RaycastTarget = false;
        fader.GameObject.SetActive(false);
        // The root holds the backdrop at 0 and the panel at 1 by now. Moving the fader to 1 pushes
        // the panel to 2, so the glow lies over the backdrop but behind the panel.
        fader.Transform.SetSiblingIndex(1);
        window.Fader = fader;

        // The scene has to be built first: it sets window.ChestGO, which the next lines read
        // without a null check and add components to.
        BuildChestScene(window, root);
        var chest = window.ChestGO!;
        window.ChestWindowActions = chest.AddComponent<ChestWindowActions>();
        window.OpenChestAction = chest.AddComponent<AnimationEventInvoker>();
        // This invoker gets a child object of its own, which keeps the fader event apart from the
        // open event on the chest itself.
        window.ShowFaderAction = new GameObject("FaderEvent", chest.Transform).AddComponent<AnimationEventInvoker>();

        var sparkles = Rect(panel, "Particles", Center, new Vector2(500, 500), new Vector2(0, 170)).GameObject;
        // Each tuple is x, y and side length: the first star is 70 by 70 at (-190, 120). The stars
        // are switched on and off together through their parent.
        foreach (var (x, y, s) in new[] { (-190f, 120f, 70f), (180f, 150f, 56f), (-140f, -120f, 50f), (200f, -90f, 64f), (0f, 210f, 46f) })
            Icon(sparkles.Transform, "Star", "Star", Center, new Vector2(s, s), new Vector2(x, y)).RaycastTarget = false;
        sparkles.SetActive(false);
        window.Particles = sparkles;

        var texts = Rect(panel, "TextsPanel", Center, new Vector2(700, 150), new Vector2(0, -130));
        Icon(texts.Transform, "Coin", "Coin", Center, new Vector2(90, 90), new Vector2(-250, 0));
        window.CoinsCountText = Label(texts.Transform, "Coins", "0", 72, Center, new Vector2(200, 100), new Vector2(-100, 0), TextAnchor.MiddleLeft);
        Icon(texts.Transform, "Crystal", "Crystal", Center, new Vector2(90, 90), new Vector2(80, 0));
        window.CrystalsCountText = Label(texts.Transform, "Crystals", "0", 72, Center, new Vector2(200, 100), new Vector2(230, 0), TextAnchor.MiddleLeft);
        window.TextsPanel = texts.Transform;

        // The chest window is collected with its own button rather than the corner cross.
        var cross = panel.Find("CloseButton");
        // WindowTemplates.Panel made this cross and stored its button in window.CloseButton, so
        // that field must be pointed at the collect button once the cross is destroyed. The null
        // check covers an entry whose Close is false.
        if (cross != null) EngineObject.DestroyImmediate(cross.GameObject);
        var collect = TextButton(panel, "CollectButton", "Green", "COLLECT", 60, BottomCenter, new Vector2(420, 140), new Vector2(0, 120));
        window.CloseButton = collect;
        window.ButtonTransform = collect.Transform;

        // The chest's picture lies over the panel, where the chest stands; the rest of it is clear.
        var picture = Rect(root, "ChestRawImage", Center, Vector2.Zero, Vector2.Zero);
        picture.Stretch();
        var raw = picture.GameObject.AddComponent<RawImage>();
        // The picture is added after the panel and covers the whole window, so it must let touches
        // through to the collect button beneath it.
        raw.RaycastTarget = false;
        window.RawImage = raw;
    }

    /// <summary>The chest on its own, with the camera that films it from the front and a little above.</summary>
    private static void BuildChestScene(OpenChestWindow window, Transform root)
    {
        var scene = new GameObject("ChestScene", root);
        var chest = Models.PropModels.Chest("ChestMixed", scene.Transform);
        window.ChestGO = chest;
        // The lid is looked up by name inside the model, so renaming that part there breaks the
        // link.
        window.ChestLid = chest.Transform.FindDeep("Lid");

        var cameraObject = new GameObject("ChestCamera", scene.Transform);
        // The camera is turned round to face the chest and tipped down 18.5 degrees. Over 10 units
        // that drops about 3.35, so from a height of 3.3 the view centres close to the scene's
        // origin, some 10.5 units away and inside the 0.5 to 30 clip range.
        cameraObject.Transform.LocalPosition = new Vector3(0, 3.3f, 10f);
        cameraObject.Transform.LocalRotation = MathUtil.FromEuler(18.5f, 180, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.NearClip = 0.5f;
        camera.FarClip = 30;
        // Zero alpha keeps the area around the chest clear, so the panel shows through the picture
        // laid over it.
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        window.Camera = camera;
        window.ChestScene = scene;
    }
}
