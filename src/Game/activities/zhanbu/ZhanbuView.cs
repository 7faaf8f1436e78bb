/*
 * Runs one divination from payment to payout through a small state machine. A click on the draw
 * button charges the player and calls StartDraw, which picks the reward row at once and saves it
 * as pending; the shuffle, the risen card and the omen that follow do not influence the rewards.
 * Update then steps Start, Show and End by waitTime and returns to Stop when the result panel
 * opens. Both take buttons end in GetAward, where _taken allows one payout per shown result and
 * the pending list is emptied. A pending list still filled when the screen opens goes straight to
 * the result panel.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The divination screen "ui_zhanbu": a paid draw shuffles five cards for three seconds, one card flies to the
/// centre and a result panel shows an omen with the rewards of a row drawn by weight; the rewards are taken once,
/// or twice over after a rewarded video.
/// </summary>
public sealed partial class ZhanbuView : UIBase
{
    public const string ViewName = "ui_zhanbu";
    public const int CardCount = 5;
    public const float ShuffleTime = 3.0f;
    public const float ShowTime = 0.5f;

    /// <summary>
    /// Runs Stop, Start, Show, End and back to Stop. Drawing and closing are accepted in Stop
    /// alone; Update does nothing in that state.
    /// </summary>
    public enum State { Stop = 0, Start = 1, Show = 2, End = 3 }

    public Button? ZhanbuBtn, CloseBtn, ADGetBtn, GetBtn, CloseGetBtn;
    public Text? Desc, Left, Cost;
    public GameObject? LeftRow;
    /// <summary>
    /// Cards from left to right: the index decides a card's resting place, its tilt in the shuffle
    /// and whether it is the picked one.
    /// </summary>
    public List<GameObject> list = new();
    public GameObject? mask;
    public Animator? RootAnima, GetAnima;
    public Transform? zhanbuAnima;
    public GameObject? activeObj;
    public GameObject? GetPanel, Ji, Xiong;
    public List<ZhanbuItem> RewardItems = new();

    /// <summary>
    /// Seconds spent in the current timed state. Start and Show share it, so each transition sets
    /// it back to 0.
    /// </summary>
    public float waitTime;

    private List<Item> _awards = new();
    private PlayerData? _player;
    private ZhanBuConfig? _randReward;
    private State _state = State.Stop;
    /// <summary>
    /// Card chosen when the latest shuffle ended, -1 before the first one. It is decoration: the
    /// rewards were fixed earlier, in StartDraw.
    /// </summary>
    private int _picked = -1;
    /// <summary>
    /// Blocks a second payout of the same result. ShowGetView clears it and GetAward sets it.
    /// </summary>
    private bool _taken;

    public State CurrentState => _state;
    public ZhanBuConfig? DrawnRow => _randReward;
    public IReadOnlyList<Item> Awards => _awards;
    public int PickedCard => _picked;

    private static bool InAudit => SDKManager.IsInAudit;

    public static int Price => Config.Get("ZhanBuCostGold", 11111);

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        ZhanbuBtn?.OnClick.AddListener(ClickZhanbuBtn);
        ADGetBtn?.OnClick.AddListener(ClickADBtn);
        GetBtn?.OnClick.AddListener(ClickGetBtn);
        // Dismissing the result panel also takes the rewards, at the single rate, so it shares the
        // take button's handler.
        CloseGetBtn?.OnClick.AddListener(ClickGetBtn);
    }

    public override void OnEnter(object[] obj)
    {
        _state = State.Stop;
        Closing = false;
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        if (_player == null) Log.Error(ViewName + " opened before the player record was loaded");
        BindValue();
        mask?.SetActive(false);
        resetTables();
        RootAnima?.Play("popIn");
        // a result of an earlier visit that was never taken
        if (_player?.ZhanBuData is { HasPending: true } pending)
        {
            // Copies the items, so the list on display and the one in the player record share no
            // Item objects. The panel needs _awards filled before ShowGetView reads it.
            _awards = pending.PendingAwards.Select(a => new Item { id = a.id, num = a.num, icon = a.icon }).ToList();
            // The omen is not kept with the pending items, so a restored result is shown as a good
            // one.
            ShowGetView(true);
        }
    }

    /// <summary>Balance or price line and the description.</summary>
    public void BindValue()
    {
        var audit = InAudit;
        Cost?.GameObject.SetActive(audit);
        LeftRow?.SetActive(!audit);
        // review mode pays with money and plays no video
        ZhanbuBtn?.Transform.Find("Video")?.GameObject.SetActive(!audit);
        if (audit)
        {
            if (Cost != null) Cost.Value = LocalizationManager.GetStringFormat("zhanbu_cost_des_audit", Price);
        }
        else if (Left != null && _player != null)
        {
            Left.Value = _player.Gold.ToString(CultureInfo.InvariantCulture);
        }
        if (Desc != null) Desc.Value = LocalizationManager.GetString("zanbu_desc");
    }

    /// <summary>Every card face down in its place; no highlight.</summary>
    public void resetTables()
    {
        for (var i = 0; i < list.Count; i++)
        {
            var card = list[i];
            // Running tweens must stop first, or they would go on moving the card after it has
            // been put back.
            Tweens.Kill(card.Transform);
            card.SetActive(true);
            // Places cards 152 apart around the middle: five cards stand at x = -304, -152, 0, 152
            // and 304.
            card.Transform.LocalPosition = new Vector3(-304 + 152 * i, -60, 0);
            card.Transform.Rotation = 0;
            card.Transform.LocalScale = Vector3.One;
            var face = card.GetComponent<Image>();
            if (face != null) face.SpriteName = "ui_card_back";
            card.Transform.SetSiblingIndex(i + 1); // behind the highlight at 0, in their order
        }
        activeObj?.SetActive(false);
    }

    public void ClickZhanbuBtn()
    {
        var player = _player;
        if (player == null || _state != State.Stop || Closing) return;
        // nothing to draw: the ticket is kept
        if (!HasRows())
        {
            TipsView.ShowByKey("zanbu_unavailable");
            return;
        }
        // Charged in review mode alone; otherwise a draw costs one gold and a video, whatever this
        // value is.
        var cost = Price;
        if (InAudit)
        {
            if (player.Money < cost)
            {
                TipsView.ShowByKey("zanbu_ZuanSiNotEnough");
                return;
            }
            player.UseMoney(cost);
            StartDraw();
            return;
        }
        if (player.Gold <= 0)
        {
            TipsView.ShowByKey("zanbu_goldNotEnough");
            return;
        }
        // the gold is spent only once the video was watched: a failed or aborted video costs nothing
        SDKManager.Instance?.PlayVideoAd(AdType.Roulette, () =>
        {
            // Runs after the video, when the screen may have been closed, another draw started or
            // the gold spent, so the conditions checked before the video are checked again.
            if (!IsActiveAndEnabled || _state != State.Stop || player.Gold <= 0) return;
            player.UseGold(1);
            BindValue();
            StartDraw();
        });
    }

    private static bool HasRows()
    {
        var table = TableManager.GetTable<ZhanBuTbl>();
        if (table != null && table.list.Count > 0) return true;
        Log.Error("ZhanBu 表没有数据 (" + TableUpdates.CurrentFolder + "/ZhanBu.json)");
        return false;
    }

    /// <summary>
    /// Expects the price to be paid already. The order matters: rewards are drawn and stored before
    /// any animation, the cards are reset before PlayShuffle reads their places, and the state
    /// changes once everything is set up.
    /// </summary>
    private void StartDraw()
    {
        var player = _player;
        if (player == null || !HasRows()) return;
        // The null-forgiving mark relies on HasRows having just found a table with rows.
        var table = TableManager.GetTable<ZhanBuTbl>()!;
        mask?.SetActive(true);
        mask?.Transform.SetAsLastSibling();
        _randReward = table.Random(1);
        // the result is saved with the draw: a draw cut short or a panel left open is paid at the next opening or start
        _awards = _randReward.getList(true);
        player.ZhanBuData.PendingAwards = _awards.Select(a => new Item { id = a.id, num = a.num, icon = a.icon }).ToList();
        player.TaskData?.AddTaskCount(ETaskType.Roulette, 1);
        player.SevenGoalDatas?.AddTaskProgress(SevenGoalType.Roulette, 1);
        // Saved after the pending rewards and both progress counters are set, so one save holds
        // them together.
        DataManager.Instance?.SavePlayerData();
        BindValue();
        waitTime = 0;
        resetTables();
        PlayShuffle();
        _state = State.Start;
        AudioManager.Instance?.Roulette();
    }

    /// <summary>The cards gather in the middle and fan out again, three times over the shuffle time.</summary>
    private void PlayShuffle()
    {
        // Each of three rounds has one move in and one move out, so a move lasts 3 / 6 = 0.5 s.
        // Round k = 1 gathers from 1.0 to 1.5 s and fans out until 2.0 s; the last round ends at
        // 3.0 s, when UpdateStart takes over.
        const float half = ShuffleTime / 6f;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i].Transform;
            // Read before any tween is queued, so it is the resting place only if resetTables has
            // just run.
            var home = t.LocalPosition;
            var centre = new Vector3(0, -60, 0);
            // Tilts the outer cards most and the middle one not at all: 12, 6, 0, -6 and -12
            // degrees for cards 0 to 4, reached at half time and undone by the end.
            var tilt = (i - 2) * -6f;
            for (var k = 0; k < 3; k++)
            {
                var delay = k * 2 * half;
                Tweens.MoveLocal(t, centre, half).SetEase(Ease.InOutQuad).SetDelay(delay);
                Tweens.MoveLocal(t, home, half).SetEase(Ease.InOutQuad).SetDelay(delay + half);
            }
            Tweens.Rotate(t, tilt, ShuffleTime / 2).SetEase(Ease.InOutSine);
            Tweens.Rotate(t, 0, ShuffleTime / 2).SetEase(Ease.InOutSine).SetDelay(ShuffleTime / 2);
        }
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.Start: UpdateStart(Time.deltaTime); break;
            case State.Show: UpdateShow(Time.deltaTime); break;
            case State.End: UpdateEnd(); break;
        }
    }

    public void UpdateStart(float deltaTime)
    {
        waitTime += deltaTime;
        if (waitTime < ShuffleTime) return;
        // Kills leftovers of the shuffle and restores exact places, since the highlight and the
        // rise below start from the card's position.
        resetTables();
        _picked = Services.Random.Next(0, CardCount);
        // With fewer than five cards the pick may have no card; the animation is then skipped and
        // the result still follows.
        if (_picked < list.Count)
        {
            var card = list[_picked].Transform;
            if (activeObj != null)
            {
                activeObj.Transform.LocalPosition = new Vector3(card.LocalPosition.X, 0, 0);
                activeObj.SetActive(true);
            }
            card.SetAsLastSibling();
            var go = card.GameObject;
            // The card rises in its own column: card 3 goes from (152, -60) to (152, 0). It is
            // hidden on arrival, and the next resetTables shows it again.
            Tweens.MoveLocal(card, new Vector3(card.LocalPosition.X, 0, 0), 0.5f).SetEase(Ease.OutQuad)
                .OnComplete(() => go.SetActive(false));
            // turned face up on the way
            var face = card.GameObject.GetComponent<Image>();
            // The flip squeezes the width to 0 and swaps the picture at that moment, so the change
            // is not seen. Its 0.2 + 0.25 s end just before the 0.5 s rise hides the card.
            Tweens.Scale(card, new Vector3(0f, 1.05f, 1f), 0.2f).SetEase(Ease.InQuad).OnComplete(() =>
            {
                if (face != null) face.SpriteName = "ui_card_front";
                Tweens.Scale(card, new Vector3(1.1f, 1.1f, 1f), 0.25f).SetEase(Ease.OutBack);
            });
        }
        _state = State.Show;
        waitTime = 0;
    }

    public void UpdateShow(float deltaTime)
    {
        waitTime += deltaTime;
        if (waitTime < ShowTime) return;
        _state = State.End;
        waitTime = 0;
    }

    public void UpdateEnd()
    {
        _state = State.Stop;
        mask?.SetActive(false);
        // The omen is rolled apart from the rewards. With an exclusive upper bound, as in
        // System.Random, the roll is 0 to 99 and 41 to 99 count as good: 59 in 100.
        var r = Services.Random.Next(0, 100);
        ShowGetView(r > 40);
    }

    /// <summary>
    /// Read from the panel object itself, so it is false when Ji is missing or has not been shown.
    /// </summary>
    public bool GoodOmen => Ji?.ActiveSelf == true;

    /// <summary>The result panel with its omen and rewards; the take button appears after two seconds.</summary>
    public void ShowGetView(bool daji)
    {
        _taken = false;
        GetBtn?.GameObject.SetActive(false);
        DelayRun(() => GetBtn?.GameObject.SetActive(true), 2f);
        // Hides all cells first, because an earlier result may have filled more of them than this
        // one will.
        foreach (var cell in RewardItems) cell.GameObject.SetActive(false);
        GetPanel?.SetActive(true);
        GetPanel?.Transform.SetAsLastSibling();
        GetAnima?.Play("popIn");
        Ji?.SetActive(daji);
        Xiong?.SetActive(!daji);
        // nothing to double when nothing is won
        ADGetBtn?.GameObject.SetActive(ZhanBuData.PaysSomething(_awards));
        for (var i = 0; i < _awards.Count; i++)
        {
            if (i >= RewardItems.Count)
            {
                Log.Error("ZhanBu row " + (_randReward?.index ?? 0) + " has more rewards than the panel has cells");
                break;
            }
            RewardItems[i].GameObject.SetActive(true);
            RewardItems[i].Init(_awards[i]);
        }
        LayoutRewards(Math.Min(_awards.Count, RewardItems.Count));
    }

    private void LayoutRewards(int shown)
    {
        const float step = 150f;
        // Centres the row on x = 0: three cells stand at -150, 0 and 150, two at -75 and 75. With
        // none shown the loop does not run.
        var x0 = -(shown - 1) * step / 2f;
        for (var i = 0; i < shown; i++)
            RewardItems[i].Transform.AnchoredPosition = new Vector2(x0 + i * step, RewardItems[i].Transform.AnchoredPosition.Y);
    }

    public void ClickGetBtn()
    {
        if (_taken || GetPanel?.ActiveSelf != true) return;
        GetAward(1);
        HideGetPanel();
    }

    public void ClickADBtn()
    {
        if (_taken || GetPanel?.ActiveSelf != true) return;
        SDKManager.Instance?.PlayVideoAd(AdType.Roulette, () =>
        {
            // The plain take button may have paid this result while the video was running; the
            // doubled payout is then dropped.
            if (_taken) return;
            GetAward(2);
            HideGetPanel();
        });
    }

    /// <summary>Pays the drawn rewards <paramref name="mul"/> times (once per result).</summary>
    public void GetAward(int mul)
    {
        var player = _player;
        if (player == null || _taken) return;
        // Set before paying, so a repeated call for this result returns early. Emptying the
        // pending list and saving afterwards keeps the next opening from offering the same rewards
        // again.
        _taken = true;
        ZhanBuData.Pay(player, _awards, mul);
        player.ZhanBuData.PendingAwards = new List<Item>();
        DataManager.Instance?.SavePlayerData();
        BindValue();
    }

    public void HideGetPanel()
    {
        resetTables();
        HideAnimated(GetAnima, GetPanel);
    }

    public void ClickClose()
    {
        // Ignored while a draw is running, so the screen stays open until the result panel has
        // been brought up.
        if (_state != State.Stop) return;
        CloseAnimated(RootAnima);
    }
}

/// <summary>One reward cell of the divination result.</summary>
public sealed partial class ZhanbuItem : UIItemBase
{
    public Image? Icon;
    public Text? Label;

    public void Init(Item temp)
    {
        if (Icon != null)
        {
            Icon.SpriteName = temp.icon;
            // Checks the sprite after the name is assigned, so an unknown icon is logged instead
            // of sized; the amount below is written either way.
            if (Icon.Sprite != null) { Icon.SetNativeSize(); RewardView.FitIcon(Icon, 96f); }
            else Log.Error("ZhanBu icon 不存在: " + temp.icon);
        }
        if (Label != null) Label.Value = "X " + temp.num.ToString(CultureInfo.InvariantCulture);
    }
}
