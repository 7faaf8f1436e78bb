using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Base of every manager: the first instance created registers itself; a second one stays alive unregistered and
/// the duplicate is logged. Nothing is created on demand.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? s_instance;

    public static T? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake()
    {
        var count = 0;
        foreach (var root in Scene.Current.Roots) count += root.GetComponentsInChildren<T>(true).Count;
        if (count > 1)
            Log.Error("Multi objects of singleton behaviour type " + typeof(T).Name + " has been created.Count:" + count);
        if (s_instance == null || s_instance.IsDestroyed) s_instance = (T)this;
    }

    protected override void OnDestroy()
    {
        // clears the registration whichever instance is destroyed
        s_instance = null;
    }

    /// <summary>Forgets the registered instance (between tests).</summary>
    public static void ResetInstance() => s_instance = null;
}

public enum Zcolor { green = 0, yellow = 1, red = 2, blue = 3, orange = 4 }

/// <summary>Highlighted developer log lines.</summary>
public sealed class Zlog : SingletonBehaviour<Zlog>
{
    public static string Format(string info, Zcolor color)
    {
        var word = color switch
        {
            Zcolor.green => "green",
            Zcolor.yellow => "yellow",
            Zcolor.red => "red",
            Zcolor.blue => "blue",
            Zcolor.orange => "orange",
            _ => "",
        };
        return string.Format("<color={0}>{1}</color>", word, info);
    }

    public static void Log(string info, Zcolor _color) => MergeLane.Engine.Log.Info(Format(info, _color));
}
