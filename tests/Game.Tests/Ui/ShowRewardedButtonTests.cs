/*
 * Checks which single effect ShowRewardedButton.Animate has: playing its animator, closing its
 * parent window or hiding itself, tried in that order. The theory builds a bare window and button
 * by hand, calls Animate directly, steps a frame and looks at what is left.
 */
using CodeBase.UI.Elements;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Ui;

/// <summary>What a reward button does once its reward was granted.</summary>
public class ShowRewardedButtonTests
{
    /// <summary>
    /// Counts instead of flagging, so a double play fails as well as a missing one.
    /// </summary>
    private sealed class CountingAnimator : UIAnimationBase
    {
        public int Played;
        public override void Animate() => Played++;
    }

    [Theory]
    // animator, hide parent window, hide after use -> animator played, window kept, button kept
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, true, true, false, false, false)] // the button goes with its window
    [InlineData(false, false, true, false, true, false)]
    [InlineData(false, false, false, false, true, true)]
    public void After_a_reward_the_button_animates_or_closes_its_window_or_hides_the_first_that_applies(
        bool withAnimator, bool hideParent, bool hideAfterUse, bool played, bool windowKept, bool buttonKept)
    {
        using var play = new PlayedGame();
        var window = new GameObject("OfferWindow");
        var buttonObject = new GameObject("Offer");
        buttonObject.Transform.SetParent(window.Transform);
        var button = buttonObject.AddComponent<ShowRewardedButton>();
        var animator = buttonObject.AddComponent<CountingAnimator>();
        // The component exists in every row; only this reference differs, so an unassigned
        // animator must stay at 0.
        button.UIAnimator = withAnimator ? animator : null;
        button.HideParentWindow = hideParent;
        button.ParentWindow = window;
        button.HideAfterUse = hideAfterUse;

        button.Animate();
        play.Step();
        Assert.Equal(played ? 1 : 0, animator.Played);
        // The local is never reassigned, so a false here comes from a destroyed object comparing
        // equal to null.
        Assert.Equal(windowKept, window != null);
        Assert.Equal(buttonKept, buttonObject != null && buttonObject.ActiveSelf);
    }
}
