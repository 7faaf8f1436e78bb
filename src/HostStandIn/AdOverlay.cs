/*
 * Draws simulated adverts over the game and reports to the host how they end. Create makes the
 * root, sets the host and builds all five panels hidden; the Show methods then switch them on.
 * Update passes unscaled frame time to Advance, which runs the video and full-screen countdowns
 * independently of each other. Closing a video calls CompleteVideo on the host, while closing a
 * full-screen advert or an interstitial sends a callback message. Feed and banner are only shown
 * and hidden and report nothing.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game;

namespace MergeLane.HostStandIn;

/// <summary>
/// The adverts of the stand-in host, drawn over the game: one root that survives scene changes and is kept the
/// last root (drawn last, hit first). Rewarded video: a countdown and a close button; closing before the end fails
/// the video. Full-screen: a countdown, a skip button at once and a close button at the end. Interstitial: a panel
/// with a close button. Feed and banner adverts: cards at the bottom shown and hidden as the calls ask.
/// Countdowns run in real time, whatever the game's time scale.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string RootName = "HostStandIn";

    /// <summary>
    /// Set by Create straight after the component is added; the closing methods use it without a
    /// null check.
    /// </summary>
    private StandInHost _host = null!;
    private GameObject _video = null!, _fullScreen = null!, _interaction = null!, _feed = null!, _banner = null!;
    private Text _videoCountDown = null!, _fullCountDown = null!;
    private Button _videoClose = null!, _fullClose = null!, _fullSkip = null!, _interactionClose = null!;
    /// <summary>
    /// Seconds left, never below 0. For the video, 0 also means that the reward has been earned.
    /// </summary>
    private float _videoLeft, _fullLeft;
    /// <summary>
    /// The advert type given to ShowVideo, kept so that CloseVideo can hand it back to the host
    /// with the result.
    /// </summary>
    private int _videoKind;
    private bool _videoRunning, _fullRunning;

    public bool VideoShown => _video.ActiveSelf;
    public bool FullScreenShown => _fullScreen.ActiveSelf;
    public bool InteractionShown => _interaction.ActiveSelf;
    public bool FeedShown => _feed.ActiveSelf;
    public bool BannerShown => _banner.ActiveSelf;
    public float VideoSecondsLeft => _videoLeft;

    /// <summary>
    /// The host and the panels are set before the overlay is returned, because the Shown properties
    /// and the Show methods use the panels without null checks.
    /// </summary>
    internal static AdOverlay Create(StandInHost host)
    {
        var root = Ui.Node(null, RootName, w: Transform.DesignWidth, h: Transform.DesignHeight);
        root.DontDestroyOnLoad();
        var o = root.AddComponent<AdOverlay>();
        o._host = host;
        o.Build(root.Transform);
        o.KeepOnTop();
        return o;
    }

    private void Build(Transform root)
    {
        // feed and banner first, so that the modal adverts cover them
        _feed = Ui.Node(root, "StandInFeed", w: 680, h: 230, y: -440);
        var feedBg = Ui.Rect(_feed.Transform, "Bg", new Color(1f, 1f, 1f, 0.97f), w: 680, h: 230, raycast: true);
        feedBg.Transform.SetAsFirstSibling();
        Ui.Rect(_feed.Transform, "Picture", Ui.Hex("#F2B35B"), w: 200, h: 190, x: -220);
        Ui.Label(_feed.Transform, "Title", "信息流广告", 30, Ui.TextDark, w: 400, h: 60, x: 100, y: 50, align: TextAnchor.MiddleLeft);
        Ui.Label(_feed.Transform, "Desc", "桌面替身 · 广告位", 24, Ui.TextBrown, w: 400, h: 80, x: 100, y: -30, align: TextAnchor.MiddleLeft);
        Ui.Label(_feed.Transform, "AdMark", "广告", 18, Color.White, w: 60, h: 28, x: 300, y: 95).Color = Color.Gray;
        _feed.SetActive(false);

        _banner = Ui.Node(root, "StandInBanner", w: 720, h: 110, y: -585);
        Ui.Rect(_banner.Transform, "Bg", Ui.Hex("#2E3A59"), w: 720, h: 110, raycast: true);
        Ui.Label(_banner.Transform, "Title", "横幅广告 · 桌面替身", 28, Color.White, w: 660, h: 90);
        _banner.SetActive(false);

        _interaction = Ui.Stretch(root, "StandInInteraction");
        Ui.Backdrop(_interaction.Transform);
        Ui.Rect(_interaction.Transform, "Card", Color.White, w: 560, h: 700, raycast: true);
        Ui.Rect(_interaction.Transform, "Picture", Ui.Hex("#7FC8F8"), w: 500, h: 480, y: 60);
        Ui.Label(_interaction.Transform, "Title", "插屏广告", 36, Ui.TextDark, w: 500, h: 80, y: -240);
        _interactionClose = Ui.Button(_interaction.Transform, "CloseBtn", "ui_btn_close", w: 76, h: 76, x: 250, y: 320);
        _interactionClose.OnClick.AddListener(CloseInteraction);
        _interaction.SetActive(false);

        _fullScreen = Ui.Stretch(root, "StandInFullScreen");
        Ui.Fill(Ui.Rect(_fullScreen.Transform, "Bg", Ui.Hex("#101820"), w: 0, h: 0, raycast: true).Transform);
        Ui.Label(_fullScreen.Transform, "Title", "全屏视频广告", 44, Color.White, w: 680, h: 100, y: 100);
        _fullCountDown = Ui.Label(_fullScreen.Transform, "CountDown", "", 32, Color.White, w: 200, h: 60, x: 240, y: 580);
        _fullSkip = Ui.Button(_fullScreen.Transform, "SkipBtn", "ui_btn_grey", w: 160, h: 64, x: -240, y: 580, label: "跳过", fontSize: 26);
        // The two buttons differ only in the flag: skipping reports true, the close button false.
        _fullSkip.OnClick.AddListener(() => EndFullScreen(true));
        _fullClose = Ui.Button(_fullScreen.Transform, "CloseBtn", "ui_btn_close", w: 76, h: 76, x: 300, y: 580);
        _fullClose.OnClick.AddListener(() => EndFullScreen(false));
        _fullScreen.SetActive(false);

        _video = Ui.Stretch(root, "StandInVideo");
        var vbg = Ui.Rect(_video.Transform, "Bg", Ui.Hex("#0B0F14"), w: 0, h: 0, raycast: true);
        Ui.Fill(vbg.Transform);
        Ui.Rect(_video.Transform, "Picture", Ui.Hex("#3C6E71"), w: 640, h: 800, y: 40);
        Ui.Label(_video.Transform, "Title", "激励视频广告", 48, Color.White, w: 640, h: 100, y: 120);
        Ui.Label(_video.Transform, "Desc", "看完视频即可获得奖励", 28, Color.White, w: 640, h: 60, y: 20);
        _videoCountDown = Ui.Label(_video.Transform, "CountDown", "", 30, Color.White, w: 320, h: 60, x: 150, y: 580);
        _videoClose = Ui.Button(_video.Transform, "CloseBtn", "ui_btn_close", w: 76, h: 76, x: 300, y: 580);
        _videoClose.OnClick.AddListener(CloseVideo);
        _video.SetActive(false);
    }

    /// <summary>Keeps the overlay the last root, over every scene built after it.</summary>
    public void KeepOnTop()
    {
        var scene = Scene.Current;
        // Moves the root only when another one is last, so repeated calls change nothing once it
        // is in place.
        if (scene.RootCount == 0 || scene.GetRoot(scene.RootCount - 1) != GameObject) Transform.SetAsLastSibling();
    }

    // ---------------------------------------------------------------- rewarded video

    public void ShowVideo(int adType, float seconds)
    {
        _videoKind = adType;
        // A negative length is treated as 0, and such a video counts as watched from the start.
        _videoLeft = Math.Max(0f, seconds);
        _videoRunning = true;
        _video.SetActive(true);
        // Raises the video above the other panels, whichever of them was shown last.
        _video.Transform.SetAsLastSibling();
        RefreshVideo();
    }

    /// <summary>The close button: before the end the video fails, after it the reward is granted.</summary>
    public void CloseVideo()
    {
        // A hidden video has nothing to report, so a second call after closing does not complete
        // it twice.
        if (!_video.ActiveSelf) return;
        // Decided before the host is called, since the host's reaction may start another video and
        // reset the time left.
        var watched = _videoLeft <= 0;
        // Hidden and stopped before the host hears of it; done afterwards, this would also hide a
        // video started from within CompleteVideo.
        _video.SetActive(false);
        _videoRunning = false;
        _host.CompleteVideo(_videoKind, watched);
    }

    private void RefreshVideo() =>
        _videoCountDown.Value = _videoLeft > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} 秒后可领取奖励", (int)Math.Ceiling(_videoLeft))
            : "奖励已获得";

    // ---------------------------------------------------------------- full-screen

    public void ShowFullScreen(float seconds)
    {
        _fullLeft = Math.Max(0f, seconds);
        _fullRunning = true;
        _fullScreen.SetActive(true);
        _fullScreen.Transform.SetAsLastSibling();
        // Visible at once only for a length of 0 or less; otherwise Advance shows it when the
        // countdown ends. It is set on each showing because the button keeps its state from the
        // previous advert.
        _fullClose.GameObject.SetActive(_fullLeft <= 0);
        RefreshFull();
    }

    public void EndFullScreen(bool skipped)
    {
        // As with the video, only a visible advert reports its end, so each showing sends at most
        // one callback.
        if (!_fullScreen.ActiveSelf) return;
        _fullScreen.SetActive(false);
        _fullRunning = false;
        _host.Send(HostMethods.PlayFullScreenCallBack, skipped ? "true" : "false");
    }

    private void RefreshFull() =>
        _fullCountDown.Value = _fullLeft > 0 ? ((int)Math.Ceiling(_fullLeft)).ToString(CultureInfo.InvariantCulture) + " 秒" : "";

    // ---------------------------------------------------------------- interstitial, feed, banner

    public void ShowInteraction()
    {
        // Has no countdown, so it can be closed immediately and Advance does not deal with it.
        _interaction.SetActive(true);
        _interaction.Transform.SetAsLastSibling();
    }

    public void CloseInteraction()
    {
        if (!_interaction.ActiveSelf) return;
        _interaction.SetActive(false);
        _host.Send(HostMethods.PlayInteractionCallBack, "");
    }

    /// <summary>
    /// Feed and banner are not raised when shown, so they stay beneath the modal panels that Build
    /// adds after them.
    /// </summary>
    public void ShowFeed(bool show) => _feed.SetActive(show);
    public void ShowBanner(bool show) => _banner.SetActive(show);

    /// <summary>Advances the countdowns by <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        // Counts only while the video is showing and time remains, so the text is not rewritten
        // after the end. The step is cut off at 0: with 0.5 left and a dt of 0.7 the result is 0,
        // and RefreshVideo switches to the reward text.
        if (_videoRunning && _video.ActiveSelf && _videoLeft > 0)
        {
            _videoLeft = Math.Max(0, _videoLeft - dt);
            RefreshVideo();
        }
        if (_fullRunning && _fullScreen.ActiveSelf && _fullLeft > 0)
        {
            _fullLeft = Math.Max(0, _fullLeft - dt);
            RefreshFull();
            // Runs once per countdown, in the step that reaches 0, because the outer condition
            // fails from then on.
            if (_fullLeft <= 0) _fullClose.GameObject.SetActive(true);
        }
    }

    protected override void Update() => Advance(Time.unscaledDeltaTime);
}
