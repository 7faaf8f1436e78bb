/*
 * Runs the battle as a loop of levels. StartLevel copies the level's spawn rows into a working
 * list, and Update draws from it once per interval through GenerateEnemy, which prefers a waiting
 * pooled enemy to a new one. Enemies report back: a death calls CheckGameVectory, an arrival at
 * the road's end calls GameFail. Either result can change the saved game level and sets
 * _countDown; after the pause Update clears the field and calls StartLevel with the level then
 * stored. Roads and the enemy templates must be filled before Start, because the first enemy
 * appears there.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The lane defence under the merge grid: starts game levels from the level table, spawns one enemy a second,
/// keeps one hero per grid cell and the big hero, decides victory and defeat and restarts after a 2-second pause.
/// </summary>
public partial class BattleManager : SingletonBehaviour<BattleManager>
{
    public Enemy? EnemyObj;
    public Enemy? BossObj;
    public Transform? EnemyContent;
    /// <summary>Road points in the plane of <see cref="EnemyContent"/>: spawn at 0, walk to the last.</summary>
    public List<Vector3> Roads = new();
    /// <summary>
    /// The position in the list is the grid cell number that GenerateHero, HideHero and LevelUpHero
    /// receive, so reordering the list would move heroes to other cells.
    /// </summary>
    public List<Hero> HeroList = new();
    public Hero? BigHero;
    public GameObject? BossComingFx;
    public GameObject? GameFailFx;
    public GameObject? GameSuccessFx;
    public AudioClip? AttackAudioClip;

    /// <summary>Seconds between two spawns.</summary>
    public const float SpawnInterval = 1.0f;
    /// <summary>Seconds of the pause after a victory or a defeat.</summary>
    public const float ResultPause = 2.0f;
    /// <summary>Distance below which a neighbour counts for the drawing order.</summary>
    public const float NeighbourDistance = 10f;

    /// <summary>
    /// Enemies stay in this list, and bosses in the next, after they die. Both lists therefore
    /// serve as the reuse pool and as the set that targeting, the victory check and the clean-up
    /// scan.
    /// </summary>
    private readonly List<Enemy> _enemies = new();
    private readonly List<Enemy> _bossList = new();
    /// <summary>
    /// Spawn rows still to be used up in the current level. They are copies, because spawning
    /// lowers num and StartLevel overwrites level, and the table's own rows must keep their values
    /// for the next time.
    /// </summary>
    private List<LevelConfig> _levelConfigs = new();
    private float _updateEnemyTime;
    private float _updateFailTime;
    private bool _countDown;
    private bool _generateEnemy;
    private bool _vectory;
    private DataManager? _dataManager;
    private readonly List<AudioSource> _attackAudios = new(3);

    public IReadOnlyList<Enemy> Enemies => _enemies;
    public IReadOnlyList<Enemy> Bosses => _bossList;
    public IReadOnlyList<LevelConfig> LevelConfigs => _levelConfigs;
    public IReadOnlyList<AudioSource> AttackAudios => _attackAudios;
    public bool CountDown => _countDown;
    public bool Generating => _generateEnemy;
    public bool Vectory => _vectory;
    /// <summary>Table level used by the last <see cref="StartLevel"/>.</summary>
    public int TableLevel { get; private set; }
    public int Victories { get; private set; }
    public int Defeats { get; private set; }

    /// <summary>
    /// Gives -1 for an empty road. An enemy has arrived once its position index passes this value.
    /// </summary>
    public int MaxRoadIndex => Roads.Count - 1;

    protected override void Awake()
    {
        base.Awake();
        _countDown = _generateEnemy = _vectory = false;
        _updateEnemyTime = _updateFailTime = 0;
        _attackAudios.Clear();
        for (var i = 0; i < 3; i++)
        {
            var a = GameObject.AddComponent<AudioSource>();
            a.Clip = AttackAudioClip;
            a.Loop = false;
            _attackAudios.Add(a);
        }
        // These hooks are static and outlive this object, so OnDestroy has to replace them;
        // otherwise AudioManager would go on reaching the sources of a destroyed manager.
        AudioManager.HeroAttackSources = () => _attackAudios;
        AudioManager.RestoreHeroSounds = OpenAllHeroAudio;
    }

    protected override void Start()
    {
        _dataManager = DataManager.Instance;
        StartLevel(Player?.GameLevel ?? 1);
    }

    /// <summary>
    /// Looks the data manager up again as long as none is cached, and gives null until a player
    /// record exists. Without a record the battle runs level 1 and saves nothing.
    /// </summary>
    private PlayerData? Player
    {
        get
        {
            _dataManager ??= DataManager.Instance;
            return _dataManager != null && _dataManager.HasPlayerData ? _dataManager.PlayerData : null;
        }
    }

    /// <summary>Table level of a game level: below 50 itself, from 50 on cycling through 11 to 50.</summary>
    public static int TableLevelOf(int level) => level < 50 ? level : ((level - 11) % 40) + 11;

    /// <summary>The highest enemy level: the hero table's last level.</summary>
    public static int MaxEnemyLevel()
    {
        var rows = TableManager.GetTable<HeroTbl>()?.list;
        return rows is { Count: > 0 } ? rows.Max(r => r.Level) : 72;
    }

    public void StartLevel(int level)
    {
        // Game level 50 keeps table level 50, 51 gives (40 % 40) + 11 = 11, 90 gives 50 again and
        // 91 returns to 11.
        var t = TableLevelOf(level);
        TableLevel = t;
        _levelConfigs = new List<LevelConfig>();
        var table = TableManager.GetTable<LevelTbl>();
        if (table != null)
            foreach (var row in table.list)
                if (row.id == t) _levelConfigs.Add(Copy(row));
        if (_levelConfigs.Count == 0) Log.Error("level table has no rows for level " + t);
        // From 51 on the table rows repeat, so their own enemy levels would be too low. The level
        // is taken from the game level instead: 51 gives 51 / 5 + 1 = 11, and 60 gives 13.
        if (level >= 51)
            foreach (var row in _levelConfigs) row.level = level / 5 + 1;
        // the hero table ends at its last level: enemies past it would have no life at all
        var top = MaxEnemyLevel();
        foreach (var row in _levelConfigs) row.level = Math.Clamp(row.level, 1, top);
        // Multiples of five only get the announcement here. The bosses themselves come from spawn
        // rows whose enemy type has isBoss set to 1.
        if (level % 5 == 0)
        {
            if (BossComingFx != null)
            {
                BossComingFx.SetActive(true);
                BossComingFx.GetComponent<Animator>()?.Play("bossComing");
            }
            AudioManager.Instance?.Alarm();
        }
        // The first enemy comes at once instead of after an interval. The flag is set afterwards
        // because GenerateEnemy clears it when no rows are left; a level without rows is then
        // switched off by the next timed spawn.
        GenerateEnemy();
        _generateEnemy = true;
    }

    private static LevelConfig Copy(LevelConfig r) => new()
    {
        id = r.id, wave = r.wave, type = r.type, num = r.num, level = r.level, redPocektPro = r.redPocektPro,
    };

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_generateEnemy)
        {
            _updateEnemyTime += dt;
            if (_updateEnemyTime >= SpawnInterval)
            {
                // The timer goes back to zero instead of keeping the remainder, so a frame of 2.3
                // seconds still spawns one enemy.
                _updateEnemyTime = 0;
                GenerateEnemy();
            }
        }
        if (_countDown)
        {
            _updateFailTime += dt;
            if (_updateFailTime >= ResultPause)
            {
                // A defeat does not stop the spawning, so enemies may have entered during the
                // pause. They must return to the pool here, or they would walk on into the next
                // level and hold up its victory.
                foreach (var e in _enemies) if (e.State != EnemyState.Reset) e.RecoverState();
                foreach (var e in _bossList) if (e.State != EnemyState.Reset) e.RecoverState();
                GameFailFx?.SetActive(false);
                GameSuccessFx?.SetActive(false);
                BossComingFx?.SetActive(false);
                _countDown = false;
                _updateFailTime = 0;
                // Victory and defeat have already changed the stored level, so the same call
                // serves for advancing, falling back and repeating.
                StartLevel(Player?.GameLevel ?? 1);
            }
        }
    }

    public void GenerateEnemy()
    {
        // Taking the row already uses up one enemy, even if the spawn fails further down for lack
        // of a template. Null means that the level has nothing left to spawn.
        var row = GetRandomEnemyList();
        if (row == null)
        {
            _generateEnemy = false;
            return;
        }
        var kind = TableManager.GetTable<EnemyTbl>()?.GetConfig(c => c.type == row.type);
        if (kind == null) Log.Error("enemy table has no row for type " + row.type);
        var boss = kind != null && kind.isBoss == 1;
        var enemy = CheckEnemyPool(boss);
        if (enemy != null)
        {
            // RecoverState has already put a pooled enemy back at the start of the road with its
            // first target, so it needs just new combat values. A new enemy needs the full Init.
            enemy.ResetState(row.type, row.level);
        }
        else
        {
            var template = boss ? BossObj : EnemyObj;
            if (template == null)
            {
                Log.Error("battle field has no " + (boss ? "boss" : "enemy") + " template");
                return;
            }
            enemy = GameObject.Instantiate(template, EnemyContent ?? Transform);
            enemy.GameObject.Name = boss ? "Boss" : "Enemy";
            enemy.Init(row.type, row.level);
            (boss ? _bossList : _enemies).Add(enemy);
        }
        // This has to follow Init, because choosing an upward first target there moves the enemy
        // to the last sibling place.
        enemy.Transform.SetAsFirstSibling();
    }

    /// <summary>Picks one remaining spawn row (weight 1 per row) and uses up one enemy of it.</summary>
    public LevelConfig? GetRandomEnemyList()
    {
        if (_levelConfigs.Count == 0) return null;
        // Rows are drawn with equal chance whatever their num: with rows of 1 and 20 enemies, the
        // single one has a 50% chance of coming first. A row whose num falls below 1 leaves the
        // list, but the caller can still read it.
        var i = Services.Random.Next(0, _levelConfigs.Count);
        var row = _levelConfigs[i];
        row.num -= 1;
        if (row.num < 1) _levelConfigs.RemoveAt(i);
        return row;
    }

    public Enemy? CheckEnemyPool(bool boss)
    {
        // Reset is the one state that allows reuse. A Dead enemy still has its reward to hand out,
        // and an Arrive enemy its defeat to report.
        var list = boss ? _bossList : _enemies;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].State == EnemyState.Reset) return list[i];
        return null;
    }

    /// <summary>The walking enemy nearest to <paramref name="position"/> (normal enemies first on equal distance).</summary>
    public Enemy? GetTargetEnemy(Vector3 position)
    {
        Enemy? best = null;
        var bestD = float.MaxValue;
        var p = new Vector2(position.X, position.Y);
        Nearest(_enemies, p, ref best, ref bestD);
        Nearest(_bossList, p, ref best, ref bestD);
        return best;
    }

    private static void Nearest(List<Enemy> list, Vector2 p, ref Enemy? best, ref float bestD)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Enemies just born, dying, arrived or pooled are no targets. The comparison below is
            // strict, so the first enemy found keeps the place on equal distance.
            if (e.State != EnemyState.Move) continue;
            var q = e.Transform.Position;
            var d = Vector2.DistanceSquared(p, new Vector2(q.X, q.Y));
            if (d < bestD) { bestD = d; best = e; }
        }
    }

    /// <summary>The nearest other normal enemy walking the same way, closer than 10 units.</summary>
    public Enemy? GetClosestEnemy(Enemy enemy, Enemy.MoveDirection direction)
    {
        Enemy? best = null;
        // Distances are compared squared, which saves the root: the limit of 10 becomes 100, and a
        // neighbour at exactly 10 units is not taken.
        var bestD = NeighbourDistance * NeighbourDistance;
        var p = enemy.Transform.LocalPosition;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e == enemy || e.Direction != direction || e.State == EnemyState.Reset) continue;
            var q = e.Transform.LocalPosition;
            var dx = q.X - p.X; var dy = q.Y - p.Y;
            var d = dx * dx + dy * dy;
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    /// <summary>
    /// An index outside the list gives null, so hiding or levelling up such a cell does nothing,
    /// while GenerateHero logs an error.
    /// </summary>
    public Hero? HeroAt(int index) => index >= 0 && index < HeroList.Count ? HeroList[index] : null;

    public void GenerateHero(int index, int level)
    {
        var h = HeroAt(index);
        if (h == null) { Log.Error("no battle hero slot for cell " + index); return; }
        h.Init(level, false);
    }

    public void HideHero(int index) => HeroAt(index)?.Hide();

    public void LevelUpHero(int index) => HeroAt(index)?.LevelUp();

    public void GenerateBigHero(int level) => BigHero?.Init(level, true);

    /// <summary>Called by an enemy that noticed its death: the level is won when nothing lives and nothing is left to spawn.</summary>
    public void CheckGameVectory()
    {
        // Several enemies can die in one frame, and each reports it. Without this return the later
        // reports would win the level again and raise GameLevel more than once.
        if (_countDown) return;
        _vectory = true;
        // Pooled enemies do not block the victory, because RecoverState sets their health to 0.
        foreach (var e in _enemies) if (e.EnemyCombat.Health > 0) { _vectory = false; break; }
        if (_vectory) foreach (var e in _bossList) if (e.EnemyCombat.Health > 0) { _vectory = false; break; }
        // Spawn rows that remain mean more enemies are coming, even if the field is empty at the
        // moment.
        if (_levelConfigs.Count > 0) _vectory = false;
        if (_vectory) GameSuccess();
    }

    public void GameSuccess()
    {
        Victories++;
        ShowFx(GameSuccessFx, "gameSuccess");
        AudioManager.Instance?.PlayEffectAudio("reward", 1.0f, false);
        var player = Player;
        if (player != null)
        {
            player.GameLevel += 1;
            _dataManager?.SavePlayerData();
        }
        SetGameLevelText();
        _countDown = true;
    }

    public void GameFail()
    {
        Defeats++;
        ShowFx(GameFailFx, "gameFail");
        AudioManager.Instance?.PlayEffectAudio("lose", 1.0f, false);
        var player = Player;
        if (player != null && player.GameLevel > 1)
        {
            // Falls back to the first level of the current group of five: 13 loses 12 % 5 = 2 and
            // becomes 11, 10 becomes 6, and 11 stays.
            player.GameLevel -= (player.GameLevel - 1) % 5;
            _dataManager?.SavePlayerData();
            SetGameLevelText();
        }
        _vectory = false;
        // Clears the road at once, including the enemy whose arrival caused the defeat; bullets in
        // flight are stopped next, since their targets are gone.
        foreach (var e in _enemies) e.RecoverState();
        foreach (var e in _bossList) e.RecoverState();
        BulletPool.Instance?.StopAllBullet();
        _countDown = true;
    }

    private static void ShowFx(GameObject? fx, string state)
    {
        if (fx == null) return;
        fx.SetActive(true);
        fx.GetComponent<Animator>()?.Play(state);
    }

    public void SetGameLevelText()
    {
        var player = Player;
        if (player == null) return;
        var stage = player.GetGameLevelStage(player.GameLevel);
        // Turns the stage pair back into one running number: 3 and 2 give 3 * 5 + 2 - 5 = 12.
        var number = stage[0] * 5 + stage[1] - 5;
        var label = MainPage.Instance?.Stage;
        if (label != null) label.Value = LocalizationManager.GetStringFormat("game_level", number);
    }

    /// <summary>Plays the attack sound on the first idle of the three channels; silent when all three play.</summary>
    public void PlayAttackAudio()
    {
        var am = AudioManager.Instance;
        // A sound effect setting of 1 means that nothing is played.
        if (am != null && am.GetSoundEffectInfo() == 1) return;
        for (var i = 0; i < _attackAudios.Count; i++)
        {
            var a = _attackAudios[i];
            if (a.IsPlaying) continue;
            a.Play();
            return;
        }
    }

    public void OpenAllHeroAudio() { foreach (var a in _attackAudios) a.Volume = 1f; }
    public void CloseAllHeroAudio() { foreach (var a in _attackAudios) a.Volume = 0f; }

    protected override void OnDestroy()
    {
        // An empty source list replaces the lambda that held on to this object.
        AudioManager.HeroAttackSources = () => Array.Empty<AudioSource>();
        AudioManager.RestoreHeroSounds = null;
        base.OnDestroy();
    }
}
