/*
 * Gives screens null-tolerant access to the loaded data and builds the widgets they have in
 * common. The lookups go to the manager singletons on each call, so a missing manager gives null,
 * false or no action instead of an exception. VerticalList makes the scroll area, CreateRows fills
 * its content from a template, then RebuildLayout and ScrollToTop place the rows. Bar makes a
 * progress bar that SetBar later moves. Apart from the shared culture object the class holds no
 * state.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Shared helpers of the upgrade, piggy-bank, level-reward, hero-upgrade and handbook screens.</summary>
internal static class UpgradeScreens
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Null until the data manager exists and reports its player record as loaded, so callers test
    /// one value instead of both conditions.
    /// </summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static PublicData? Public
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPublicData ? dm.PublicData : null;
        }
    }

    /// <summary>
    /// A missing SDK manager counts as not in audit.
    /// </summary>
    public static bool InAudit => SDKManager.Instance?.InAudit == true;

    public static void Save() => DataManager.Instance?.SavePlayerData();

    /// <summary>Sprite by name from the UI atlas (any atlas as a fallback); a missing one is logged.</summary>
    public static Sprite? Sprite(string name)
    {
        // An empty name returns before the log call, so a row without an icon raises no error.
        if (string.IsNullOrEmpty(name)) return null;
        var s = AtlasManager.Instance?.GetSprite(name) ?? Assets.GetSprite(name);
        if (s == null) Log.Error("sprite not found: " + name);
        return s;
    }

    /// <summary>
    /// Works like Sprite but asks the atlas manager's role lookup first; the fallback through
    /// Assets is the same.
    /// </summary>
    public static Sprite? RoleSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = AtlasManager.Instance?.GetRoleSprite(name) ?? Assets.GetSprite(name);
        if (s == null) Log.Error("sprite not found: " + name);
        return s;
    }

    public static void SetSprite(Image? img, string name)
    {
        if (img == null) return;
        var s = Sprite(name);
        // A failed lookup leaves the image with the sprite it had instead of blanking it.
        if (s != null) img.Sprite = s;
    }

    /// <summary>Interstitial advert with the chance of the merge row of the player's hero level.</summary>
    public static void MaybeInteractionAd(PlayerData player)
    {
        // The row is looked up by the player's level, so a level without a row ends in the log and
        // no advert.
        var row = TableManager.GetTable<HeroTbl>()?.GetConfig(player.Level);
        if (row == null)
        {
            Log.Error("没有找到id为" + player.Level + "的" + nameof(HeroConfig) + "数据");
            return;
        }
        if (Utils.RandomResult(row.MergeFSAdPro)) SDKManager.Instance?.PlayInteractionAd();
    }

    /// <summary>A pop-up panel with the popView animator; returns the panel.</summary>
    public static Image Popup(Transform root, string titleKey, float w, float h, float y = 0)
    {
        // Made before the panel so that it lies behind it.
        Ui.Backdrop(root);
        var panel = Ui.Panel(root, "Panel", w, h, 0, y, LocalizationManager.GetString(titleKey));
        panel.GameObject.AddComponent<CanvasGroup>();
        var anim = panel.GameObject.AddComponent<Animator>();
        anim.ControllerName = "popView";
        // Unscaled time lets the animation run while the game's time scale is zero.
        anim.UnscaledTime = true;
        return panel;
    }

    /// <summary>A masked vertical scroll area with a content node anchored at its top (the content is returned).</summary>
    public static ScrollRect VerticalList(Transform parent, string scrollName, string contentName, float w, float h, float x, float y,
        out Transform content, float spacing = 12, bool grid = false, Vector2 cell = default, int columns = 1)
    {
        var viewport = Ui.Image(parent, scrollName, "ui_white", w, h, x, y, raycast: true);
        // Invisible, but still a raycast target, so drags that start between rows reach the scroll
        // area.
        viewport.Color = new Color(1, 1, 1, 0);
        viewport.GameObject.AddComponent<RectMask>().ShowMaskGraphic = false;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var node = Ui.Node(viewport.Transform, contentName, w, 0);
        var ct = node.Transform;
        // Anchors and pivot at the top centre let the content, created with zero height, grow
        // downwards and put y = 0 at the first row.
        ct.AnchorMin = new Vector2(0.5f, 1); ct.AnchorMax = new Vector2(0.5f, 1); ct.Pivot = new Vector2(0.5f, 1);
        ct.AnchoredPosition = Vector2.Zero;
        // The cell size and column count matter in the grid case alone; spacing serves both
        // layouts.
        if (grid)
        {
            var g = node.AddComponent<GridLayoutGroup>();
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.ConstraintCount = columns;
            g.Padding = new Padding(0, 0, 8, 8);
        }
        else
        {
            var layout = node.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = spacing;
            layout.Padding = new Padding(0, 0, 8, 8);
        }
        scroll.Content = ct;
        scroll.Viewport = viewport.Transform;
        scroll.Horizontal = false;
        content = ct;
        return scroll;
    }

    public static void RebuildLayout(Transform? content)
    {
        if (content == null) return;
        // VerticalList adds one of the two groups, so the other call finds nothing to rebuild.
        content.GetComponent<VerticalLayoutGroup>()?.Rebuild();
        content.GetComponent<GridLayoutGroup>()?.Rebuild();
    }

    public static void ScrollToTop(Transform? content)
    {
        if (content != null) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
    }

    /// <summary>Makes <paramref name="count"/> rows named prefix + 1 … prefix + count from a template under
    /// <paramref name="content"/>, binds each (1-based number) and lays the list out from its top.</summary>
    public static void CreateRows<T>(GameObject template, Transform content, int count, string prefix, List<T> into,
        Action<T, int> bind) where T : Component
    {
        // Rows are appended to the list, which is not cleared here, so a caller that fills it
        // again must empty it first. The template needs a T component. With count 3 and prefix
        // "Row" the names are Row1, Row2 and Row3.
        for (var i = 1; i <= count; i++)
        {
            var go = GameObject.Instantiate(template, content);
            go.Name = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A copy of a switched-off template would otherwise stay hidden.
            go.SetActive(true);
            var item = go.GetComponent<T>()!;
            bind(item, i);
            into.Add(item);
        }
        // Runs after the loop so that the layout sees the complete set of bound rows.
        RebuildLayout(content);
        ScrollToTop(content);
    }

    /// <summary>A progress bar (background, fill and a read-only slider).</summary>
    public static Slider Bar(Transform parent, string name, float w, float h, float x, float y, string fill = "ui_bar_fill")
    {
        var bg = Ui.Image(parent, name, "ui_bar_bg", w, h, x, y);
        bg.Type = ImageType.Sliced;
        var f = Ui.Image(bg.Transform, "Fill", fill, w - 8, h - 8);
        f.Type = ImageType.Sliced;
        Ui.Fill(f.Transform);
        // Stretched over the background, then 8 smaller both ways, which leaves a margin of 4 on
        // each side.
        f.Transform.SizeDelta = new Vector2(-8, -8);
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = f.Transform;
        slider.Interactable = false;
        return slider;
    }

    public static void SetBar(Slider? slider, float value)
    {
        if (slider == null) return;
        // A ratio of 0/0 gives NaN, which Math.Clamp would pass through; it becomes an empty bar.
        // A ratio of 7/5 gives 1.4 and shows as full.
        if (float.IsNaN(value)) value = 0;
        slider.Value = Math.Clamp(value, 0f, 1f);
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
