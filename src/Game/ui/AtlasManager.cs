/*
 * Finds sprites by name and greys graphics in and out. The three getters differ only in which
 * atlas is tried first and share one lookup, which falls back to a search outside that atlas. The
 * static grey helpers use no instance state, so they work without a manager and ignore null
 * targets.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Sprites by name from the three atlases, and grey-out.</summary>
public sealed class AtlasManager : SingletonBehaviour<AtlasManager>
{
    public string Atlas_UI = "ui";
    public string Atlas_Role = "role";
    public string Atlas_Audit = "audit";

    /// <summary>From the UI atlas (falls back to any atlas, since generated sprites may sit in the effects atlas).</summary>
    public Sprite? GetSprite(string spriteName) => Lookup(Atlas_UI, spriteName);
    public Sprite? GetRoleSprite(string spriteName) => Lookup(Atlas_Role, spriteName);
    public Sprite? GetBgSprite(string spriteName) => Lookup(Atlas_Audit, spriteName);

    private static Sprite? Lookup(string atlas, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The resolved name serves both the atlas and the fallback, so the two searches cannot
        // disagree on what is wanted.
        name = Assets.ResolveSpriteName(name);
        var a = Assets.GetAtlas(atlas);
        var s = a?.GetSprite(name);
        return s ?? Assets.GetSprite(name);
    }

    public static void SetImageGray(Image? image) { if (image != null) image.Gray = true; }
    public static void SetImageNormal(Image? image) { if (image != null) image.Gray = false; }

    public static void SetObjectInChildGray(GameObject? obj, bool isGray)
    {
        if (obj == null) return;
        foreach (var g in obj.GetComponentsInChildren<Graphic>(true)) g.Gray = isGray;
        var img = obj.GetComponent<Image>();
        if (isGray) SetImageGray(img); else SetImageNormal(img);
    }

    /// <summary>
    /// Sets clickability and colour together, so a disabled button also looks disabled, including
    /// the graphics found below it.
    /// </summary>
    public static void SetButtonEnable(Button? button, bool enable)
    {
        if (button == null) return;
        button.Interactable = enable;
        foreach (var g in button.GameObject.GetComponentsInChildren<Graphic>(true)) g.Gray = !enable;
        var img = button.GetComponent<Image>();
        if (enable) SetImageNormal(img); else SetImageGray(img);
    }
}
