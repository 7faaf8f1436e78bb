/*
 * Builds two test scenes in code, one laid out like a busy battle screen and one a card of drawing
 * features, and supplies the small behaviours that keep the battle moving. Battle and Showcase
 * each start from Canvas and hang objects under it through Img, Label and Figure, which all go
 * through Obj for name, parent, position and size. Mover, DamageNumber and FillPulse are attached
 * in Battle after the graphic they act on, and then change it every frame. PointerLog stands apart
 * from the scenes and reports pointer changes from its own Tick.
 */
using System.Numerics;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.RenderBench;

/// <summary>Moves an object along a straight line and wraps around (projectiles, walking enemies).</summary>
public sealed class Mover : Behaviour
{
    /// <summary>
    /// Units per second in the parent's coordinates, as Update scales it by the frame time.
    /// </summary>
    public Vector2 Velocity;
    public Rect Bounds = new(-360, -640, 720, 1280);
    public float Spin;

    protected override void Update()
    {
        var p = Transform.AnchoredPosition + Velocity * Time.deltaTime;
        // Leaving one edge puts the object exactly on the opposite one and drops the overshoot, so
        // a long frame cannot leave it outside. An object lying on the edge itself is not moved,
        // since both comparisons are strict.
        if (p.X > Bounds.XMax) p.X = Bounds.XMin; else if (p.X < Bounds.XMin) p.X = Bounds.XMax;
        if (p.Y > Bounds.YMax) p.Y = Bounds.YMin; else if (p.Y < Bounds.YMin) p.Y = Bounds.YMax;
        Transform.AnchoredPosition = p;
        if (Spin != 0) Transform.Rotation += Spin * Time.deltaTime;
    }
}

/// <summary>A damage number: rises, fades and starts again with a new value.</summary>
public sealed class DamageNumber : Behaviour
{
    /// <summary>
    /// Built once and shared by all instances, so that changing a number during the run formats no
    /// new string.
    /// </summary>
    private static readonly string[] Values = BuildValues();
    private Text? _text;
    private float _t;
    private int _n;
    public Vector2 Origin;

    private static string[] BuildValues()
    {
        var v = new string[64];
        // Multiplication and remainder run left to right before the addition: i = 1 gives 237 and
        // i = 63 gives 8731. The spread gives texts of three and four digits.
        for (var i = 0; i < v.Length; i++) v[i] = (i * 137 % 9000 + 100).ToString();
        return v;
    }

    /// <summary>
    /// The Text is looked up once, so it has to be on the object before this component wakes.
    /// Without one the object still rises, but shows nothing new.
    /// </summary>
    protected override void Awake() { _text = GetComponent<Text>(); }

    protected override void Update()
    {
        _t += Time.deltaTime;
        // The index advances before it is read, so the label keeps its initial text for the first
        // second, then shows Values[1]. Values[0] comes up only after the index has wrapped at 64.
        if (_t > 1f) { _t = 0; _n = (_n + 1) % Values.Length; if (_text != null) _text.Value = Values[_n]; }
        Transform.AnchoredPosition = Origin + new Vector2(0, _t * 60);
        // _t is at most 1 here because of the reset above, which keeps alpha between 0 and 1. The
        // square makes the fade slow at first: at 0.5 s the number has risen 30 units and alpha is
        // still 0.75.
        if (_text != null) _text.Alpha = 1 - _t * _t;
    }
}

/// <summary>Moves a bar's fill back and forth.</summary>
public sealed class FillPulse : Behaviour
{
    private Image? _img;
    /// <summary>
    /// Full cycles per second: 0.3 gives one sweep up and back in about 3.3 seconds.
    /// </summary>
    public float Speed = 0.3f;
    protected override void Awake() { _img = GetComponent<Image>(); }
    protected override void Update()
    {
        // The sine is scaled from -1..1 to 0..1, so the bar runs from empty to full. This
        // overwrites any FillAmount set when the scene was built.
        if (_img != null) _img.FillAmount = 0.5f + 0.5f * MathF.Sin(Time.time * Speed * MathF.Tau);
    }
}

public static class Scenes
{
    /// <summary>
    /// Position and size are relative to the parent; a null parent makes a root object.
    /// </summary>
    public static GameObject Obj(string name, Transform? parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = new Vector2(w, h);
        go.Transform.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    public static Image Img(string name, Transform? parent, string sprite, float x, float y, float w = 0, float h = 0)
    {
        var go = Obj(name, parent, x, y, w, h);
        var img = go.AddComponent<Image>();
        if (sprite.Length > 0) img.SpriteName = sprite;
        // Leaving out either side asks for the sprite's own size, so the sprite name must be set
        // first. Battle's bullets rely on this.
        if (w == 0 || h == 0) img.SetNativeSize();
        return img;
    }

    public static Text Label(string name, Transform? parent, string value, int size, float x, float y, float w, float h,
        Color? color = null, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Obj(name, parent, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Color = color ?? Color.White; t.Alignment = align;
        // Without an outline argument the component's own default is left untouched, whereas a
        // missing colour is replaced by white.
        if (outline.HasValue) t.OutlineColor = outline.Value;
        return t;
    }

    public static SkeletonAnimation Figure(string name, Transform parent, string figure, float x, float y, float scale = 1f, bool flip = false)
    {
        var go = Obj(name, parent, x, y, 100, 100);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sk = go.AddComponent<SkeletonAnimation>();
        // The figure name is used for both folder and file: "12" becomes hero/12/12_SkeletonData.
        sk.DataPath = $"hero/{figure}/{figure}_SkeletonData";
        sk.FlipX = flip;
        // Path and flip are set before this call so that initialisation already sees them.
        sk.Initialize();
        return sk;
    }

    public static GameObject Canvas()
    {
        var c = new GameObject("Canvas");
        c.Transform.SizeDelta = new Vector2(Transform.DesignWidth, Transform.DesignHeight);
        return c;
    }

    /// <summary>A battle-like screen: HUD, lane with 15 heroes and 30 enemies, 60 projectiles, damage numbers and a 15-cell grid.</summary>
    public static void Battle(int heroes = 15, int enemies = 30, int projectiles = 60, int damageTexts = 20)
    {
        var canvas = Canvas().Transform;
        var bg = Img("Bg", canvas, "ui_bg_battle", 0, 0, 720, 1280);
        // The backdrop covers the whole canvas, so it is kept out of pointer hit tests.
        bg.RaycastTarget = false;

        // lane
        var lane = Obj("Lane", canvas, 0, 250, 720, 560).Transform;
        for (var i = 0; i < 8; i++) Img("Road" + i, lane, "ui_road_h", -336 + i * 96, -40, 96, 96);
        for (var i = 0; i < heroes; i++)
        {
            // Here col picks the height and row the horizontal place, so heroes fill upright files
            // of five. Hero 7 has col 2 and row 1 and stands at (-210, -20).
            var col = i % 5; var row = i / 5;
            Figure("Hero" + i, lane, (1 + i % 12).ToString(), -280 + row * 70, -200 + col * 90, 0.8f);
        }
        var enemiesRoot = Obj("Enemies", lane, 0, 0, 720, 560).Transform;
        for (var i = 0; i < enemies; i++)
        {
            // Six enemies share a height: enemy 8 starts at (100, -120). Figures repeat after 16,
            // and flip turns them against the heroes.
            var e = Figure("Enemy" + i, enemiesRoot, "enemy_" + (1 + i % 16), -40 + (i % 6) * 70, -220 + (i / 6) * 100, 0.7f, flip: true);
            var m = e.GameObject.AddComponent<Mover>();
            // Speeds run from 20 to 36 units per second leftwards, so neighbours drift apart
            // instead of moving as one block.
            m.Velocity = new Vector2(-20 - i % 5 * 4, 0);
            m.Bounds = new Rect(-80, -300, 440, 600);
            // The life bar is a child of the enemy, so it follows the Mover without any code of
            // its own.
            var lifeBg = Img("LifeBg", e.Transform, "ui_life_bg", 0, 110, 60, 12);
            var fill = Img("Life", lifeBg.Transform, "ui_life_fill", 0, 0, 60, 12);
            // The remainder is taken first and then divided as a float: i = 3 gives 1 - 3/7, about
            // 0.57. Values stay between 1/7 and 1, so no bar is empty.
            fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillAmount = 1f - i % 7 / 7f;
        }
        var fx = Obj("Projectiles", lane, 0, 0, 720, 560).Transform;
        for (var i = 0; i < projectiles; i++)
        {
            // The factors scatter bullets without a random source, so each run starts with the
            // same picture. Bullet 12 gets y = -220 + 444 % 440 = -216, and bullet 56 wraps in x
            // to -246. No size is passed, so the sprite's own is used.
            var b = Img("Bullet" + i, fx, "bullet_" + i % 8, -250 + i * 9 % 500, -220 + i * 37 % 440);
            var m = b.GameObject.AddComponent<Mover>();
            m.Velocity = new Vector2(260 + i % 7 * 20, 0);
            m.Bounds = new Rect(-260, -280, 600, 560);
        }
        var dmg = Obj("Damage", lane, 0, 0, 720, 560).Transform;
        for (var i = 0; i < damageTexts; i++)
        {
            var t = Label("Dmg" + i, dmg, (100 + i * 77).ToString(), 30, 0, 0, 120, 40,
                i % 4 == 0 ? new Color(1, 0.85f, 0.2f) : Color.White, new Color(0.5f, 0, 0, 1));
            var d = t.GameObject.AddComponent<DamageNumber>();
            // Update places the label from Origin each frame, which is why the label itself is
            // created at (0, 0). Five numbers share a row: i = 7 gives (120, -100).
            d.Origin = new Vector2(-20 + i % 5 * 70, -200 + i / 5 * 100);
        }

        // merge grid: 3 rows of 5 cells
        var grid = Obj("Grid", canvas, 0, -330, 700, 420).Transform;
        for (var i = 0; i < 15; i++)
        {
            // A pitch of 136 with cells of 124 leaves gaps of 12. Cells run left to right and then
            // down, with i = 7 in the centre at (0, 0).
            var cell = Img("Cell" + i, grid, "ui_cell_bg", -272 + i % 5 * 136, 136 - i / 5 * 136, 124, 124);
            Img("Outline", cell.Transform, "ui_cell_outline", 0, 0, 128, 128);
            // The same expression names the icon and fills the badge below, so the two must change
            // together. It gives 1, 6, 11 and so on up to 56, then starts again at 1 for i = 12.
            var icon = Img("Icon", cell.Transform, (1 + i * 5 % 60).ToString(), 0, 6, 100, 100);
            icon.PreserveAspect = true;
            var badge = Img("Badge", cell.Transform, "ui_level_badge", -36, -42, 52, 34);
            Label("Lv", badge.Transform, (1 + i * 5 % 60).ToString(), 22, 0, 0, 52, 34, Color.White, new Color(0, 0, 0, 0.8f));
        }

        // head-up display
        var hud = Obj("Hud", canvas, 0, 590, 720, 100).Transform;
        var coin = Img("CoinSlot", hud, "ui_hud_slot", -220, 0, 200, 56);
        coin.Type = ImageType.Sliced;
        Img("Icon", coin.Transform, "ui_icon_jb", -90, 0, 60, 60);
        Label("Value", coin.Transform, "1.25M", 28, 16, 0, 140, 50, Color.White, new Color(0, 0, 0, 0.7f));
        var gem = Img("GemSlot", hud, "ui_hud_slot", 20, 0, 200, 56);
        gem.Type = ImageType.Sliced;
        Img("Icon", gem.Transform, "ui_icon_zs", -90, 0, 60, 60);
        Label("Value", gem.Transform, "3,480", 28, 16, 0, 140, 50, Color.White, new Color(0, 0, 0, 0.7f));
        Img("Setting", hud, "ui_menu_setting", 300, 0, 80, 80);
        var bar = Img("WaveBarBg", hud, "ui_bar_bg", -40, -70, 420, 26);
        bar.Type = ImageType.Sliced;
        var wave = Img("WaveBar", bar.Transform, "ui_bar_fill", 0, 0, 420, 26);
        wave.Type = ImageType.Filled; wave.FillMethod = FillMethod.Horizontal;
        // FillPulse needs the Image on its own object, and its changes show because the type was
        // set to Filled.
        wave.GameObject.AddComponent<FillPulse>();
        Label("Wave", hud, "Wave 12/30", 24, 230, -70, 160, 30, Color.White, new Color(0, 0, 0, 0.8f));
        var buy = Img("BuyBtn", canvas, "ui_btn_buy", 0, -590, 300, 110);
        buy.Type = ImageType.Sliced;
        buy.GameObject.AddComponent<Button>();
        Label("Text", buy.Transform, "Buy hero 1.2K", 30, 20, 0, 220, 60, Color.White, new Color(0.1f, 0.3f, 0, 1));
        Img("Sell", canvas, "ui_sell_area", -250, -590, 180, 90).Type = ImageType.Sliced;
        Img("Shop", canvas, "ui_btn_blue", 250, -590, 170, 90).Type = ImageType.Sliced;
    }

    /// <summary>A test card of the drawing features: slicing, fills, grey, mirroring, masks, texts.</summary>
    public static void Showcase()
    {
        var canvas = Canvas().Transform;
        Img("Bg", canvas, "ui_bg_main", 0, 0, 720, 1280);
        var panel = Img("Panel", canvas, "ui_panel_bg", 0, 250, 660, 700);
        panel.Type = ImageType.Sliced;
        var title = Img("Title", panel.Transform, "ui_panel_title", 0, 330, 420, 84);
        title.Type = ImageType.Sliced;
        Label("Text", title.Transform, "Render test 渲染测试", 34, 0, 4, 400, 70, Color.White, new Color(0.35f, 0.15f, 0, 1));

        // buttons: normal, grey, stretched
        var b1 = Img("Green", panel.Transform, "ui_btn_green", -200, 220, 180, 84); b1.Type = ImageType.Sliced;
        Label("T", b1.Transform, "OK", 32, 0, 0, 160, 60, Color.White, new Color(0, 0.3f, 0, 1));
        // Same sprite and size as the green button, so that the grey effect is the only difference
        // in the picture.
        var b2 = Img("Grey", panel.Transform, "ui_btn_green", 0, 220, 180, 84); b2.Type = ImageType.Sliced; b2.Gray = true;
        Label("T", b2.Transform, "Grey", 32, 0, 0, 160, 60, Color.White, new Color(0.2f, 0.2f, 0.2f, 1));
        var b3 = Img("Wide", panel.Transform, "ui_btn_orange", 200, 220, 180, 60); b3.Type = ImageType.Sliced;
        Label("T", b3.Transform, "Sliced", 26, 0, 0, 160, 50);

        // fills
        var barBg = Img("BarBg", panel.Transform, "ui_bar_bg", -100, 130, 400, 30); barBg.Type = ImageType.Sliced;
        var bar = Img("Bar", barBg.Transform, "ui_bar_gold", 0, 0, 400, 30);
        // The fill matches the "65%" label next to it, so the drawing can be checked by eye; keep
        // the two in step.
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.65f;
        Label("Pct", panel.Transform, "65%", 26, 160, 130, 100, 30, Color.Yellow, Color.Black);
        var radial = Img("Radial", panel.Transform, "ui_icon_zs", 220, 40, 110, 110);
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.7f;
        var vert = Img("Vertical", panel.Transform, "ui_icon_jb", 90, 40, 96, 96);
        vert.Type = ImageType.Filled; vert.FillMethod = FillMethod.Vertical; vert.FillAmount = 0.5f;

        // heroes: normal and mirrored, plus a rotated icon and a faded group
        Figure("Hero", panel.Transform, "12", -230, -30, 1f);
        var mirrored = Figure("HeroMirror", panel.Transform, "12", -90, -30, 1f);
        // Mirrors by a half turn about the vertical axis instead of FlipX, which Battle uses, so
        // this covers the transform's path to a mirrored figure.
        mirrored.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var rot = Img("Rotated", panel.Transform, "ui_star", 40, -60, 60, 60);
        rot.Transform.Rotation = 30;
        var group = Obj("Faded", panel.Transform, 200, -90, 200, 100);
        // The alpha is set on the parent only; the icon below it has no alpha of its own, so it
        // shows whether a group's fade reaches its children.
        group.AddComponent<CanvasGroup>().Alpha = 0.4f;
        Img("Icon", group.Transform, "ui_icon_hb", 0, 0, 90, 90);

        // wrapped text
        Label("Wrap", panel.Transform,
            "Wrapped text: the quick brown fox jumps over the lazy dog. 中文换行测试，文字应当在框内自动换行。", 26,
            0, -230, 600, 120, new Color(0.25f, 0.15f, 0.05f, 1), null, TextAnchor.UpperLeft);

        // masked list
        var view = Img("Viewport", canvas, "ui_panel_inner", 0, -420, 600, 300);
        view.Type = ImageType.Sliced;
        view.GameObject.AddComponent<RectMask>();
        // Content is taller than the 300-unit viewport and shifted up by 60, so that rows cross
        // both edges of the mask.
        var content = Obj("Content", view.Transform, 0, 60, 560, 520).Transform;
        for (var i = 0; i < 6; i++)
        {
            // With the offset of 60, row centres in the viewport run from 270 down to -180 in
            // steps of 90. Row 0 lies wholly above the upper edge at 150, rows 2 to 4 fit, and
            // rows 1 and 5 show only a strip of 10 units.
            var item = Img("Item" + i, content, "ui_panel_item", 0, 210 - i * 90, 560, 80);
            item.Type = ImageType.Sliced;
            Img("Icon", item.Transform, "icon_head_" + (i + 1), -230, 0, 70, 70);
            Label("Name", item.Transform, $"List row {i + 1} — masked", 26, 40, 0, 400, 60, new Color(0.3f, 0.2f, 0.1f, 1), null, TextAnchor.MiddleLeft);
        }
        Label("Big", canvas, "MergeLane 合成", 60, 0, -140, 700, 76, new Color(1f, 0.9f, 0.4f, 1), new Color(0.45f, 0.2f, 0.05f, 1));
        Label("Caption", canvas, "The list above is clipped by a RectMask", 24, 0, -600, 700, 40, Color.White, Color.Black);
    }
}

/// <summary>Logs pointer presses and releases (for checking the window's input mapping).</summary>
public sealed class PointerLog : IFrameSystem
{
    /// <summary>
    /// State at the last tick. It starts as released, so a pointer already held at the first tick
    /// is logged as a press.
    /// </summary>
    private bool _held;
    public int Order => -150;
    public void Tick()
    {
        // Only a change is logged, so holding the pointer does not write a line every frame.
        if (Input.PointerHeld == _held) return;
        _held = Input.PointerHeld;
        Log.Info($"pointer {(_held ? "down" : "up")} at design {Input.PointerPosition}, window {Input.PointerScreenPosition}");
    }
}
