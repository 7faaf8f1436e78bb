/*
 * Collects a player's name and ID number, checks their form locally and passes them to the start
 * page, which does the sending. Build creates the whole panel in code and returns it hidden. The
 * owner then calls onOpen for an empty form, or Reopen to show the earlier input again. Both store
 * the StartPage that clickSure later calls. Listeners are attached in Awake and detached in
 * OnDestroy, and an edit in either field hides the tip. StartTexts supplies the labels, with a
 * fallback key for some of them.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The real-name entry panel of the start screen: name and ID number, an agreement panel, a confirm button.</summary>
public sealed class IdPage : Behaviour
{
    public Button? btnSure;
    public Button? btnXieyi;
    public Button? btnClose;
    public InputField? txtName;
    public InputField? txtId;
    public GameObject? tipObj;
    /// <summary>
    /// Null until onOpen or Reopen has run; until then clickSure checks the input but sends
    /// nothing.
    /// </summary>
    public StartPage? startPage;
    /// <summary>The tip under the fields for a name or ID number that cannot be sent; cleared by the next edit.</summary>
    public Text? txtTip;

    private bool _bound;

    /// <summary>
    /// HideFieldTip only deactivates the label and leaves its old text in place, so the active flag
    /// decides whether there is a tip to report.
    /// </summary>
    public string FieldTip => txtTip != null && txtTip.GameObject.ActiveSelf ? txtTip.Value : "";

    protected override void Awake() => Bind();

    /// <summary>
    /// Runs once, so that no click is handled twice. Null fields are skipped and not retried, so
    /// the controls must be assigned before the first call.
    /// </summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        btnSure?.OnClick.AddListener(clickSure);
        btnXieyi?.OnClick.AddListener(OpenTip);
        btnClose?.OnClick.AddListener(CloseTip);
        txtName?.OnValueChanged.AddListener(OnEdit);
        txtId?.OnValueChanged.AddListener(OnEdit);
    }

    /// <summary>
    /// Passes the same methods as Bind; delegates with equal target and method compare equal, which
    /// lets the listeners be found again.
    /// </summary>
    protected override void OnDestroy()
    {
        btnSure?.OnClick.RemoveListener(clickSure);
        btnXieyi?.OnClick.RemoveListener(OpenTip);
        btnClose?.OnClick.RemoveListener(CloseTip);
        txtName?.OnValueChanged.RemoveListener(OnEdit);
        txtId?.OnValueChanged.RemoveListener(OnEdit);
    }

    /// <summary>
    /// Resets the form but does not activate the panel, unlike Reopen; the caller has to show it.
    /// </summary>
    public void onOpen(StartPage page)
    {
        Log.Info("IDPage show");
        startPage = page;
        if (txtId != null) txtId.text = "";
        if (txtName != null) txtName.text = "";
        HideFieldTip();
    }

    /// <summary>Shown again after a request that got no verdict (network, service): what was typed stays.</summary>
    public void Reopen(StartPage page)
    {
        Log.Info("IDPage show again");
        startPage = page;
        GameObject.SetActive(true);
    }

    /// <summary>Sends name and ID number when both are filled and of a form they can have; otherwise a tip says why.</summary>
    public void clickSure()
    {
        var name = RealNameInput.NormalizeName(txtName?.text);
        var id = RealNameInput.NormalizeId(txtId?.text);
        // An input that is empty after normalising ends the click silently: no tip, no request.
        if (name.Length == 0 || id.Length == 0) return;
        // A null key means both values may be sent; otherwise the key names the localized text to
        // show.
        var tip = RealNameInput.TipKey(name, id);
        if (tip != null)
        {
            ShowFieldTip(tip);
            return;
        }
        HideFieldTip();
        // The normalised values go out, not the raw field text. The panel stays as it is here.
        startPage?.sendCheckID(name, id);
    }

    private void ShowFieldTip(string key)
    {
        if (txtTip == null) return;
        txtTip.Value = LocalizationManager.GetString(key);
        txtTip.GameObject.SetActive(true);
    }

    private void HideFieldTip() => txtTip?.GameObject.SetActive(false);

    private void OnEdit(string _) => HideFieldTip();

    public void OpenTip() => tipObj?.SetActive(true);
    public void CloseTip() => tipObj?.SetActive(false);

    /// <summary>Builds the hidden panel "IdPage" under <paramref name="parent"/>.</summary>
    public static IdPage Build(Transform parent)
    {
        var root = Ui.Stretch(parent, "IdPage");
        // Deactivated before the component is added, so that Awake, and with it Bind, waits until
        // the controls below are assigned.
        root.SetActive(false);
        Ui.Backdrop(root.Transform);
        var panel = Ui.Panel(root.Transform, "Panel", w: 620, h: 640, y: 40, title: StartTexts.Get("lbl_realname_title")).Transform;
        var page = root.AddComponent<IdPage>();
        page.txtName = Input(panel, "txtName", StartTexts.Get("lbl_realname_name"), 150, ContentType.Standard, RealNameInput.NameMaxLength);
        page.txtId = Input(panel, "txtId", StartTexts.Get("lbl_realname_id"), 40, ContentType.Alphanumeric, RealNameInput.IdLength);
        page.txtTip = Ui.Label(panel, "txtTip", "", 22, Ui.TextRed, w: 520, h: 60, y: -42);
        page.txtTip.GameObject.SetActive(false);
        page.btnXieyi = Ui.Button(panel, "btnXieyi", "", w: 420, h: 50, y: -105,
            label: StartTexts.Get("realname_agreement_btn", "lbl_realname_title"), fontSize: 24);
        page.btnXieyi.GetComponent<Image>()!.Color = Color.Clear; // a text link, the image only catches the click
        page.btnXieyi.GetComponentInChildren<Text>(true)!.Color = Ui.TextBrown;
        page.btnXieyi.GetComponentInChildren<Text>(true)!.OutlineColor = Color.Clear;
        page.btnSure = Ui.Button(panel, "btnSure", "ui_btn_green", w: 300, h: 96, y: -205, label: StartTexts.Get("lbl_submit"));

        var tip = Ui.Stretch(root.Transform, "tipObj");
        Ui.Backdrop(tip.Transform);
        var tipPanel = Ui.Panel(tip.Transform, "Panel", w: 640, h: 820, title: StartTexts.Get("lbl_realname_title")).Transform;
        Ui.Label(tipPanel, "Desc", StartTexts.Get("realname_agreement", "lbl_age_desc"), 26, Ui.TextDark, w: 560, h: 600,
            align: TextAnchor.UpperLeft);
        page.btnClose = Ui.Button(tipPanel, "btnClose", "ui_btn_yellow", w: 260, h: 90, y: -330, label: StartTexts.Get("lbl_close"));
        tip.SetActive(false);
        page.tipObj = tip;
        return page;
    }

    private static InputField Input(Transform panel, string name, string placeholder, float y, ContentType type, int limit)
    {
        var bg = Ui.Image(panel, name, "ui_panel_inner", w: 520, h: 84, y: y, raycast: true);
        bg.Type = ImageType.Sliced;
        var field = bg.GameObject.AddComponent<InputField>();
        // Text and placeholder share size and alignment, so typed text appears where the hint
        // stood; both are 30 narrower than the 520 wide background.
        field.TextComponent = Ui.Label(bg.Transform, "Text", "", 30, Ui.TextDark, w: 490, h: 70, align: TextAnchor.MiddleLeft);
        field.Placeholder = Ui.Label(bg.Transform, "Placeholder", placeholder, 30, new Color(0.55f, 0.45f, 0.4f, 1f), w: 490,
            h: 70, align: TextAnchor.MiddleLeft);
        field.ContentType = type;
        // Limits what is typed, before clickSure normalises it.
        field.CharacterLimit = limit;
        field.TargetGraphic = bg;
        return field;
    }
}

/// <summary>Screen texts of the start-up screens: a key, or a fallback key while the text table lacks the first.</summary>
internal static class StartTexts
{
    public static string Get(string key, string? fallbackKey = null)
    {
        // Get("realname_agreement", "lbl_age_desc") gives the text of lbl_age_desc while the table
        // lacks the first key. The fallback itself is not checked for presence.
        if (fallbackKey != null && !LocalizationManager.HasKey(key)) return LocalizationManager.GetString(fallbackKey);
        return LocalizationManager.GetString(key);
    }
}
