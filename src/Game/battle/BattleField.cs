using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Builds the battle field in the upper half of the 720x1280 design plane: background, a road of straight legs
/// (right, down, left, down, right), one hero slot per grid cell laid out like the grid itself (five columns, three
/// rows, cell i in row i / 5 and column i % 5), the big hero at the end of the road, the enemy, boss, fire and
/// projectile templates and the result effects.
/// </summary>
public static class BattleField
{
    /// <summary>Road points in design coordinates: spawn beyond the left edge, end at the gate on the right.</summary>
    public static readonly Vector3[] RoadPoints =
    {
        new(-400, 490, 0), new(290, 490, 0), new(290, 320, 0), new(-290, 320, 0), new(-290, 150, 0), new(330, 150, 0),
    };

    /// <summary>Foot line of the three hero rows (between the road legs) and the x of the five columns.</summary>
    public static readonly float[] HeroRowY = { 365, 195, 20 };
    public static readonly float[] HeroColumnX = { -230, -120, -10, 100, 210 };
    public static readonly Vector2 BigHeroPosition = new(300, 10);
    public const float HeroScale = 0.8f;
    public const float BigHeroScale = 1.15f;
    public const int FireTypes = 8;
    public const int BulletTypes = 8;
    /// <summary>Name of the attack sound; a short effect clip stands in when it is not shipped.</summary>
    public const string AttackClipName = "attack";

    /// <summary>Position of the hero slot of cell <paramref name="index"/>.</summary>
    public static Vector2 HeroSlot(int index)
    {
        var row = Math.Clamp(index / 5, 0, HeroRowY.Length - 1);
        return new Vector2(HeroColumnX[index % 5], HeroRowY[row]);
    }

    /// <summary>Builds the field under <paramref name="parent"/> with <paramref name="cellCount"/> hero slots and returns its manager.</summary>
    public static BattleManager Build(Transform parent, int cellCount = GridView.CellCount)
    {
        var root = Ui.Stretch(parent, "BattleField");
        root.SetActive(false);
        var t = root.Transform;

        var bg = Ui.Image(t, "BattleBg", "ui_bg_battle", 720, 600, 0, 300);
        bg.RaycastTarget = false;
        BuildRoad(t);

        var templates = Ui.Node(t, "Templates", 10, 10);
        templates.SetActive(false);
        var fires = new List<Fire>();
        for (var i = 0; i < FireTypes; i++) fires.Add(BuildFire(templates.Transform, i));

        var heroRoot = Ui.Stretch(t, "Heroes").Transform;
        var heroes = new List<Hero>();
        for (var i = 0; i < cellCount; i++)
        {
            var p = HeroSlot(i);
            heroes.Add(BuildHero(heroRoot, "Hero" + i, p, HeroScale, fires));
        }
        var big = BuildHero(heroRoot, "BigHero", BigHeroPosition, BigHeroScale, fires);

        var enemies = Ui.Stretch(t, "Enemies").Transform;
        var enemy = BuildEnemy(templates.Transform, "EnemyObj", false);
        var boss = BuildEnemy(templates.Transform, "BossObj", true);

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
        bm.BossComingFx = BuildFx(fx, "BossComingFx", "bossComing", 300,
            ("vignette", "fx_glow_red", 0, 0, 720, 600), ("warningTop", "fx_boss_warning", 0, 120, 520, 80),
            ("warningBottom", "fx_boss_warning", 0, -120, 520, 80), ("banner", "fx_boss_banner", 0, 0, 560, 140));
        bm.GameFailFx = BuildFx(fx, "GameFailFx", "gameFail", 300,
            ("smoke", "fx_smoke", 0, 0, 420, 300), ("banner", "fx_defeat", 0, 0, 460, 160));
        bm.GameSuccessFx = BuildFx(fx, "GameSuccessFx", "gameSuccess", 300,
            ("light", "fx_light", 0, 0, 460, 460), ("banner", "fx_victory", 0, 0, 460, 160),
            ("star1", "fx_star", -150, 60, 48, 48), ("star2", "fx_star", 150, 60, 48, 48), ("star3", "fx_star", 0, 110, 48, 48));
        bm.AttackAudioClip = Assets.GetClip(AttackClipName) ?? Assets.GetClip("skill") ?? Assets.GetClip("click");

        root.SetActive(true);
        return bm;
    }

    private static void BuildRoad(Transform parent)
    {
        var road = Ui.Node(parent, "Road", 720, 600, 0, 0).Transform;
        const float w = 64;
        for (var i = 0; i + 1 < RoadPoints.Length; i++)
        {
            var a = RoadPoints[i]; var b = RoadPoints[i + 1];
            var horizontal = MathF.Abs(a.Y - b.Y) < 0.5f;
            var cx = (a.X + b.X) / 2; var cy = (a.Y + b.Y) / 2 + 12;
            var len = horizontal ? MathF.Abs(a.X - b.X) + w : MathF.Abs(a.Y - b.Y) + w;
            var img = horizontal
                ? Ui.Image(road, "Leg" + i, "ui_road_h", len, w, cx, cy)
                : Ui.Image(road, "Leg" + i, "ui_road_v", w, len, cx, cy);
            img.RaycastTarget = false;
        }
        var end = RoadPoints[^1];
        var gate = Assets.AllAtlases.Values.Any(a => a.GetSprite("ui_road_gate") != null) ? "ui_road_gate" : "ui_road_corner";
        Ui.Image(road, "Gate", gate, 72, 96, end.X + 8, end.Y + 36).RaycastTarget = false;
    }

    private static Fire BuildFire(Transform parent, int type)
    {
        var go = Ui.Node(parent, "Fire" + type, 60, 60, 18, 52);
        var fire = go.AddComponent<Fire>();
        var fig = Ui.Node(go.Transform, "Figure", 60, 60, 20, 0);
        var anim = fig.AddComponent<SkeletonAnimation>();
        anim.DataPath = "hero/fire_" + type + "/fire_" + type + "_SkeletonData";
        fire.Figure = fig.AddComponent<SkeletonPlay>();
        fire.AttackStart = Ui.Node(go.Transform, "AttackStart", 4, 4, 34, 0).Transform;
        return fire;
    }

    private static Hero BuildHero(Transform parent, string name, Vector2 pos, float scale, List<Fire> fires)
    {
        var go = Ui.Node(parent, name, 100, 120, pos.X, pos.Y);
        go.Transform.Pivot = new Vector2(0.5f, 0f);
        go.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<Combat>();
        var hero = go.AddComponent<Hero>();
        var bottom = Ui.Image(go.Transform, "Bottom", "ui_slot", 96, 30, 0, 0);
        bottom.Color = new Color(1, 1, 1, 0.55f);
        hero.bottomGObj = bottom.GameObject;
        var fig = Ui.Node(go.Transform, "Role", 100, 120, 0, 0);
        fig.AddComponent<SkeletonAnimation>();
        hero.role = fig.AddComponent<SkeletonPlay>();
        hero.FireTemplates = fires;
        go.SetActive(false);
        return hero;
    }

    private static Enemy BuildEnemy(Transform parent, string name, bool boss)
    {
        var s = boss ? 1.7f : 1f;
        var go = Ui.Node(parent, name, 80 * s, 110 * s, 0, 0);
        go.AddComponent<Combat>();
        var enemy = go.AddComponent<Enemy>();
        var fig = Ui.Node(go.Transform, "Figure", 80 * s, 110 * s, 0, 0);
        fig.AddComponent<SkeletonAnimation>();
        enemy.role = fig.AddComponent<SkeletonPlay>();
        enemy.FigureRoot = fig.Transform;
        enemy.HitTrans = Ui.Node(go.Transform, "HitTrans", 4, 4, 0, 45 * s).Transform;

        var live = Ui.Image(go.Transform, "Live", "ui_life_bg", 64, 12, 0, boss ? 190 : 104);
        enemy.Live = live.GameObject;
        var fill = Ui.Image(live.Transform, "LifeBar", "ui_life_fill", 60, 8, 0, 0);
        fill.Transform.AnchorMin = new Vector2(0, 0.5f);
        fill.Transform.AnchorMax = new Vector2(0, 0.5f);
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.Transform.AnchoredPosition = new Vector2(2, 0);
        var bar = live.GameObject.AddComponent<TopBar>();
        bar.LifeBar = fill.Transform;
        bar.Max = 60;
        bar.Min = 0;

        var nums = Ui.Node(go.Transform, "HurtNumContent", 10, 10, 0, 0);
        enemy.HurtNumContent = nums.Transform;
        enemy.HurtNumObj = BuildHurtNum<HurtNum>(go.Transform, "HurtNum", false);
        enemy.CriHurtNumObj = BuildHurtNum<CirHurtNum>(go.Transform, "CriHurtNum", true);
        go.SetActive(false);
        return enemy;
    }

    private static T BuildHurtNum<T>(Transform parent, string name, bool critical) where T : HurtNum, new()
    {
        var go = Ui.Node(parent, name, 160, 50, 0, 0);
        var num = go.AddComponent<T>();
        var anim = Ui.Node(go.Transform, "Anim", 160, 50, 0, 0);
        anim.AddComponent<CanvasGroup>().Alpha = 0f;
        if (critical) Ui.Image(anim.Transform, "burst", "fx_crit_burst", 120, 120, 0, 0);
        num.HurtText = Ui.Label(anim.Transform, "HurtText", "", critical ? 34 : 28,
            critical ? Ui.TextRed : Ui.TextWhite, 160, 50, 0, 0, outline: true);
        var animator = anim.AddComponent<Animator>();
        animator.ControllerName = "hurtNum";
        animator.Enabled = false;
        num.HurtAnimation = animator;
        go.SetActive(false);
        return num;
    }

    private static Bullet BuildBullet(Transform parent, int type)
    {
        var go = Ui.Node(parent, "Bullet" + type, 40, 40, 0, 0);
        Bullet b = type == BulletTypes - 1 ? go.AddComponent<LineBullet>() : go.AddComponent<Bullet>();
        b.Type = type;
        b.Speed = 1f;
        b.BulletObj = Ui.Icon(go.Transform, "BulletObj", "bullet_" + type).GameObject;
        var hit = Ui.Icon(go.Transform, "Hit", "fx_hit_" + type);
        hit.Enabled = false;
        b.Hit = hit.GameObject;
        go.SetActive(false);
        return b;
    }

    private static GameObject BuildFx(Transform parent, string name, string controller, float y,
        params (string name, string sprite, float x, float y, float w, float h)[] parts)
    {
        var go = Ui.Node(parent, name, 720, 600, 0, y);
        foreach (var p in parts) Ui.Image(go.Transform, p.name, p.sprite, p.w, p.h, p.x, p.y);
        var anim = go.AddComponent<Animator>();
        anim.ControllerName = controller;
        go.SetActive(false);
        return go;
    }
}
