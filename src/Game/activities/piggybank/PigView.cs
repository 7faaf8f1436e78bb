/*
 * Lets the player turn dividend coins into tree progress and shows the result. OnEnter loads the
 * level table and the player record, which BindValue and ClickFeedBtn then use. A feed goes
 * through ClickFeedBtn: it checks level and coins, takes the cost, passes the same amount to
 * GetExp as progress, saves and redraws with BindValue. The static helpers work on a given player
 * and table without the screen, and BonusView uses Row in this way. Level and progress live in the
 * player record; the screen keeps no copy of them.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The piggy-bank screen "ui_pig": the money tree is fed with dividend coins and grows along the pig-level table;
/// it shows yesterday's dividend of one tree.
/// </summary>
public sealed class PigView : UIBase
{
    public Button? FeedBtn, CloseBtn, BonusBtn;
    public Text? DescGetMoney, Lv, DescCost, ExpText;
    public Slider? Slider;
    public Image? TreeImage1, TreeImage2, TreeImage3;

    private PlayerData? _player;
    private PigLevelTbl? _tbl;

    public override void Init()
    {
        FeedBtn?.OnClick.AddListener(ClickFeedBtn);
        CloseBtn?.OnClick.AddListener(ClickClose);
        BonusBtn?.OnClick.AddListener(() => UIManager.Instance?.ShowUI(BonusView.ViewName));
    }

    /// <summary>
    /// The table and the player must be set before BindValue, which reads both fields. An empty
    /// table is logged, but the screen still opens and shows a need of 0.
    /// </summary>
    public override void OnEnter(object[] obj)
    {
        Transform.Find("Panel")?.GetComponent<Animator>()?.Play("popIn");
        _tbl = TableManager.GetTable<PigLevelTbl>();
        _player = UpgradeScreens.Player;
        if (_tbl == null || _tbl.list.Count == 0) Log.Error("PigLevel 表没有数据");
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>The row of pig level <paramref name="level"/> (row i is level i + 1), or none.</summary>
    public static PigLevelConfig? Row(PigLevelTbl? tbl, int level)
    {
        // Rows are found by position and not by their level column, so the table must run from
        // level 1 without gaps. With 10 rows, level 10 reads index 9, and levels 0 and 11 give
        // null.
        if (tbl == null || level < 1 || level > tbl.list.Count) return null;
        return tbl.list[level - 1];
    }

    /// <summary>The highest level the pig reaches: the last row's level − 1.</summary>
    public static int Top(PigLevelTbl tbl) => tbl.list.Count == 0 ? 1 : Math.Max(1, tbl.list[^1].level - 1);

    /// <summary>
    /// Adds <paramref name="exp"/> to the pig's progress, rising level by level; progress beyond the top level is
    /// dropped. A level or row out of the table puts the pig back in range (logged).
    /// </summary>
    public static void GetExp(PlayerData player, PigLevelTbl? tbl, int exp)
    {
        if (tbl == null || tbl.list.Count == 0) return;
        // With rows for levels 1 to 10 this is 9: the last row marks the end and is not a level
        // that progress leads to.
        var top = Top(tbl);
        if (player.PigLevel < 1 || player.PigLevel > tbl.list.Count)
        {
            Log.Error("pig level " + player.PigLevel + " is outside the pig-level table; it is put back in range");
            // The inner Min matters when the level column counts higher than the number of rows;
            // the result then still has a row. Level 0 becomes 1, and level 15 in a table of
            // levels 1 to 10 becomes 9.
            player.PigLevel = Math.Clamp(player.PigLevel, 1, Math.Min(top, tbl.list.Count));
            player.PigExp = 0;
        }
        if (player.PigExp < 0) player.PigExp = 0;
        while (true)
        {
            var row = Row(tbl, player.PigLevel);
            if (row == null) return;
            // Settles stored progress that already meets the need, even when exp is 0. Each pass
            // raises the level and drops the surplus: 130 stored against a need of 100 becomes the
            // next level with 0. After this loop the remaining need is at least 1.
            while (row.needAdCoin - player.PigExp <= 0)
            {
                var next = Math.Min(player.PigLevel + 1, top);
                // a top row that asks for nothing can never be left: stop instead of turning forever
                if (next == player.PigLevel && row.needAdCoin <= 0) return;
                player.PigLevel = next;
                player.PigExp = 0;
                row = Row(tbl, player.PigLevel);
                if (row == null) return;
            }
            var need = row.needAdCoin - player.PigExp;
            if (exp < 1) return;
            // Example: level 1 needs 100 and has 80, and 50 arrives. The missing 20 raise it to
            // level 2, and the other 30 come round the loop and stay as progress there if that row
            // needs more than 30.
            if (exp < need)
            {
                player.PigExp += exp;
                exp = 0;
                continue;
            }
            // At the top the level stays put and progress restarts from 0 with what is left. The
            // loop still ends, as each round uses up at least 1 of exp. ClickFeedBtn refuses a
            // feed that would get this far.
            player.PigLevel = Math.Min(player.PigLevel + 1, top);
            player.PigExp = 0;
            exp -= need;
        }
    }

    /// <summary>The tree takes no more feeds: at its top level a feed would fill it (or the table has nothing above).</summary>
    public static bool IsFull(PlayerData player, PigLevelTbl? tbl)
    {
        if (tbl == null || tbl.list.Count == 0) return false;
        if (player.PigLevel >= tbl.list[^1].level) return true;
        var row = Row(tbl, player.PigLevel);
        // Looks one feed ahead: with a need of 500 and a cost of 50, the top level counts as full
        // from 450 on, not from 500.
        return row != null && player.PigLevel >= Top(tbl) && player.PigExp + row.costAdCoin >= row.needAdCoin;
    }

    /// <summary>
    /// Changes the record in memory only; saving is left to the caller, as ClickFeedBtn does.
    /// </summary>
    public void GetExp(int exp)
    {
        if (_player != null) GetExp(_player, _tbl, exp);
    }

    public void BindValue()
    {
        var player = _player;
        if (player == null) return;
        // Adding nothing still repairs a level out of range and settles finished levels, so what
        // follows draws a consistent state.
        GetExp(0);
        var bonus = UpgradeScreens.Public?.BonusData;
        Ui.SetText(DescGetMoney, LocalizationManager.GetStringFormat("pig_fenhong",
            (bonus?.OneBuildingYesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        Ui.SetText(Lv, LocalizationManager.GetStringFormat("Lv_prefix", player.PigLevel));
        // The three conditions do not overlap, so one tree shows at a time: the first for levels 1
        // and 2, the second for 3 and 4, the third from 5 on.
        TreeImage1?.GameObject.SetActive(player.PigLevel < 3);
        TreeImage2?.GameObject.SetActive(player.PigLevel >= 3 && player.PigLevel < 5);
        TreeImage3?.GameObject.SetActive(player.PigLevel >= 5);
        var row = Row(_tbl, player.PigLevel);
        var need = row?.needAdCoin ?? 0;
        if (IsFull(player, _tbl))
        {
            // the top level: no feed is taken any more, so the tree shows as full and cannot be fed
            Ui.SetBar(Slider, 1f);
            Ui.SetText(ExpText, LocalizationManager.GetString("pig_max"));
            Extension.SetEnable(FeedBtn, false);
        }
        else
        {
            // The cast avoids integer division: 30 of 120 fills a quarter of the bar. A need of 0
            // shows it full.
            Ui.SetBar(Slider, need > 0 ? (float)player.PigExp / need : 1f);
            Ui.SetText(ExpText, player.PigExp.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
            Extension.SetEnable(FeedBtn, true);
        }
        Ui.SetText(DescCost, LocalizationManager.GetStringFormat("pig_food", player.FhCoin, row?.costAdCoin ?? 0));
    }

    public void ClickFeedBtn()
    {
        var player = _player;
        var tbl = _tbl;
        if (player == null || tbl == null || tbl.list.Count == 0) return;
        if (player.PigLevel >= tbl.list[^1].level) return;
        var row = Row(tbl, player.PigLevel);
        if (row == null) return;
        var cost = row.costAdCoin;
        // Checked before the top-level test, so a player short of coins gets this message even
        // when the tree is full.
        if (player.FhCoin < cost)
        {
            TipsView.ShowByKey("adCion_NotEnough");
            return;
        }
        // The same look-ahead as in IsFull, made before any coins are taken, so a refused feed
        // costs nothing.
        if (player.PigLevel == Top(tbl) && player.PigExp + cost >= row.needAdCoin)
        {
            TipsView.ShowByKey("pig_up3");
            return;
        }
        // Kept because GetExp may raise the level; comparing afterwards picks the level-up sound
        // or the ordinary one.
        var before = player.PigLevel;
        player.ChangeFhCoin(-cost);
        GetExp(cost);
        // the coins are saved as spent by the change above; the progress they bought is saved with them
        UpgradeScreens.Save();
        if (player.PigLevel > before) AudioManager.Instance?.LevelUp();
        else AudioManager.Instance?.Get();
        BindValue();
    }

    public void ClickClose() => UIManager.Instance?.CloseUI(null);

    // ---- screen ----

    private static Image Tree(Transform parent, string name, string sprite, string fallback, float size)
    {
        // Created without a sprite name, because the sprite is chosen on the next line: the
        // preferred one, or the fallback if the assets do not have it.
        var img = Ui.Image(parent, name, "", w: size, h: size, y: 120);
        img.Sprite = Assets.GetSprite(sprite) ?? UpgradeScreens.Sprite(fallback);
        img.PreserveAspect = true;
        return img;
    }

    public static PigView Build(Transform viewsRoot)
    {
        // BonusView's feed button opens the screen by this name, so the two strings must match.
        var view = Ui.View<PigView>(viewsRoot, "ui_pig");
        var panel = Ui.Popup(view.Transform, "lbl_pig", w: 660, h: 1040, y: 20).Transform;

        var banner = Ui.Image(panel, "IncomeBg", "ui_panel_inner", w: 560, h: 70, y: 410);
        banner.Type = ImageType.Sliced;
        view.DescGetMoney = Ui.Label(banner.Transform, "DescGetMoney", "", 28, Ui.TextRed, w: 540, h: 60);

        Ui.Image(panel, "Glow", "fx_light", w: 520, h: 520, y: 120).Color = new Color(1, 0.95f, 0.7f, 0.6f);
        Ui.Image(panel, "Ground", "ui_pedestal", w: 380, h: 110, y: -70).PreserveAspect = true;
        // The trees share one centre and grow from 280 to 360 in size; they come after the glow
        // and the ground so that they are drawn in front of them.
        view.TreeImage1 = Tree(panel, "TreeImage1", "ui_tree_1", "ui_icon_pig_1", 280);
        view.TreeImage2 = Tree(panel, "TreeImage2", "ui_tree_2", "ui_icon_pig_5", 320);
        view.TreeImage3 = Tree(panel, "TreeImage3", "ui_tree_3", "ui_icon_pig_10", 360);

        var badge = Ui.Image(panel, "LvBg", "ui_level_badge", w: 130, h: 50, y: -140);
        badge.Type = ImageType.Sliced;
        view.Lv = Ui.Label(badge.Transform, "Lv", LocalizationManager.GetStringFormat("Lv_prefix", 1), 30, Ui.TextWhite, w: 126,
            h: 46, outline: true);
        view.Slider = Ui.Bar(panel, "Slider", w: 480, h: 36, x: 0, y: -200, fill: "ui_bar_gold", inset: new Vector2(8, 8), startFull: true);
        // A child of the bar, so the numbers stay centred on it wherever it is placed.
        view.ExpText = Ui.Label(view.Slider.Transform, "ExpText", "0/0", 24, Ui.TextWhite, w: 300, h: 32, outline: true);
        var coin = Ui.Image(panel, "CoinIcon", "ui_icon_spb", w: 44, h: 44, x: -96, y: -258);
        coin.PreserveAspect = true;
        view.DescCost = Ui.Label(panel, "DescCost", "", 28, Ui.TextDark, w: 300, h: 44, x: 80, y: -258, align: TextAnchor.MiddleLeft);

        view.FeedBtn = Ui.Button(panel, "FeedBtn", "ui_btn_green", w: 320, h: 104, y: -350,
            label: LocalizationManager.GetString("pig_feed"), fontSize: 40);
        view.BonusBtn = Ui.Button(panel, "BonusBtn", "ui_btn_yellow", w: 220, h: 70, y: -450,
            label: LocalizationManager.GetString("pig_bonus_detail"), fontSize: 28);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}
