/*
 * Sells study-skill levels for the player's money. The view builds its rows on the first opening,
 * after a short delay, and binds the same rows again on later ones. BindValue ties a row to its
 * id, config and stored level, and UpdateSomeUI turns these into texts and a price. A click runs
 * DoStudy, which checks and takes the money, and then GetReward, which raises the level in the
 * player's StudyCountList and redraws the row. The price comes from the row's own copy of the
 * level, so that copy has to be kept equal to the stored one.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The study-skill screen: one skill per row of the study-skill table; every purchase costs red-pocket money that
/// grows with the skill's level and raises the level by one.
/// </summary>
public sealed class TheStudySkillUIBase : UIBase
{
    public const string ViewName = "TheStudySkillUIBase";

    public GameObject? technoItemGo;
    public Transform? ContentTrans;
    public Button? CloseBtn;
    public ScrollRect? Scroll;

    /// <summary>
    /// Filled once by CreateItems; while it is empty, SetIndex builds rows instead of binding them
    /// again.
    /// </summary>
    private readonly List<TheStudySkillItem> _items = new();

    public IReadOnlyList<TheStudySkillItem> Items => _items;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(() => UIManager.Instance?.CloseUI(null));
    }

    public override void OnEnter(object[] obj)
    {
        // The animator is looked up by the child name "Panel" at each opening; if it is not found,
        // the screen opens without the animation.
        var anim = Transform.Find("Panel")?.GetComponent<Animator>();
        anim?.Play("popIn");
        if (Scroll != null) Scroll.Enabled = false;
        SDKManager.Instance?.PlayBannerAd();
        DelayRun(SetIndex, 0.1f);
    }

    public void SetIndex()
    {
        if (Scroll != null) Scroll.Enabled = true;
        if (_items.Count > 0)
        {
            // Binding again picks up the current player record and levels, which may have changed
            // since the last opening.
            foreach (var item in _items) item.BindValue();
            return;
        }
        CreateItems();
    }

    public void CreateItems()
    {
        if (_items.Count > 0 || technoItemGo == null || ContentTrans == null) return;
        var table = TableManager.GetTable<TheStudySkillTbl>();
        if (table == null)
        {
            Log.Error("TheStudySkill 表没有数据");
            return;
        }
        // BindValue reads the skill id out of the row's object name, so the names given here
        // decide which config a row gets.
        Ui.CreateRows(technoItemGo, ContentTrans, table.list.Count, "TheStudySkillItem", _items, (item, _) => item.BindValue());
    }

    // ---- screen ----

    public static TheStudySkillUIBase Build(Transform viewsRoot)
    {
        var view = Ui.View<TheStudySkillUIBase>(viewsRoot, ViewName);
        var panel = Ui.Popup(view.Transform, "view_title_studyskill", w: 680, h: 1120, y: -10).Transform;
        Ui.KeyLabel(panel, "Tips", "studyskill_tips", 26, Ui.TextBrown, w: 600, h: 40, y: 468);
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 900, y: -44);
        frame.Type = ImageType.Sliced;
        view.Scroll = Ui.ScrollList(frame.Transform, "Scroll", w: 610, h: 880, x: 0, y: 0, content: out var content, spacing: 10);
        view.ContentTrans = content;
        view.technoItemGo = TheStudySkillItem.BuildTemplate(panel);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One study skill with its level and the price of the next one.</summary>
public sealed class TheStudySkillItem : UIItemBase
{
    public Text? StudyName, LvText, NeedNum, Desc;
    public Button? StudyBtn;
    public Image? Icon;

    private PlayerData? _player;
    /// <summary>
    /// Copy of the stored level, set by BindValue and GetReward. Both the displayed price and the
    /// charged one are worked out from it.
    /// </summary>
    private int _lv;
    public int ID;
    public TheStudySkillConfig? Config;
    private bool _wired;

    public int Lv => _lv;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        StudyBtn?.OnClick.AddListener(DoStudy);
    }

    /// <summary>
    /// Lets the clone attach its own click listener; with the flag left true, Wire would skip it.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _wired = false;
    }

    /// <summary>
    /// Wires the button first, in case Awake has not run yet. The level is fetched after the ID,
    /// because LevelOf needs it, and before the texts that show it.
    /// </summary>
    public void BindValue()
    {
        Wire();
        _player = UpgradeScreens.Player;
        ID = Utils.GetPureNumberByString(GameObject.Name);
        Config = TableManager.GetTable<TheStudySkillTbl>()?.GetConfig(ID.ToString(CultureInfo.InvariantCulture));
        if (Config == null) Log.Error("没有找到id为" + ID + "的" + nameof(TheStudySkillConfig) + "数据");
        _lv = LevelOf(_player, ID);
        UpdateSomeUI();
    }

    /// <summary>The stored level of skill <paramref name="id"/>; a list too short for it is filled with level 1.</summary>
    private static int LevelOf(PlayerData? player, int id)
    {
        // Without a player, or with an id below 1, there is no list entry to read, so level 1 is
        // reported and nothing is stored.
        if (player == null || id < 1) return 1;
        var list = player.StudyCountList;
        // With two stored levels and skill 4, two entries of 1 are added and the fourth is
        // returned. The save keeps the filled list, so the warning does not come back at each
        // opening.
        if (list.Count < id)
        {
            Log.Warning("study skill levels end before skill " + id + "; the missing ones start at level 1");
            while (list.Count < id) list.Add(1);
            UpgradeScreens.Save();
        }
        // Skill ids start at 1 and list positions at 0.
        return list[id - 1];
    }

    public void UpdateSomeUI()
    {
        var cfg = Config;
        if (cfg == null) return;
        Ui.SetText(StudyName, cfg.Desc);
        Ui.SetText(LvText, LocalizationManager.GetStringFormat("Lv_prefix", _lv));
        // The price grows in step with the level: a base amount of 50 costs 50 at level 1 and 150
        // at level 3.
        Ui.SetText(NeedNum, (cfg.AwardCount * _lv).ToString(CultureInfo.InvariantCulture));
        // what the skill does now and after the next purchase (the battle uses exactly this)
        var effect = StudySkillRules.EffectText(ID, _lv) + " → " + StudySkillRules.EffectSign(ID) + FormatPct(StudySkillRules.ValueAt(ID, _lv + 1));
        Ui.SetText(Desc, cfg.ResourcesPicture + "\n" + effect);
        // An empty icon name leaves the template's picture in place.
        if (Icon != null && cfg.IconName.Length > 0) UpgradeScreens.SetSprite(Icon, cfg.IconName);
    }

    /// <summary>
    /// Turns a fraction into a percentage with at most two decimals and no trailing zeros: 0.125
    /// gives "12.5%" and 0.1 gives "10%".
    /// </summary>
    private static string FormatPct(float v) =>
        ((float)Math.Round(v * 100f, 2)).ToString(CultureInfo.InvariantCulture) + "%";

    public void DoStudy()
    {
        var cfg = Config;
        var player = _player;
        if (cfg == null || player == null) return;
        var cost = cfg.AwardCount * _lv;
        // The money has to be above the price, not just equal to it: at a price of 150, holding
        // 150 is refused and 151 is accepted.
        if (!((float)player.Money > cost))
        {
            TipsView.Show(LocalizationManager.GetString("TheStudySkillNeedMonryNotEnough"));
            return;
        }
        // The level is widened to long before the multiplication, so a high level cannot overflow
        // int.
        player.UseMoney((long)_lv * (int)cfg.AwardCount);
        UpgradeScreens.Save();
        var data = player.StudySkillData.GetData(ID);
        // Counts today's purchases up to WatchCount and then stops counting; the purchase itself
        // goes on either way.
        if (cfg.WatchCount > 0 && data.TodayCurrentStudyCount < cfg.WatchCount) data.TodayCurrentStudyCount += 1;
        GetReward();
    }

    /// <summary>
    /// Raises the level without taking money, so it belongs after the payment in DoStudy.
    /// </summary>
    public void GetReward()
    {
        var cfg = Config;
        var player = _player;
        if (cfg == null || player == null) return;
        UpgradeScreens.MaybeInteractionAd(player);
        TipsView.ShowByKey("TheStudySkillFinishStudyToReward", cfg.Desc);
        // Goes through LevelOf and not through the row's copy: this reads the stored level and
        // also extends a short list, so that the entry written next exists.
        var level = LevelOf(player, ID) + 1;
        player.StudyCountList[ID - 1] = level;
        // Has to be updated before the redraw, which shows the price and effect of the new level.
        _lv = level;
        AudioManager.Instance?.LevelUp();
        UpgradeScreens.Save();
        UpdateSomeUI();
    }

    internal static GameObject BuildTemplate(Transform parent)
    {
        const float w = 600, h = 150;
        var bg = Ui.Image(parent, "technoItemGo", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<TheStudySkillItem>();

        Ui.Image(t, "IconSlot", "ui_slot", w: 112, h: 112, x: -230);
        item.Icon = Ui.Image(t, "Icon", "ui_icon_skill_1", w: 92, h: 92, x: -230);
        item.Icon.PreserveAspect = true;
        item.StudyName = Ui.Label(t, "StudyName", "", 32, Ui.TextDark, w: 200, h: 44, x: -64, y: 36, align: TextAnchor.MiddleLeft);
        var badge = Ui.Image(t, "LvBg", "ui_level_badge", w: 96, h: 40, x: 44, y: 36);
        badge.Type = ImageType.Sliced;
        item.LvText = Ui.Label(badge.Transform, "LvText", "", 24, Ui.TextWhite, w: 92, h: 36, outline: true);
        item.Desc = Ui.Label(t, "Desc", "", 24, Ui.TextBrown, w: 300, h: 60, x: -20, y: -26, align: TextAnchor.MiddleLeft);
        item.Desc.Wrap = true;

        item.StudyBtn = Ui.Button(t, "StudyBtn", "ui_btn_green", w: 150, h: 96, x: 208, y: -4);
        var bt = item.StudyBtn.Transform;
        Ui.Label(bt, "BtnText", LocalizationManager.GetString("studyskill_up"), 26, Ui.TextWhite, w: 140, h: 34, y: 18, outline: true);
        var icon = Ui.Image(bt, "MoneyIcon", "ui_icon_hb_1", w: 32, h: 32, x: -46, y: -18);
        icon.PreserveAspect = true;
        icon.GameObject.AddComponent<AuditImage>();
        item.NeedNum = Ui.Label(bt, "NeedNum", "0", 24, Ui.TextWhite, w: 100, h: 34, x: 24, y: -18, align: TextAnchor.MiddleLeft,
            outline: true);
        // Hidden because it serves as the pattern for the rows and is not a row itself.
        go.SetActive(false);
        return go;
    }
}
