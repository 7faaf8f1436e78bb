using MergeLane.Engine;

namespace MergeLane.Game;

public enum HeroState
{
    Idle = 0,
    Attack = 1,
    Hide = 2,
}

/// <summary>The fire effect of a hero; its <see cref="AttackStart"/> is where projectiles start.</summary>
public partial class Fire : Behaviour
{
    public SkeletonPlay? Figure;
    public Transform? AttackStart;
    private SkeletonAnimation? _anim;

    protected override void Awake()
    {
        _anim = Figure?.GetComponent<SkeletonAnimation>();
        if (_anim != null) _anim.Complete += OnComplete;
    }

    private void OnComplete(TrackEntry _) => GameObject.SetActive(false);

    /// <summary>Shows the effect and plays its default animation when it is hidden.</summary>
    public void Play()
    {
        // A call while the effect still shows is ignored, so quick shots do not restart it;
        // OnComplete hides it and thereby allows the next start.
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        _anim ??= Figure?.GetComponent<SkeletonAnimation>();
        _anim?.Initialize();
        Figure?.Play();
    }
}

/// <summary>
/// A fighting hero on the battle field: the twin of the grid cell of the same index (or the big hero). Picks the
/// nearest walking enemy and shoots at it every <c>AttackSpeed</c> seconds until it stops walking.
/// </summary>
public partial class Hero : Behaviour
{
    public GameObject? bottomGObj;
    public SkeletonPlay? role;
    public List<Fire> FireTemplates = new();
    public Fire? Fire;

    private float _attackTime;
    private float _time;
    private Combat? _combat;
    private HeroState _state = HeroState.Hide;
    private Enemy? _target;
    private int _level;
    private HeroConfig? _heroConfig;
    private bool _big;
    private readonly UnitConfig _unit = new();

    public Combat HeroCombat => _combat ??= GetComponent<Combat>() ?? GameObject.AddComponent<Combat>();
    public HeroState State => _state;
    public Enemy? Target => _target;
    public int Level => _level;
    public bool IsBig => _big;
    public float AttackTime => _attackTime;
    public HeroConfig? Config => _heroConfig;

    public void Init(int level, bool big)
    {
        _big = big;
        _combat = HeroCombat;
        SetCombat(level);
        _state = HeroState.Idle;
        GameObject.SetActive(true);
        Fire?.GameObject.SetActive(false);
    }

    public void SetCombat(int level)
    {
        _level = level;
        _heroConfig = GridRules.HeroRow(level);
        bottomGObj?.SetActive(true);
        var row = _heroConfig;
        if (row == null) return;
        if (role != null)
        {
            var anim = role.GetComponent<SkeletonAnimation>();
            if (anim != null)
            {
                anim.DataPath = "hero/" + row.ImageName + "/" + row.ImageName + "_SkeletonData";
                anim.Initialize(true);
            }
            role.Play();
        }
        _attackTime = BattleBonus.AttackInterval(level, row.AttackSpeed);
        if (row.FireType >= 0 && row.FireType < FireTemplates.Count && FireTemplates[row.FireType] != null)
        {
            var old = Fire;
            Fire = GameObject.Instantiate(FireTemplates[row.FireType], Transform);
            Fire.GameObject.Name = "Fire";
            Fire.GameObject.SetActive(false);
            if (old != null) GameObject.Destroy(old.GameObject);
        }
        else
        {
            Log.Error("hero level " + level + ": no fire effect of type " + row.FireType);
        }
        _unit.Attack = (long)(row.AttackSpeed * (float)row.Attack);
        _unit.Critical = row.Critical;
        _unit.HeroLevel = level;
        _unit.Health = 0;
        HeroCombat.Init(_unit);
    }

    /// <summary>
    /// State, target and timer stay, so a hero that levels up goes on shooting at the same enemy.
    /// </summary>
    public void LevelUp()
    {
        _level += 1;
        SetCombat(_level);
    }

    public void Hide()
    {
        _state = HeroState.Hide;
        _time = 0;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        switch (_state)
        {
            case HeroState.Idle:
                var bm = BattleManager.Instance;
                _target = bm?.GetTargetEnemy(Transform.Position);
                if (_target == null)
                {
                    if (Fire != null && Fire.GameObject.ActiveSelf) Fire.GameObject.SetActive(false);
                    return;
                }
                _state = HeroState.Attack;
                Attack();
                break;
            case HeroState.Attack:
                _time += Time.deltaTime;
                if (_time >= _attackTime)
                {
                    Attack();
                    _time = 0;
                    // research, upgrades and skills bought during the fight count from the next shot
                    if (_heroConfig != null) _attackTime = BattleBonus.AttackInterval(_level, _heroConfig.AttackSpeed);
                }
                break;
        }
    }

    private void Attack()
    {
        var bm = BattleManager.Instance;
        bm?.PlayAttackAudio();
        var target = _target;
        if (target != null && target.State == EnemyState.Move && _heroConfig != null)
        {
            UpdateRotation(target);
            var bullet = BulletPool.Instance?.GenerateBullet(_heroConfig.BulletType);
            bullet?.Init(this, target, _heroConfig.BulletSpeed, _big);
            return;
        }
        _state = HeroState.Idle;
        _target = null;
    }

    /// <summary>Faces the target (mirrored when it lies to the right) and points the fire effect at it.</summary>
    private void UpdateRotation(Enemy target)
    {
        var from3 = Fire != null ? Fire.Transform.Position : Transform.Position;
        var to3 = target.Transform.Position;
        var from = new Vector2(from3.X, from3.Y);
        var to = new Vector2(to3.X, to3.Y);
        var a = Utils.Angle(from, to);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (a <= 90f || a >= 270f) ? 180f : 0f, e.Z);
        // Has to follow the turn of the body: PointAt reads the rotation and mirroring of the fire
        // effect's parents, this hero among them.
        if (Fire != null) PointAt(Fire.Transform, to - from);
    }

    /// <summary>Turns <paramref name="t"/> so that its right-hand axis points along <paramref name="dir"/> in the design plane.</summary>
    internal static void PointAt(Transform t, Vector2 dir)
    {
        // A zero vector has no angle, so the former rotation stays.
        if (dir == Vector2.Zero) return;
        var world = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;
        // undo the parents' rotation and mirroring so that the world direction comes out right
        var parentRot = 0f;
        var mirrored = false;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            parentRot += p.Rotation;
            // Two mirrored parents cancel out, so an odd number of them is what counts.
            if (p.Mirrored) mirrored = !mirrored;
        }
        var local = world - parentRot;
        // Under a mirrored parent left and right swap: a world angle of 30 with unrotated parents
        // needs a local 150.
        if (mirrored) local = 180f - local;
        t.Rotation = local;
    }
}
