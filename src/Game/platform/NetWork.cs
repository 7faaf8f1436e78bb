/*
 * Carries the game's named calls to its server and polls them until they end. Connect must succeed
 * first: it enciphers with the bootstrap key, and its reply supplies the token and key used by
 * later Send calls. Build prepares each call as a Request, which keeps the cipher it was built
 * with, while Step, run from Update, advances all listed requests and plain GETs and drops the
 * finished ones. Handlers run inside Step, except where a call is refused at once. Timeouts of
 * calls with a reply handler also go into an error queue read through ConsumeError.
 */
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
    /// <summary>
    /// The cipher given to the next request built. It is NoCryption until a key is chosen, then the
    /// bootstrap cipher, and after a successful connect the connection's own.
    /// </summary>
    private ICryption _cryption = new NoCryption();
    private ICryption _bootstrap = new NoCryption();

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
        _requests.Clear(); _remove.Clear(); _errors.Clear(); _gets.Clear();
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

    private Request Build(string id, string? json, Action<string>? callbackHandler, Action? errorHandler)
    {
        Log.Info("id:" + id);
        var http = new HttpRequest
        {
            Method = "POST",
            ContentType = "application/json",
            TimeoutSeconds = Timeout,
        };
        // With a body, the name becomes part of the address: a base ending in "/game/" and the id
        // "withdraw" give "/game/withdraw". Without one, the base address is called, the name
        // travels in the "url" header, and the empty body is not enciphered.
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
        // The request keeps the current cipher for its reply. OnConnect replaces _cryption while
        // other calls may still be in flight, and their replies must be deciphered with the key
        // that enciphered them.
        return new Request(id, http, _cryption) { _callbackHandler = callbackHandler, _errorHandler = errorHandler };
    }

    /// <summary>Connects with the player's GUID; the callback gets true (connected) or false.</summary>
    public void Connect(string playerID, Action<bool>? ConnectBackCall)
    {
        // Audit mode reports success without contacting the server, so a true callback does not
        // imply that Connected or HasToken is true.
        if (InAudit) { ConnectBackCall?.Invoke(true); return; }
        // A call made during a pending connect is dropped: its callback is neither stored nor run,
        // and the first caller's stays in place.
        if (isConnecting) return;
        isConnecting = true;
        // Stored before the key is tried, because OnConnectFailed takes the callback from this
        // field and could not answer false otherwise.
        connectBack = ConnectBackCall;
        _connected = false;
        if (!UseBootstrapKey()) { OnConnectFailed(); return; }
        var req = new ConnectReq { playerId = playerID ?? "", gameId = SDKManager.Instance?.GetGameId() ?? "" };
        // These two handlers are what clears isConnecting. Request.Update leads to one of them on
        // timeout, network error, unreadable reply, refusal or success, so a later Connect is
        // possible again.
        var r = Build(ConnectName, Json.ToJson(req), OnConnect, OnConnectFailed);
        r.Send(Timeout);
        _requests.Add(r);
    }

    private void OnConnect(string msg)
    {
        if (!Json.TryFromJson<ConnectResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            Log.Error("connect reply unreadable: " + error);
            OnConnectFailed();
            return;
        }
        ICryption next;
        // The new cipher is built before anything from the reply is stored. An unusable key
        // therefore changes neither the token nor the cipher nor the player's counts.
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
            player.AdCoin = resp.adCoin;
            player.TotalADCount = resp.adCount;
        }
        isConnecting = false;
        _connected = true;
        // The field is emptied before the callback runs, so a callback that calls Connect again
        // can store a new one without it being wiped afterwards.
        var cb = connectBack;
        connectBack = null;
        cb?.Invoke(true);
    }

    private void OnConnectFailed()
    {
        isConnecting = false;
        var cb = connectBack;
        connectBack = null;
        cb?.Invoke(false);
    }

    /// <summary>The audit notice: sent with the bootstrap key even in audit mode; its reply is never examined.</summary>
    public Request? SendAuidt()
    {
        if (!UseBootstrapKey()) return null;
        var req = new CheckAuditReq { content = (SDKManager.Instance?.GetGameId() ?? "") + "-inAudit" };
        var r = Build(CheckAudit, Json.ToJson(req), null, null);
        // The request is not added to _requests, so Step never polls it and the countdown in
        // Request.Update does not apply to it.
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
    /// <summary>
    /// Null once the call has ended, which makes Update and Send return at once. Http therefore
    /// also returns null from then on.
    /// </summary>
    private HttpRequest? _request;
    private readonly ICryption _cryption;
    internal Action<string>? _callbackHandler;
    internal Action? _errorHandler;
    private bool _remove;
    private NetError? _error;
    private bool _send;
    private float _timeout;

    public string Id { get; }

    public Request(string id, HttpRequest request, ICryption cryption)
    {
        Id = id;
        _request = request;
        _cryption = cryption;
    }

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

    public void Update(float deltaTime)
    {
        if (_remove || _request == null) return;
        if (!_request.IsDone)
        {
            // Before Send the time does not count, so a request built early keeps its full
            // allowance.
            if (!_send) return;
            _timeout -= deltaTime;
            if (_timeout <= 0)
            {
                // the handlers stay, so that the client knows this one ran out of time
                _request.Abort();
                // Only the HTTP object is dropped here, not the handlers as in Release. Step
                // relies on this, since HasCallback staying true marks the timeout.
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
        // From here the call is over whatever the body contains. Each path below runs at most one
        // handler and then calls Release, so no reply is processed twice.
        _remove = true;
        string plain;
        Response? resp;
        try
        {
            // Both the decipher failure and a text that is not an envelope are reported like a
            // lost connection, with code 1000, so callers need one error path for them.
            plain = _cryption.ConductDecrypt(_request.Text);
        }
        catch (Exception e)
        {
            Log.Error("reply of " + Id + " does not decipher (" + e.GetType().Name + ")");
            HandlerNetError(1000, "", 1);
            Release();
            return;
        }
        if (!Json.TryFromJson<Response>(plain, out resp, out var err) || resp == null)
        {
            Log.Error("reply of " + Id + " is not an envelope: " + err);
            HandlerNetError(1000, "", 1);
            Release();
            return;
        }
        // The comparison is exact and case-sensitive: "Success" would be treated as a refusal. The
        // reply handler gets msg as text and parses it itself, as OnConnect does.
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
            // A refusal's msg may be a JSON error record or plain text. Text such as server busy
            // does not parse, so it becomes code 0 with that text as errorMsg and action 0.
            if (!Json.TryFromJson<NetError>(resp.msg ?? "", out var ne, out _) || ne == null)
                ne = new NetError(0, resp.msg ?? "", 0);
            ne.errorMsg ??= "";
            // Set before the handler runs: error handlers take no arguments, so one that needs the
            // code or text must read Error from the Request that Send returned.
            _error = ne;
            RunError();
        }
        Release();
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
