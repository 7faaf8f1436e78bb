using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Labels of the activity screens that take their text from a key again each time they are shown, so that the
/// review-mode texts (switched in after the screens were built) reach them.
/// </summary>
internal static class ActivityLabels
{
    public static Text Key(Transform parent, string name, string key, int fontSize, Color color, float w, float h,
        float x = 0, float y = 0, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var t = Ui.KeyLabel(parent, name, key, fontSize, color, w, h, x, y, align, outline);
        t.GameObject.AddComponent<KeyText>().Key = key;
        return t;
    }

    public static Button Button(Transform parent, string name, string sprite, float w, float h, float x, float y, string key, int fontSize)
    {
        var b = Ui.Button(parent, name, sprite, w, h, x, y, LocalizationManager.GetString(key), fontSize);
        b.Transform.Find("Text")?.GameObject.AddComponent<KeyText>().Key = key;
        return b;
    }

    /// <summary>A titled panel whose title follows its key.</summary>
    public static Image Panel(Transform parent, string name, float w, float h, float x, float y, string titleKey)
    {
        var p = Ui.Panel(parent, name, w, h, x, y, LocalizationManager.GetString(titleKey));
        p.Transform.Find("Title/TitleText")?.GameObject.AddComponent<KeyText>().Key = titleKey;
        return p;
    }
}
