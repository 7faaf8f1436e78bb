using System.Globalization;
using System.Numerics;
using System.Text;
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game;

namespace MergeLane.Desktop;

/// <summary>
/// What --autoplay plays: so many days, one session a day of so many minutes of game time, and where the report goes.
/// </summary>
internal sealed record AutoplayPlan(int Days, int SessionMinutes, string ReportDir, DateTime FirstDay)
{
    public const int DefaultSessionMinutes = 60;

    /// <summary>"30d" or "30" (days); null with a reason for anything else.</summary>
    public static AutoplayPlan? Parse(string days, string session, string report, string dataDir, out string error)
    {
        error = "";
        var d = days.EndsWith('d') ? days[..^1] : days;
        if (!int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 3650)
        {
            error = $"--autoplay needs a number of days such as 30d, got \"{days}\"";
            return null;
        }
        var minutes = DefaultSessionMinutes;
        if (session.Length > 0 && (!int.TryParse(session, NumberStyles.None, CultureInfo.InvariantCulture, out minutes) || minutes < 1 || minutes > 24 * 60))
        {
            error = $"--autoplay-session needs minutes of game time (1..1440), got \"{session}\"";
            return null;
        }
        var dir = report.Length > 0 ? Path.GetFullPath(report) : Path.Combine(dataDir, "autoplay-report");
        // a fixed first day keeps runs comparable; a Monday, nine in the morning
        return new AutoplayPlan(n, minutes, dir, new DateTime(2027, 1, 4, 9, 0, 0));
    }
}

/// <summary>
/// The figures of an autoplay run across its days: one CSV row per game hour, the milestones, and the summary.
/// </summary>
internal sealed class AutoplayRecord
{
    private static readonly EGetMoneyType[] Sources = Enum.GetValues<EGetMoneyType>();
    private readonly StringBuilder _hours = new();
    private readonly List<(string What, double Hour, int Day)> _milestones = new();
    private readonly HashSet<string> _reached = new();
    private readonly Dictionary<EGetMoneyType, long> _moneyBySource = new();
    private readonly List<(double Hour, int Battles, int Defeats)> _lossByHour = new();
    public int Defeats, Victories;
    private int _hourDefeats, _hourVictories;
    public int Hour; // rows written so far
    public double Played; // game hours played in the main scene so far, over every day
    public string FirstTier = "";

    public AutoplayRecord()
    {
        _hours.Append("day,hour,game_level,hero_level,player_level,money,yuanbao,gold,energy,ad_count,victories,defeats");
        foreach (var s in Sources) _hours.Append(",money_").Append(s.ToString().ToLowerInvariant());
        _hours.Append('\n');
        PlayerData.MoneyGained += (type, amount) => _moneyBySource[type] = _moneyBySource.GetValueOrDefault(type) + amount;
    }

    private readonly Dictionary<string, int> _stuck = new();

    /// <summary>A view the player could not leave by pointer or Esc (the run closes it and goes on).</summary>
    public void Stuck(string view, double hour, int day)
    {
        _stuck[view] = _stuck.GetValueOrDefault(view) + 1;
        if (_stuck[view] == 1) Log.Warning($"autoplay: view {view} could not be closed by pointer or Esc (game hour {hour:F2}, day {day})");
    }

    public void Battle(bool won)
    {
        if (won) { Victories++; _hourVictories++; } else { Defeats++; _hourDefeats++; }
    }

    /// <summary>A row for the game hour that has just ended (or the rest of a day's session).</summary>
    public void Row(int day, PlayerData p, double hours)
    {
        Hour++;
        Played += hours;
        var inv = CultureInfo.InvariantCulture;
        _hours.Append(string.Join(",", new object[] { day, Played.ToString("F2", inv), p.GameLevel, p.Level, p.PlayerLevel, p.Money, p.Yuanbao, p.Gold, p.Energy, p.TotalADCount, Victories, Defeats }
            .Select(o => Convert.ToString(o, inv))));
        foreach (var s in Sources) _hours.Append(',').Append(_moneyBySource.GetValueOrDefault(s).ToString(inv));
        _hours.Append('\n');
        if (hours > 0) _lossByHour.Add((Played, _hourVictories + _hourDefeats, _hourDefeats));
        Log.Info($"autoplay: day {day}, {Played:F2} h: game level {p.GameLevel}, hero level {p.Level}, player level {p.PlayerLevel}, money {p.Money}, gold {p.Gold}, energy {p.Energy}");
        _hourDefeats = _hourVictories = 0;
    }

    public bool Has(string milestone) => _reached.Contains(milestone);

    /// <summary>Records the first time a milestone holds.</summary>
    public void Check(string what, bool holds, double hour, int day)
    {
        if (!holds || !_reached.Add(what)) return;
        _milestones.Add((what, hour, day));
        Log.Info($"autoplay: {what} at game hour {hour:F2} (day {day})");
    }

    public void Write(AutoplayPlan plan)
    {
        Directory.CreateDirectory(plan.ReportDir);
        var inv = CultureInfo.InvariantCulture;
        File.WriteAllText(Path.Combine(plan.ReportDir, "hours.csv"), _hours.ToString());
        var m = new StringBuilder("milestone,game_hour,day\n");
        foreach (var (what, hour, day) in _milestones) m.Append(what).Append(',').Append(hour.ToString("F2", inv)).Append(',').Append(day).Append('\n');
        File.WriteAllText(Path.Combine(plan.ReportDir, "milestones.csv"), m.ToString());

        string When(string what)
        {
            foreach (var (w, hour, day) in _milestones)
                if (w == what) return $"{hour:F1} h of play (day {day})";
            return "not reached";
        }
        var s = new StringBuilder();
        s.Append("# Autoplay summary\n\n");
        s.Append($"{plan.Days} days, one session of {plan.SessionMinutes} minutes of game time a day ({Played:F1} game hours on the main page), first day {plan.FirstDay:yyyy-MM-dd}.\n\n");
        s.Append("| Milestone | Reached after |\n|---|---|\n");
        foreach (var l in new[] { 10, 50, 100 }) s.Append($"| game level {l} | {When("game_level_" + l)} |\n");
        foreach (var l in new[] { 10, 50, 100 }) s.Append($"| player level {l} | {When("player_level_" + l)} |\n");
        foreach (var l in new[] { 12, 24, 48, 72 }) s.Append($"| hero level {l} | {When("hero_level_" + l)} |\n");
        s.Append($"| first withdrawable tier{(FirstTier.Length > 0 ? " (" + FirstTier + ")" : "")} | {When("first_withdrawable_tier")} |\n");
        foreach (var (w, _, _) in _milestones.Where(m => m.What.StartsWith("withdrawable_", StringComparison.Ordinal)))
        {
            var parts = w.Split('_');
            s.Append($"| withdrawal tier {parts[1]} ({parts[2]} yuan) first allowed | {When(w)} |\n");
        }
        s.Append('\n');
        s.Append($"Battles: {Victories + Defeats}, defeats {Defeats} ({(Victories + Defeats > 0 ? 100.0 * Defeats / (Victories + Defeats) : 0):F1} %).\n\n");
        s.Append("| Game hours played | Battles | Defeats | Loss rate |\n|---|---|---|---|\n");
        foreach (var (hour, battles, defeats) in _lossByHour)
            s.Append($"| {hour:F1} | {battles} | {defeats} | {(battles > 0 ? 100.0 * defeats / battles : 0):F0} % |\n");
        if (_stuck.Count > 0)
        {
            s.Append("\nViews the player could not leave by pointer or Esc (closed by the run):\n\n| View | Times |\n|---|---|\n");
            foreach (var (v, n) in _stuck) s.Append($"| {v} | {n} |\n");
        }
        s.Append("\nMoney by source (units of 1/10000 yuan, whole run):\n\n| Source | Money |\n|---|---|\n");
        foreach (var (src, amount) in _moneyBySource.OrderByDescending(kv => kv.Value)) s.Append($"| {src} | {amount} |\n");
        File.WriteAllText(Path.Combine(plan.ReportDir, "summary.md"), s.ToString());
    }
}

/// <summary>
/// Plays as a steady player would, through the pointer and the event system like a real hand: presses start, walks
/// the tutorial, buys while energy lasts, merges every equal pair, sells the lowest hero when the grid is full,
/// opens red bags, collects every pop-up (watching the video for the doubled reward when offered), and looks into
/// sign-in, tasks, online rewards, level rewards, the roulette, the seven-day goals and the divination from time
/// to time. Samples the player record once per game hour.
/// </summary>
internal sealed class Autoplayer : Behaviour
{
    public AutoplayRecord Record = null!;
    public int Day;

    private readonly Queue<(Vector2 Point, bool Held)> _pointer = new();
    private float _think, _hourClock, _visitClock;
    private int _visit;
    private float _waitForEnergy;
    // presses of each button of the open view: one that changes nothing after three presses (a video refused,
    // a reward already taken) is left for the next
    private readonly Dictionary<string, int> _tries = new();

    private int Tries(GameObject button) => _tries.GetValueOrDefault(button.Transform.GetPath());
    private string _lastView = "";
    private int _viewClicks;
    private int _lastVictories, _lastDefeats;
    private BattleManager? _battle;

    private const float ThinkSeconds = 0.25f;
    private const float VisitSeconds = 40f;

    // buttons that take a reward, in the order a player who wants the most would press them
    private static readonly string[] Collect =
    {
        "AdDoubleGetBtn", "AdGetBtn", "ADGetBtn", "GetBtn", "SmallGetBtn", "SureBtn", "SignBtn", "signBtn", "CollectBtn",
        "RewardBtn", "RewardBtn0", "RewardBtn1", "RewardBtn2", "RewardBtn3", "OnlineBtn", "TurnBtn", "ZhanbuBtn", "WatchAdsBtn",
        "AchieveTiliBtn", "SureTipBtn",
    };

    private static readonly string[] Close = { "CloseGetBtn", "CloseBtn", "BackBtn", "CloseTipBtn" };

    // the main page's entries the player looks into now and then
    private static readonly string[] Visits = { "SignBtn", "TaskBtn", "LevelUpBtn", "RouletteBtn", "SevenGoalBtn", "ZhanBuBtn" };

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (_pointer.Count > 0)
        {
            var (p, held) = _pointer.Dequeue();
            Input.SetPointer(p, held, Screen.DesignToScreen(p));
        }
        var dm = DataManager.Instance;
        var player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (player != null && SceneManager.ActiveSceneName == SceneLoader.MAIN)
        {
            if (Record.Hour == 0) Record.Row(Day, player, 0); // where the player starts
            CountBattles();
            _hourClock += dt;
            if (_hourClock >= 3600f)
            {
                _hourClock -= 3600f;
                Record.Row(Day, player, 1.0);
            }
            Milestones(player);
        }
        _think -= dt;
        if (_think > 0 || _pointer.Count > 0) return;
        _think = ThinkSeconds;
        _visitClock += ThinkSeconds;
        _waitForEnergy -= ThinkSeconds;
        try { Think(player); }
        catch (Exception e) { Log.Exception(e, "autoplayer"); }
    }

    /// <summary>The end of the day's session: a row for the time since the last one.</summary>
    public void Finish()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData || _hourClock < 60f) return;
        CountBattles();
        Record.Row(Day, dm.PlayerData, _hourClock / 3600.0);
        _hourClock = 0;
    }

    private void CountBattles()
    {
        _battle ??= BattleManager.Instance;
        if (_battle == null) return;
        for (; _lastVictories < _battle.Victories; _lastVictories++) Record.Battle(true);
        for (; _lastDefeats < _battle.Defeats; _lastDefeats++) Record.Battle(false);
    }

    private void Milestones(PlayerData p)
    {
        var hour = Record.Played + _hourClock / 3600.0;
        foreach (var l in new[] { 10, 50, 100 })
        {
            Record.Check("game_level_" + l, p.GameLevel >= l, hour, Day);
            Record.Check("player_level_" + l, p.PlayerLevel >= l, hour, Day);
        }
        foreach (var l in new[] { 12, 24, 48, 72 }) Record.Check("hero_level_" + l, p.Level >= l, hour, Day);
        if (Time.frameCount % 60 != 0) return;
        var tiers = TableManager.GetTable<WithDrawTbl>()?.list;
        if (tiers == null) return;
        foreach (var t in tiers.OrderBy(t => t.amount))
        {
            var name = "withdrawable_" + t.id.ToString(CultureInfo.InvariantCulture) + "_" + t.amount.ToString("0.##", CultureInfo.InvariantCulture) + "_yuan";
            if (Record.Has(name)) continue;
            bool ok;
            try { ok = p.WithDrawData.CheckWithDrawIsValid(t, p, false); } catch (Exception) { ok = false; }
            if (!ok) continue;
            Record.Check(name, true, hour, Day);
            if (Record.FirstTier.Length == 0)
            {
                Record.FirstTier = t.amount.ToString("0.##", CultureInfo.InvariantCulture) + " yuan, tier " + t.id.ToString(CultureInfo.InvariantCulture);
                Record.Check("first_withdrawable_tier", true, hour, Day);
            }
        }
    }

    private void Think(PlayerData? player)
    {
        if (ClickIfFree("StartBtn")) return;
        if (player == null || SceneManager.ActiveSceneName != SceneLoader.MAIN) return;

        // the tutorial
        if (ClickIfFree("GuideBuyBtn")) return;
        if (Free("GuideItem1") is { } g1 && Free("GuideItem2") is { } g2) { Drag(Centre(g1), Centre(g2)); return; }
        if (ClickIfFree("GuideDrawBtn")) return;

        // a pop-up or view on top: collect what it offers, then close it
        if (TopView() is { } view)
        {
            var key = view.Transform.GetPath();
            if (key != _lastView) { _lastView = key; _viewClicks = 0; _tries.Clear(); }
            _viewClicks++;
            // the roulette's "go" spins (free spins first, then the video's); elsewhere "go" leads away
            if (_viewClicks <= 12 && view.Name == "RouletteView" && FreeButtonIn(view, "GoBtn") is { } spin && Tries(spin) < 3)
            {
                _tries[spin.Transform.GetPath()] = Tries(spin) + 1;
                Click(Centre(spin));
                return;
            }
            if (_viewClicks <= 12)
                foreach (var name in Collect)
                    if (FreeButtonIn(view, name) is { } b && Tries(b) < 3) { _tries[b.Transform.GetPath()] = Tries(b) + 1; Click(Centre(b)); return; }
            foreach (var name in Close)
                if (FreeButtonIn(view, name) is { } b)
                {
                    // the free-energy offer declined (no videos left today): wait for the grid's own energy
                    if (view.Name == "ui_getFreeEnergy") _waitForEnergy = 60f;
                    Click(Centre(b));
                    return;
                }
            // nothing to press yet: its buttons may still be flying in; then a press on its middle (a tip that
            // closes on any press), then Esc; a view that none of these closes is noted and closed
            if (_viewClicks < 12) return;
            if (_viewClicks < 18) { Click(Centre(view)); return; }
            if (_viewClicks < 24) { Input.PressKey(Key.Escape); return; }
            Record.Stuck(view.Name, Record.Played + _hourClock / 3600.0, Day);
            if (UIManager.Instance != null && UIManager.Instance.ShowingUI) UIManager.Instance.CloseUI();
            else view.SetActive(false);
            _viewClicks = 0;
            return;
        }
        _lastView = "";

        var grid = PackageGrid.Instance;
        if (grid == null) return;
        var items = grid.Cells.Where(c => c.CurrentType == ItemType.Item && !c.IsLevelingUp).ToList();

        // red bags first: they pay at once
        var bag = grid.Cells.FirstOrDefault(c => c.CurrentType == ItemType.Bag && c.CanClickBag);
        if (bag != null && IsFree(bag.GameObject)) { Click(Centre(bag.GameObject)); return; }

        // merge the lowest equal pair
        var pair = items.GroupBy(c => c.Level).Where(g => g.Count() >= 2).OrderBy(g => g.Key).FirstOrDefault();
        if (pair != null)
        {
            var two = pair.Take(2).ToArray();
            Drag(Centre(two[0].GameObject), Centre(two[1].GameObject));
            return;
        }

        // look into an activity now and then
        if (_visitClock >= VisitSeconds)
        {
            _visitClock = 0;
            var name = Visits[_visit++ % Visits.Length];
            if (ClickIfFree(name)) return;
        }

        var hasFree = grid.Cells.Any(c => c.CurrentType == ItemType.Cell);
        if (hasFree && (player.Energy > 0 || _waitForEnergy <= 0))
        {
            // with no energy the buy button opens the free-energy offer (a video), which the pop-up rule takes
            ClickIfFree("BuyBtn");
            return;
        }
        if (hasFree) return;
        // a full grid without a pair: sell the lowest hero
        var lowest = items.OrderBy(c => c.Level).FirstOrDefault();
        var sell = grid.SellObj;
        if (lowest != null && sell != null) Drag(Centre(lowest.GameObject), Centre(sell));
    }

    // ---- what is on screen ----

    /// <summary>The topmost open view or pop-up: the last active child of the view layer that holds an active button.</summary>
    private static GameObject? TopView()
    {
        var root = GameObject.Find("Canvas/Views");
        if (root == null) return null;
        for (var i = root.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = root.Transform.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && HasActiveButton(child)) return child;
        }
        return null;
    }

    private static bool HasActiveButton(GameObject root)
    {
        var found = false;
        UIManager.Traverse(root, go => { if (!found && go.ActiveInHierarchy && go.GetComponent<Button>() != null) found = true; });
        return found;
    }

    private static GameObject? FreeButtonIn(GameObject root, string name)
    {
        GameObject? hit = null;
        UIManager.Traverse(root, go =>
        {
            if (hit != null || go.Name != name || !go.ActiveInHierarchy) return;
            var b = go.GetComponent<Button>();
            if (b != null && b.IsInteractable() && IsFree(go)) hit = go;
        });
        return hit;
    }

    private static GameObject? Free(string name)
    {
        var go = GameObject.Find(name);
        return go != null && IsFree(go) ? go : null;
    }

    /// <summary>True when a press at the centre of the element reaches it (nothing lies over it).</summary>
    private static bool IsFree(GameObject go)
    {
        var hit = EventSystem.Instance.Raycast(Centre(go));
        return hit.GameObject != null && (hit.GameObject == go || hit.GameObject.Transform.IsChildOf(go.Transform) || go.Transform.IsChildOf(hit.GameObject.Transform));
    }

    private static Vector2 Centre(GameObject go) => go.Transform.TransformPoint(go.Transform.Rect.Center);

    private bool ClickIfFree(string name)
    {
        var go = Free(name);
        if (go == null) return false;
        Click(Centre(go));
        return true;
    }

    // ---- the hand ----

    private void Click(Vector2 p)
    {
        _pointer.Enqueue((p, true));
        _pointer.Enqueue((p, false));
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _pointer.Enqueue((from, true));
        for (var i = 1; i <= ScriptPlayer.DragFrames; i++) _pointer.Enqueue((Vector2.Lerp(from, to, i / (float)ScriptPlayer.DragFrames), true));
        _pointer.Enqueue((to, false));
    }
}
