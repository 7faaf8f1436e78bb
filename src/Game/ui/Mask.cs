/*
 * Toggles a single image, moved to the last sibling on show so that it lies over the others; while
 * MaskImage is unset, both calls do nothing.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>A full-screen input blocker.</summary>
public sealed class Mask : SingletonBehaviour<Mask>
{
    public Image? MaskImage;
    public bool IsShown => MaskImage != null && MaskImage.GameObject.ActiveSelf;
    public void ShowMask() { if (MaskImage != null) { MaskImage.GameObject.SetActive(true); MaskImage.Transform.SetAsLastSibling(); } }
    public void HideMask() { if (MaskImage != null) MaskImage.GameObject.SetActive(false); }
}
