using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Values that set up a <see cref="Combat"/>.</summary>
public partial class UnitConfig
{
    public long Attack;
    public long Health;
    public int Critical;
    /// <summary>Hero level of a hero's combat (its upgrade applies); 0 for enemies.</summary>
    public int HeroLevel;
}

/// <summary>Result of one hit (the same object is reused for every hit of a combat).</summary>
public partial class HitInfo
{
    public float Damage;
    public bool IsCritical;
}

/// <summary>Health and attack of a hero or an enemy, and the damage rule with the player's research bonuses.</summary>
public partial class Combat : Behaviour
{
    private long _attack;
    private long _maxHealth;
    private int _critical;
    private int _heroLevel;
    private long _health;
    private HitInfo _hitInfo = new();

    public long AttackValue => _attack;
    public long MaxHealth => _maxHealth;
    public long Health => _health;
    public int CriticalValue => _critical;

    /// <summary>Research bonuses 1 (attack), 2 (critical chance), 3 (critical damage) as fractions; the player record by default.</summary>
    public static Func<int, float> ResearchBonus { get; set; } = DefaultResearch;

    internal static float DefaultResearch(int id) => DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData.GetResearshInfoByID(id) : 0f;

    public void Init(UnitConfig config)
    {
        Recover(config);
        _hitInfo = new HitInfo();
    }

    public void Recover(UnitConfig config)
    {
        _attack = config.Attack;
        _maxHealth = _health = config.Health;
        _critical = config.Critical;
        _heroLevel = config.HeroLevel;
    }

    /// <summary>The attacker <paramref name="source"/> hits this combat (research, hero upgrade and skills included).</summary>
    public HitInfo Hit(Combat source)
    {
        var factor = BattleBonus.AttackFactor(source._heroLevel);
        var baseValue = (long)Math.Round((double)(factor * (float)source._attack), MidpointRounding.ToEven);
        var critical = source.CheckCritical();
        var m = critical ? BattleBonus.CriticalDamageAdd(source._heroLevel) + 2f : 1f;
        var damage = (long)Math.Ceiling((double)(m * (float)baseValue));
        if (damage < 1) damage = 1;
        _health -= damage;
        _hitInfo.Damage = damage;
        _hitInfo.IsCritical = critical;
        return _hitInfo;
    }

    /// <summary>
    /// Critical roll: a draw from 1 to 100 at most the critical chance plus the bonus points (the research's fraction
    /// counts as percentage points: 0.3 adds 30).
    /// </summary>
    public bool CheckCritical()
    {
        var r = Services.Random.Next(1, 101);
        return r <= _critical + BattleBonus.CriticalPoints(_heroLevel);
    }

    public float GetLife() => _maxHealth == 0 ? 0f : (float)_health / (float)_maxHealth;
    public bool IsDead => _health <= 0;
    public bool IsHurt => _health < _maxHealth;
    public void SetDead() => _health = 0;
}
