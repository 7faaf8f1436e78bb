/*
 * Moves projectiles from a hero to an enemy and recycles them. BulletPool hands out a bullet by
 * type, Init aims and shows it, and its own Update then flies it, applies the hit and ends it. The
 * Over state is what links the two classes: it marks a bullet as free for the pool to reuse or,
 * later, to destroy. BattleVisuals does the showing and hiding for the bullet's pictures.
 */
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// The usual path is Init, Fly, Explode, Over; a bullet that loses its target goes from Fly
/// straight to Over. Calling Init on an ended bullet puts it back to Fly.
/// </summary>
public enum BulletState
{
    Init = 0,
    Fly = 1,
    Explode = 2,
    Over = 3,
}

/// <summary>A projectile homing on an enemy's hit point; resolves the hit, shows the number and a short hit effect.</summary>
public partial class Bullet : Behaviour
{
    public int Type;
    public float Speed = 1f;
    public GameObject? BulletObj;
    public GameObject? Hit;

    /// <summary>
    /// Its HeroCombat is read on impact, not at launch, so the hit is resolved with the shooter's
    /// values of that moment.
    /// </summary>
    private Hero? _hero;
    private Transform? _transform;
    private Enemy? _target;
    private float _speed;
    private BulletState _state = BulletState.Init;
    private float _explodeTime;
    /// <summary>
    /// Set when the pictures are hidden; CanClear measures the idle time from here.
    /// </summary>
    private DateTime _overDateTime;
    // A bullet that ended keeps its object active with its pictures switched off: pooled bullets are shown and
    // hidden many times a second, and switching pictures costs nothing.
    private bool _hidden;

    public bool IsOver => _state == BulletState.Over;
    public int BulletType => Type;
    public BulletState State => _state;
    public Enemy? Target => _target;
    public float CurrentSpeed => _speed;
    public DateTime OverDateTime => _overDateTime;

    private static readonly Vector3 BigScale = new(1.5f, 1.5f, 1f);

    /// <summary>
    /// Has to reset all that an earlier flight may have changed, since the bullet may come from the
    /// pool: state, scale, position, rotation, target and pictures.
    /// </summary>
    public virtual void Init(Hero hero, Enemy enemy, float speed, bool big)
    {
        _transform ??= Transform;
        _state = BulletState.Fly;
        _speed = Speed * speed;
        if (BulletObj != null) BulletObj.Transform.LocalScale = big ? BigScale : Vector3.One;
        var fire = hero.Fire;
        // Starts at the fire object's AttackStart if there is one, else at the fire object, else
        // at the hero.
        var start = fire?.AttackStart != null ? fire.AttackStart.Position : fire != null ? fire.Transform.Position : hero.Transform.Position;
        _transform.Position = start;
        _transform.Rotation = fire != null ? WorldRotation(fire.Transform) : 0f;
        _target = enemy;
        _hero = hero;
        BattleVisuals.Show(BulletObj, true);
        BattleVisuals.Show(Hit, false);
        _hidden = false;
        // A newly created bullet arrives from the pool inactive and would get no Update without
        // this.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    private static float WorldRotation(Transform t)
    {
        var m = t.WorldMatrix;
        // M11 and M12 hold the direction of the object's own X axis in the world; with (0, 1) the
        // angle is 90 degrees.
        return MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Ends the bullet from outside, without a hit. Dropping the target also means HitFinish isn't
    /// called for it; the next Update hides the pictures.
    /// </summary>
    public void SetBulletOver()
    {
        _target = null;
        _state = BulletState.Over;
        _explodeTime = 0;
    }

    /// <summary>Ended at least a whole minute ago (minutes of the elapsed time, taken modulo 60, above 0).</summary>
    public bool CanClear => _state == BulletState.Over && (Services.Clock.Now - _overDateTime).Minutes > 0;

    protected override void Update()
    {
        switch (_state)
        {
            case BulletState.Fly:
                Fly(Time.deltaTime);
                break;
            case BulletState.Explode:
                _explodeTime += Time.deltaTime;
                if (_explodeTime >= 1f)
                {
                    // The enemy is told that the hit is finished one second after the impact, when
                    // the effect is also hidden.
                    _target?.HitFinish();
                    _state = BulletState.Over;
                    _explodeTime = 0;
                    HideBullet();
                }
                break;
            case BulletState.Over:
                // Covers bullets ended by Fly or SetBulletOver, which only change the state. The
                // flag makes hiding happen once, so the end time isn't pushed forward each frame.
                if (!_hidden) HideBullet();
                break;
        }
    }

    private void HideBullet()
    {
        BattleVisuals.Show(Hit, false);
        BattleVisuals.Show(BulletObj, false);
        _overDateTime = Services.Clock.Now;
        _hidden = true;
    }

    /// <summary>True while the bullet's pictures are shown.</summary>
    public bool IsShown => GameObject.ActiveSelf && !_hidden;

    private void Fly(float dt)
    {
        var target = _target;
        // The target may die from another bullet or return to the pool during the flight; the
        // bullet then ends without damage.
        if (target == null || target.EnemyCombat.Health <= 0 || target.State == EnemyState.Reset)
        {
            _state = BulletState.Over;
            return;
        }
        var s = _speed * dt;
        var hitPoint = target.HitTrans ?? target.Transform;
        var p3 = hitPoint.Position;
        var pos3 = _transform!.Position;
        var d = new Vector2(p3.X - pos3.X, p3.Y - pos3.Y);
        var dist = d.Length();
        // At speed 600 and a frame of 0.02 s the step is 12: from 30 units away the bullet moves
        // 12, from 10 away it hits this frame. A distance of 0 also counts as a hit, so the
        // division below never sees zero.
        if (s < dist)
        {
            var step = d / dist * s;
            _transform.Position = new Vector3(pos3.X + step.X, pos3.Y + step.Y, pos3.Z);
            _transform.Rotation = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            return;
        }
        _transform.Position = p3;
        if (target.EnemyCombat.Health <= 0) return;
        var shooter = _hero?.HeroCombat;
        if (shooter == null) { _state = BulletState.Over; return; }
        var info = target.EnemyCombat.Hit(shooter);
        target.CreateHurtNum((long)info.Damage, hitPoint.LocalPosition, info.IsCritical);
        BattleVisuals.Show(BulletObj, false);
        // The enemy's Hit decides through its result whether the effect is shown; the Explode
        // second runs either way.
        if (target.Hit()) BattleVisuals.Show(Hit, true);
        _state = BulletState.Explode;
    }
}

/// <summary>A beam-like projectile: a bullet that always flies at 2000 units per second.</summary>
public partial class LineBullet : Bullet
{
    public override void Init(Hero hero, Enemy enemy, float speed, bool big)
    {
        base.Init(hero, enemy, speed, big);
        // Must follow the base call, which sets the speed from its argument and would overwrite
        // this value.
        SetSpeed(2000f);
    }
}

public partial class Bullet
{
    protected void SetSpeed(float speed) => _speed = speed;
}

/// <summary>Pools projectiles by type; ended ones are destroyed after a minute, looked over every 60 seconds.</summary>
public partial class BulletPool : SingletonBehaviour<BulletPool>
{
    /// <summary>
    /// The index is the bullet type. A template's own Type field has to match its index, because
    /// the pool search compares that field.
    /// </summary>
    public List<Bullet> BulletObjList = new();
    private readonly List<Bullet> _bullets = new(128);
    private float _checkTime = 60f;
    private float _updateTime;

    public IReadOnlyList<Bullet> Bullets => _bullets;

    /// <summary>
    /// A reused bullet stays Over until Init is called, so call Init before asking for another, or
    /// the same bullet can be returned again. Null means there is no template for the type.
    /// </summary>
    public Bullet? GenerateBullet(int type)
    {
        var b = CheckBulletPool(type);
        if (b != null) return b;
        if (type < 0 || type >= BulletObjList.Count || BulletObjList[type] == null)
        {
            Log.Error("no bullet template of type " + type);
            return null;
        }
        b = GameObject.Instantiate(BulletObjList[type], Transform);
        b.GameObject.SetActive(false);
        _bullets.Add(b);
        return b;
    }

    public Bullet? CheckBulletPool(int type)
    {
        for (var i = _bullets.Count - 1; i >= 0; i--)
        {
            var b = _bullets[i];
            if (b.Type == type && b.IsOver) return b;
        }
        return null;
    }

    protected override void Update()
    {
        _updateTime += Time.deltaTime;
        if (_updateTime >= _checkTime)
        {
            ClearBullet();
            _updateTime = 0;
        }
    }

    public void ClearBullet()
    {
        // Runs backwards so that RemoveAt doesn't shift entries still to be visited.
        for (var i = _bullets.Count - 1; i >= 0; i--)
        {
            var b = _bullets[i];
            if (!b.CanClear) continue;
            _bullets.RemoveAt(i);
            GameObject.Destroy(b.GameObject);
        }
    }

    /// <summary>
    /// Ends bullets in flight and those showing a hit; they stay in the list for reuse.
    /// </summary>
    public void StopAllBullet()
    {
        foreach (var b in _bullets) b.SetBulletOver();
    }
}

/// <summary>
/// Showing and hiding of the small battle pictures. A picture without children is switched through its graphic, which
/// costs nothing per switch; anything else is shown and hidden as an object.
/// </summary>
public static class BattleVisuals
{
    public static void Show(GameObject? go, bool on)
    {
        if (go == null) return;
        // With children, disabling the parent's graphic would leave the children visible, so such
        // an object is switched as a whole.
        var g = go.Transform.ChildCount == 0 ? go.GetComponent<MergeLane.Engine.UI.Graphic>() : null;
        if (g != null)
        {
            // The object is activated even when hiding, so that afterwards the graphic's Enabled
            // flag alone decides what is seen.
            if (!go.ActiveSelf) go.SetActive(true);
            g.Enabled = on;
        }
        else go.SetActive(on);
    }

    /// <summary>
    /// Applies the same choice as Show: the graphic's flag counts for a childless picture, the
    /// active flag alone for anything else.
    /// </summary>
    public static bool IsShown(GameObject? go)
    {
        if (go == null || !go.ActiveSelf) return false;
        var g = go.Transform.ChildCount == 0 ? go.GetComponent<MergeLane.Engine.UI.Graphic>() : null;
        return g == null || g.Enabled;
    }
}
