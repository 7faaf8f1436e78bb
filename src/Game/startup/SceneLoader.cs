using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Switches between the start and main scenes. Survives scene changes, sets the frame-rate target and starts the
/// main music once the main scene is built (the start scene's sound service goes with the start scene).
/// </summary>
public sealed class SceneLoader : SingletonBehaviour<SceneLoader>
{
    public const string MAIN = "main";
    public const string START = "start";

    private bool _playMainWhenLoaded;

    protected override void Awake()
    {
        base.Awake();
        GameObject.DontDestroyOnLoad();
        App.TargetFrameRate = 60;
        // the engine has a single pointer: multi-touch input is off by construction
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    /// <summary>Switches to the main scene at the end of this frame, stops the start music and starts the main one.</summary>
    public void Load()
    {
        AudioManager.Instance?.StopLogin();
        _playMainWhenLoaded = true;
        SceneManager.LoadScene(MAIN);
    }

    /// <summary>Back to the start scene; this loader is discarded with the current scene (the start scene makes a new one).</summary>
    public void Reload()
    {
        _playMainWhenLoaded = false;
        SceneManager.LoadScene(START);
        GameObject.Destroy(GameObject);
    }

    private void OnSceneLoaded(string name)
    {
        if (name != MAIN || !_playMainWhenLoaded) return;
        _playMainWhenLoaded = false;
        AudioManager.Instance?.PlayMain();
        // broken data seen during start-up (a table fallen back, a refused update, a damaged record): one tip
        var notice = DataNotice.Take();
        if (notice != null) TipsView.ShowByKey(notice);
    }
}
