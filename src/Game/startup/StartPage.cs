using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The start page: loads the tables, waits for the start button, then walks its loading states one per frame
/// (version record, table or package update, region check, real-name check, server connection, host login check)
/// and enters the main scene once the progress bar is full. Problems are shown in one tip panel whose confirm
/// button runs the action of the problem.
///
/// Cases the flow leaves open, and what this page does (the player is never left on a silent screen):
/// - The version record announces a newer version of an update type other than 1 or 2: the record is kept, the tip
///   "start_updateunknown" (or "net_error" while the text table lacks it) is shown, and confirm hides the tip and
///   continues with the region check. The stored data version is not changed, so the record is offered again at
///   the next start.
/// - The start button is pressed while such a record is held (with the update check on): the same tip, then the
///   region check.
/// - A request of the page (version record, table update, region check) answers 200 with an empty body: the tip
///   "start_emptyreply" (or "net_error") is shown, and confirm hides it and continues as that step does on a failed
///   request (version record and table update: region check; region check: real-name check when required, else
///   the server connection).
/// - A reply that is not the expected record (unreadable JSON, a table update that does not decipher) counts as a
///   failed request of that step.
/// - A table update is checked as a whole with the table checker's rules before anything is stored; one that
///   names something other than a shipped table or the text table, or fails a rule, is refused whole (logged
///   with each table and reason); the data version is then not stored, so the update is offered again.
/// - Settings the game needs without a default that are missing or unreadable in the loaded tables: the tip
///   "data_broken" is shown instead of entering the main scene, and confirm ends the game.
/// </summary>
public sealed class StartPage : Behaviour
{
    public enum State
    {
        Start = 0,
        Wait = 1,
        CheckVersion = 2,
        UpdateTbl = 3,
        UpdatePackage = 4,
        CheckIP = 5,
        CheckID = 6,
        Connect = 7,
        CheckLogin = 8,
        EnterGame = 9,
    }

    public Slider? ProgressSlider;
    public GameObject? TipsObj;
    public Text? Tips;
    public Button? SureTipBtn;
    public IdPage? idPanel;
    public Button? BtnAge;
    public Button? BtnCloseAge;
    public GameObject? AgeObj;
    public Button? StartBtn;

    private State _state = State.Start;
    private VersionJson? _version;
    private float _currentPro;
    private float _progress;
    private Action? _tipsSureAction;
    public bool needCheckID;
    public List<string> regionNames = new();
    public int checkIDCount;
    private bool _bound;
    private bool _loading;

    public State CurrentState => _state;
    public float Progress => _progress;
    public float CurrentProgress => _currentPro;
    public VersionJson? HeldVersion => _version;
    public string TipText => Tips?.Value ?? "";
    public bool TipShown => TipsObj != null && TipsObj.ActiveSelf;

    protected override void Awake()
    {
        Bind();
        var settings = Services.Settings;
        var showAge = settings.HasKey(DataManager.InAuditKey) && settings.GetInt(DataManager.InAuditKey) != 1;
        BtnAge?.GameObject.SetActive(showAge);
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        SureTipBtn?.OnClick.AddListener(OnClickSureTipBtn);
        BtnAge?.OnClick.AddListener(OnClickAgeBtn);
        BtnCloseAge?.OnClick.AddListener(OnClickCloseAgeBtn);
        StartBtn?.OnClick.AddListener(OnClickStartBtn);
    }

    protected override void OnDestroy()
    {
        SureTipBtn?.OnClick.RemoveListener(OnClickSureTipBtn);
        BtnAge?.OnClick.RemoveListener(OnClickAgeBtn);
        BtnCloseAge?.OnClick.RemoveListener(OnClickCloseAgeBtn);
        StartBtn?.OnClick.RemoveListener(OnClickStartBtn);
    }

    protected override void Start()
    {
        var sdk = SDKManager.Instance;
        sdk?.ClickLogin();
        if (sdk != null && sdk.BeCheckAudit()) sdk.CheckAuditTime();
        TableManager.Init();
        _progress = 0;
        _state = State.Start;
        AudioManager.Instance?.PlayLogin();
    }

    private static bool InAudit => SDKManager.IsInAudit;
    private static string PlayerGuid => PlatformRecords.PlayerGuid;

    // ---------------------------------------------------------------- buttons

    public void OnClickStartBtn()
    {
        StartBtn?.GameObject.SetActive(false);
        var sdk = SDKManager.Instance;
        if (sdk != null && sdk.BeCheckUpdate())
        {
            if (_version == null) _state = State.CheckVersion;
            else if (!GoToUpdateState()) ShowUnknownUpdate();
        }
        else
        {
            _state = needCheckID ? State.CheckID : State.Connect;
        }
    }

    public void OnClickSureTipBtn() => _tipsSureAction?.Invoke();
    public void OnClickAgeBtn() => AgeObj?.SetActive(true);
    public void OnClickCloseAgeBtn() => AgeObj?.SetActive(false);

    /// <summary>The entry panel's confirm: name and ID number to the real-name service.</summary>
    public void sendCheckID(string checkName, string checkId)
    {
        var auth = IdAuthentic.Instance;
        if (auth == null) { showCheckFail(); return; }
        auth.sendCheckID(checkName, checkId, r => checkIDs(r, true), checkIDError);
    }

    public void SetInAudit(bool inAudit)
    {
        // a flag given on the command line (testers) wins for this run and is not stored
        var forced = PlatformSettings.Current.Audit;
        if (forced.HasValue) inAudit = forced.Value;
        else Services.Settings.SetInt(DataManager.InAuditKey, inAudit ? 1 : 0);
        SDKManager.Instance?.SetInAudit(inAudit);
        TableManager.Init();
        BtnAge?.GameObject.SetActive(!inAudit);
    }

    public void SetProgress(float process) => _progress = process;

    /// <summary>UpdateTbl for type 1, UpdatePackage for type 2; any other type leaves the state unchanged.</summary>
    public void RefreshUpdateState() => GoToUpdateState();

    private bool GoToUpdateState()
    {
        switch (_version?.UpdateType)
        {
            case (int)EUpdateType.Config: _state = State.UpdateTbl; return true;
            case (int)EUpdateType.Package: _state = State.UpdatePackage; return true;
            default: return false;
        }
    }

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        Step();
        ProgressStep();
    }

    private void Step()
    {
        switch (_state)
        {
            case State.CheckVersion: StepCheckVersion(); break;
            case State.UpdateTbl: StepUpdateTbl(); break;
            case State.UpdatePackage: StepUpdatePackage(); break;
            case State.CheckIP: StepCheckIP(); break;
            case State.CheckID: StepCheckID(); break;
            case State.Connect: StepConnect(); break;
            case State.CheckLogin: StepCheckLogin(); break;
            case State.EnterGame: _progress = 1; _state = State.Wait; break;
        }
    }

    private void ProgressStep()
    {
        if (_currentPro >= 1)
        {
            if (_loading) return;
            _loading = true;
            if (!RequiredSettings.Usable)
            {
                ShowTip("data_broken", Quit);
                return;
            }
            SceneLoader.Instance?.Load();
            return;
        }
        if (_currentPro < _progress)
        {
            _currentPro += 0.01f;
            if (ProgressSlider != null) ProgressSlider.Value = _currentPro;
        }
    }

    private static NetWork? Net => NetWork.Instance;

    private void Get(string url, Action<string> onReply, Action onFail)
    {
        var net = Net;
        if (net == null) { Log.Error("no network client"); onFail(); return; }
        net.Request(url, onReply, onFail, () => ShowEmptyReply(onFail));
    }

    private void StepCheckVersion()
    {
        _state = State.Wait;
        _progress = 0.3f;
        var url = SDKManager.Instance?.GetVersionURL() ?? PlatformSettings.Current.VersionUrl;
        Get(url, OnVersion, () => _state = State.CheckIP);
    }

    private void OnVersion(string text)
    {
        if (!GameJson.TryRead<VersionJson>(text, out var v, out var error) || v == null)
        {
            Log.Error("version record unreadable: " + error);
            _state = State.CheckIP;
            return;
        }
        v.regionNames ??= new List<string>();
        v.UpdateURL ??= "";
        needCheckID = v.CheckIds == 1;
        regionNames = v.regionNames;
        IdAuthentic.Instance?.setAppSecret(v.AppSecret ?? "");
        var stored = DataManager.Instance?.Version ?? 0;
        if (stored < v.Version)
        {
            _version = v;
            if (!GoToUpdateState()) ShowUnknownUpdate();
        }
        else
        {
            _state = State.CheckIP;
        }
        SetInAudit(v.Audit == 1);
    }

    private void ShowUnknownUpdate()
    {
        _state = State.Wait;
        Log.Warning("version record: unknown update type " + (_version?.UpdateType ?? 0) + "; continuing");
        ShowTip("start_updateunknown", () => { HideTip(); _state = State.CheckIP; });
    }

    private void ShowEmptyReply(Action then)
    {
        Log.Warning("empty reply; continuing as after a failed request");
        ShowTip("start_emptyreply", () => { HideTip(); then(); });
    }

    private void StepUpdateTbl()
    {
        _state = State.Wait;
        _progress = 0.6f;
        var v = _version;
        if (v == null) { _state = State.CheckIP; return; }
        Get(v.UpdateURL, OnTables, () => _state = State.CheckIP);
    }

    private void OnTables(string body)
    {
        var v = _version;
        TableJson? tables;
        try
        {
            var plain = AES.Decrypt(body);
            if (!GameJson.TryRead(plain, out tables, out var error) || tables == null)
            {
                Log.Error("table update unreadable: " + error);
                _state = State.CheckIP;
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error("table update does not decipher (" + e.GetType().Name + ")");
            _state = State.CheckIP;
            return;
        }
        // checked as a whole with the table checker's rules, stored all or nothing; the data version is recorded
        // only after success, so a refused update is offered again at the next start
        if (v != null && TableUpdates.Apply(tables, v.Version) && DataManager.Instance != null) DataManager.Instance.Version = v.Version;
        _state = State.CheckIP;
    }

    /// <summary>Only shipped tables and the text table may be replaced (never other stored settings).</summary>
    public static bool IsReplaceableTable(string name) => TableChecker.IsUpdatable(name, Services.Resources);

    private void StepUpdatePackage()
    {
        _state = State.Wait;
        var url = _version?.UpdateURL ?? "";
        ShowTip("start_updatepackage", () => Services.Device.OpenUrl(url));
    }

    private void StepCheckIP()
    {
        _state = State.Wait;
        _progress = 0.7f;
        if (InAudit) { _state = State.Connect; return; }
        Get(PlatformSettings.Current.IpUrl, OnIP, OnIPFailed);
    }

    private void OnIP(string text)
    {
        if (!GameJson.TryRead<IPInfo>(text, out var ip, out var error) || ip == null)
        {
            Log.Error("region reply unreadable: " + error);
            OnIPFailed();
            return;
        }
        if (!ip.IsInChina)
        {
            SetInAudit(true);
            _state = State.Connect;
        }
        else if (needCheckID)
        {
            needCheckID = ip.needCheckID(regionNames);
            _state = needCheckID ? State.CheckID : State.Connect;
        }
        else
        {
            _state = State.Connect;
        }
    }

    private void OnIPFailed() => _state = needCheckID ? State.CheckID : State.Connect;

    private void StepCheckID()
    {
        _state = State.Wait;
        DataManager.Instance?.Init();
        var auth = IdAuthentic.Instance;
        if (auth == null) { Log.Error("no real-name client"); ShowIdPanel(); return; }
        auth.LoadIDInfo();
        switch (auth.idState())
        {
            case 0:
                auth.sendQuery(r => checkIDs(r, false), _ => ShowIdPanel());
                break;
            case 1:
                ShowTip("IdAuthentic_age", Quit);
                break;
            case 2:
                auth.sendQuery(r => checkIDs(r, false), _ => _state = State.Connect);
                break;
            default:
                _state = State.Connect;
                break;
        }
    }

    private void StepConnect()
    {
        _state = State.Wait;
        _progress = 0.8f;
        DataManager.Instance?.Reload();
        if (InAudit) Net?.SendAuidt();
        if (needCheckID && !InAudit) IdAuthentic.Instance?.sendLoginReport();
        var net = Net;
        if (net == null) { Log.Error("no network client"); connectBack(false); return; }
        net.Connect(PlayerGuid, connectBack);
    }

    private void connectBack(bool ok)
    {
        if (ok) { _state = State.CheckLogin; return; }
        ShowTip("connect_fail", () =>
        {
            HideTip();
            var net = Net;
            if (net == null) { connectBack(false); return; }
            net.Connect(PlayerGuid, connectBack);
        });
    }

    private void StepCheckLogin()
    {
        _state = State.Wait;
        _progress = 0.85f;
        if (InAudit) { _state = State.EnterGame; return; }
        var sdk = SDKManager.Instance;
        if (sdk == null) { _state = State.EnterGame; return; }
        var guid = PlayerGuid;
        sdk.GetLoginCheatStatus(code =>
        {
            if (code == 0)
            {
                _state = State.EnterGame;
                sdk.SDKRegister(guid);
            }
            else
            {
                Quit();
            }
        }, guid);
    }

    // ---------------------------------------------------------------- real-name results

    private void checkIDs(IDInfo? result, bool submitted)
    {
        if (result == null || result.status == 0)
        {
            if (submitted) showCheckFail();
            else ShowIdPanel();
            return;
        }
        IdAuthentic.Instance?.setIDInfo(result);
        HideIdPanel();
        if (result.age > 17) _state = State.Connect;
        else ShowTip("IdAuthentic_age", Quit);
    }

    /// <summary>
    /// Only the service's answer that the identity does not match is a failed submission. A time-out, a refused
    /// connection, an unreadable reply or a request the service refused for another reason leave the count as it
    /// is: a tip says so, and confirm shows the panel again with what was typed.
    /// </summary>
    private void checkIDError(int code)
    {
        if (IdAuthentic.IsIdentityRefusal(code)) { showCheckFail(); return; }
        Log.Warning("real-name submission got no verdict (code " + code + "); not counted");
        HideIdPanel();
        ShowTip(IdAuthentic.IsNetworkError(code) ? "IdAuthentic_netError" : "IdAuthentic_serviceError", () =>
        {
            HideTip();
            if (idPanel == null) { Log.Error("no real-name entry panel"); return; }
            idPanel.Reopen(this);
        });
    }

    private void showCheckFail()
    {
        checkIDCount++;
        HideIdPanel();
        if (checkIDCount < 3)
            ShowTip("IdAuthentic_fail", () => { HideTip(); ShowIdPanel(); });
        else
            ShowTip("IdAuthentic_failMax", Quit);
    }

    private void ShowIdPanel()
    {
        if (idPanel == null) { Log.Error("no real-name entry panel"); return; }
        idPanel.GameObject.SetActive(true);
        idPanel.onOpen(this);
    }

    private void HideIdPanel() => idPanel?.GameObject.SetActive(false);

    // ---------------------------------------------------------------- tip panel

    private void ShowTip(string key, Action action)
    {
        var text = key switch
        {
            "start_updateunknown" or "start_emptyreply" => StartTexts.Get(key, "net_error"),
            _ => LocalizationManager.GetString(key),
        };
        if (Tips != null) Tips.Value = text;
        _tipsSureAction = action;
        TipsObj?.SetActive(true);
        TipsObj?.Transform.SetAsLastSibling();
    }

    private void HideTip() => TipsObj?.SetActive(false);

    private static void Quit()
    {
        var sdk = SDKManager.Instance;
        if (sdk != null) sdk.GameQuit();
        else Services.Device.Quit();
    }
}
