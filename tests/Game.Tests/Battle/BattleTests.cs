/*
 * Runs the battle without a screen and checks its rules: level start, victory and defeat, spawning
 * and targeting, enemy movement and hurt numbers, damage, and heroes with their bullets. Most
 * tests build a GridWorld, let TestLoop advance frames or seconds, and then read the state of the
 * manager, enemies or pool. Situations that play reaches slowly are forced by moving objects,
 * marking a Combat dead or writing private fields through reflection. Tests with fixed research
 * values assign the static Combat.ResearchBonus after the fixture or world has been created.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Grid;
using GameConfig = MergeLane.Game.Config;

namespace MergeLane.Game.Tests.Battle;

public class BattleManagerTests
{
    private static GridWorld World(int gameLevel = 1, int seed = 1) =>
        GridWorld.Create(seed, p => p.GameLevel = gameLevel, grid: false);

    private static List<LevelConfig> TableRows(int id) => TableManager.GetTable<LevelTbl>()!.list.Where(r => r.id == id).ToList();

    /// <summary>
    /// An enemyLevel of 0 means that the rows keep the level from the table. Past level 50 the
    /// table levels 11 to 50 repeat, so 51 and 91 both use table level 11, while the enemy level
    /// goes on rising.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 0, false)]
    [InlineData(50, 50, 0, true)]
    [InlineData(51, 11, 11, false)]
    [InlineData(55, 15, 12, true)]
    [InlineData(90, 50, 19, true)]
    [InlineData(91, 11, 19, false)]
    public void StartLevelRemapsHighLevelsAndShowsTheBossEffectEveryFifth(int level, int table, int enemyLevel, bool boss)
    {
        var w = World();
        // The effect is switched off first, so that its state afterwards comes from this
        // StartLevel call alone.
        w.Battle.BossComingFx!.SetActive(false);
        w.Battle.StartLevel(level);
        Assert.Equal(table, w.Battle.TableLevel);
        var rows = TableRows(table);
        var expectedLevel = enemyLevel == 0 ? rows.Select(r => r.level) : rows.Select(_ => enemyLevel);
        // one enemy has been spawned at once, so one row has one enemy less (or is gone)
        Assert.Equal(rows.Sum(r => r.num) - 1, w.Battle.LevelConfigs.Sum(r => r.num));
        // Contains is used instead of a pairwise comparison because the row of the enemy already
        // spawned may have left the list.
        Assert.All(w.Battle.LevelConfigs, r => Assert.Contains(r.level, expectedLevel));
        Assert.Equal(boss, w.Battle.BossComingFx.ActiveSelf);
        Assert.True(w.Battle.Generating);
        // the table itself is untouched
        Assert.Equal(rows.Sum(r => r.num), TableRows(table).Sum(r => r.num));
    }

    /// <summary>
    /// Levels form blocks of five starting at 1, 6, 11 and so on: 10 still belongs to the block of
    /// 6, and 5 falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(5, 1)]
    [InlineData(10, 6)]
    [InlineData(11, 11)]
    [InlineData(1, 1)]
    public void ADefeatSendsThePlayerToTheFirstLevelOfTheBlock(int level, int after)
    {
        var w = World(level);
        // The player is saved first to have a stored text to compare with. At level 1 a defeat
        // changes no level, and the text has to stay the same even though the clock has moved on 5
        // seconds.
        w.Data.SavePlayerData();
        var stored = Services.Settings.GetString("Player_vexol");
        w.Clock.Advance(TimeSpan.FromSeconds(5));
        w.Battle.GameFail();
        Assert.Equal(after, w.Player.GameLevel);
        Assert.True(w.Battle.CountDown);
        Assert.True(w.Battle.GameFailFx!.ActiveSelf);
        // A defeat clears the field at once; the level itself starts again only after the
        // countdown.
        Assert.All(w.Battle.Enemies.Concat(w.Battle.Bosses), e => Assert.Equal(EnemyState.Reset, e.State));
        if (level == 1) Assert.Equal(stored, Services.Settings.GetString("Player_vexol"));
        else Assert.NotEqual(stored, Services.Settings.GetString("Player_vexol"));
        // The countdown and the banner last about two seconds; the extra 0.05 lets the restart
        // happen before the checks.
        TestLoop.Seconds(2.05f);
        Assert.False(w.Battle.CountDown);
        Assert.False(w.Battle.GameFailFx.ActiveSelf);
        Assert.Equal(BattleManager.TableLevelOf(after), w.Battle.TableLevel);
    }

    [Fact]
    public void TwoEnemiesDyingInTheSameFrameWinTheLevelOnce()
    {
        var w = World(1);
        // spawn everything of level 1
        TestLoop.Seconds(6f);
        // No row may be left to spawn, so that the walking enemies are the last ones of the level.
        Assert.Empty(w.Battle.LevelConfigs);
        var alive = w.Battle.Enemies.Where(e => e.State == EnemyState.Move).ToList();
        Assert.True(alive.Count >= 2);
        // All are marked dead before a frame runs, so their deaths are noticed in the same frame.
        // Counting the win per enemy would raise the level by two or more.
        foreach (var e in alive) e.EnemyCombat.SetDead();
        TestLoop.Frames(1);
        Assert.Equal(2, w.Player.GameLevel);
        Assert.Equal(1, w.Battle.Victories);
        Assert.True(w.Battle.GameSuccessFx!.ActiveSelf);
        // Further frames during the success effect must not count the win again; the next level's
        // table is loaded only after the delay.
        TestLoop.Frames(3);
        Assert.Equal(2, w.Player.GameLevel);
        TestLoop.Seconds(2.05f);
        Assert.Equal(2, w.Battle.TableLevel);
    }

    /// <summary>
    /// A row is used up after num draws, but a count of 0 still gives one draw, so a row in the
    /// list yields at least one enemy.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void ASpawnRowIsDrawnItsCountTimesAndAtLeastOnce(int num, int draws)
    {
        var w = World();
        // This is the manager's own list, not a copy: it is emptied and refilled in place so that
        // the draws come from this single row. GetRandomEnemyList returns null once the list is
        // used up, which ends the loop below.
        var rows = (List<LevelConfig>)typeof(BattleManager).GetField("_levelConfigs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(w.Battle)!;
        rows.Clear();
        rows.Add(new LevelConfig { id = 1, type = 1, num = num, level = 1 });
        var n = 0;
        while (w.Battle.GetRandomEnemyList() != null) n++;
        Assert.Equal(draws, n);
    }

    [Fact]
    public void TargetingTakesTheNearestWalkingEnemyNormalBeforeBoss()
    {
        var w = World(5);
        // Level 5 is a boss level, and 12 seconds are enough for a normal enemy and the boss to be
        // on the road together.
        TestLoop.Seconds(12f);
        var normal = w.Battle.Enemies.First(e => e.State == EnemyState.Move);
        var boss = w.Battle.Bosses.Single();
        var others = w.Battle.Enemies.Where(e => e != normal).ToList();
        // The other normal enemies are pooled, leaving one candidate of each kind.
        foreach (var e in others) e.RecoverState();
        // Both stand 100 units from the centre on opposite sides, so distance cannot decide and
        // the normal enemy must win by its kind.
        normal.Transform.LocalPosition = new Vector3(100, 0, 0);
        boss.Transform.LocalPosition = new Vector3(-100, 0, 0);
        // GetTargetEnemy is given a world position, so the centre of the enemy container is
        // converted from local coordinates first.
        var centre = w.Battle.EnemyContent!.TransformPoint(Vector2.Zero);
        Assert.Same(normal, w.Battle.GetTargetEnemy(new Vector3(centre, 0)));
        normal.EnemyCombat.SetDead();
        TestLoop.Frames(1); // the enemy notices its death and is pooled
        Assert.Same(boss, w.Battle.GetTargetEnemy(new Vector3(centre, 0)));
        boss.RecoverState();
        Assert.Null(w.Battle.GetTargetEnemy(new Vector3(centre, 0)));
    }

    [Fact]
    public void FourHeroesFiringInOneFrameStartThreeAttackSounds()
    {
        var w = World();
        Assert.NotNull(w.Battle.AttackAudioClip);
        // Sounds left from the world's start would occupy sources and spoil the count, so all are
        // stopped first.
        foreach (var a in w.Battle.AttackAudios) a.Stop();
        for (var i = 0; i < 4; i++) w.Battle.PlayAttackAudio();
        Assert.Equal(3, w.Battle.AttackAudios.Count(a => a.IsPlaying));
        foreach (var a in w.Battle.AttackAudios) a.Stop();
        // Switching effects off mutes the sources and also keeps PlayAttackAudio from starting
        // one; switching them on restores the volume to 1.
        AudioManager.Instance!.ChangeSoundEffectStates(false);
        w.Battle.PlayAttackAudio();
        Assert.Equal(0, w.Battle.AttackAudios.Count(a => a.IsPlaying));
        Assert.All(w.Battle.AttackAudios, a => Assert.Equal(0f, a.Volume));
        AudioManager.Instance.ChangeSoundEffectStates(true);
        Assert.All(w.Battle.AttackAudios, a => Assert.Equal(1f, a.Volume));
    }

    [Fact]
    public void AnEnemyReachingTheEndLosesTheLevelOnceAndIsPooled()
    {
        var w = World(3);
        TestLoop.Frames(2);
        var e = w.Battle.Enemies.First(x => x.State == EnemyState.Move);
        // one step short of the last point
        var last = w.Battle.Roads[^1];
        // Index and target are set together: the enemy must believe it is on its last leg, so that
        // reaching this point counts as the end of the road and not as a corner.
        typeof(Enemy).GetField("_positionIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(e, w.Battle.MaxRoadIndex);
        e.Transform.LocalPosition = last - new Vector3(1, 0, 0);
        e.SetTarget(last);
        TestLoop.Frames(2);
        Assert.Equal(1, w.Battle.Defeats);
        // Level 3 lies in the block that starts at 1, so the defeat sends the player back to level
        // 1.
        Assert.Equal(1, w.Player.GameLevel);
        Assert.Equal(EnemyState.Reset, e.State);
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void AtLevelOneTheHeroesWinWithoutHelp()
    {
        var w = GridWorld.Create(3, p => p.GameLevel = 1);
        w.Put(0, 3); w.Put(1, 3); w.Put(2, 3);
        // The battle is left to run by itself. The level is checked as 2 or more because 25
        // seconds may be enough for further wins.
        TestLoop.Seconds(25f);
        Assert.True(w.Player.GameLevel >= 2);
        Assert.Equal(0, w.Battle.Defeats);
        Assert.True(w.Player.Money > 0);
    }
}

public class EnemyTests
{
    private static GridWorld World() => GridWorld.Create(1, p => p.GameLevel = 1, grid: false);

    /// <summary>
    /// Two frames bring the first enemy from its birth to walking; First throws if none walks by
    /// then.
    /// </summary>
    private static Enemy Spawned(GridWorld w)
    {
        TestLoop.Frames(2);
        return w.Battle.Enemies.First(e => e.State == EnemyState.Move);
    }

    [Fact]
    public void TheKillRewardGrowsWithTheLevelAndIsCapped()
    {
        // The world is needed only for the loaded tables. KillRewardAmount is static and reads the
        // config rows, whose values are text, so changing a row takes effect on the next call.
        World();
        var cfg = TableManager.GetTable<ConfigTbl>()!;
        cfg.GetConfig("LevelRewardCoe")!.value = "1.5";
        cfg.GetConfig("LevelRewardMax")!.value = "100";
        Assert.Equal(16, Enemy.KillRewardAmount(12));
        cfg.GetConfig("LevelRewardMax")!.value = "10";
        Assert.Equal(10, Enemy.KillRewardAmount(12));
    }

    [Fact]
    public void APointBarelyLeftButFarAboveIsWalkedUp()
    {
        var w = World();
        var e = Spawned(w);
        var p = e.Transform.LocalPosition;
        // The horizontal offset is judged first, but only above a small tolerance: −0.05 counts as
        // none and the direction is Up, while −0.5 gives Left although the point is 30 units
        // above.
        e.SetTarget(p + new Vector3(-0.05f, 30, 0));
        Assert.Equal(Enemy.MoveDirection.Up, e.Direction);
        e.SetTarget(p + new Vector3(-0.5f, 30, 0));
        Assert.Equal(Enemy.MoveDirection.Left, e.Direction);
        // Facing left is done by turning the figure's root half round its Y axis.
        Assert.Equal(180f, e.FigureRoot!.LocalEulerAngles.Y);
    }

    [Fact]
    public void AnOvershootingStepStopsOnThePointAndTurnsInTheSameFrame()
    {
        var w = World();
        var e = Spawned(w);
        var target = w.Battle.Roads[e.PositionIndex];
        // One frame moves the enemy MoveSpeed / 60 units; it is placed half of that before the
        // corner, so the step would carry it past.
        e.Transform.LocalPosition = target - new Vector3(e.MoveSpeed * 0.5f / 60f, 0, 0);
        var index = e.PositionIndex;
        e.UpdateMove(1f / 60f);
        // The position must equal the road point exactly. An overshoot kept at each corner would
        // let the enemy drift off the road.
        Assert.Equal(target, e.Transform.LocalPosition);
        Assert.Equal(index + 1, e.PositionIndex);
        Assert.Equal(Enemy.MoveDirection.Down, e.Direction);
    }

    [Fact]
    public void SevenHitsReuseFiveNumbers()
    {
        var w = World();
        var e = Spawned(w);
        // Five numbers are created, then hits 6 and 7 take over the objects of 1 and 2, the
        // oldest, so 3 to 7 stay on show.
        for (var i = 1; i <= 7; i++) e.CreateHurtNum(i, Vector3.Zero, false);
        var nums = e.HurtNums.ToList();
        Assert.Equal(5, nums.Count);
        Assert.Equal(new[] { "3", "4", "5", "6", "7" }, nums.Select(n => n.Shown).OrderBy(s => s));
        e.CreateHurtNum(12, Vector3.Zero, true);
        Assert.Contains(e.CriHurtNums, n => n.Shown == LocalizationManager.GetStringFormat("criticalHurt", "12"));
        // Critical numbers are kept in a list of their own, which holds two objects after a single
        // critical hit.
        Assert.Equal(2, e.CriHurtNums.Count());
    }

    [Fact]
    public void QuickHitsPutTheirNumbersApartSoThatEachStaysReadable()
    {
        var w = World();
        var e = Spawned(w);
        // All five hits pass the same position, so any distance between the numbers comes from
        // CreateHurtNum itself.
        for (var i = 1; i <= 5; i++) e.CreateHurtNum(i, Vector3.Zero, false);
        var spots = e.HurtNums.Select(n => n.Transform.LocalPosition).ToList();
        for (var a = 0; a < spots.Count; a++)
            for (var b = a + 1; b < spots.Count; b++)
                Assert.True(Vector3.Distance(spots[a], spots[b]) >= 15f, $"numbers {a} and {b} lie on each other");
        // once they have all faded, the next number starts at the first spot again
        TestLoop.Seconds(2f);
        e.CreateHurtNum(9, Vector3.Zero, false);
        // The first spot is the lowest of the five, and the number shown last is at the end of the
        // list.
        Assert.Equal(spots.Min(p => p.Y), e.HurtNums.Last().Transform.LocalPosition.Y);
    }

    [Fact]
    public void APooledEnemyReusedWithANewTypeTakesItsValues()
    {
        var w = World();
        var e = Spawned(w);
        // Pooling sets health to 0 and puts the enemy back on the first road point, so that its
        // next use starts clean.
        e.RecoverState();
        Assert.Equal(0, e.EnemyCombat.Health);
        Assert.Equal(w.Battle.Roads[0], e.Transform.LocalPosition);
        var row = TableManager.GetTable<EnemyTbl>()!.GetConfig(c => c.type == 3)!;
        e.ResetState(3, 2);
        // The table's speed is scaled by 70 to field units per second, the unit that UpdateMove
        // multiplies with the frame time.
        Assert.Equal(row.moveSpeed * 70f, e.MoveSpeed);
        Assert.Equal(1f, e.EnemyCombat.GetLife());
        Assert.Equal(3, e.Type);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(e.Live!.ActiveSelf);
        Assert.Equal(EnemyState.Born, e.State);
    }

    [Fact]
    public void TheHitEffectGateAllowsOneAtATime()
    {
        var w = World();
        var e = Spawned(w);
        Assert.True(e.Hit());
        Assert.False(e.Hit());
        e.HitFinish();
        // A surplus HitFinish must not push the count below zero, or the gate would later let more
        // than one effect through.
        e.HitFinish();
        Assert.Equal(0, e.HitCount);
        Assert.True(e.Hit());
    }
}

public class CombatTests
{
    /// <summary>
    /// The source gets no health and the target no attack, as each side needs only its own part.
    /// The large default health lets a target take many hits.
    /// </summary>
    private static (Combat source, Combat target) Pair(long attack, int critical, long health = 1_000_000)
    {
        GameFixture.Reset();
        var go = new GameObject("c");
        var s = go.AddComponent<Combat>();
        s.Init(new UnitConfig { Attack = attack, Critical = critical });
        var t = new GameObject("t").AddComponent<Combat>();
        t.Init(new UnitConfig { Health = health });
        return (s, t);
    }

    /// <summary>
    /// Attack is raised and rounded first, then doubled on a critical: 100 with 0.1 gives 110, then
    /// 220. The third bonus adds to the factor 2, so 0.5 gives 250. 7 × 1.5 = 10.5 becomes 10, and
    /// an attack of 0 still deals 1.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0f, 0f, 0f, 100, false)]
    [InlineData(100, 0, 0.1f, 0f, 0f, 110, false)]
    [InlineData(100, 100, 0.1f, 0f, 0f, 220, true)]
    [InlineData(100, 100, 0f, 0f, 0.5f, 250, true)]
    [InlineData(0, 0, 0f, 0f, 0f, 1, false)]
    [InlineData(0, 100, 0f, 0f, 0f, 1, true)]
    [InlineData(7, 0, 0.5f, 0f, 0f, 10, false)]
    public void DamageFollowsAttackResearchAndCritical(long attack, int critical, float r1, float r2, float r3, long damage, bool isCritical)
    {
        var (s, t) = Pair(attack, critical);
        Combat.ResearchBonus = id => id switch { 1 => r1, 2 => r2, 3 => r3, _ => 0f };
        var info = t.Hit(s);
        Assert.Equal(damage, (long)info.Damage);
        Assert.Equal(isCritical, info.IsCritical);
        Assert.Equal(1_000_000 - damage, t.Health);
        // Hit returns the same object again, so a caller has to read its values before the next
        // hit overwrites them.
        Assert.Same(info, t.Hit(s));
    }

    [Fact]
    public void CriticalZeroNeverFiresAndHundredAlways()
    {
        var (s, t) = Pair(10, 0);
        Combat.ResearchBonus = _ => 0f;
        // 0 and 100 are hard limits and not mere odds, so repeating the draw cannot make this test
        // fail by chance.
        Assert.DoesNotContain(Enumerable.Range(0, 500), _ => s.CheckCritical());
        s.Init(new UnitConfig { Attack = 10, Critical = 100 });
        Assert.All(Enumerable.Range(0, 500), _ => Assert.True(s.CheckCritical()));
    }

    [Fact]
    public void ResearchBonusesComeFromThePlayersResearchLevels()
    {
        var w = GridWorld.Create(1, p =>
        {
            p.ResearshList.Add(new ResearchData { ID = 1, Level = 2 });
            p.ResearshList.Add(new ResearchData { ID = 3, Level = 1 });
        }, battle: false, grid: false);
        var values = TableManager.GetTable<ResearchValueTbl>()!.list[0];
        // The table holds percent per level: level 2 counts twice, and dividing by 100 gives the
        // fraction that Combat adds.
        var r1 = 2 * values.AtkUp / 100f;
        var r3 = values.CritDmg / 100f;
        var s = new GameObject("s").AddComponent<Combat>();
        s.Init(new UnitConfig { Attack = 1000, Critical = 100 });
        var t = new GameObject("t").AddComponent<Combat>();
        t.Init(new UnitConfig { Health = 1_000_000_000 });
        var info = t.Hit(s);
        // The expected value repeats the steps in order and in float: the raised attack is rounded
        // half to even, and only then multiplied by the critical factor and rounded up. Merging
        // both steps could shift the result by one.
        var baseValue = (long)Math.Round((double)((r1 + 1f) * 1000f), MidpointRounding.ToEven);
        Assert.Equal((long)Math.Ceiling((double)((r3 + 2f) * (float)baseValue)), (long)info.Damage);
        Assert.True(info.IsCritical);
        Assert.True(info.Damage > 2000);
    }

    [Fact]
    public void HealthMayGoBelowZero()
    {
        var (s, t) = Pair(50, 0, health: 10);
        Combat.ResearchBonus = _ => 0f;
        t.Hit(s);
        // Health is not stopped at zero: 10 − 50 leaves −40, and GetLife divides that by the
        // maximum of 10, giving −4. Code that needs a share from 0 to 1 must limit it itself.
        Assert.Equal(-40, t.Health);
        Assert.True(t.IsDead);
        Assert.Equal(-4f, t.GetLife());
    }
}

public class HeroTests
{
    [Fact]
    public void AHeroShootsEveryAttackSpeedSecondsForItsShareOfAttack()
    {
        var w = GridWorld.Create(1, p => p.GameLevel = 1, grid: false);
        var row = TableManager.GetTable<HeroTbl>()!.GetConfig(4)!;
        // The row is changed before hero.Init, which takes its values from it; a change made
        // afterwards would not reach this hero's interval or attack.
        row.AttackSpeed = 0.5f;
        row.Attack = 10;
        row.Critical = 0;
        Combat.ResearchBonus = _ => 0f;
        var hero = w.Battle.HeroList[0];
        hero.Init(4, false);
        // The table's attack is per second, so one shot carries attack × interval: 10 × 0.5 = 5.
        Assert.Equal(5, hero.HeroCombat.AttackValue);
        Assert.Equal(0.5f, hero.AttackTime);
        TestLoop.Frames(3);
        var target = hero.Target;
        Assert.NotNull(target);
        var shots = BulletPool.Instance!.Bullets.Count(b => b.State == BulletState.Fly);
        TestLoop.Seconds(1.0f);
        // One second at 0.5 per shot means about two new shots; one more or less is allowed for
        // the moment at which counting starts.
        Assert.InRange(BulletPool.Instance.Bullets.Count(b => b.State != BulletState.Init), shots + 1, shots + 3);
    }

    [Fact]
    public void TheBigHerosBulletsAreLargerAndALineBulletFliesAt2000()
    {
        var w = GridWorld.Create(1, p => p.GameLevel = 1, grid: false);
        TestLoop.Frames(2);
        var enemy = w.Battle.Enemies.First(e => e.State == EnemyState.Move);
        var pool = BulletPool.Instance!;
        var b = pool.GenerateBullet(0)!;
        // The last argument marks a shot of the big hero and enlarges the bullet to 1.5.
        b.Init(w.Battle.BigHero!, enemy, 1000f, true);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), b.BulletObj!.Transform.LocalScale);
        Assert.Equal(1000f, b.CurrentSpeed);
        var line = pool.GenerateBullet(BattleField.BulletTypes - 1)!;
        Assert.IsType<LineBullet>(line);
        // A line bullet ignores the speed of 300 passed here and flies at its own 2000.
        line.Init(w.Battle.HeroList[0], enemy, 300f, false);
        Assert.Equal(2000f, line.CurrentSpeed);
        Assert.Equal(Vector3.One, line.BulletObj!.Transform.LocalScale);
    }

    [Fact]
    public void ABulletWhoseTargetDiesEndsWithoutAHitAndIsReused()
    {
        var w = GridWorld.Create(1, p => p.GameLevel = 1, grid: false);
        TestLoop.Frames(2);
        var enemy = w.Battle.Enemies.First(e => e.State == EnemyState.Move);
        var pool = BulletPool.Instance!;
        var b = pool.GenerateBullet(0)!;
        // A speed of 10 keeps the bullet in the air until its target has died.
        b.Init(w.Battle.HeroList[0], enemy, 10f, false);
        enemy.EnemyCombat.SetDead();
        TestLoop.Frames(2);
        Assert.True(b.IsOver);
        // A finished bullet is handed out again before a new one is made. It may be cleared only
        // after lying unused for a while, which the 61 seconds on the clock exceed.
        Assert.Same(b, pool.GenerateBullet(0));
        Assert.False(pool.Bullets.Single(x => x == b).CanClear);
        w.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(b.CanClear);
    }

    [Fact]
    public void AHeroWhoseTargetStopsGoesIdleAfterItsSoundAttempt()
    {
        var w = GridWorld.Create(1, p => p.GameLevel = 1, grid: false);
        var hero = w.Battle.HeroList[0];
        hero.Init(1, false);
        TestLoop.Frames(3);
        Assert.Equal(HeroState.Attack, hero.State);
        // Spawning is switched off before the enemies are pooled; otherwise a new one could become
        // the target and the hero would not go idle.
        typeof(BattleManager).GetField("_generateEnemy", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(w.Battle, false);
        foreach (var e in w.Battle.Enemies) e.RecoverState();
        // With all sources silent, a sound playing at the end must come from the attack that lost
        // its target.
        foreach (var a in w.Battle.AttackAudios) a.Stop();
        var sawIdle = false;
        // The search ends at the first idle frame without a target, and gives up after 90 frames.
        for (var i = 0; i < 90 && !sawIdle; i++)
        {
            TestLoop.Frames(1);
            sawIdle = hero.State == HeroState.Idle && hero.Target == null;
        }
        Assert.True(sawIdle);
        Assert.Contains(w.Battle.AttackAudios, a => a.IsPlaying);
    }
}
