/*
 * Lists the player levels that carry a reward and lets the player claim each one once. Build
 * places a fixed number of rows from the level table, and OnEnter binds them to the sorted reward
 * list, hides the spare ones and scrolls to the next useful row. Each LevelUpRewardItem derives
 * its look from the player's level and from RewardRecords, the shared list of claimed levels. A
 * click checks both again and opens the money pop-up with a callback; that callback records the
 * level, adds the experience and saves.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The level-up reward screen: one row per rewarded player level, highest first; a row can be claimed once the
/// player has reached its level, and pays money through the money pop-up plus extra experience.
/// </summary>
public sealed class LevelUpRewardView : UIBase
{
    public const string ViewName = "LevelUpRewardView";
    /// <summary>Rows placed with the view (the level table provides at least this many reward rows).</summary>
    public const int MaxItems = 30;

    public Text? Level1, Level2;
    public Slider? Exp;
    /// <summary>
    /// Created once in Build and bound anew in OnEnter; item i shows reward row i, so the highest
    /// level comes first.
    /// </summary>
    public List<LevelUpRewardItem> Items = new();
    public Button? CloseBtn;
    public Image? Bg1;
    public Transform? Grid;
    public ScrollRect? Scroll;

    private PlayerData? _player;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
    }

    /// <summary>The reward rows of the level table, highest level first.</summary>
    public static List<LevelUpConfig> RewardRows()
    {
        var table = TableManager.GetTable<LevelUpTbl>();
        // ToList makes a copy, so the sort below leaves the order of the shared table alone. A
        // missing table gives an empty list.
        var list = table?.list.Where(r => r.LevelUpRewardType >= 1).ToList() ?? new List<LevelUpConfig>();
        list.Sort((a, b) => b.Level.CompareTo(a.Level));
        return list;
    }

    public override void OnEnter(object[] obj)
    {
        Transform.Find("Panel")?.GetComponent<Animator>()?.Play("popIn");
        _player = UpgradeScreens.Player;
        var list = RewardRows();
        // Fewer rewards than placed rows is logged but not fatal, as the loop below hides the rows
        // that have no data.
        if (list.Count < Items.Count)
            Log.Error("LevelUp 表只有" + list.Count + "个等级奖励, 界面需要" + Items.Count + "个; 多余的行不显示");
        for (var i = 0; i < Items.Count; i++)
        {
            if (i >= list.Count)
            {
                Items[i].GameObject.SetActive(false);
                continue;
            }
            Items[i].GameObject.SetActive(true);
            // Binding on each opening makes the row read the current player, level and claim
            // records.
            Items[i].Init(list[i], RewardFinish);
        }
        // The order counts: the rows must be laid out before scrolling, and FocusNextReward comes
        // after ScrollToTop, which would otherwise undo its position.
        Ui.RebuildLayout(Grid);
        Ui.ScrollToTop(Grid);
        BindValue();
        FocusNextReward();
        SDKManager.Instance?.PlayBannerAd();
    }

    public void BindValue()
    {
        var player = _player;
        if (player == null) return;
        var level = player.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        Ui.SetText(Level1, level);
        Ui.SetText(Level2, LocalizationManager.GetStringFormat("levelupreward_level", level));
        Ui.SetBar(Exp, player.GetExpRatio());
    }

    public void RewardFinish() { }

    /// <summary>
    /// Rows run from the highest level down, so the rewards within reach sit near the end: the list opens at the
    /// first one that can be claimed (or else at the next level to reach), one row above it.
    /// </summary>
    private void FocusNextReward()
    {
        var player = _player;
        if (player == null || Grid == null || Scroll == null) return;
        var target = -1;
        // Hidden rows are left out and lie at the end, so an index in this list is also the row's
        // place on screen.
        var shown = Items.Where(i => i.GameObject.ActiveSelf).ToList();
        // Stops at the first match, which is the highest claimable level because the rows descend.
        for (var i = 0; i < shown.Count && target < 0; i++)
            if (shown[i].CanClaim) target = i;
        // Runs through without stopping, so the last match wins, which is the lowest level still
        // above the player's. With rows 20, 15, 10 and 5, a player at level 7 and nothing to
        // claim, target ends at 2, the row for level 10.
        if (target < 0)
            for (var i = 0; i < shown.Count; i++)
                if (shown[i].Config != null && shown[i].Config!.Level > player.PlayerLevel) target = i;
        // Covers both no target and the first row; in either case the list stays at the top.
        if (target <= 0) return;
        var layout = Grid.GetComponent<VerticalLayoutGroup>();
        // The distance from one row's top to the next. With a spacing of 10 it is 140, so target 2
        // moves the grid by 140 and row 1 is at the top edge.
        var step = LevelUpRewardItem.Height + (layout?.Spacing ?? 0);
        Grid.AnchoredPosition = new Vector2(Grid.AnchoredPosition.X, (target - 1) * step);
        // Near the end of the list the computed offset can exceed what can be scrolled, so it is
        // brought back into range.
        Scroll.Clamp();
    }

    public void ClickClose() => UIManager.Instance?.CloseUI(null);

    // ---- screen ----

    public static LevelUpRewardView Build(Transform viewsRoot)
    {
        var view = Ui.View<LevelUpRewardView>(viewsRoot, ViewName);
        var panel = Ui.Popup(view.Transform, "view_title_levelupreward", w: 680, h: 1120, y: -10).Transform;

        view.Bg1 = Ui.Image(panel, "Bg1", "ui_panel_inner", w: 620, h: 150, y: 410);
        view.Bg1.Type = ImageType.Sliced;
        var head = view.Bg1.Transform;
        Ui.Image(head, "Star", "ui_star", w: 120, h: 120, x: -222).PreserveAspect = true;
        view.Level1 = Ui.Label(head, "Level1", "1", 44, Ui.TextWhite, w: 110, h: 60, x: -222, y: -2, outline: true);
        view.Level2 = Ui.Label(head, "Level2", "", 32, Ui.TextDark, w: 360, h: 44, x: 60, y: 32, align: TextAnchor.MiddleLeft);
        view.Exp = Ui.Bar(head, "Exp", w: 360, h: 30, x: 60, y: -22, fill: "ui_bar_blue", inset: new Vector2(8, 8), startFull: true);
        Ui.KeyLabel(head, "ExpTips", "levelupreward_tips", 20, Ui.TextBrown, w: 360, h: 30, x: 60, y: -56, align: TextAnchor.MiddleLeft);

        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 820, y: -90);
        frame.Type = ImageType.Sliced;
        view.Scroll = Ui.ScrollList(frame.Transform, "Scroll", w: 610, h: 800, x: 0, y: 0, content: out var grid, spacing: 10,
            contentName: "Grid");
        view.Grid = grid;

        // At least one row is built even for an empty table, and OnEnter then hides it. The count
        // is fixed here, so rewards that appear in the table later get no new rows.
        var rows = Math.Clamp(RewardRows().Count, 1, MaxItems);
        for (var i = 0; i < rows; i++)
        {
            var item = LevelUpRewardItem.Build(grid);
            item.GameObject.Name = "LevelUpRewardItem" + (i + 1).ToString(CultureInfo.InvariantCulture);
            view.Items.Add(item);
        }
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One rewarded player level.</summary>
public sealed class LevelUpRewardItem : UIItemBase
{
    public Text? Desc, RewardCount, RewardExpCount;
    public Button? RewardBtn;
    public Image? RewardBtnIcon;
    public GameObject? Finished;
    /// <summary>
    /// Icons indexed by reward type; BindValue shows at most one of them. Index 0 is also the icon
    /// used in audit mode.
    /// </summary>
    public GameObject[] Types = Array.Empty<GameObject>();

    private LevelUpConfig? _config;
    private PlayerData? _player;
    private LevelUpRewardData? _data;
    private Action? _rewardFinish;
    private Vector3 _newP;
    private Vector3 _firstP;
    /// <summary>
    /// Makes sure the label's built position is read just once. BindValue moves the label, so
    /// reading it again on a later opening could shift it by another 20 each time.
    /// </summary>
    private bool _placed;
    private bool _wired;

    public LevelUpConfig? Config => _config;

    protected override void Awake()
    {
        // a list row reports its own buttons under its own name (the view's reporting leaves them out)
        base.Awake();
        // Init wires too, so the button works whichever of the two runs first.
        Wire();
    }

    private void Wire()
    {
        // The guard keeps a second call from adding the handler twice, which would run the claim
        // path twice per click.
        if (_wired) return;
        _wired = true;
        RewardBtn?.OnClick.AddListener(OnClickGetAward);
    }

    public void Init(LevelUpConfig config, Action rewardFinish)
    {
        Wire();
        _config = config;
        _rewardFinish = rewardFinish;
        _player = UpgradeScreens.Player;
        // Shares the player's own record object, which the claim callback changes; null when there
        // is no player.
        _data = _player?.LevelUpRewardData;
        if (RewardCount != null && !_placed)
        {
            _placed = true;
            _firstP = RewardCount.Transform.LocalPosition;
            // The count's place in all cases but type 2 outside audit mode, 20 units left of where
            // Build put it.
            _newP = _firstP - new Vector3(20, 0, 0);
        }
        BindValue();
    }

    public const float Height = 130;

    /// <summary>Reached and not claimed yet.</summary>
    public bool CanClaim => _config != null && _player != null && _player.PlayerLevel >= _config.Level && !Claimed;

    private bool Claimed => _config != null && _data != null && _data.RewardRecords.Contains(_config.Level);

    public void BindValue()
    {
        var cfg = _config;
        var player = _player;
        if (cfg == null || player == null) return;
        Ui.SetText(Desc, LocalizationManager.GetStringFormat("levelupreward_desc", cfg.Level));
        Ui.SetText(RewardExpCount, LocalizationManager.GetStringFormat("levelupreward_exp", cfg.LevelUpAddExp));
        Ui.SetText(RewardCount, cfg.LevelUpRewardCount.ToString(CultureInfo.InvariantCulture));
        // All icons go off first, so a row rebound to another type does not show two at once.
        foreach (var t in Types) t?.SetActive(false);
        var audit = UpgradeScreens.InAudit;
        var claimed = Claimed;
        if (claimed)
        {
            Finished?.SetActive(true);
            RewardBtn?.GameObject.SetActive(false);
        }
        else
        {
            Finished?.SetActive(false);
            RewardBtn?.GameObject.SetActive(true);
        }
        // The bounds check below means that a type without an icon shows none instead of throwing.
        var typeIndex = audit ? 0 : cfg.LevelUpRewardType;
        if (typeIndex >= 0 && typeIndex < Types.Length) Types[typeIndex]?.SetActive(true);
        if (RewardCount != null)
            RewardCount.Transform.LocalPosition = !audit && cfg.LevelUpRewardType == 2 ? _firstP : _newP;
        // A claimed row is never claimable again, whatever the level. The result drives both the
        // grey state and the red point on the button.
        var canClaim = player.PlayerLevel >= cfg.Level && !claimed;
        if (RewardBtn != null)
        {
            // greyed, but still answering with the reason
            foreach (var g in RewardBtn.GameObject.GetComponentsInChildren<Graphic>(true)) g.Gray = !canClaim;
        }
        RewardBtnIcon?.GameObject.SetActive(canClaim);
    }

    public void OnClickGetAward()
    {
        var cfg = _config;
        var player = _player;
        var data = _data;
        // Without record data the click ends here, as a claim could not be recorded.
        if (cfg == null || player == null || data == null) return;
        // The button of a row out of reach is grey but still clickable, so this check, and not the
        // look, is what holds the claim back.
        if (player.PlayerLevel < cfg.Level)
        {
            TipsView.Show(LocalizationManager.GetString("levelupreward_cannotreward"));
            return;
        }
        if (data.RewardRecords.Contains(cfg.Level))
        {
            TipsView.Show(LocalizationManager.GetString("levelupreward_rewarded"));
            return;
        }
        var audit = UpgradeScreens.InAudit;
        if (cfg.LevelUpRewardType == 1 || (cfg.LevelUpRewardType == 2 && audit))
        {
            // Copied into locals because the callback may run long after this method, when the row
            // could have been bound to another config.
            var level = cfg.Level;
            var exp = cfg.LevelUpAddExp;
            Action claim = () =>
            {
                // the pop-up may answer both of its actions; the level is claimed once
                if (data.RewardRecords.Contains(level)) return;
                // The level is recorded before the experience is added, so the check above already
                // stops a second call. Saving comes last to cover both changes.
                data.RewardRecords.Add(level);
                player.AddExp(exp);
                UpgradeScreens.Save();
            };
            // The same callback is passed twice, so either action of the pop-up completes the
            // claim. The money amount goes to the pop-up; this class adds only the experience.
            UIManager.Instance?.ShowUI("ui_getmoney", cfg.LevelUpRewardCount, EGetMoneyType.LevelUp, null!, claim, claim);
        }
        BindValue();
        _rewardFinish?.Invoke();
    }

    internal static LevelUpRewardItem Build(Transform parent)
    {
        // Uses the shared Height, from which FocusNextReward computes its scroll step; a different
        // height here would make the list open at the wrong row.
        const float w = 600, h = Height;
        var bg = Ui.Image(parent, "LevelUpRewardItem", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var t = bg.Transform;
        var item = bg.GameObject.AddComponent<LevelUpRewardItem>();
        var badge = Ui.Image(t, "LvBadge", "ui_level_badge", w: 150, h: 56, x: -206, y: 20);
        badge.Type = ImageType.Sliced;
        item.Desc = Ui.Label(badge.Transform, "Desc", "", 28, Ui.TextWhite, w: 146, h: 50, outline: true);
        item.RewardExpCount = Ui.Label(t, "RewardExpCount", "", 24, Ui.TextBrown, w: 160, h: 36, x: -206, y: -34);

        var types = new GameObject[3];
        var diamond = Ui.Image(t, "Type0", "ui_icon_zs", w: 56, h: 56, x: -60);
        diamond.PreserveAspect = true;
        types[0] = diamond.GameObject;
        var money = Ui.Image(t, "Type1", "ui_icon_hb_1", w: 56, h: 56, x: -60);
        money.PreserveAspect = true;
        types[1] = money.GameObject;
        // Type 2 has an empty node, so its slot in the array exists but no picture is drawn.
        types[2] = Ui.Node(t, "Type2", w: 56, h: 56, x: -60);
        item.Types = types;
        item.RewardCount = Ui.Label(t, "RewardCount", "", 34, Ui.TextRed, w: 140, h: 50, x: 60, align: TextAnchor.MiddleCenter);

        item.RewardBtn = Ui.Button(t, "RewardBtn", "ui_btn_orange", w: 150, h: 80, x: 206,
            label: LocalizationManager.GetString("lbl_get"), fontSize: 30);
        item.RewardBtnIcon = Ui.Image(item.RewardBtn.Transform, "RewardBtnIcon", "ui_red_point", w: 28, h: 28, x: 64, y: 30);
        // Sits at the same x as the claim button, as BindValue shows just one of the two.
        var done = Ui.Image(t, "Finished", "ui_mark_claimed", w: 130, h: 96, x: 206);
        done.PreserveAspect = true;
        item.Finished = done.GameObject;
        return item;
    }
}
