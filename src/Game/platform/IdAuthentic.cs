using System.Globalization;
using System.Text;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Digest of the ID number as the real-name service gives it; kept, not used.</summary>
public sealed class idsInfo
{
    public string md5_id_card = "";
}

/// <summary>The real-name identity, as stored on the device and as returned by the service.</summary>
public sealed class IDInfo
{
    public string real_name = "";
    public string id_card = "";
    public int age;
    public int status;
    public idsInfo ids = new();
    public string pi = "";
}

/// <summary>A reply of the real-name service.</summary>
public sealed class CheckIDResp
{
    public int code;
    public IDInfo? data;
    public string msg = "";
}

/// <summary>
/// Client of the real-name service: three signed form posts, the stored identity ("ID_vexol", enciphered with the
/// save cipher) and the bookkeeping of the requests in flight.
/// </summary>
public partial class IdAuthentic : SingletonBehaviour<IdAuthentic>
{
    public const string CheckID = "api/open/realNameAuth";
    public const string QueryName = "api/open/queryRealName";
    public const string Login = "api/open/loginReport";
    public const string IdKey = "ID_vexol";

    /// <summary>No reply: time-out, refused connection, HTTP error.</summary>
    public const int NetErrorCode = 1001;
    /// <summary>A reply that is not the service's answer.</summary>
    public const int BadReplyCode = 1002;
    /// <summary>A name or ID number the form cannot carry; nothing was sent.</summary>
    public const int NotSentCode = 1003;
    /// <summary>The service's answer that the name and ID number do not make a known identity.</summary>
    public const int IdentityNotVerifiedCode = 4004;

    /// <summary>The service judged the identity; every other error code leaves it unjudged (network, service).</summary>
    public static bool IsIdentityRefusal(int code) => code == IdentityNotVerifiedCode;
    public static bool IsNetworkError(int code) => code == NetErrorCode || code == BadReplyCode;

    /// <summary>
    /// The path constants are appended without a separator, so this value has to end with a slash.
    /// </summary>
    public string Url = PlatformSettings.Current.RealNameUrl;
    public int Timeout = PlatformSettings.Current.RealNameTimeout;
    public IDInfo? idInfo;
    /// <summary>The service's application secret in clear; only used for signing, never sent or logged.</summary>
    private string AppSecret = "";
    /// <summary>
    /// Handed to each request as well, so the same object that transforms the outgoing form also
    /// transforms its reply.
    /// </summary>
    private ICryption _cryption = new NoCryption();
    private readonly List<IDRequest> _requests = new();
    private readonly List<IDRequest> _remove = new();

    public int InFlight => _requests.Count;
    public bool HasAppSecret => AppSecret.Length > 0;

    protected override void Awake()
    {
        base.Awake();
        Url = PlatformSettings.Current.RealNameUrl;
        Timeout = PlatformSettings.Current.RealNameTimeout;
        _requests.Clear(); _remove.Clear();
        _cryption = new NoCryption();
        LoadIDInfo(atCreation: true);
    }

    /// <summary>Reads the stored identity; an empty setting leaves the held one as it is; an unreadable one is logged.</summary>
    public void LoadIDInfo() => LoadIDInfo(atCreation: false);

    private void LoadIDInfo(bool atCreation)
    {
        var text = Services.Settings.GetString(IdKey, "");
        if (string.IsNullOrEmpty(text)) return;
        var dm = DataManager.Instance;
        if (dm == null) { Log.Error("LoadIDInfo: no data manager to decipher the stored identity"); return; }
        try
        {
            var json = dm.decrypt(text);
            if (GameJson.TryRead<IDInfo>(json, out var info, out var error) && info != null)
            {
                info.ids ??= new idsInfo();
                idInfo = info;
            }
            else Log.Error("LoadIDInfo: stored identity unreadable: " + error);
        }
        catch (InvalidOperationException) when (atCreation)
        {
            // the save cipher is made by the data manager's first Init; the start page loads the identity after it
            Log.Info("LoadIDInfo: stored identity is read once the records are loaded");
        }
        catch (Exception e)
        {
            Log.Error("LoadIDInfo: stored identity does not decipher (" + e.GetType().Name + ")");
        }
    }

    /// <summary>0 none; 1 age 17 or less; 2 adult with status 2; 3 other adult.</summary>
    public int idState()
    {
        // Age is tested before status: age 17 with status 2 gives 1, age 18 with status 2 gives 2,
        // and age 18 with status 0 gives 3.
        if (idInfo == null) return 0;
        if (idInfo.age <= 17) return 1;
        return idInfo.status == 2 ? 2 : 3;
    }

    /// <summary>Takes the enciphered secret of the version record.</summary>
    public void setAppSecret(string? str)
    {
        // Empty input and a failed decryption both leave the secret empty, so HasAppSecret turns
        // false and an earlier secret does not stay in use.
        if (string.IsNullOrEmpty(str)) { AppSecret = ""; return; }
        try { AppSecret = AES.Decrypt(str) ?? ""; }
        catch (Exception e)
        {
            AppSecret = "";
            Log.Error("setAppSecret: secret does not decipher (" + e.GetType().Name + ")");
        }
    }

    public void setIDInfo(IDInfo? data)
    {
        if (data == null) return;
        idInfo = data;
        var dm = DataManager.Instance;
        if (dm == null) { Log.Error("setIDInfo: no data manager, identity not stored"); return; }
        try { Services.Settings.SetString(IdKey, dm.encrypt(GameJson.Write(data))); }
        catch (Exception e) { Log.Error("setIDInfo: identity not stored (" + e.GetType().Name + ")"); }
    }

    private string PlayerId => PlatformRecords.PlayerGuid;
    private static int AppId => SDKManager.Instance?.GetAppID() ?? 0;
    private static int SubAppId => SDKManager.Instance?.GetSubAppID() ?? 0;

    /// <summary>Whole seconds since 1970-01-01 UTC of the local clock's now.</summary>
    public static long NowSeconds()
    {
        var now = Services.Clock.Now;
        // A time of unspecified kind is treated as local; only one already marked UTC is taken as
        // it is.
        var utc = now.Kind == DateTimeKind.Utc ? now : DateTime.SpecifyKind(now, DateTimeKind.Local).ToUniversalTime();
        // The cast applies to the milliseconds, and the division is then a whole-number one:
        // 1999.7 ms becomes 1999 and then 1 second.
        return (long)(utc - DateTime.UnixEpoch).TotalMilliseconds / 1000;
    }

    public void sendCheckID(string checkName, string checkId, Action<IDInfo?>? callbackHandler, Action<int>? errorHandler)
    {
        Log.Info("sendCheckID");
        // the values go into the form unescaped: one that could carry another field is never sent
        var name = RealNameInput.NormalizeName(checkName);
        var id = RealNameInput.NormalizeId(checkId);
        if (RealNameInput.TipKey(name, id) != null)
        {
            Log.Error("sendCheckID: name or ID number not of the allowed form, not sent");
            if (errorHandler != null)
            {
                try { errorHandler(NotSentCode); } catch (Exception e) { Log.Exception(e, "real-name error handler"); }
            }
            return;
        }
        var form = string.Format(CultureInfo.InvariantCulture, "app_id={0}&id_card={1}&player_id={2}&real_name={3}&sub_app_id={4}",
            AppId, id, PlayerId, name, SubAppId);
        Send(Url + CheckID, GetSendStr(form, AppSecret), callbackHandler, errorHandler);
    }

    public void sendQuery(Action<IDInfo?>? callbackHandler, Action<int>? errorHandler)
    {
        Log.Info("sendQuery");
        var form = string.Format(CultureInfo.InvariantCulture, "app_id={0}&player_id={1}&sub_app_id={2}&time={3}",
            AppId, PlayerId, SubAppId, NowSeconds());
        Send(Url + QueryName, GetSendStr(form, AppSecret), callbackHandler, errorHandler);
    }

    public void sendLoginReport()
    {
        var form = string.Format(CultureInfo.InvariantCulture, "app_id={0}&pi={1}&player_id={2}&sub_app_id={3}&time={4}",
            AppId, idInfo?.pi ?? "", PlayerId, SubAppId, NowSeconds());
        // No handlers are passed: the report's outcome reaches no caller, and a failure shows only
        // in the log entries IDRequest writes.
        Send(Url + Login, GetSendStr(form, AppSecret), null, null);
    }

    /// <summary>The form text followed by "&amp;sign=" and the lower-case MD5 of form + ":" + secret.</summary>
    public static string GetSendStr(string str, string? appSecret)
    {
        // For the form "a=1" and the secret "k", the hashed text is "a=1:k" and the result is
        // "a=1&sign=" plus 32 hex digits. The secret enters only the hash, not the returned text.
        var md5 = GetMD5WithString(str + ":" + (appSecret ?? ""));
        return str + "&sign=" + md5;
    }

    public static string GetMD5WithString(string input)
    {
        var digest = Crypto.Md5(Encoding.UTF8.GetBytes(input));
        var sb = new StringBuilder(32);
        // Two digits per byte keep leading zeros, so byte 10 becomes "0a" and the 16-byte digest
        // always fills 32 characters.
        foreach (var b in digest) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString().ToLowerInvariant();
    }

    private void Send(string url, string data, Action<IDInfo?>? callbackHandler, Action<int>? errorHandler)
    {
        if (string.IsNullOrEmpty(data)) return;
        // Signing happened before this step, so the signature covers the plain form, not the
        // transformed body.
        var body = _cryption.ConductEncryption(data);
        var http = new HttpRequest
        {
            Url = url,
            Method = "POST",
            Body = body,
            ContentType = "application/x-www-form-urlencoded",
            TimeoutSeconds = Timeout,
        };
        var r = new IDRequest(http, _cryption) { _callbackHandler = callbackHandler, _errorHandler = errorHandler };
        r.Send(Timeout);
        _requests.Add(r);
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    public void Step(float deltaTime)
    {
        // Loops over a snapshot because a handler run inside r.Update may send another request,
        // which adds to _requests and would break a direct enumeration. Such a request gets its
        // first update in the next Step.
        foreach (var r in _requests.ToArray())
        {
            r.Update(deltaTime);
            if (!r.Remove) continue;
            if (r.HasCallback && r.Error != null)
                Log.Error(string.Format("id:{0}, msg:{1}", r.Error.errorCode, r.Error.errorMsg));
            _remove.Add(r);
        }
        foreach (var r in _remove) _requests.Remove(r);
        _remove.Clear();
    }
}

/// <summary>One real-name request in flight; ends by reply, HTTP or network error, or time-out.</summary>
public sealed class IDRequest
{
    private HttpRequest? _request;
    private readonly ICryption _cryption;
    internal Action<IDInfo?>? _callbackHandler;
    internal Action<int>? _errorHandler;
    private bool _remove;
    private NetError? _error;
    private bool _send;
    private float _timeout;

    public IDRequest(HttpRequest request, ICryption cryption) { _request = request; _cryption = cryption; }

    public bool Remove => _remove;
    public NetError? Error => _error;
    public bool HasCallback => _callbackHandler != null;

    public void Send(float timeout)
    {
        // A request is sent once; a second call returns here and does not restart the time-out.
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
            if (!_send) return;
            _timeout -= deltaTime;
            if (_timeout <= 0)
            {
                _request.Abort();
                TimeOut();
            }
            return;
        }
        if (_request.TimedOut)
        {
            // the HTTP layer's own time allowance ran out before the frame count did: the same time-out
            TimeOut();
            return;
        }
        if (_request.IsHttpError || _request.IsNetworkError)
        {
            Log.Error("HandleResponse:" + LocalizationManager.GetString("net_error"));
            Fail();
        }
        else
        {
            CheckIDResp? resp = null;
            string error = "";
            try
            {
                var text = _cryption.ConductDecrypt(_request.Text);
                if (!GameJson.TryRead(text, out resp, out error)) resp = null;
            }
            catch (Exception e) { error = e.GetType().Name; }
            if (resp == null)
            {
                // not a reply of the service: the request ends and the error handler runs once
                Log.Error("HandleResponse: reply unreadable: " + error);
                _error = new NetError(IdAuthentic.BadReplyCode, error, 1);
                Run(_errorHandler, IdAuthentic.BadReplyCode);
            }
            else if (resp.code == 0)
            {
                if (resp.data != null) resp.data.ids ??= new idsInfo();
                var cb = _callbackHandler;
                if (cb != null)
                {
                    try { cb(resp.data); } catch (Exception e) { Log.Exception(e, "real-name result handler"); }
                }
            }
            else
            {
                Run(_errorHandler, resp.code);
            }
        }
        _remove = true;
        _request = null;
        _callbackHandler = null;
        _errorHandler = null;
    }

    /// <summary>Ends the request without a reply; the handlers stay so that the client logs the error line.</summary>
    private void TimeOut()
    {
        _remove = true;
        _request = null;
        Log.Error("HandleTimeout:" + LocalizationManager.GetString("net_error"));
        Fail();
    }

    private void Fail()
    {
        var text = LocalizationManager.GetString("net_error");
        _error = new NetError(IdAuthentic.NetErrorCode, text, 1);
        Run(_errorHandler, IdAuthentic.NetErrorCode);
    }

    private static void Run(Action<int>? handler, int code)
    {
        if (handler == null) return;
        // Exceptions stop here, so one failing handler does not keep Step from updating the
        // remaining requests.
        try { handler(code); } catch (Exception e) { Log.Exception(e, "real-name error handler"); }
    }
}
