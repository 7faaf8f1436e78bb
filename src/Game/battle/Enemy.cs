/*
 * Moves one enemy along the road and shows the damage it takes. Init prepares a new enemy and
 * ResetState a pooled one; from then on Update drives the states from Born through Move to Dead or
 * Arrive, and RecoverState ends in Reset, where BattleManager may pick the enemy up again. Health
 * lives in the Combat component: hits lower it elsewhere, and UpdateMove notices a death on its
 * next run. CreateHurtNum shows hits through a fixed ring of HurtNum objects, whose texts come
 * from the cache in DamageText.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public enum EnemyState
{
    /// <summary>
    /// Lasts until the enemy's next Update. GetTargetEnemy skips it, so a fresh enemy cannot be
    /// aimed at yet.
    /// </summary>
    Born = 0,
    Move = 1,
    /// <summary>
    /// Set when UpdateMove finds the health used up; reward and clean-up follow in the next Update.
    /// </summary>
    Dead = 2,
    Arrive = 3,
    Reset = 4,
}

/// <summary>
/// An enemy walking the battle road. Shot by heroes; at health 0 it dies and pays a red pocket, at the end of the
/// road the level is lost. Pooled by the battle manager: after death, arrival or a reset it waits hidden in
/// <see cref="EnemyState.Reset"/>.
/// </summary>
public partial class Enemy : Behaviour
{
    public enum MoveDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    public HurtNum? HurtNumObj;
    public HurtNum? CriHurtNumObj;
    public Transform? HurtNumContent;
    public GameObject? Live;
    public Transform? HitTrans;
    public Transform? FigureRoot;
    public SkeletonPlay? role;

    private Combat? _combat;
    /// <summary>
    /// The road point being walked to, in local coordinates like Roads.
    /// </summary>
    private Vector3 _target;
    /// <summary>
    /// Index in Roads of the current target. It starts at 1 because point 0 is the spawn place.
    /// </summary>
    private int _positionIndex;
    private Transform? _transform;
    public float speed;
    private EnemyState _enemyState = EnemyState.Reset;
    private MoveDirection _moveDirection;
    private TopBar? _bar;
    /// <summary>
    /// Used as a ring: the number taken from the front goes straight to the back, so the count
    /// stays fixed and the oldest one is reused next.
    /// </summary>
    private Queue<HurtNum>? _hurtNums;
    private Queue<HurtNum>? _criHurtNums;
    private int _level;
    private int _hitCount;
    private int _type;
    /// <summary>
    /// One object serves for all lives of the enemy, because Combat copies the values out of it.
    /// </summary>
    private readonly UnitConfig _unit = new();

    public EnemyState State => _enemyState;
    public MoveDirection Direction => _moveDirection;
    public Combat EnemyCombat => _combat ??= GetComponent<Combat>() ?? GameObject.AddComponent<Combat>();
    public float MoveSpeed => speed;
    public int Level => _level;
    public int Type => _type;
    public int PositionIndex => _positionIndex;
    public int HitCount => _hitCount;
    public IEnumerable<HurtNum> HurtNums => _hurtNums ?? (IEnumerable<HurtNum>)Array.Empty<HurtNum>();
    public IEnumerable<HurtNum> CriHurtNums => _criHurtNums ?? (IEnumerable<HurtNum>)Array.Empty<HurtNum>();

    protected override void Awake() => TakeParts();

    /// <summary>
    /// Fills in just the parts still missing, so it can run repeatedly. Init and ResetState call it
    /// as well and so do not depend on Awake having run.
    /// </summary>
    private void TakeParts()
    {
        _transform ??= Transform;
        _combat ??= GetComponent<Combat>() ?? GameObject.AddComponent<Combat>();
        _bar ??= GetComponentInChildren<TopBar>(true);
    }

    private static BattleManager? Battle => BattleManager.Instance;

    /// <summary>
    /// Full setup for a newly instantiated enemy. The position must be set before SetTarget, which
    /// derives the walking direction from it.
    /// </summary>
    public void Init(int type, int level)
    {
        TakeParts();
        var bm = Battle;
        if (bm != null && bm.Roads.Count > 0) _transform!.LocalPosition = bm.Roads[0];
        SetCombat(type, level);
        // The numbers are built once per enemy. A missing template leaves its queue empty, and
        // CreateHurtNum then shows nothing for that kind of hit.
        if (_hurtNums == null)
        {
            _hurtNums = new Queue<HurtNum>(5);
            _criHurtNums = new Queue<HurtNum>(2);
            var parent = HurtNumContent ?? Transform;
            if (HurtNumObj != null)
                for (var i = 0; i < 5; i++) _hurtNums.Enqueue(MakeNumber(HurtNumObj, parent));
            if (CriHurtNumObj != null)
                for (var i = 0; i < 2; i++) _criHurtNums.Enqueue(MakeNumber(CriHurtNumObj, parent));
        }
        _enemyState = EnemyState.Born;
        _positionIndex = 1;
        if (bm != null && bm.Roads.Count > 1) SetTarget(bm.Roads[1]);
        _bar?.SetLife(EnemyCombat.GetLife());
        GameObject.SetActive(true);
    }

    private static HurtNum MakeNumber(HurtNum template, Transform parent)
    {
        var n = GameObject.Instantiate(template, parent);
        n.GameObject.SetActive(true);
        n.Hide();
        return n;
    }

    /// <summary>
    /// Relies on RecoverState for position, road index and target, so call it just for an enemy in
    /// the Reset state.
    /// </summary>
    public void ResetState(int type, int level)
    {
        TakeParts();
        SetCombat(type, level);
        _enemyState = EnemyState.Born;
        GameObject.SetActive(true);
    }

    public void SetCombat(int type, int level)
    {
        _level = level;
        _type = type;
        // The death branch in Update hid this object. It must be visible again, also because that
        // branch pays the reward only while it is active.
        Live?.SetActive(true);
        var e = TableManager.GetTable<EnemyTbl>()?.GetConfig(c => c.type == type);
        if (e == null)
        {
            Log.Error("enemy table has no row for type " + type);
            return;
        }
        if (role != null)
        {
            var anim = role.GetComponent<SkeletonAnimation>();
            if (anim != null)
            {
                anim.DataPath = "hero/" + e.ImageName + "/" + e.ImageName + "_SkeletonData";
                anim.StartingAnimation = "";
                anim.Initialize(true);
            }
            role.Play();
        }
        // Speed is in local units per second: a table value of 1.5 gives 105 before the bonus is
        // applied.
        speed = BattleBonus.EnemySpeed(e.moveSpeed * 70f);
        var h = GridRules.HeroRow(level);
        // Without a hero row for the level the attack counts as 0, and so does the health computed
        // from it. StartLevel clamps enemy levels to the hero table for this reason.
        var attack = h?.Attack ?? 0;
        _unit.Attack = 0;
        _unit.Critical = 0;
        // Health grows with the attack of a hero of the same level: baseHealth 2, attack 100 and
        // healthRadio 1.5 give 300, cut to a whole number before the bonus.
        _unit.Health = BattleBonus.EnemyHealth((long)(e.baseHealth * (float)attack * (float)e.healthRadio));
        EnemyCombat.Init(_unit);
        _hitCount = 0;
    }

    /// <summary>
    /// Chooses one of four directions, and UpdateMove then walks along that axis alone.
    /// Neighbouring road points must therefore share their x or their y, or the enemy would miss
    /// its target.
    /// </summary>
    public void SetTarget(Vector3 point)
    {
        _target = point;
        var own = (_transform ?? Transform).LocalPosition;
        var dx = own.X - point.X;
        // An x difference of up to 0.1 counts as none: from x 100.05 to x 100 the enemy walks
        // vertically. If y is equal too, the old direction stays.
        if (dx >= -0.1f && dx <= 0.1f) dx = 0;
        if (dx > 0)
        {
            _moveDirection = MoveDirection.Left;
            Face(180);
        }
        else if (dx < 0)
        {
            _moveDirection = MoveDirection.Right;
            Face(0);
        }
        else
        {
            var dy = own.Y - point.Y;
            if (dy > 0)
            {
                _moveDirection = MoveDirection.Down;
                Face(180);
            }
            else if (dy < 0)
            {
                _moveDirection = MoveDirection.Up;
                Transform.SetAsLastSibling();
                Face(0);
            }
        }
    }

    /// <summary>
    /// Turns the figure around its y axis, 0 or 180 degrees, and keeps its other two angles.
    /// </summary>
    private void Face(float y)
    {
        if (FigureRoot == null) return;
        var e = FigureRoot.LocalEulerAngles;
        FigureRoot.LocalEulerAngles = new Vector3(e.X, y, e.Z);
    }

    protected override void Update()
    {
        var c = EnemyCombat;
        _bar?.SetLife(c.GetLife());
        switch (_enemyState)
        {
            case EnemyState.Born:
                _enemyState = EnemyState.Move;
                break;
            case EnemyState.Move:
                UpdateMove(Time.deltaTime);
                break;
            case EnemyState.Dead:
                // The check on Live ties the task count and the reward to one payment per life.
                // The reward is paid when the red pocket lands, or at once if there is no main
                // page.
                if (Live != null && Live.ActiveSelf)
                {
                    Live.SetActive(false);
                    DataManager.Instance?.PlayerData.TaskData?.AddTaskCount(ETaskType.KillEnemy, 1);
                    var main = MainPage.Instance;
                    var pos = Transform.Position;
                    if (main != null) main.GenerateFlyRed(pos, KillReward(_level));
                    else AddRedPocket(_level);
                }
                RecoverState();
                break;
            case EnemyState.Arrive:
                // GameFail sends the enemies in the manager's lists back to the pool, this one
                // included; the call after it sets the same values again.
                Battle?.GameFail();
                RecoverState();
                break;
        }
    }

    // The reward belongs to the level the enemy had when it died, even if the enemy is reused before the red pocket lands.
    private static Action KillReward(int level) => () => AddRedPocket(level);

    public void UpdateMove(float dt)
    {
        var c = EnemyCombat;
        var bm = Battle;
        // Death is checked before the step, so an enemy killed just before the end of the road can
        // no longer arrive. The state is set first, then the manager checks for victory.
        if (c.IsDead)
        {
            _enemyState = EnemyState.Dead;
            bm?.CheckGameVectory();
            return;
        }
        if (bm == null) return;
        var s = speed * dt;
        var pos = _transform!.LocalPosition;
        var d = new Vector2(_target.X - pos.X, _target.Y - pos.Y);
        // Snaps to the point when less than one step remains, so the enemy cannot overshoot it and
        // walk on. At speed 105 and a frame of 0.02 seconds the step is 2.1, so 2 units away is
        // close enough. The rest of the step is dropped.
        if (d.Length() < s)
        {
            _transform.LocalPosition = _target;
            _positionIndex += 1;
            // With four road points the last index is 3; reaching that point raises the index to
            // 4, and the enemy has arrived.
            if (_positionIndex > bm.MaxRoadIndex) _enemyState = EnemyState.Arrive;
            else SetTarget(bm.Roads[_positionIndex]);
            return;
        }
        switch (_moveDirection)
        {
            case MoveDirection.Left: pos.X -= s; break;
            case MoveDirection.Right: pos.X += s; break;
            case MoveDirection.Up: pos.Y += s; break;
            case MoveDirection.Down: pos.Y -= s; break;
        }
        _transform.LocalPosition = pos;
        if (_moveDirection != MoveDirection.Up && _moveDirection != MoveDirection.Down) return;
        var other = bm.GetClosestEnemy(this, _moveDirection);
        // Only the faster of the two changes the order, so a pair does not swap back and forth; at
        // equal speed the order stays.
        if (other == null || !(speed > other.speed)) return;
        var mine = Transform.GetSiblingIndex();
        var theirs = other.Transform.GetSiblingIndex();
        // Going up, the slower neighbour takes over this enemy's sibling place if it had a lower
        // one, for example 2 becomes 4. Going down, this enemy takes the neighbour's higher place
        // instead.
        if (_moveDirection == MoveDirection.Up && theirs < mine) other.Transform.SetSiblingIndex(mine);
        else if (_moveDirection == MoveDirection.Down && theirs > mine) Transform.SetSiblingIndex(theirs);
    }

    /// <summary>
    /// Returns the enemy to the pool ready for ResetState: hidden, health 0 so that it does not
    /// hold up a victory, numbers stopped, and back at the road's start. The position comes before
    /// SetTarget because the direction depends on it.
    /// </summary>
    public void RecoverState()
    {
        GameObject.SetActive(false);
        EnemyCombat.SetDead();
        if (_hurtNums != null) foreach (var n in _hurtNums) n.Hide();
        if (_criHurtNums != null) foreach (var n in _criHurtNums) n.Hide();
        var bm = Battle;
        if (bm != null && bm.Roads.Count > 0) (_transform ?? Transform).LocalPosition = bm.Roads[0];
        _positionIndex = 1;
        if (bm != null && bm.Roads.Count > 1) SetTarget(bm.Roads[1]);
        _enemyState = EnemyState.Reset;
    }

    /// <summary>Kill reward of an enemy of this enemy's level, paid when its red pocket arrives.</summary>
    public void AddRedPocket() => AddRedPocket(_level);

    public static void AddRedPocket(int level)
    {
        var amount = KillRewardAmount(level);
        MainPage.Instance?.ShowJumpMoney(amount, EGetMoneyType.Enemy, false);
        var dm = DataManager.Instance;
        // Without a player record the amount is still shown, but nothing is credited or saved.
        if (dm == null || !dm.HasPlayerData) return;
        dm.PlayerData.AddMoney(amount, EGetMoneyType.Enemy);
        dm.SavePlayerData();
    }

    /// <summary>"LevelRewardCoe" × (3 × floor(level / 5) + 5), truncated, at most "LevelRewardMax".</summary>
    public static long KillRewardAmount(int level)
    {
        // Whole division keeps the reward equal within five levels: level 12 gives 2 and so 3 * 2
        // + 5 = 11. A coefficient of 1.5 makes 16.5, cut to 16, and a maximum of 10 would lower
        // that to 10.
        var n = level / 5;
        var amount = (long)(Config.Get<float>("LevelRewardCoe") * (3 * n + 5));
        var max = Config.Get<long>("LevelRewardMax");
        return max < amount ? max : amount;
    }

    // quick hits put their numbers side by side and a little higher each, so that they stay readable
    private int _hurtSlot;
    /// <summary>
    /// The number of entries is also the wrap-around for the slot, so entries can be added or
    /// removed here alone.
    /// </summary>
    private static readonly Vector3[] HurtOffsets =
    {
        new(0, 50, 0), new(-30, 66, 0), new(30, 82, 0), new(-14, 98, 0), new(16, 114, 0),
    };

    public void CreateHurtNum(long hurt, Vector3 position, bool isCritical)
    {
        var q = isCritical ? _criHurtNums : _hurtNums;
        if (q == null || q.Count == 0) return;
        // The oldest number is taken even if it is still playing; its text and place are then
        // overwritten.
        var n = q.Dequeue();
        q.Enqueue(n);
        // The number about to be reused is left out of the count. If no other plays, the slots
        // start again at 0; otherwise the next one is used, and slot 4 is followed by 0.
        var playing = HurtNums.Concat(CriHurtNums).Count(h => h != n && h.IsShown);
        _hurtSlot = playing == 0 ? 0 : (_hurtSlot + 1) % HurtOffsets.Length;
        n.Transform.LocalPosition = position + HurtOffsets[_hurtSlot];
        n.SetHurtText(hurt);
        // Show enables the animator before PlayAnimation starts a state on it.
        n.Show();
        n.Transform.SetAsLastSibling();
        n.PlayAnimation();
    }

    /// <summary>
    /// Claims the enemy for one hit: the first call gives true, and further calls give false until
    /// HitFinish or a new SetCombat frees it.
    /// </summary>
    public bool Hit()
    {
        if (_hitCount < 1)
        {
            _hitCount += 1;
            return true;
        }
        return false;
    }

    public void HitFinish()
    {
        // Stays at 0 when a hit finishes after SetCombat has already cleared the count; a negative
        // value would let more than one claim through.
        if (_hitCount > 0) _hitCount -= 1;
    }
}

/// <summary>A floating damage number; the animation runs on a child so that the number keeps its place.</summary>
public partial class HurtNum : Behaviour
{
    public Text? HurtText;
    public Animator? HurtAnimation;
    private static readonly string[] States = { "hurtNum1", "hurtNum2" };

    private CanvasGroup? _group;
    private bool _subscribed;

    /// <summary>Shown text of the last number (the same text object is reused).</summary>
    public string Shown => HurtText?.Value ?? "";
    /// <summary>True while the number plays.</summary>
    public bool IsShown => HurtAnimation != null && HurtAnimation.Enabled;

    // numbers stay active and are hidden by stopping their animation and clearing their alpha, which costs
    // nothing per hit (they appear many times a second)
    public void Show()
    {
        Subscribe();
        if (HurtAnimation != null) HurtAnimation.Enabled = true;
    }

    public void Hide()
    {
        // Subscribing here too means that a number is connected as soon as MakeNumber hides it for
        // the first time.
        Subscribe();
        if (HurtAnimation != null) HurtAnimation.Enabled = false;
        _group ??= HurtAnimation?.GetComponent<CanvasGroup>();
        if (_group != null) _group.Alpha = 0f;
    }

    private void Subscribe()
    {
        // The flag prevents a second handler on the same animator. Without an animator it stays
        // false, so a later call tries again.
        if (_subscribed || HurtAnimation == null) return;
        _subscribed = true;
        HurtAnimation.StateFinished += OnFinished;
    }

    /// <summary>
    /// Whichever state ends, the number hides itself, and IsShown becomes false for the slot choice
    /// in CreateHurtNum.
    /// </summary>
    private void OnFinished(string _) => Hide();

    public virtual void SetHurtText(long hurt)
    {
        if (HurtText != null) HurtText.Value = DamageText.Short(hurt);
    }

    /// <summary>
    /// The upper bound is exclusive, so the draw is 0 or 1 and must match the length of States.
    /// </summary>
    public virtual void PlayAnimation() => HurtAnimation?.Play(States[Services.Random.Next(0, 2)]);

    public virtual bool GetCri() => false;
}

/// <summary>The critical damage number.</summary>
public partial class CirHurtNum : HurtNum
{
    public override void SetHurtText(long hurt)
    {
        if (HurtText != null) HurtText.Value = LocalizationManager.GetStringFormat("criticalHurt", DamageText.Short(hurt));
    }

    public override void PlayAnimation() => HurtAnimation?.Play("CriHurt");

    public override bool GetCri() => true;
}

/// <summary>Short damage texts, remembered for small values so that steady shooting makes no garbage.</summary>
public static class DamageText
{
    /// <summary>
    /// Holds the texts for 0 to 999, each made on first use.
    /// </summary>
    private static readonly string?[] Small = new string?[1000];
    [OutlivesReset("texts of numbers, the same in every run")]
    private static readonly Dictionary<long, string> Recent = new();

    public static string Short(long value)
    {
        if (value >= 0 && value < Small.Length) return Small[value] ??= Utils.GetString(value);
        if (Recent.TryGetValue(value, out var s)) return s;
        // Keeps the cache bounded: once it holds more than 4096 texts, it is emptied before the
        // next new one is added. Negative values and those from 1000 up land here.
        if (Recent.Count > 4096) Recent.Clear();
        s = Utils.GetString(value);
        Recent[value] = s;
        return s;
    }
}
