using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// The game's HTTP client for its own server: one connection per run (token and connection key), named requests
/// with enciphered JSON bodies answered by an enciphered envelope, and a plain GET for the start screen.
/// Requests complete in the engine's HTTP layer and are examined once per frame on the main thread.
/// </summary>
public partial class NetWork : SingletonBehaviour<NetWork>
{
    /// <summary>
    /// These names are part of the protocol: Build appends them to Url or sends them in the "url"
    /// header, so a changed value reaches the server as a different call.
    /// </summary>
    public const string ConnectName = "connect";
    public const string AddAdCount = "addadcount";
    public const string SyncAdCount = "syncadcount";
    public const string CheckAudit = "checkaudit";
    public const string BindWeChat = "bindwechat";
    public const string Withdraw = "withdraw";

    /// <summary>The bootstrap key (a setting; the server must use the same).</summary>
    public static string KEY => PlatformSettings.Current.BootstrapKey;

    public string Url = PlatformSettings.Current.ServerUrl;
    public int Timeout = PlatformSettings.Current.NetTimeout;
    /// <summary>Time allowed to the plain GET.</summary>
    public int GetTimeout = PlatformSettings.Current.GetTimeout;

    public bool isConnecting;
    public Action<bool>? connectBack;

    private readonly List<Request> _requests = new();
    private readonly List<Request> _remove = new();
    private readonly List<GetRequest> _gets = new();
    private string _token = "";
    private bool _connected;
    private readonly Queue<NetError> _errors = new();
    private ICryption _cryption = new NoCryption();
    private ICryption _bootstrap = new NoCryption();
    /// <summary>The player of the last connection, for a reconnection when the session has ended.</summary>
    private string? _playerId;
    /// <summary>Requests refused for an ended session, waiting for the reconnection to be sent again.</summary>
    private readonly List<Request> _parked = new();
    /// <summary>Kept advert reports being sent again (not sent twice at once).</summary>
    private readonly HashSet<AddAdCountReq> _resending = new();

    public bool Connected => _connected;
    public int InFlight => _requests.Count;
    /// <summary>True once a connection token is held (the token itself is never exposed or logged).</summary>
    public bool HasToken => _token.Length > 0;

    protected override void Awake()
    {
        base.Awake();
        var s = PlatformSettings.Current;
        Url = s.ServerUrl;
        Timeout = s.NetTimeout;
        GetTimeout = s.GetTimeout;
        _requests.Clear(); _remove.Clear(); _errors.Clear(); _gets.Clear(); _parked.Clear(); _resending.Clear();
        _connected = false;
        _token = "";
        _cryption = new NoCryption();
    }

    private static bool InAudit => SDKManager.IsInAudit;

    /// <summary>
    /// Cryption is constructed before either field is assigned, so if the key makes it throw, the
    /// ciphers in use stay as they were and the caller gets false.
    /// </summary>
    private bool UseBootstrapKey()
    {
        try
        {
            _bootstrap = new Cryption(KEY);
            _cryption = _bootstrap;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("bootstrap key unusable (" + e.GetType().Name + ")");
            return false;
        }
    }

    // ---------------------------------------------------------------- requests

    /// <summary>Sends a named request; none in audit mode. <paramref name="callbackHandler"/> receives the reply's msg.</summary>
    public Request? Send(string id, string? json, Action<string>? callbackHandler, Action? errorHandler)
    {
        // Neither handler runs in this case, so a caller that waits for one must check for the
        // null result.
        if (InAudit) return null;
        var r = Build(id, json, callbackHandler, errorHandler);
        r.Send(Timeout);
        _requests.Add(r);
        return r;
    }

    private Request Build(string id, string? json, Action<string>? callbackHandler, Action? errorHandler, bool sessionBound = true)
    {
        Log.Info("id:" + id);
        return new Request(id, BuildHttp(id, json), _cryption, BootstrapReader())
        {
            _callbackHandler = callbackHandler,
            _errorHandler = errorHandler,
            PlainBody = json ?? "",
            _onInvalidToken = sessionBound ? OnInvalidToken : null,
        };
    }

    /// <summary>
    /// The cipher a reply is read with when it does not decipher with the request's own key: the server answers a
    /// token it no longer knows under the bootstrap key.
    /// </summary>
    private ICryption? BootstrapReader()
    {
        if (_bootstrap is Cryption) return _bootstrap;
        try { return _bootstrap = new Cryption(KEY); }
        catch (Exception) { return null; }
    }

    private HttpRequest BuildHttp(string id, string? json)
    {
        var http = new HttpRequest
        {
            Method = "POST",
            ContentType = "application/json",
            TimeoutSeconds = Timeout,
        };
        if (!string.IsNullOrEmpty(json))
        {
            http.Url = Url + id;
            http.Body = _cryption.ConductEncryption(json);
            http.Headers["token"] = _token;
        }
        else
        {
            http.Url = Url;
            http.Body = "";
            http.Headers["url"] = id;
            http.Headers["token"] = _token;
        }
        return http;
    }

    // ---------------------------------------------------------------- ended sessions

    /// <summary>
    /// A request was refused because its session has ended (expired or replaced): the client connects again once
    /// and sends the request again with the new token and key. Requests refused meanwhile wait for the same connection.
    /// </summary>
    private void OnInvalidToken(Request r)
    {
        _parked.Add(r);
        _connected = false;
        if (isConnecting) return;
        if (string.IsNullOrEmpty(_playerId)) { Log.Warning(r.Id + ": no session and never connected"); FailParked(); return; }
        Log.Warning("the session has ended: connecting again");
        Connect(_playerId, null);
    }

    private void ResendParked()
    {
        var list = _parked.ToArray();
        _parked.Clear();
        foreach (var r in list) r.Restart(BuildHttp(r.Id, r.PlainBody), _cryption, Timeout);
    }

    private void FailParked()
    {
        var list = _parked.ToArray();
        _parked.Clear();
        foreach (var r in list) r.FailParked();
    }

    // ---------------------------------------------------------------- advert reports

    /// <summary>Largest number of advert reports kept for a later sending.</summary>
    public const int MaxKeptAdReports = 500;

    /// <summary>
    /// Reports a watched advert. A report that fails (network, time-out, no session) is kept in the player record and
    /// sent again after the next connection, so that the server's count catches up with the game's.
    /// </summary>
    public void ReportAdvert(AddAdCountReq req)
    {
        if (InAudit) return;
        Request? r = null;
        r = Send(AddAdCount, GameJson.Write(req), null, () => KeepAdvert(req, r?.Error));
    }

    private static void KeepAdvert(AddAdCountReq req, NetError? error)
    {
        if (error != null && error.errorCode is NetErrors.BadBody or NetErrors.BadArgument)
        {
            Log.Error("advert report refused by the server (" + error.errorCode + "): not kept");
            return;
        }
        var p = PlatformRecords.Player;
        if (p == null) return;
        var kept = p.PendingAdReports ??= new List<AddAdCountReq>();
        if (kept.Contains(req)) return;
        kept.Add(req);
        if (kept.Count > MaxKeptAdReports)
        {
            Log.Error("more than " + MaxKeptAdReports + " advert reports waiting: the oldest is dropped");
            kept.RemoveAt(0);
        }
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>Sends the kept advert reports again; once all have reached the server its counters are taken.</summary>
    private void ResendAdverts()
    {
        var p = PlatformRecords.Player;
        if (p?.PendingAdReports == null || p.PendingAdReports.Count == 0) return;
        foreach (var req in p.PendingAdReports.ToArray())
        {
            if (!_resending.Add(req)) continue;
            var rep = req;
            var sent = Send(AddAdCount, GameJson.Write(rep), _ =>
            {
                _resending.Remove(rep);
                var player = PlatformRecords.Player;
                if (player?.PendingAdReports == null) return;
                player.PendingAdReports.Remove(rep);
                DataManager.Instance?.SavePlayerData();
                if (player.PendingAdReports.Count == 0 && _resending.Count == 0) DataManager.Instance?.SyncAdCount();
            }, () => _resending.Remove(rep));
            if (sent == null) _resending.Remove(rep);
        }
    }

    /// <summary>Connects with the player's GUID; the callback gets true (connected) or false.</summary>
    public void Connect(string playerID, Action<bool>? ConnectBackCall)
    {
        if (InAudit) { ConnectBackCall?.Invoke(true); return; }
        if (isConnecting) return;
        isConnecting = true;
        _playerId = playerID;
        connectBack = ConnectBackCall;
        _connected = false;
        if (!UseBootstrapKey()) { OnConnectFailed(); return; }
        var req = new ConnectReq { playerId = playerID ?? "", gameId = SDKManager.Instance?.GetGameId() ?? "" };
        var r = Build(ConnectName, GameJson.Write(req), OnConnect, OnConnectFailed, sessionBound: false);
        r.Send(Timeout);
        _requests.Add(r);
    }

    private void OnConnect(string msg)
    {
        if (!GameJson.TryRead<ConnectResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            Log.Error("connect reply unreadable: " + error);
            OnConnectFailed();
            return;
        }
        ICryption next;
        try { next = new Cryption(resp.signKey ?? ""); }
        catch (Exception e)
        {
            Log.Error("connect reply: connection key unusable (" + e.GetType().Name + ")");
            OnConnectFailed();
            return;
        }
        _token = resp.token ?? "";
        _cryption = next;
        var player = PlatformRecords.Player;
        if (player != null)
        {
            player.BindWeChat = !resp.guest;
            // advert reports that have not reached the server yet (kept, or refused for the ended session) are sent
            // below: they still count here
            var kept = (player.PendingAdReports?.Count ?? 0) + _parked.Count(r => r.Id == AddAdCount);
            player.AdCoin = resp.adCoin + kept;
            player.TotalADCount = resp.adCount + kept;
        }
        isConnecting = false;
        _connected = true;
        var cb = connectBack;
        connectBack = null;
        cb?.Invoke(true);
        ResendParked();
        ResendAdverts();
        // a payout whose outcome was not learnt before is asked again
        var p = PlatformRecords.Player;
        if (p != null && p.WithDrawData.PendingFor(p.GUID) != null) WeChatUtil.ResumeAfterConnect();
    }

    private void OnConnectFailed()
    {
        isConnecting = false;
        var cb = connectBack;
        connectBack = null;
        cb?.Invoke(false);
        FailParked();
    }

    /// <summary>The audit notice: sent with the bootstrap key even in audit mode; its reply is never examined.</summary>
    public Request? SendAuidt()
    {
        if (!UseBootstrapKey()) return null;
        var req = new CheckAuditReq { content = (SDKManager.Instance?.GetGameId() ?? "") + "-inAudit" };
        var r = Build(CheckAudit, GameJson.Write(req), null, null, sessionBound: false);
        r.Send(Timeout);
        return r;
    }

    /// <summary>
    /// Hands out the oldest error first and removes it, or returns null when none is waiting. Each
    /// error can thus be read by one consumer only.
    /// </summary>
    public NetError? ConsumeError() => _errors.Count > 0 ? _errors.Dequeue() : null;
    public int ErrorCount => _errors.Count;

    protected override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances every request by <paramref name="deltaTime"/> and runs the handlers of those that ended.</summary>
    public void Step(float deltaTime)
    {
        // Iterates over a copy because handlers run inside r.Update and may call Send, which adds
        // to _requests; changing the list during its own enumeration would throw. A request added
        // this way is first advanced on the next Step.
        foreach (var r in _requests.ToArray())
        {
            r.Update(deltaTime);
            if (!r.Remove) continue;
            // Release clears the reply handler, and every ending except the timeout calls it. A
            // finished request that still has one therefore ran out of time, and only those are
            // queued; refusals and network errors reach the caller through the error handler
            // alone.
            if (r.HasCallback)
            {
                var e = r.Error ?? new NetError(1000, "", 1);
                Log.Error(string.Format("id:{0}, msg:{1}", e.errorCode, e.errorMsg));
                _errors.Enqueue(e);
            }
            _remove.Add(r);
        }
        foreach (var r in _remove) _requests.Remove(r);
        _remove.Clear();

        foreach (var g in _gets.ToArray())
            if (g.Update(deltaTime)) _gets.Remove(g);
    }

    // ---------------------------------------------------------------- plain GET

    /// <summary>
    /// GET of <paramref name="url"/> with the GET time-out. Status 200 with a body runs <paramref name="successAction"/>;
    /// an HTTP or network error or any other status runs <paramref name="errorAction"/>. A 200 with an empty body runs
    /// neither, only <paramref name="emptyAction"/> when one is given.
    /// </summary>
    public void Request(string url, Action<string>? successAction, Action? errorAction, Action? emptyAction = null)
    {
        // The error handler runs before this method returns here, whereas for a request that was
        // sent it runs in a later Step.
        if (!PlatformSettings.IsWebAddress(url))
        {
            Log.Error("isHttpError:False,isNetworkError:True");
            Log.Error("responseCode:0,error:not an http(s) address");
            errorAction?.Invoke();
            return;
        }
        var http = Services.Http.Send(new HttpRequest { Url = url, Method = "GET", TimeoutSeconds = GetTimeout });
        _gets.Add(new GetRequest(http, GetTimeout, successAction, errorAction, emptyAction));
    }

    /// <summary>
    /// One GET being polled by Step. It runs at most one of its three handlers, and returning true
    /// from Update is what takes it off the list.
    /// </summary>
    private sealed class GetRequest
    {
        private readonly HttpRequest _http;
        private float _timeout;
        private readonly Action<string>? _success;
        private readonly Action? _error, _empty;

        public GetRequest(HttpRequest http, float timeout, Action<string>? success, Action? error, Action? empty)
        {
            _http = http; _timeout = timeout; _success = success; _error = error; _empty = empty;
        }

        /// <summary>True when finished.</summary>
        public bool Update(float dt)
        {
            if (!_http.IsDone)
            {
                // Counts down the frame times passed to Step, and reaching exactly zero counts as
                // expired. With 5 seconds and steps of 2, the rest goes 3, 1, -1, so the third
                // step aborts the request.
                _timeout -= dt;
                if (_timeout > 0) return false;
                _http.Abort();
                Log.Error("isHttpError:False,isNetworkError:True");
                Log.Error("responseCode:0,error:Request timeout");
                Run(_error);
                return true;
            }
            // Only 200 counts as success; a 204, for example, goes to the error branch even though
            // the transfer itself went well.
            if (!_http.IsHttpError && !_http.IsNetworkError && _http.ResponseCode == 200)
            {
                if (!string.IsNullOrEmpty(_http.Text))
                {
                    // the body may carry enciphered secrets and the player's address: only its size is logged
                    Log.Info(string.Format("downloadHandler.text:{0}", "(" + _http.Text.Length + " characters)"));
                    if (_success != null)
                    {
                        // An exception must not leave this method: Step would stop before removing
                        // the GET, and the finished request would run its handler again on the
                        // next frame.
                        try { _success(_http.Text); } catch (Exception e) { Log.Exception(e, "GET success handler"); }
                    }
                }
                else
                {
                    Run(_empty);
                }
                return true;
            }
            Log.Error(string.Format("isHttpError:{0},isNetworkError:{1}", _http.IsHttpError, _http.IsNetworkError));
            Log.Error(string.Format("responseCode:{0},error:{1}", _http.ResponseCode, _http.Error));
            Run(_error);
            return true;
        }

        private static void Run(Action? a)
        {
            if (a == null) return;
            try { a(); } catch (Exception e) { Log.Exception(e, "GET handler"); }
        }
    }
}

/// <summary>One game-server call in flight.</summary>
public sealed class Request
{
    private HttpRequest? _request;
    private ICryption _cryption;
    private readonly ICryption? _fallback;
    internal Action<string>? _callbackHandler;
    internal Action? _errorHandler;
    /// <summary>Runs when the server refuses the session (2003): the client connects again and resends once.</summary>
    internal Action<Request>? _onInvalidToken;
    /// <summary>The plain body, to send the request again under a new key.</summary>
    internal string PlainBody = "";
    private bool _remove;
    private NetError? _error;
    private bool _send;
    private float _timeout;
    private bool _parked;
    private bool _retried;

    public string Id { get; }

    public Request(string id, HttpRequest request, ICryption cryption, ICryption? fallback = null)
    {
        Id = id;
        _request = request;
        _cryption = cryption;
        _fallback = fallback;
    }

    /// <summary>Waiting for a new connection before it is sent again.</summary>
    public bool Parked => _parked;

    public bool Remove => _remove;
    public NetError? Error => _error;
    public bool HasCallback => _callbackHandler != null;
    public HttpRequest? Http => _request;

    /// <summary>Starts the request once and sets its timer.</summary>
    public void Send(float timeout)
    {
        // A second call changes nothing, so the countdown cannot be restarted on a request already
        // under way.
        if (_send || _request == null) return;
        _send = true;
        _timeout = timeout;
        Services.Http.Send(_request);
    }

    /// <summary>Sends the request again, once, with a new connection's token and key.</summary>
    internal void Restart(HttpRequest http, ICryption cryption, float timeout)
    {
        _parked = false;
        _retried = true;
        _error = null;
        _request = http;
        _cryption = cryption;
        _send = false;
        Send(timeout);
    }

    /// <summary>The new connection failed: the request fails as a network failure.</summary>
    internal void FailParked()
    {
        _parked = false;
        _remove = true;
        HandlerNetError(1000, "", 1);
        Release();
    }

    public void Update(float deltaTime)
    {
        if (_remove || _request == null || _parked) return;
        if (!_request.IsDone)
        {
            if (!_send) return;
            _timeout -= deltaTime;
            if (_timeout <= 0)
            {
                // the handlers stay, so that the client knows this one ran out of time
                _request.Abort();
                _request = null;
                _remove = true;
                HandlerNetError(1000, "", 1);
            }
            return;
        }
        if (_request.IsHttpError || _request.IsNetworkError)
        {
            _remove = true;
            HandlerNetError(1000, "", 1);
            Release();
            return;
        }
        _remove = true;
        Response? resp;
        var plain = Decipher(_cryption, _request.Text);
        // the server answers a token it no longer knows with an error under the bootstrap key; nothing else is
        // taken from a reply under that key
        if (plain == null && _fallback != null && Decipher(_fallback, _request.Text) is { } boot
            && GameJson.TryRead<Response>(boot, out var bootResp, out _) && bootResp is { status: not "success" })
            plain = boot;
        if (plain == null)
        {
            Log.Error("reply of " + Id + " does not decipher");
            HandlerNetError(1000, "", 1);
            Release();
            return;
        }
        if (!GameJson.TryRead<Response>(plain, out resp, out var err) || resp == null)
        {
            Log.Error("reply of " + Id + " is not an envelope: " + err);
            HandlerNetError(1000, "", 1);
            Release();
            return;
        }
        if (resp.status == "success")
        {
            var cb = _callbackHandler;
            if (cb != null)
            {
                try { cb(resp.msg ?? ""); } catch (Exception e) { Log.Exception(e, "reply handler of " + Id); }
            }
        }
        else
        {
            if (!GameJson.TryRead<NetError>(resp.msg ?? "", out var ne, out _) || ne == null)
                ne = new NetError(0, resp.msg ?? "", 0);
            ne.errorMsg ??= "";
            _error = ne;
            if (ne.errorCode == NetErrors.InvalidToken && !_retried && _onInvalidToken != null)
            {
                // kept (not removed) until the new connection sends it again or fails
                _remove = false;
                _parked = true;
                _request = null;
                var park = _onInvalidToken;
                park(this);
                return;
            }
            RunError();
        }
        Release();
    }

    private static string? Decipher(ICryption c, string text)
    {
        try
        {
            var plain = c.ConductDecrypt(text);
            // a wrong key may still unpad by chance: only an envelope counts
            return plain.TrimStart().StartsWith('{') ? plain : null;
        }
        catch (Exception) { return null; }
    }

    /// <summary>A network failure: "net_error" logged, error 1000, error handler run.</summary>
    private void HandlerNetError(int code, string msg, int action)
    {
        var text = LocalizationManager.GetString("net_error");
        Log.Error(text);
        _error = new NetError(code, text, action);
        RunError();
    }

    private void RunError()
    {
        var eh = _errorHandler;
        if (eh == null) return;
        // Exceptions are logged and kept here so that Update still reaches Release and Step still
        // advances the remaining requests.
        try { eh(); } catch (Exception e) { Log.Exception(e, "error handler of " + Id); }
    }

    /// <summary>
    /// Dropping the handlers lets go of the objects they refer to and makes HasCallback false,
    /// which keeps the request out of the error queue in Step. Error and Id remain readable.
    /// </summary>
    private void Release()
    {
        _request = null;
        _callbackHandler = null;
        _errorHandler = null;
    }
}
