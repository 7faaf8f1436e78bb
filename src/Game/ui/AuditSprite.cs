/*
 * Adjusts its object once, on the first enable, from the audit flag read then. Outside audit mode
 * only NormalHide matters; in audit mode the sprite is swapped first, then the object is hidden,
 * or moved and reparented.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public enum EAuditSpriteType { Normal = 0, Bg = 1 }

/// <summary>Swaps sprite, visibility, place or parent of an object in audit mode.</summary>
public sealed class AuditSprite : Behaviour
{
    public string SpriteName = "";
    public EAuditSpriteType SpriteType;
    public bool Hide;
    public bool NormalHide;
    public GameObject? MoveTo;
    public GameObject? ChangeParent;
    private bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        if (SDKManager.Instance?.InAudit != true)
        {
            if (NormalHide) GameObject.SetActive(false);
            return;
        }
        var img = GetComponent<Image>();
        if (img != null && SpriteName.Length > 0)
        {
            var am = AtlasManager.Instance;
            var s = SpriteType == EAuditSpriteType.Bg ? am?.GetBgSprite(SpriteName) : am?.GetSprite(SpriteName);
            // A sprite that is not found leaves both picture and size untouched.
            if (s != null) { img.Sprite = s; img.SetNativeSize(); }
        }
        // Hide wins: MoveTo and ChangeParent are then ignored.
        if (Hide) { GameObject.SetActive(false); return; }
        if (MoveTo != null) Transform.Position = MoveTo.Transform.Position;
        if (ChangeParent != null) Transform.SetParent(ChangeParent.Transform, true);
    }
}
