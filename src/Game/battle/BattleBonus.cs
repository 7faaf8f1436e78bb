using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// What the player's purchases do in battle: the six research lines, the hero upgrades (per group of hero levels)
/// and the study skills. Each screen shows exactly these values.
/// </summary>
public static class BattleBonus
{
    /// <summary>No bonus takes a value below a tenth of the base (speed, interval, life).</summary>
    public const float MinFactor = 0.1f;

    /// <summary>The player record the bonuses come from (none outside a game).</summary>
    public static Func<PlayerData?> Player { get; set; } = DefaultPlayer;

    internal static PlayerData? DefaultPlayer() => DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;

    private static float Research(int id) => Combat.ResearchBonus(id);

    // ---- heroes ----

    /// <summary>Factor on a hero's attack: research 1, its hero upgrade and the attack skill.</summary>
    public static float AttackFactor(int heroLevel)
    {
        var up = HeroUpgradeRules.Effect(Player(), heroLevel);
        return (1f + Research(1) + StudySkillRules.Value(Player(), StudySkillRules.Attack)) * up.AttackFactor;
    }

    /// <summary>Critical chance in percentage points added to the hero's own (research 2 is a fraction: 0.3 = +30).</summary>
    public static float CriticalPoints(int heroLevel)
    {
        var up = HeroUpgradeRules.Effect(Player(), heroLevel);
        return Research(2) * 100f + up.CriticalPoints + StudySkillRules.Value(Player(), StudySkillRules.Critical) * 100f;
    }

    /// <summary>Added to the critical-damage multiplier (2 without bonus).</summary>
    public static float CriticalDamageAdd(int heroLevel)
    {
        var up = HeroUpgradeRules.Effect(Player(), heroLevel);
        return Research(3) + up.CriticalDamageAdd + StudySkillRules.Value(Player(), StudySkillRules.CriticalDamage);
    }

    /// <summary>Seconds between two shots: research 4 raises the attack speed, the upgrade and the skill shorten the interval.</summary>
    public static float AttackInterval(int heroLevel, float baseInterval)
    {
        var up = HeroUpgradeRules.Effect(Player(), heroLevel);
        var speed = 1f + Research(4);
        var factor = up.IntervalFactor * MathF.Max(MinFactor, 1f - StudySkillRules.Value(Player(), StudySkillRules.Interval));
        return baseInterval / speed * MathF.Max(MinFactor, factor);
    }

    // ---- enemies ----

    /// <summary>An enemy's walking speed after research 5 (slow-down) and the slow-down skill.</summary>
    public static float EnemySpeed(float baseSpeed) =>
        baseSpeed * MathF.Max(MinFactor, 1f - Research(5) - StudySkillRules.Value(Player(), StudySkillRules.EnemySpeed));

    /// <summary>An enemy's life after research 6 (life reduction) and the life skill; at least 1.</summary>
    public static long EnemyHealth(long baseHealth)
    {
        if (baseHealth <= 0) return baseHealth;
        var f = MathF.Max(MinFactor, 1f - Research(6) - StudySkillRules.Value(Player(), StudySkillRules.EnemyHealth));
        return Math.Max(1L, (long)(baseHealth * (double)f));
    }
}

/// <summary>
/// Hero upgrades: row k of the upgrade table raises the heroes of its level group, from the level after the previous
/// row's hero up to its own hero (the picture it shows, <c>roleSkeleton</c>); the last row also covers every higher
/// level. Level 0 of a row changes nothing; each level adds its row's <c>add</c> to the shown values.
/// </summary>
public static class HeroUpgradeRules
{
    public readonly record struct Bonus(float AttackFactor, float IntervalFactor, float CriticalPoints, float CriticalDamageAdd)
    {
        public static readonly Bonus None = new(1f, 1f, 0f, 0f);
    }

    /// <summary>Hero level shown by a row (its skeleton name), 0 when it is not a number.</summary>
    public static int HeroOf(HeroUpgradeConfig row) =>
        int.TryParse(row.roleSkeleton, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The first and last hero level a row raises.</summary>
    public static (int From, int To) Range(IReadOnlyList<HeroUpgradeConfig> rows, int index)
    {
        var from = index == 0 ? 1 : HeroOf(rows[index - 1]) + 1;
        var to = index == rows.Count - 1 ? int.MaxValue : HeroOf(rows[index]);
        return (from, to);
    }

    /// <summary>Table position of the row that raises heroes of <paramref name="heroLevel"/>, -1 for none.</summary>
    public static int RowOf(IReadOnlyList<HeroUpgradeConfig> rows, int heroLevel)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var (from, to) = Range(rows, i);
            if (heroLevel >= from && heroLevel <= to) return i;
        }
        return -1;
    }

    public static Bonus Effect(PlayerData? player, int heroLevel)
    {
        var rows = TableManager.GetTable<HeroUpgradeTbl>()?.list;
        if (player == null || rows == null || heroLevel < 1) return Bonus.None;
        var i = RowOf(rows, heroLevel);
        if (i < 0 || i >= player.RoleUpgradeList.Count) return Bonus.None;
        var lv = player.RoleUpgradeList[i];
        if (lv <= 0) return Bonus.None;
        var r = rows[i];
        var attack = r.value1 != 0 ? (r.value1 + r.add1 * lv) / r.value1 : 1f;
        var interval = r.value2 != 0 ? (r.value2 + r.add2 * lv) / r.value2 : 1f;
        return new Bonus(MathF.Max(BattleBonus.MinFactor, attack), MathF.Max(BattleBonus.MinFactor, interval), r.add3 * lv * 100f, r.add4 * lv);
    }
}

/// <summary>
/// Study skills: skill n at level L (levels start at 1) gives (L − 1) × its per-level value of the setting
/// "StudySkillEffect" + n to one battle value; the skill's row shows it.
/// </summary>
public static class StudySkillRules
{
    public const int Attack = 1, Critical = 2, Interval = 3, CriticalDamage = 4, EnemyHealth = 5, EnemySpeed = 6;

    /// <summary>Per-level values (fractions) when the setting is missing.</summary>
    private static readonly float[] Defaults = { 0.02f, 0.01f, 0.01f, 0.05f, 0.01f, 0.01f };

    private static readonly string[] SettingNames = Enumerable.Range(1, 6).Select(n => "StudySkillEffect" + n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static ConfigTbl? s_table;
    private static readonly float[] s_perLevel = new float[6];

    /// <summary>Forgets the values read (part of <see cref="GameStatics.Reset"/>, which empties the table store).</summary>
    internal static void Forget() => s_table = null;

    /// <summary>Per-level value of a skill (read once per loaded settings table: hits ask for it all the time).</summary>
    public static float PerLevel(int skill)
    {
        if (skill is < 1 or > 6) return 0f;
        var table = TableManager.GetTable<ConfigTbl>();
        if (!ReferenceEquals(table, s_table) || table == null)
        {
            for (var i = 0; i < 6; i++) s_perLevel[i] = Config.Get(SettingNames[i], Defaults[i]);
            s_table = table;
        }
        return s_perLevel[skill - 1];
    }

    /// <summary>The bonus of skill <paramref name="skill"/> at the player's level.</summary>
    public static float Value(PlayerData? player, int skill)
    {
        if (player == null || skill < 1 || skill > player.StudyCountList.Count) return 0f;
        return ValueAt(skill, player.StudyCountList[skill - 1]);
    }

    public static float ValueAt(int skill, int level) => Math.Max(0, level - 1) * PerLevel(skill);

    /// <summary>"-" for a skill that lowers its value (its text reads "-{0}"), otherwise "+".</summary>
    public static string EffectSign(int skill) =>
        LocalizationManager.GetString("studyskill_effect_" + skill.ToString(CultureInfo.InvariantCulture)).Contains("-{0}", StringComparison.Ordinal) ? "-" : "+";

    /// <summary>The effect line of a skill at a level, e.g. "攻击力 +4%".</summary>
    public static string EffectText(int skill, int level)
    {
        var pct = ((float)Math.Round(ValueAt(skill, level) * 100f, 2)).ToString(CultureInfo.InvariantCulture);
        return LocalizationManager.GetStringFormat("studyskill_effect_" + skill.ToString(CultureInfo.InvariantCulture), pct);
    }
}
