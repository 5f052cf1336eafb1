/*
 * Plays the loot box window from its fade-in to the last item in its slot, as a chain where the
 * end of one tween starts the next step. The box slides in and opens, then its items pop out one
 * per tap, or together when skipped. Once they have landed, the window offers another box or the
 * way out; another box repeats the slide after a model swap. The steps share _currentLootBoxId,
 * the box on show, and _currentItemId, the list index of the next item to pop. Window may be null
 * by the time a delayed step runs, so the steps check it again.
 */
using System.Numerics;
using CodeBase.Logic;
using CodeBase.UI.Elements;
using CodeBase.StaticData;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>The window's show, the box sliding in and out, and the items popping out of the box into their slots.</summary>
public partial class LootBoxUiFeature
{
    /// <summary>
    /// Needs _lootBoxWindow to be set already. The faded and scaled parts start at zero so that
    /// nothing flashes up before its tween begins.
    /// </summary>
    private void StartLootBoxAnimation()
    {
        var window = _lootBoxWindow!;
        var go = window.GameObject;
        if (window.CanvasGroup != null) window.CanvasGroup.Alpha = 0;
        if (window.TitleImgT != null) window.TitleImgT.LocalScale = Vector3.Zero;
        if (window.SkipAnimationsButton != null) window.SkipAnimationsButton.Transform.LocalScale = Vector3.Zero;

        var sequence = Tween.Sequence();
        // Without a canvas group an interval of the same length takes the place of the fade, so
        // the title and the box keep their timing.
        if (window.CanvasGroup != null)
            sequence.Append(window.CanvasGroup.TweenFade(1, UiData.ShowWindowAlfaDuration).SetEase(UiData.ShowWindowFadeEase));
        else sequence.AppendInterval(UiData.ShowWindowAlfaDuration);
        if (window.TitleImgT != null) sequence.Append(window.TitleImgT.TweenScale(1f, 0.5f).SetEase(Ease.OutBack));
        sequence.AppendCallback(() => LootBoxMoveInAnimation(OnFirstBoxInPlace));
        sequence.SetLink(go);
    }

    /// <summary>
    /// Creates the items only now, after the first box has opened, and then pops the first one
    /// itself. The skip button was scaled to zero at the start and grows in here.
    /// </summary>
    private void OnFirstBoxInPlace()
    {
        SpawnLootBoxItems();
        LootBoxItemAnim();
        var skip = Window?.SkipAnimationsButton;
        if (skip != null) skip.Transform.TweenScale(1f, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBack).SetLink(skip.GameObject);
    }

    /// <summary>
    /// Brings the box image from -SlideOffset to x = 0, opens the model and, after a delay, pops an
    /// item and calls onPlace. Without a window or an image it returns at once and onPlace is not
    /// called.
    /// </summary>
    private void LootBoxMoveInAnimation(Action? onPlace)
    {
        var window = Window;
        var raw = window?.LootBoxRawImg;
        if (window == null || raw == null) return;
        var t = raw.Transform;
        var at = t.LocalPosition;
        t.LocalPosition = new Vector3(-SlideOffset, at.Y, at.Z);
        // The move-out shrinks this same image to zero, so its scale must be restored or the next
        // box would slide in unseen.
        t.LocalScale = Vector3.One;
        raw.GameObject.SetActive(true);
        t.TweenLocalMoveX(0, SlideTime).SetLink(window.GameObject).OnComplete(() =>
        {
            var box = _lootBoxFeature.SpawnedLootBox;
            if (EngineObject.IsAlive(box)) box!.OpenAnim();
            Tween.DelayedCall(OpenToFirstItemDelay, () =>
            {
                // Pops the first item of a further box, whose items are already in the list. For
                // the first box an empty list makes this call do nothing, and onPlace then creates
                // the items and pops one.
                LootBoxItemAnim();
                onPlace?.Invoke();
                SetActiveModeSkipButton(true);
                SetActiveTapToCollectText(true);
                // A box with nothing in it (or a set missing from the data) has no item to land in a slot, which is
                // what offers the next box or the way out: offer them now.
                if (!CurrentBoxHasItems()) ActiveMoveLootBoxButtonsIfCurrentItemsOnSlots();
            }).SetLink(window.GameObject);
        });
    }

    /// <summary>
    /// Closes the model, waits 0.3 seconds, then shrinks the image while it slides to +SlideOffset.
    /// The swap hangs on the end of the slide, so the old model is replaced only when the image has
    /// left.
    /// </summary>
    private void LootBoxMoveOutAnimation(Action? onPlace)
    {
        var window = Window;
        if (window == null) return;
        if (window.LootBoxUiLightEffect != null) window.LootBoxUiLightEffect.SetActive(false);
        var box = _lootBoxFeature.SpawnedLootBox;
        if (EngineObject.IsAlive(box)) box!.CloseAnim();
        var raw = window.LootBoxRawImg;
        if (raw == null) return;
        var t = raw.Transform;
        Tween.DelayedCall(0.3f, () =>
        {
            t.TweenScale(0f, SlideTime).SetLink(window.GameObject);
            t.TweenLocalMoveX(SlideOffset, SlideTime).SetLink(window.GameObject)
                .OnComplete(() => FlowFaults.Watch(ReplaceAndSlideIn(onPlace), "The next loot box cannot be shown"));
        }).SetLink(window.GameObject);
    }

    private async Task ReplaceAndSlideIn(Action? onPlace)
    {
        // Reads _currentLootBoxId when the slide has ended, so the caller must have moved it on to
        // the next box by then.
        await _lootBoxFeature.ReplaceLootBoxById(_currentLootBoxId, _lootBoxRenderTexture);
        if (Window == null)
        {
            // The window went while the model loaded: the new model goes too.
            _lootBoxFeature.DestroyLootBox();
            return;
        }
        UpdateLootBoxUi();
        LootBoxMoveInAnimation(onPlace);
    }

    /// <summary>
    /// Creates the items of all boxes in the set at once, not just those of the box on show. They
    /// are added in box order with the box index as Id, and the tap logic relies on that order to
    /// know where a box ends. Items start at scale zero, so those of later boxes stay unseen until
    /// their turn.
    /// </summary>
    private void SpawnLootBoxItems()
    {
        var window = Window;
        var prefab = UiData.LootBoxItemPrefab;
        if (window == null || window.ItemsContainer == null || prefab == null) return;
        foreach (var old in window.LootBoxItemsList)
            if (EngineObject.IsAlive(old)) EngineObject.Destroy(old.GameObject);
        window.LootBoxItemsList.Clear();
        var boxes = _lootBoxFeature.GetLootBoxItemDataByCurrentStationId()?.LootDataList;
        if (boxes == null) return;
        var gold = UiSprites.Get(UiData.GoldSprite);
        var crystal = UiSprites.Get(UiData.CristalSprite);
        for (int b = 0; b < boxes.Count; b++)
        {
            foreach (var loot in boxes[b].LootBoxLootList)
            {
                var item = EngineObject.Instantiate(prefab, window.ItemsContainer).GetComponent<LootBoxItem>();
                if (item == null) continue;
                if (item.BgImgContainer != null) item.BgImgContainer.LocalScale = Vector3.Zero;
                if (item.NameValueText != null) item.NameValueText.Text = loot.Value.ToString();
                item.Loot = loot;
                item.Id = b;
                // A loot type other than gold or crystals gives null, and the item then keeps the
                // picture of its prefab.
                var sprite = loot.LootBoxLootType switch
                {
                    LootBoxLootType.Gold => gold,
                    LootBoxLootType.Crystals => crystal,
                    _ => null,
                };
                if (sprite != null && item.ItemImg != null) item.ItemImg.Sprite = sprite;
                window.LootBoxItemsList.Add(item);
            }
        }
        // The new slots take their places in the row now, so an item can be put at the spawn point at once.
        UiSystem.Current.Layout();
    }

    /// <summary>One tap: the item already out of the box flies to its slot and the next one of this box pops out.</summary>
    public void LootBoxItemAnim()
    {
        var window = Window;
        if (window == null) return;
        var items = window.LootBoxItemsList;
        // The item now out of the box is the one before _currentItemId. With Ids 0, 0, 1, the
        // first call pops item 0 and sets the counter to 1; the next sends item 0 to its slot,
        // pops item 1 and sets it to 2.
        if (_currentItemId > 0 && _currentItemId - 1 < items.Count)
        {
            var last = items[_currentItemId - 1];
            if (!last.IsAnimDone)
            {
                MoveItemToSlotAnim(last, null);
                ScaleItemAnim(last, UiData.EndItemScale, null);
                // Set when the flight starts, not when it lands, so a quick further tap does not
                // send the same item off again.
                last.IsAnimDone = true;
            }
        }
        // Stops at the end of the list or at the first item of a later box. With Ids 0, 0, 1 and
        // box 0 on show, a counter of 2 stops here and stays, ready for box 1.
        if (_currentItemId >= items.Count || items[_currentItemId].Id > _currentLootBoxId) return;
        var item = items[_currentItemId];
        JumpToSpawnPoint(item);
        ScaleItemAnim(item, UiData.StartItemScale, null);
        _currentItemId += 1;
        if (window.LootBoxUiLightEffect != null) window.LootBoxUiLightEffect.SetActive(true);
    }

    public void SkipAllItemsAnimations()
    {
        var window = Window;
        if (window == null) return;
        // The item already out is not marked done, so the loop below counts it again; stepping
        // back first keeps the total right. With two items in the box and one out, the counter
        // goes from 1 to 0 and then to 2, the first item of the next box.
        if (_currentItemId > 0) _currentItemId -= 1;
        foreach (var item in window.LootBoxItemsList)
        {
            if (item.IsAnimDone || item.Id > _currentLootBoxId) continue;
            var captured = item;
            JumpToSpawnPoint(item);
            ScaleItemAnim(item, UiData.StartItemScale, () =>
            {
                MoveItemToSlotAnim(captured, null);
                ScaleItemAnim(captured, UiData.EndItemScale, null);
            });
            // Marked before its tweens have run, so when the first item lands the whole box
            // already counts as done and the buttons can appear.
            item.IsAnimDone = true;
            _currentItemId += 1;
        }
        SetActiveTapToCollectText(false);
        SetActiveModeSkipButton(false);
        ShowNoThanksButtonWithDelay();
    }

    private void JumpToSpawnPoint(LootBoxItem item)
    {
        var spawn = Window?.LootItemAnimSpawnPoint;
        if (item.BgImgContainer != null && spawn != null) item.BgImgContainer.Position = spawn.Position;
    }

    private void ScaleItemAnim(LootBoxItem item, float scale, Action? onComplete)
    {
        var bg = item.BgImgContainer;
        // With nothing to scale the callback runs at once, so a step waiting on it still goes
        // ahead.
        if (bg == null) { onComplete?.Invoke(); return; }
        var tween = bg.TweenScale(scale, UiData.ScaleDuration).SetDelay(UiData.ScaleDelay).SetEase(UiData.ScaleEase).SetLink(bg.GameObject);
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    private void MoveItemToSlotAnim(LootBoxItem item, Action? onComplete)
    {
        var bg = item.BgImgContainer;
        if (bg == null) return;
        // The container was put at the spawn point in world space, while its local zero is its
        // place in the slot, so moving it to local zero brings it home wherever the layout has put
        // the slot.
        bg.TweenLocalMove(Vector3.Zero, UiData.MoveToSlotDuration).SetEase(UiData.MoveToSlotEase).SetLink(bg.GameObject).OnComplete(() =>
        {
            onComplete?.Invoke();
            ActiveMoveLootBoxButtonsIfCurrentItemsOnSlots();
        });
    }

    /// <summary>
    /// Runs after each landing and returns while an item of the current box has not been sent off.
    /// A box with no items passes the loop straight away, which is how an empty box gets its
    /// buttons too.
    /// </summary>
    private void ActiveMoveLootBoxButtonsIfCurrentItemsOnSlots()
    {
        var window = Window;
        if (window == null) return;
        foreach (var item in window.LootBoxItemsList)
            if (item.Id == _currentLootBoxId && !item.IsAnimDone) return;
        if (HasNextBox())
        {
            SetActiveOneMoreLootBoxButtons(true);
            SetActiveTapToCollectText(false);
            ShowNoThanksButtonWithDelay();
        }
        else
        {
            ShowContinueButton();
            SetActiveTapToCollectText(false);
        }
        SetActiveModeSkipButton(false);
    }

    private bool CurrentBoxHasItems()
    {
        var window = Window;
        if (window == null) return false;
        foreach (var item in window.LootBoxItemsList)
            if (item.Id == _currentLootBoxId) return true;
        return false;
    }

    private void ShowContinueButton()
    {
        var window = Window;
        if (window == null) return;
        if (window.ContinueButton != null) window.ContinueButton.GameObject.SetActive(true);
        if (window.CloseButton != null) window.CloseButton.GameObject.SetActive(false);
    }

    /// <summary>The ad and the crystals offers of one more box come and go together.</summary>
    private void SetActiveOneMoreLootBoxButtons(bool active)
    {
        var window = Window;
        if (window == null) return;
        if (window.OpenForAdButton != null) window.OpenForAdButton.GameObject.SetActive(active);
        if (window.OpenForCristalsButton != null) window.OpenForCristalsButton.GameObject.SetActive(active);
    }

    private void SetActiveTapToCollectText(bool active)
    {
        var text = Window?.TapToCollectText;
        if (text == null) return;
        // Ends a fade still running on the text, so that a quick hide and show do not pull its
        // alpha both ways. Hiding only fades the text to zero and leaves its object active.
        Tween.KillTweensOf(text);
        if (active)
        {
            text.Alpha = 0;
            text.GameObject.SetActive(true);
            text.TweenFade(1, 0.3f).SetLink(text.GameObject);
        }
        else text.TweenFade(0, 0.3f).SetLink(text.GameObject);
    }

    private void SetActiveModeSkipButton(bool active)
    {
        var skip = Window?.SkipAnimationsButton;
        if (skip != null) skip.GameObject.SetActive(active);
    }
}
