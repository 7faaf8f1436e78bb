using System.Reflection;
using System.Runtime.CompilerServices;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// The one reset of the game's static state, run by <see cref="App.Reset"/> (between tests, and before each day of
/// a run of many days). It puts every mutable static of the game back to what a new process starts with: the host
/// bridge and the settings, the table store and the texts, the one-per-run notices, the grid's cell logic, the
/// battle's hooks and the registered managers. What stays is marked <see cref="OutlivesResetAttribute"/>; a test
/// dirties every other static and checks that this puts it back. docs/game.md describes the contract.
/// </summary>
public static class GameStatics
{
#pragma warning disable CA2255 // the game's reset hooks into the engine's as soon as the game is loaded
    [ModuleInitializer]
    internal static void HookIntoEngineReset() => App.Reseted += Reset;
#pragma warning restore CA2255

    /// <summary>Forgets the registered instance of every manager type (<see cref="SingletonBehaviour{T}"/>).</summary>
    private static readonly Lazy<Action[]> s_forgetManagers = new(ManagerResets);

    public static void Reset()
    {
        // the host and the settings the program gives before the start scene
        SDKManager.ResetHost();
        PlatformSettings.Current = new PlatformSettings();
        PlayerSettings.Current = PlayerSettings.FromEnvironment();
        AES.ResetCipher();

        // tables, texts and what this run found wrong with them
        TableManager.Clear();
        ResManager.ResetInstance();
        TableUpdates.Reset();
        DataNotice.Reset();
        LocalizationManager.Reset();
        WinPhoneMiscTbl.MAX_ROUND = WinPhoneMiscTbl.StartRounds;

        // the grid, the battle and the activities
        PackageItemContainer.ResetInstance();
        Combat.ResearchBonus = Combat.DefaultResearch;
        BattleBonus.Player = BattleBonus.DefaultPlayer;
        StudySkillRules.Forget();
        AudioManager.HeroAttackSources = static () => Array.Empty<AudioSource>();
        AudioManager.RestoreHeroSounds = null;
        RobotTask.Batching = false;
        ViewGallery.FirstView = null;

        // the managers (their objects were destroyed with the scene)
        foreach (var forget in s_forgetManagers.Value) forget();
    }

    private static Action[] ManagerResets()
    {
        var resets = new List<Action>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType || b.GetGenericTypeDefinition() != typeof(SingletonBehaviour<>)) continue;
                var reset = b.GetMethod(nameof(SingletonBehaviour<Zlog>.ResetInstance), BindingFlags.Public | BindingFlags.Static)!;
                resets.Add(reset.CreateDelegate<Action>());
                break;
            }
        }
        return resets.ToArray();
    }
}
