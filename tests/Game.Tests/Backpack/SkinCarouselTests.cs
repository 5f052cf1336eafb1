/*
 * Plays the backpack's skin tab: the preview carousel, the skin buttons, buying, and the look of
 * the player's body. OpenSkins opens the backpack straight on this tab and waits for the carousel
 * to reach the saved skin, so a test that needs a certain skin must set it in beforeLevel. A skin
 * has an id, while the carousel works with slot numbers; slot 0 is the shared preview of the
 * colour skins. Waits after each move let the carousel settle before Active and CurrentId are
 * read.
 */
using System.Numerics;
using CodeBase.Data;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Backpack;

public class SkinCarouselTests
{
    private static SelectPlayerSkinWindow OpenSkins(PlayedGame play)
    {
        // The saved tab is set before opening, so the backpack comes up on the skins without a tap
        // on the tab button.
        play.Progress.CurrentSelectedWindowInBackpack = 1;
        BackpackWeaponTests.OpenBackpack(play);
        var window = EngineObject.FindObjectOfType<SelectPlayerSkinWindow>();
        Assert.NotNull(window);
        // The carousel moves to the saved skin shortly after opening.
        play.StepSeconds(0.6f);
        return window!;
    }

    private static SwitchCharacterSkinButton Button(SelectPlayerSkinWindow window, int id) => window.SkinButtons.Single(b => b.Id == id);

    private static Color PlayerShirt(PlayedGame play) =>
        play.Player.GetComponentInChildren<HumanoidRig>(includeInactive: true)!.Part(HumanoidParts.Chest).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    private static void Own(PlayerProgress progress, int id)
    {
        // Replaces any earlier record, so one unlocked record is left for the id.
        progress.SkinDatas.RemoveAll(s => s.Id == id);
        progress.SkinDatas.Add(new SkinData { Id = id, Locked = false });
    }

    [Fact]
    public void Opening_selects_the_saved_skin_centres_its_preview_and_hides_the_level_until_closed()
    {
        using var play = new PlayedGame(beforeLevel: p => { Own(p, 11); p.HeroStats.LastSelectedSkinId = 11; });
        RenderSettings.Current.Fog = true;
        var window = OpenSkins(play);

        Assert.True(Button(window, 11).Border!.Enabled);
        // Active is a slot index, not a skin id, so the comparison goes through the preview
        // standing in that slot.
        Assert.Equal(11, window.Swipe!.SkinPreviews[window.Swipe.Active].SkinId);
        Assert.False(play.Level.GameObject.ActiveSelf);
        Assert.False(RenderSettings.Current.Fog);
        Assert.True(window.PreviewStage!.ActiveInHierarchy);
        // The same texture object must be on both sides, or the image would not show what the
        // preview camera draws.
        Assert.Same(window.PreviewCamera!.TargetTexture, window.PreviewImage!.Texture);

        // A model skin's preview body carries the wide outline; closing gives the player's body its own width back.
        var model = window.Swipe.SkinPreviews[window.Swipe.Active];
        Assert.Equal(SkinPreviewRef.ModelOutlineWidth, model.OutlinedMesh!.SharedMaterial!.GetFloat(MeshOutline.WidthProperty));
        var outline = model.SkinRenderer!.GetComponent<MeshOutline>()!;
        Assert.Equal(0.036f, outline.CurrentWidth, 4);

        play.Tap(window.CloseButton!);
        play.Step();
        Assert.Equal(SelectPlayerSkinWindow.PlayerOutlineWidth, play.Player.SkinnedMesh!.SharedMaterial!.GetFloat(MeshOutline.WidthProperty));
        // Closing must destroy the whole backpack and the preview stage, not merely hide them, and
        // bring back the level and the fog.
        Assert.False(EngineObject.IsAlive(window.ParentWindow));
        Assert.False(EngineObject.IsAlive(window.PreviewStage));
        Assert.True(play.Level.GameObject.ActiveSelf);
        Assert.True(RenderSettings.Current.Fog);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_locked_skin_in_the_centre_shows_price_and_bonus_and_is_bought_with_enough_crystals()
    {
        using var play = new PlayedGame();
        var wallet = play.Game.Service<IMultiWalletService>();
        var window = OpenSkins(play);
        var swipe = window.Swipe!;

        // Tank: 500 crystals, +20 health.
        swipe.SetPositionToScrollBar(swipe.GetSkinId(11));
        // The call before this takes a slot number, which GetSkinId finds from the skin id. The
        // carousel needs time to travel there before CurrentId names the skin in the centre.
        play.StepSeconds(0.6f);
        Assert.Equal(11, window.CurrentId);
        Assert.True(window.BuySkinButton!.GameObject.ActiveSelf);
        Assert.Equal("500", window.CostTextOnButton!.Text);
        Assert.Equal("+20 Health ", window.BonusText!.Text);
        Assert.True(window.TextBonusPanel!.ActiveSelf);
        Assert.True(Button(window, 11).Locked);

        // 400 crystals fall short of the price of 500: the add-crystals window opens and the
        // balance stays as it was.
        wallet.SetCurrency(CurrencyType.Crystal, 400);
        play.Tap(window.BuySkinButton);
        Assert.NotNull(EngineObject.FindObjectOfType<AddCrystalsWindow>());
        Assert.Equal(400, play.Crystals);
        EngineObject.Destroy(EngineObject.FindObjectOfType<AddCrystalsWindow>()!.GameObject);
        play.Step();

        wallet.SetCurrency(CurrencyType.Crystal, 600);
        // The shirt is read before the purchase, since the test only asks that the new skin
        // changes it, whatever the colours are.
        var shirtBefore = PlayerShirt(play);
        play.Tap(window.BuySkinButton);
        play.StepSeconds(0.5f);
        // 600 - 500 = 100. The purchase also selects the skin, so no separate tap is needed before
        // the border, the progress and the saved data show 11.
        Assert.Equal(100, play.Crystals);
        Assert.False(play.Progress.GetSkinData(11)!.Locked);
        Assert.False(Button(window, 11).Locked);
        Assert.Equal(11, play.Progress.HeroStats.LastSelectedSkinId);
        Assert.True(Button(window, 11).Border!.Enabled);
        Assert.False(window.BuySkinButton.GameObject.ActiveSelf);
        Assert.NotEqual(shirtBefore, PlayerShirt(play));
        Assert.Equal(11, play.SavedProgress().GetProperty("HeroStats").GetProperty("LastSelectedSkinId").GetInt32());
        play.AssertNoErrors();
    }

    [Fact]
    public void A_colour_skin_moves_the_carousel_to_the_colour_preview_tints_it_and_dresses_the_player()
    {
        using var play = new PlayedGame(beforeLevel: p => p.HeroStats.LastSelectedSkinId = 6);
        var window = OpenSkins(play);
        var swipe = window.Swipe!;
        // The carousel is first moved away from slot 0; otherwise the tap on a colour skin would
        // have nothing to move back.
        swipe.SetPositionToScrollBar(3);
        play.StepSeconds(0.6f);
        Assert.NotEqual(0, swipe.Active);

        play.Tap(Button(window, 7));
        play.StepSeconds(0.6f);
        Assert.Equal(0, swipe.Active);
        // With the colour preview in the centre CurrentId is -1, so there is no price or bonus to
        // show. The chosen colour is found in the progress instead, both as the last colour and as
        // the last skin.
        Assert.Equal(-1, window.CurrentId);
        Assert.False(window.BuySkinButton!.GameObject.ActiveSelf);
        Assert.False(window.TextBonusPanel!.ActiveSelf);
        Assert.Equal(7, play.Progress.HeroStats.LastSelectedColorId);
        Assert.Equal(7, play.Progress.HeroStats.LastSelectedSkinId);
        var ranger = new Color(0.3f, 0.7f, 0.3f);
        Assert.Equal(ranger, PlayerShirt(play));
        var preview = swipe.SkinPreviews[0].SkinRenderer!.Part(HumanoidParts.Chest).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(ranger, preview.SharedMaterial!.Color);
        // The arrows: no way left from the first slot, no way right from the last.
        Assert.False(swipe.ButtonLeft!.GameObject.ActiveSelf);
        Assert.True(swipe.ButtonRight!.GameObject.ActiveSelf);
        // Slots count from zero, so the last is SlotCount - 1.
        swipe.SetPositionToScrollBar(swipe.SlotCount - 1);
        play.StepSeconds(0.6f);
        Assert.False(swipe.ButtonRight.GameObject.ActiveSelf);
        Assert.True(swipe.ButtonLeft.GameObject.ActiveSelf);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_saved_skin_dresses_the_player_when_a_level_loads()
    {
        using var play = new PlayedGame(beforeLevel: p => p.HeroStats.LastSelectedSkinId = 7);
        // No backpack is opened here, so the colour can only come from loading the level. Skin 7
        // has the same green as in the test above.
        Assert.Equal(new Color(0.3f, 0.7f, 0.3f), PlayerShirt(play));
    }

    [Fact]
    public void A_swipe_over_the_preview_moves_to_a_neighbour_and_snaps_to_its_slot()
    {
        using var play = new PlayedGame(beforeLevel: p => p.HeroStats.LastSelectedSkinId = 6);
        var window = OpenSkins(play);
        var swipe = window.Swipe!;
        Assert.Equal(0, swipe.Active);

        var bounds = RectTransformUtility.ScreenBounds(window.PreviewImage!.GetComponent<RectTransform>()!);
        // The drag starts at 70% of the image's width and ends at 30%, so the pointer stays over
        // the preview all the way.
        var start = new Vector2(bounds.X + bounds.Width * 0.7f, bounds.Y + bounds.Height / 2);
        play.Host.Input.PointerDown(start);
        play.Step();
        // Six moves with a frame after each make it a drag rather than a jump: at i = 3 the
        // pointer has gone 20% of the width, at i = 6 the full 40%.
        for (int i = 1; i <= 6; i++)
        {
            play.Host.Input.MovePointer(start - new Vector2(bounds.Width * 0.4f * i / 6, 0));
            play.Step();
        }
        // Released where the last move ended, so letting go adds no movement of its own.
        play.Host.Input.PointerUp(start - new Vector2(bounds.Width * 0.4f, 0));
        play.StepSeconds(1.5f);

        Assert.Equal(1, swipe.Active);
        // Slots lie evenly on a scrollbar running from 0 to 1: five slots would be 0.25 apart,
        // with slot 1 at 0.25. Resting within 0.01 of that shows the snap has finished.
        float slot = 1f / (swipe.SlotCount - 1);
        Assert.InRange(swipe.Scrollbar!.Value, slot - 0.01f, slot + 0.01f);
        Assert.Equal(swipe.SkinPreviews[1].SkinId, window.CurrentId);
        play.AssertNoErrors();
    }
}
