using System.Globalization;
using MergeLane.Engine;
using MergeLane.Game;

namespace MergeLane.HostStandIn;

/// <summary>
/// The desktop stand-in for the Android host application. Answers every host call by method name and sends the
/// host's messages back to the game's bridge through its message sink, never from inside a call: messages are
/// queued and delivered by this per-frame system, at the earliest on the frame after the call. Adverts are shown
/// over the game as the host would show them (see <see cref="AdOverlay"/>).
/// </summary>
public sealed class StandInHost : IHostBridge, IFrameSystem
{
    /// <summary>
    /// First in, first out, each entry stamped with the frame it was sent in. The stamps therefore
    /// do not decrease along the queue, which lets Tick stop at the first entry that is too young.
    /// </summary>
    private readonly Queue<(string message, string argument, int frame)> _outbox = new();
    private IHostMessageSink? _sink;
    private int _adCounter;
    private AdOverlay? _overlay;
    /// <summary>
    /// One generator shared by all impression records and built from a constant, not the clock.
    /// Adding, removing or reordering draws in MakeImpression changes what later records contain.
    /// </summary>
    private readonly GameRandom _random = new(20261225);

    /// <summary>
    /// Read afresh on each call, so a replacement applies from the next call on; a countdown
    /// already running keeps its length.
    /// </summary>
    public StandInSettings Settings { get; set; }

    /// <summary>Every call received, in order (method and arguments), for scripts and tests.</summary>
    public List<(string method, object[] args)> Calls { get; } = new();
    /// <summary>Every message delivered, in order.</summary>
    public List<(string message, string argument)> Delivered { get; } = new();

    public int Order => -50;

    public StandInHost(StandInSettings? settings = null) { Settings = settings ?? new StandInSettings(); }

    /// <summary>Makes this the host of the game (before the start scene is built) and runs it every frame.</summary>
    public static StandInHost Install(StandInSettings? settings = null)
    {
        // Both registrations are needed: the first routes the game's calls here, the second runs
        // Tick, without which messages would pile up undelivered.
        var host = new StandInHost(settings);
        SDKManager.CurrentActivity = host;
        App.AddSystem(host);
        return host;
    }

    public int PendingMessages => _outbox.Count;

    /// <summary>The overlay root (made on first use).</summary>
    public AdOverlay Overlay => _overlay != null && !_overlay.IsDestroyed ? _overlay : (_overlay = AdOverlay.Create(this));

    /// <summary>
    /// Asks whether an overlay exists without making one, which reading Overlay would do. Tick and
    /// the two close calls use it so that they do not build an overlay for nothing.
    /// </summary>
    internal bool HasOverlay => _overlay != null && !_overlay.IsDestroyed;

    /// <summary>
    /// Null detaches the receiver. Messages that fall due meanwhile are logged and dropped, not
    /// held for a later sink.
    /// </summary>
    public void SetMessageSink(IHostMessageSink? sink) => _sink = sink;

    /// <summary>Queues a message; it reaches the game on a later frame.</summary>
    public void Send(string message, string argument) => _outbox.Enqueue((message, argument ?? "", Time.frameCount));

    public void Tick()
    {
        if (HasOverlay) _overlay!.KeepOnTop();
        var now = Time.frameCount;
        // The count is taken before the loop, so messages that the sink causes to be sent during
        // delivery wait for a later tick.
        var count = _outbox.Count;
        for (var i = 0; i < count; i++)
        {
            var (message, argument, frame) = _outbox.Peek();
            // A message sent in frame 10 stays queued while the frame is still 10 and goes out in
            // frame 11 at the earliest. Leaving the loop, rather than skipping the entry,
            // preserves the order.
            if (frame >= now) break;
            // Removed and recorded before the sink runs, so a handler that throws does not get the
            // same message again.
            _outbox.Dequeue();
            Delivered.Add((message, argument));
            if (_sink == null) { Log.Warning("stand-in host: no receiver for " + message); continue; }
            // An exception in the game's handler is logged here, so the remaining messages are
            // still delivered in this tick.
            try { _sink.OnHostMessage(message, argument); }
            catch (Exception e) { Log.Exception(e, "host message " + message); }
        }
    }

    // ---------------------------------------------------------------- calls

    public string CallString(string method, params object[] args)
    {
        // Recorded before the lookup, so a call with an unknown name also appears in Calls.
        Record(method, args);
        return method switch
        {
            HostMethods.AuditTime => Settings.AuditDate ?? "",
            HostMethods.GetVersionURL => Settings.VersionUrl ?? "",
            HostMethods.GetGameId => Settings.GameId ?? "",
            _ => Unknown(method, ""),
        };
    }

    /// <summary>
    /// An unknown name logs a warning and yields 0, so the game carries on instead of failing.
    /// </summary>
    public int CallInt(string method, params object[] args)
    {
        Record(method, args);
        return method switch
        {
            HostMethods.GetVersion => Settings.Version,
            HostMethods.GetAppID => Settings.AppId,
            HostMethods.GetSubAppID => Settings.SubAppId,
            _ => Unknown(method, 0),
        };
    }

    public bool CallBool(string method, params object[] args)
    {
        Record(method, args);
        return method switch
        {
            HostMethods.CheckAudit => Settings.CheckAudit,
            HostMethods.CheckUpdate => Settings.CheckUpdate,
            _ => Unknown(method, false),
        };
    }

    public void Call(string method, params object[] args)
    {
        Record(method, args);
        switch (method)
        {
            case HostMethods.ClickLogin:
            case HostMethods.SDKRegister:
            case HostMethods.SDKLogin:
            case HostMethods.GameEntrance:
            case HostMethods.LevelUp:
            case HostMethods.GetRedPocket:
            case HostMethods.Guide:
            case HostMethods.UIEvent:
                break; // reports: recorded only
            case HostMethods.GetLoginCheatStatus:
                Send(HostMethods.LoginCheatCallBack, Settings.LoginCheatCode.ToString(CultureInfo.InvariantCulture));
                break;
            case HostMethods.GetWithDrawCheatStatus:
                Send(HostMethods.WithDrawCheatCallBack, Settings.WithDrawCheatCode.ToString(CultureInfo.InvariantCulture));
                break;
            case HostMethods.WLogin:
                // Both ids are required. With the default settings the answer is
                // "o-desktop-openid-0001:u-desktop-0001"; if either is empty, the empty answer
                // signals a failed login.
                var ok = !string.IsNullOrEmpty(Settings.WeChatOpenId) && !string.IsNullOrEmpty(Settings.WeChatUserId);
                Send(HostMethods.WLoginCallBack, ok ? Settings.WeChatOpenId + ":" + Settings.WeChatUserId : "");
                break;
            case HostMethods.PlayVideoAd:
                // The kind is the first argument if that is an int; a missing argument or one of
                // another type counts as kind 0.
                var kind = args.Length > 0 && args[0] is int k ? k : 0;
                // The shortcut still goes through the queue, so even an instant success arrives on
                // a later frame, as it does from the overlay.
                if (Settings.AlwaysSucceed) CompleteVideo(kind, true);
                else Overlay.ShowVideo(kind, Settings.VideoSeconds);
                break;
            case HostMethods.PlayFullScreen:
                // "false" means not skipped, the same answer as the overlay's close button gives.
                if (Settings.AlwaysSucceed) Send(HostMethods.PlayFullScreenCallBack, "false");
                else Overlay.ShowFullScreen(Settings.FullScreenSeconds);
                break;
            case HostMethods.ShowInteractionAd:
                if (Settings.AlwaysSucceed) Send(HostMethods.PlayInteractionCallBack, "");
                else Overlay.ShowInteraction();
                break;
            // With AlwaysSucceed nothing is drawn and nothing is sent, as no answer belongs to
            // feed or banner calls.
            case HostMethods.ShowFeedAd: if (!Settings.AlwaysSucceed) Overlay.ShowFeed(true); break;
            case HostMethods.CloseFeedAd: if (HasOverlay) Overlay.ShowFeed(false); break;
            case HostMethods.ShowBannerAd: if (!Settings.AlwaysSucceed) Overlay.ShowBanner(true); break;
            case HostMethods.CloseBannerAd: if (HasOverlay) Overlay.ShowBanner(false); break;
            default: Unknown(method, 0); break;
        }
    }

    /// <summary>
    /// A caller can pass null for a params array; an empty array is stored so that readers of Calls
    /// need no null check.
    /// </summary>
    private void Record(string method, object[] args) => Calls.Add((method, args ?? Array.Empty<object>()));

    private static T Unknown<T>(string method, T value)
    {
        Log.Warning("stand-in host: unknown method \"" + method + "\"");
        return value;
    }

    /// <summary>Ends a rewarded video: the impression record on success, an empty answer on failure.</summary>
    internal void CompleteVideo(int adType, bool watched) =>
        Send(HostMethods.PlayVideoCallBack, watched ? GameJson.Write(MakeImpression(adType)) : "");

    /// <summary>A complete, plausible impression record of one rewarded video.</summary>
    public AAdInfo MakeImpression(int adType)
    {
        _adCounter++;
        var rnd = _random;
        // the impression id is unique like the network's: the seeded draws repeat in every launch, and the game
        // server counts one impression once (a later launch's adverts would not count)
        var showId = Convert.ToHexString(Crypto.RandomBytes(8))
                     + _adCounter.ToString("D4", CultureInfo.InvariantCulture);
        var ecpm = 20 + rnd.Next(0, 6000) / 100.0;
        return new AAdInfo
        {
            a_networkFirmId = 15,
            a_adSourceId = (2_000_000 + rnd.Next(0, 999_999)).ToString(CultureInfo.InvariantCulture),
            a_adSourceIndex = rnd.Next(0, 4),
            a_ecpm = ecpm.ToString("0.00", CultureInfo.InvariantCulture),
            a_headerBiddingAdSource = 0,
            a_showId = showId.ToLowerInvariant(),
            a_publisherRevenue = (int)Math.Round(ecpm / 1000.0 * 100),
            a_currency = "CNY",
            a_country = 86,
            a_placementId = "b61c8e" + Settings.AppId.ToString(CultureInfo.InvariantCulture) + "rv",
            a_adFormat = 1,
            a_ecpmPrecision = "publisher_defined",
            a_adNetworkType = 1,
            a_networkPlacementId = "94" + (1_000_000 + rnd.Next(0, 999_999)).ToString(CultureInfo.InvariantCulture),
            a_ecpmLevel = 1 + rnd.Next(0, 3),
            a_segmentId = "0",
            a_scenarioId = adType,
            a_scenarioRewardName = "reward_" + adType.ToString(CultureInfo.InvariantCulture),
            a_scenarioRewardNumber = 1,
            a_subChannel = "desktop",
            a_channel = 0,
            a_customRule = "{}",
        };
    }
}
