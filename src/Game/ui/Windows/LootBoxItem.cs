using CodeBase.StaticData;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>One loot slot of the loot-box window; <see cref="BgImgContainer"/> pops out of the box and flies into it.</summary>
public class LootBoxItem : Component
{
    /// <summary>Index of the box of the station's set this loot belongs to.</summary>
    public int Id;
    public Transform? BgImgContainer;
    public bool IsAnimDone;
    public Image? ItemImg;
    public TextLabel? NameValueText;
    public LootBoxLoot? Loot;
    /// <summary>The empty slot's frame: drawn once this loot has come out of its box, so a box not opened shows no empty slots.</summary>
    public Image? SlotFrame;

    protected override void LateUpdate()
    {
        if (SlotFrame == null) return;
        bool shown = IsAnimDone || BgImgContainer != null && BgImgContainer.LocalScale.X > 0.001f;
        if (SlotFrame.Enabled != shown) SlotFrame.Enabled = shown;
    }
}
