using System.Collections.Immutable;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Builds the battle field in the upper part of the 720x1280 design plane, between the page's head-up display and
/// the grid: background and a road that spirals inwards (right, down, left, up, right) from the spawn portal at the
/// top left to the castle at its inner end, with stripes and an arrow running along it; the big hero beside the
/// castle; the enemy, boss, fire and projectile templates and the result effects. The fighting hero of each grid
/// cell stands on that cell: the heroes and their projectiles are docked into the grid's hero layer, above the cell
/// backgrounds and below the level badges and the merge effects.
/// </summary>
public static class BattleField
{
    /// <summary>Road points in design coordinates (enemy feet): spawn portal at the top left, castle at the inner end.</summary>
    public static readonly ImmutableArray<Vector3> RoadPoints =
    [
        new(-222, 312, 0), new(222, 312, 0), new(222, -5, 0), new(-222, -5, 0), new(-222, 152, 0), new(-10, 152, 0),
    ];

    /// <summary>Width of the road band and how far its middle sits above the enemies' feet.</summary>
    public const float RoadWidth = 72f;
    public const float RoadLift = 10f;
    /// <summary>Feet of a cell's hero, relative to the centre of its cell.</summary>
    public static readonly Vector2 HeroOnCell = new(0, -38);
    public static readonly Vector2 BigHeroPosition = new(148, 198);
    public const float HeroScale = 0.78f;
    public const float BigHeroScale = 0.88f;
    public const int FireTypes = 8;
    public const int BulletTypes = 8;
    /// <summary>Speed of the stripes and of the arrow along the road, in design units per second.</summary>
    public const float StripeSpeed = 46.2f;
    public const float StripeGap = 60f;
    /// <summary>Name of the attack sound; a short effect clip stands in when it is not shipped.</summary>
    public const string AttackClipName = "attack";

    /// <summary>Position (feet) of the fighting hero of cell <paramref name="index"/>: on that cell of the grid.</summary>
    public static Vector2 HeroSlot(int index) => GridView.CellPosition(index) + HeroOnCell;

    /// <summary>Builds the field under <paramref name="parent"/> with <paramref name="cellCount"/> hero slots and returns its manager.</summary>
    public static BattleManager Build(Transform parent, int cellCount = GridView.CellCount)
    {
        var root = Ui.Stretch(parent, "BattleField");
        root.SetActive(false);
        var t = root.Transform;

        var bg = Ui.Image(t, "BattleBg", "ui_bg_battle", w: 720, h: 650, y: 275);
        bg.RaycastTarget = false;
        BuildRoad(t);

        var templates = Ui.Node(t, "Templates", w: 10, h: 10);
        templates.SetActive(false);
        var fires = new List<Fire>();
        for (var i = 0; i < FireTypes; i++) fires.Add(BuildFire(templates.Transform, i));

        var enemies = Ui.Stretch(t, "Enemies").Transform;
        var enemy = BuildEnemy(templates.Transform, "EnemyObj", false);
        var boss = BuildEnemy(templates.Transform, "BossObj", true);

        // the big hero stands on the field; the heroes of the cells are docked onto the grid
        var big = BuildHero(Ui.Stretch(t, "BigHeroRoot").Transform, "BigHero", BigHeroPosition, BigHeroScale, fires);
        var heroRoot = Ui.Stretch(t, "Heroes").Transform;
        var heroes = new List<Hero>();
        for (var i = 0; i < cellCount; i++) heroes.Add(BuildHero(heroRoot, "Hero" + i, HeroSlot(i), HeroScale, fires));

        var poolGo = Ui.Stretch(t, "Bullets");
        var pool = poolGo.AddComponent<BulletPool>();
        for (var i = 0; i < BulletTypes; i++) pool.BulletObjList.Add(BuildBullet(templates.Transform, i));

        var fx = Ui.Stretch(t, "Fx").Transform;
        var bm = root.AddComponent<BattleManager>();
        bm.EnemyObj = enemy;
        bm.BossObj = boss;
        bm.EnemyContent = enemies;
        bm.Roads = new List<Vector3>(RoadPoints);
        bm.HeroList = heroes;
        bm.BigHero = big;
        const float fxY = 200;
        bm.BossComingFx = BuildFx(fx, "BossComingFx", "bossComing", fxY,
            ("vignette", "fx_glow_red", 0, 0, 720, 520), ("warningTop", "fx_boss_warning", 0, 110, 500, 76),
            ("warningBottom", "fx_boss_warning", 0, -110, 500, 76), ("banner", "fx_boss_banner", 0, 0, 520, 130));
        bm.GameFailFx = BuildFx(fx, "GameFailFx", "gameFail", fxY,
            ("smoke", "fx_smoke", 0, 0, 420, 300), ("banner", "fx_defeat", 0, 0, 440, 150));
        bm.GameSuccessFx = BuildFx(fx, "GameSuccessFx", "gameSuccess", fxY,
            ("light", "fx_light", 0, 0, 420, 420), ("banner", "fx_victory", 0, 0, 440, 150),
            ("star1", "fx_star", -150, 60, 48, 48), ("star2", "fx_star", 150, 60, 48, 48), ("star3", "fx_star", 0, 110, 48, 48));
        bm.AttackAudioClip = Assets.GetClip(AttackClipName) ?? Assets.GetClip("skill") ?? Assets.GetClip("click");

        root.SetActive(true);
        DockHeroes(parent);
        return bm;
    }

    /// <summary>
    /// Moves the cell heroes, the projectiles and the big hero of the field under <paramref name="parent"/> into the
    /// hero layer of the grid built under the same parent, so that each hero stands on its cell, over the cell's
    /// background, and the big hero is drawn over the projectiles. Safe
    /// to call from either builder and more than once; does nothing until both exist.
    /// </summary>
    public static void DockHeroes(Transform parent)
    {
        var layer = parent.Find("Grid/" + GridView.HeroLayerName);
        if (layer == null) return;
        // the big hero over the projectiles (its own arrows leave from behind it instead of across its face), the
        // level banners over all
        foreach (var name in new[] { "Heroes", "Bullets", "BigHeroRoot", "Fx" })
        {
            var node = parent.Find("BattleField/" + name);
            if (node == null) continue;
            node.SetParent(layer, false);
            node.SetAsLastSibling();
        }
    }

    private static bool HasSprite(string name) => Assets.AllAtlases.Values.Any(a => a.GetSprite(name) != null);

    private static void BuildRoad(Transform parent)
    {
        var road = Ui.Stretch(parent, "Road").Transform;
        const float w = RoadWidth;
        var p = RoadPoints;
        Vector2 At(int i) => new(p[i].X, p[i].Y + RoadLift);

        // straight legs between the corner squares; the first starts at the portal, the last runs under the castle
        for (var i = 0; i + 1 < p.Length; i++)
        {
            var a = At(i); var b = At(i + 1);
            var horizontal = MathF.Abs(a.Y - b.Y) < 0.5f;
            // legs reach 2 units into the corner tiles so that no seam shows between them
            var trimA = i == 0 ? 0 : w / 2 - 2;
            var trimB = i + 2 == p.Length ? -w / 2 : w / 2 - 2;
            var dir = Vector2.Normalize(b - a);
            var from = a + dir * trimA; var to = b - dir * trimB;
            var c = (from + to) / 2;
            var len = Vector2.Distance(from, to);
            var img = horizontal
                ? Ui.Image(road, "Leg" + i, "ui_road_h", w: len, h: w, x: c.X, y: c.Y)
                : Ui.Image(road, "Leg" + i, "ui_road_v", w: w, h: len, x: c.X, y: c.Y);
            img.RaycastTarget = false;
        }
        // rounded corners: the tile joins its left and lower sides; turned by 90 degree steps for the other turns
        for (var i = 1; i + 1 < p.Length; i++)
        {
            var inDir = Side(At(i - 1) - At(i));
            var outDir = Side(At(i + 1) - At(i));
            var corner = Ui.Image(road, "Corner" + i, "ui_road_corner", w: w, h: w, x: At(i).X, y: At(i).Y);
            corner.RaycastTarget = false;
            corner.Transform.Rotation = CornerRotation(inDir, outDir);
        }

        BuildStripes(road);

        var start = At(0);
        var portal = Ui.Image(road, "Portal", HasSprite("ui_road_start") ? "ui_road_start" : "ui_road_corner", w: 84, h: 84,
            x: start.X, y: start.Y + 20);
        portal.RaycastTarget = false;
        portal.GameObject.AddComponent<Animator>().ControllerName = "lightRotate";
        var end = At(p.Length - 1);
        var castle = HasSprite("ui_road_gate") ? "ui_road_gate" : HasSprite("ui_road_end") ? "ui_road_end" : "ui_road_corner";
        Ui.Image(road, "Gate", castle, w: 120, h: 120, x: end.X + 52, y: end.Y + 34).RaycastTarget = false;
    }

    /// <summary>0 = left, 1 = down, 2 = right, 3 = up: the side of a corner a neighbouring point lies on.</summary>
    private static int Side(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X < 0 ? 0 : 2) : (d.Y < 0 ? 1 : 3);

    /// <summary>Turn of the corner tile (left + down at 0 degrees, counter-clockwise) that joins the two sides.</summary>
    private static float CornerRotation(int a, int b)
    {
        // turning by 90 degrees maps left -> down -> right -> up -> left
        for (var k = 0; k < 4; k++)
        {
            var s0 = k; var s1 = (k + 1) % 4;
            if ((a == s0 && b == s1) || (a == s1 && b == s0)) return 90f * k;
        }
        return 0f;
    }

    /// <summary>Chevron stripes scrolling along every leg of the road in the enemies' direction, and one arrow running the whole road.</summary>
    private static void BuildStripes(Transform road)
    {
        var p = RoadPoints;
        var lift = new Vector3(0, RoadLift, 0);
        for (var i = 0; i + 1 < p.Length; i++)
        {
            var a = p[i] + lift; var b = p[i + 1] + lift;
            var d = b - a;
            var len = d.Length();
            if (len < StripeGap) continue;
            var unit = d / len;
            var type = MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? (d.X > 0 ? ConveyorBeltDirectionType.right : ConveyorBeltDirectionType.left)
                : (d.Y > 0 ? ConveyorBeltDirectionType.up : ConveyorBeltDirectionType.down);
            var angle = type switch
            {
                ConveyorBeltDirectionType.left => 180f,
                ConveyorBeltDirectionType.up => 90f,
                ConveyorBeltDirectionType.down => -90f,
                _ => 0f,
            };
            var beltGo = Ui.Stretch(road, "Belt" + i);
            var belt = beltGo.AddComponent<ConveyorBelt>();
            belt._CBDirectionType = type;
            belt.speed = StripeSpeed;
            // stripes run between the corner squares
            var from = a + unit * (i == 0 ? RoadWidth * 0.9f : RoadWidth * 0.5f);
            var to = b - unit * (RoadWidth * 0.5f);
            var span = (to - from).Length();
            belt.stratTrans = Ui.Node(beltGo.Transform, "Start", w: 2, h: 2, x: from.X, y: from.Y).Transform;
            belt.EndTrans = Ui.Node(beltGo.Transform, "End", w: 2, h: 2, x: to.X, y: to.Y).Transform;
            var count = Math.Max(1, (int)(span / StripeGap));
            for (var k = 0; k < count; k++)
            {
                var at = from + unit * (span * k / count);
                var stripe = Ui.Image(beltGo.Transform, "Stripe" + k, "ui_stripe", w: 20, h: 26, x: at.X, y: at.Y);
                stripe.RaycastTarget = false;
                stripe.Color = new Color(1, 1, 1, 0.45f);
                stripe.Transform.Rotation = angle;
                belt.LineList.Add(stripe.Transform);
            }
        }

        // the arrow follows the road's own points (right, down, left, up, right) and starts again at the portal
        var arrowGo = Ui.Image(road, "RoadArrow", HasSprite("ui_arrow") ? "ui_arrow" : "ui_stripe", w: 34, h: 28, x: p[0].X,
            y: p[0].Y + RoadLift);
        arrowGo.RaycastTarget = false;
        arrowGo.Color = new Color(1, 1, 1, 0.85f);
        var arrow = arrowGo.GameObject.AddComponent<ArrowMove>();
        arrow.Roads = p.Select(v => v + lift).ToList();
    }

    private static Fire BuildFire(Transform parent, int type)
    {
        var go = Ui.Node(parent, "Fire" + type, w: 60, h: 60, x: 18, y: -60 + 66);
        var fire = go.AddComponent<Fire>();
        var fig = Ui.Node(go.Transform, "Figure", w: 60, h: 60, x: 20);
        var anim = fig.AddComponent<SkeletonAnimation>();
        anim.DataPath = "hero/fire_" + type + "/fire_" + type + "_SkeletonData";
        fire.Figure = fig.AddComponent<SkeletonPlay>();
        fire.AttackStart = Ui.Node(go.Transform, "AttackStart", w: 4, h: 4, x: 34).Transform;
        return fire;
    }

    private static Hero BuildHero(Transform parent, string name, Vector2 pos, float scale, List<Fire> fires)
    {
        var go = Ui.Node(parent, name, w: 100, h: 120, x: pos.X, y: pos.Y);
        go.Transform.Pivot = new Vector2(0.5f, 0f);
        go.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<Combat>();
        var hero = go.AddComponent<Hero>();
        // the parent's pivot is at its feet: children sit 60 below the parent's centre so their origin is the feet
        var bottom = Ui.Image(go.Transform, "Bottom", "ui_slot", w: 84, h: 26, y: -60 + 4);
        bottom.Color = new Color(1, 1, 1, 0.5f);
        hero.bottomGObj = bottom.GameObject;
        var fig = Ui.Node(go.Transform, "Role", w: 100, h: 120, y: -60);
        fig.AddComponent<SkeletonAnimation>();
        hero.role = fig.AddComponent<SkeletonPlay>();
        hero.FireTemplates = fires;
        go.SetActive(false);
        return hero;
    }

    private static Enemy BuildEnemy(Transform parent, string name, bool boss)
    {
        var s = boss ? 1.7f : 1f;
        var go = Ui.Node(parent, name, w: 80 * s, h: 110 * s);
        go.AddComponent<Combat>();
        var enemy = go.AddComponent<Enemy>();
        var fig = Ui.Node(go.Transform, "Figure", w: 80 * s, h: 110 * s);
        fig.AddComponent<SkeletonAnimation>();
        enemy.role = fig.AddComponent<SkeletonPlay>();
        // a boss is drawn at 0.8 of its skeleton's size so that one on the top leg stays below the head-up display
        if (boss) fig.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        enemy.FigureRoot = fig.Transform;
        enemy.HitTrans = Ui.Node(go.Transform, "HitTrans", w: 4, h: 4, y: boss ? 62 : 45).Transform;

        var live = Ui.Image(go.Transform, "Live", "ui_life_bg", w: boss ? 84 : 64, h: 12, y: boss ? 146 : 102);
        enemy.Live = live.GameObject;
        var barWidth = boss ? 80f : 60f;
        var fill = Ui.Image(live.Transform, "LifeBar", "ui_life_fill", w: barWidth, h: 8);
        fill.Transform.AnchorMin = new Vector2(0, 0.5f);
        fill.Transform.AnchorMax = new Vector2(0, 0.5f);
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.Transform.AnchoredPosition = new Vector2(2, 0);
        var bar = live.GameObject.AddComponent<TopBar>();
        bar.LifeBar = fill.Transform;
        bar.Max = barWidth;
        bar.Min = 0;

        var nums = Ui.Node(go.Transform, "HurtNumContent", w: 10, h: 10);
        enemy.HurtNumContent = nums.Transform;
        enemy.HurtNumObj = BuildHurtNum<HurtNum>(go.Transform, "HurtNum", false);
        enemy.CriHurtNumObj = BuildHurtNum<CirHurtNum>(go.Transform, "CriHurtNum", true);
        go.SetActive(false);
        return enemy;
    }

    private static T BuildHurtNum<T>(Transform parent, string name, bool critical) where T : HurtNum, new()
    {
        var go = Ui.Node(parent, name, w: 160, h: 50);
        var num = go.AddComponent<T>();
        var anim = Ui.Node(go.Transform, "Anim", w: 160, h: 50);
        anim.AddComponent<CanvasGroup>().Alpha = 0f;
        if (critical) Ui.Image(anim.Transform, "burst", "fx_crit_burst", w: 120, h: 120);
        num.HurtText = Ui.Label(anim.Transform, "HurtText", "", critical ? 34 : 28,
            critical ? Ui.TextRed : Ui.TextWhite, w: 160, h: 50, outline: true);
        var animator = anim.AddComponent<Animator>();
        animator.ControllerName = "hurtNum";
        animator.Enabled = false;
        num.HurtAnimation = animator;
        go.SetActive(false);
        return num;
    }

    private static Bullet BuildBullet(Transform parent, int type)
    {
        var go = Ui.Node(parent, "Bullet" + type, w: 40, h: 40);
        Bullet b = type == BulletTypes - 1 ? go.AddComponent<LineBullet>() : go.AddComponent<Bullet>();
        b.Type = type;
        b.Speed = 1f;
        b.BulletObj = Ui.Icon(go.Transform, "BulletObj", "bullet_" + type).GameObject;
        // the hit burst at 0.6 of its sprite so that the enemy under it stays visible
        var hit = Ui.Icon(go.Transform, "Hit", "fx_hit_" + type, scale: 0.6f);
        hit.Enabled = false;
        b.Hit = hit.GameObject;
        go.SetActive(false);
        return b;
    }

    private static GameObject BuildFx(Transform parent, string name, string controller, float y,
        params (string name, string sprite, float x, float y, float w, float h)[] parts)
    {
        var go = Ui.Node(parent, name, w: 720, h: 600, y: y);
        foreach (var p in parts) Ui.Image(go.Transform, p.name, p.sprite, w: p.w, h: p.h, x: p.x, y: p.y);
        var anim = go.AddComponent<Animator>();
        anim.ControllerName = controller;
        go.SetActive(false);
        return go;
    }
}
