/*
 * Picks the sprite of its Image on the first enable only, from the audit flag at that moment.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Diamond icon in audit mode, red pocket otherwise.</summary>
public sealed class AuditImage : Behaviour
{
    private bool _done;
    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        var img = GetComponent<Image>();
        if (img == null) return;
        var audit = SDKManager.Instance?.InAudit == true;
        // Keeps the present sprite when the lookup finds nothing.
        img.Sprite = AtlasManager.Instance?.GetSprite(audit ? "ui_icon1_zuanshi" : "ui_icon_hongbao") ?? img.Sprite;
    }
}
