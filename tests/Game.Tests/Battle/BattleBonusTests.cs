/*
 * Checks that research lines, hero upgrade levels and study skills stored in PlayerData reach the
 * battle's numbers: attack interval, enemy speed and life, critical chance and damage. A test
 * edits the player through the setup callback of GridWorld.Create and then reads the result from
 * the world's battle, from bare Combat components or from static rule classes. Where a bonus is
 * relative, a world without it is measured first and its values are copied into locals before the
 * second world is created. Static helpers such as BattleBonus take no world, so they are asked
 * only after the world they describe has been built.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Grid;

namespace MergeLane.Game.Tests.Battle;

/// <summary>Research, hero upgrades and study skills change the battle by what their screens show.</summary>
public class BattleBonusTests
{
    /// <summary>
    /// GameLevel is set before setup runs, so a test can still override it, as the enemy level test
    /// does.
    /// </summary>
    private static GridWorld World(Action<PlayerData> setup) => GridWorld.Create(1, p => { p.GameLevel = 1; setup(p); }, grid: false);

    private static void Research(PlayerData p, int id, int level) => p.ResearshList.Add(new ResearchData { ID = id, Level = level });

    /// <summary>
    /// StartLevel spawns one enemy at once, so an active one exists without running a frame; First
    /// throws if neither list has one.
    /// </summary>
    private static Enemy AnEnemy(GridWorld w)
    {
        w.Battle.StartLevel(1);
        return w.Battle.Enemies.Concat(w.Battle.Bosses).First(e => e.GameObject.ActiveSelf);
    }

    // research levels of lines 4, 5 and 6 (1 % per level in the shipped table)
    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(10, 1.1f, 0.9f, 0.9f)]
    [InlineData(30, 1.3f, 0.7f, 0.7f)]
    public void ResearchLinesFourToSixChangeAttackSpeedEnemySpeedAndEnemyLife(int level, float speedUp, float enemySpeed, float enemyLife)
    {
        var w0 = World(_ => { });
        var hero0 = w0.Battle.HeroList[0];
        hero0.Init(4, false);
        var baseInterval = hero0.AttackTime;
        var e0 = AnEnemy(w0);
        // Both worlds call SetCombat with the same arguments, which leaves the research as the
        // only difference in life and speed.
        e0.SetCombat(1, 10);
        var baseSpeed = e0.MoveSpeed;
        var baseLife = e0.EnemyCombat.MaxHealth;

        var w = World(p => { Research(p, 4, level); Research(p, 5, level); Research(p, 6, level); });
        var hero = w.Battle.HeroList[0];
        hero.Init(4, false);
        // The attack speed bonus divides the interval: at level 30 the hero waits 1/1.3 of the
        // plain time, not 0.7 of it.
        Assert.Equal(baseInterval / speedUp, hero.AttackTime, 4);
        var e = AnEnemy(w);
        e.SetCombat(1, 10);
        Assert.Equal(baseSpeed * enemySpeed, e.MoveSpeed, 3);
        // Life is a whole number while 0.7f is inexact once widened to double, hence the margin of
        // 2 on both sides.
        Assert.InRange(e.EnemyCombat.MaxHealth, (long)(baseLife * (double)enemyLife) - 2, (long)(baseLife * (double)enemyLife) + 2);
    }

    // the critical research's fraction is percentage points: at level 30 (0.3) a hero without own chance crits 30 % of hits
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 240, 360)]
    [InlineData(100, 1000, 1000)]
    public void CriticalResearchAddsItsShownPercentage(int level, int min, int max)
    {
        GridWorld.Create(1, p => Research(p, 2, level), battle: false, grid: false);
        var s = new GameObject("s").AddComponent<Combat>();
        s.Init(new UnitConfig { Attack = 10, Critical = 0 });
        var crits = Enumerable.Range(0, 1000).Count(_ => s.CheckCritical());
        // With 1000 draws at 30 % the standard deviation is about 14.5, so 240 to 360 leaves
        // roughly four deviations each way. Levels 0 and 100 have no spread and are checked
        // exactly.
        Assert.InRange(crits, min, max);
    }

    // row k of the upgrade table raises the heroes up to its own hero level (10, 20, ... 60), the last row all above
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(60, 5)]
    [InlineData(72, 5)]
    public void EachHeroUpgradeRowRaisesItsLevelGroup(int heroLevel, int row)
    {
        GridWorld.Create(1, battle: false, grid: false);
        var rows = TableManager.GetTable<HeroUpgradeTbl>()!.list;
        // Rows count from 0 and a row's own level still belongs to it: 10 gives row 0, 11 gives
        // row 1, and 72, past the last limit of 60, stays in row 5.
        Assert.Equal(row, HeroUpgradeRules.RowOf(rows, heroLevel));
    }

    [Fact]
    public void AHeroUpgradeChangesAttackIntervalAndCriticalsAsShown()
    {
        // row 1 at upgrade level 5: attack 100 → 150, interval 1.0 → 0.9, critical 5 % → 10 %, critical damage 150 % → 175 %
        var w0 = World(_ => { });
        var plain = w0.Battle.HeroList[0];
        plain.Init(4, false);
        var interval = plain.AttackTime;

        var w = World(p => p.RoleUpgradeList = new List<int> { 5, 0, 0, 0, 0, 0 });
        var hero = w.Battle.HeroList[0];
        hero.Init(4, false);
        Assert.Equal(interval * 0.9f, hero.AttackTime, 4);
        Assert.Equal(1.5f, BattleBonus.AttackFactor(4), 4);
        Assert.Equal(5f, BattleBonus.CriticalPoints(4), 3);
        Assert.Equal(0.25f, BattleBonus.CriticalDamageAdd(4), 3);
        // another group is not raised by it
        Assert.Equal(1f, BattleBonus.AttackFactor(15), 4);

        var t = new GameObject("t").AddComponent<Combat>();
        t.Init(new UnitConfig { Health = 1_000_000 });
        // The hero's combat gets known values: no critical chance of its own, so the 5 points of
        // the upgrade are the only source, and HeroLevel 4 to stay in the raised group.
        hero.HeroCombat.Init(new UnitConfig { Attack = 100, Critical = 0, HeroLevel = 4 });
        // At 5 % the chance that 200 hits hold no critical is about 0.00004, so both damage values
        // can be expected to turn up.
        var hits = Enumerable.Range(0, 200).Select(_ => (long)t.Hit(hero.HeroCombat).Damage).Distinct().OrderBy(d => d).ToList();
        Assert.Equal(new List<long> { 150, 338 }, hits); // 150 plain, ceil(2.25 × 150) critical
    }

    [Theory]
    [InlineData(StudySkillRules.Attack, 3, 0.04f)]
    [InlineData(StudySkillRules.Critical, 1, 0f)]
    [InlineData(StudySkillRules.Critical, 11, 0.1f)]
    [InlineData(StudySkillRules.EnemyHealth, 6, 0.05f)]
    public void StudySkillsGiveTheirShownValue(int skill, int level, float value)
    {
        // Skill ids start at 1 and the list at 0. Level 1 is the state without a bonus: critical
        // gives 0 at level 1 and 0.1 at level 11.
        var w = World(p => p.StudyCountList[skill - 1] = level);
        Assert.Equal(value, StudySkillRules.Value(w.Player, skill), 4);
        // Rounding to two places removes float noise, so 0.04f is looked up as "4%"; the invariant
        // culture keeps a point as decimal sign.
        var pct = ((float)Math.Round(value * 100f, 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(pct + "%", StudySkillRules.EffectText(skill, level));
    }

    [Fact]
    public void AnAttackSkillRaisesTheDamage()
    {
        var w = World(p => p.StudyCountList[StudySkillRules.Attack - 1] = 6); // +10 %
        var s = new GameObject("s").AddComponent<Combat>();
        s.Init(new UnitConfig { Attack = 100, Critical = 0, HeroLevel = 30 });
        var t = new GameObject("t").AddComponent<Combat>();
        t.Init(new UnitConfig { Health = 1_000_000 });
        Assert.Equal(110, (long)t.Hit(s).Damage);
        _ = w;
    }

    // game levels whose formula would give an enemy level past the hero table's last level (72)
    [Theory]
    [InlineData(355, 72)]
    [InlineData(360, 72)]
    [InlineData(361, 72)]
    [InlineData(1000, 72)]
    [InlineData(300, 61)]
    public void EnemyLevelsStopAtTheLastHeroLevel(int gameLevel, int enemyLevel)
    {
        // The capture starts before the world is built, so that messages logged during the build
        // are covered too.
        using var log = new LogCapture();
        var w = World(p => p.GameLevel = gameLevel);
        w.Battle.StartLevel(gameLevel);
        // The expected values fit 11 + (level − 50) / 5 in whole division: 300 gives 61 and 355
        // gives 72, while 360 would give 73 and is held at 72.
        Assert.All(w.Battle.LevelConfigs, r => Assert.Equal(enemyLevel, r.level));
        TestLoop.Seconds(3f);
        var spawned = w.Battle.Enemies.Concat(w.Battle.Bosses).Where(e => e.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(spawned);
        Assert.All(spawned, e => Assert.True(e.EnemyCombat.MaxHealth > 0));
        Assert.False(log.Has("hero table has no row"));
    }
}
