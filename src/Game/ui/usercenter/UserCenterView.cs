/*
 * Shows the loaded player's profile and lets the player switch music and effects or move on to the
 * withdrawal and piggy-bank views. Build creates the widgets, stores them in the public fields and
 * then calls Bind, which Awake and OnEnter also call and which hooks the listeners once. OnEnter
 * takes the player record and sets the texts that stay fixed while the view is open, while Update
 * rewrites level and balance each frame. Switch changes go through OnToggleClick to AudioManager,
 * and RefreshStates then matches the on and off images to the toggles.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The player's profile "ui_usercenter": name, id, level and red-pocket balance (followed every frame), the music
/// and effects switches, and the ways to the withdrawal and piggy-bank views.
/// </summary>
public sealed class UserCenterView : UIBase
{
    public const string ViewName = "ui_usercenter";

    public Button? CloseBtn, WithDrawBtn, HandBookBtn;
    /// <summary>
    /// Declared new because it hides an inherited member called Name; code holding this view as its
    /// base type reaches the inherited one instead.
    /// </summary>
    public new Text? Name;
    public Text? Lv, Id, Money, RMB;
    public Toggle? MusicToggle;
    public GameObject? MusicOn, MusicOff;
    public Toggle? EffectToggle;
    public GameObject? EffectOn, EffectOff;
    public Image? Head;

    /// <summary>
    /// Null until OnEnter finds a loaded record; Refresh does nothing while it is null.
    /// </summary>
    private PlayerData? _player;
    /// <summary>
    /// True while the listeners are attached. It keeps the repeated Bind calls from adding them
    /// twice, which would run each handler twice per click.
    /// </summary>
    private bool _bound;
    /// <summary>
    /// Kept in fields because RemoveListener needs the same delegate that was added; a lambda
    /// written again in OnDestroy would be a different one and would not match.
    /// </summary>
    private readonly Action<bool> _onMusic;
    private readonly Action<bool> _onEffect;

    public UserCenterView()
    {
        _onMusic = isOn => OnToggleClick(1, isOn);
        _onEffect = isOn => OnToggleClick(2, isOn);
    }

    /// <summary>Hooks the buttons and switches once the common click reporting is in place.</summary>
    public void Bind()
    {
        // Controls that are null are skipped, yet the flag is still set and later calls return
        // here. The widget fields must therefore be assigned before the first call that gets this
        // far.
        if (_bound) return;
        _bound = true;
        InstallClickReporting();
        CloseBtn?.OnClick.AddListener(OnClickBack);
        WithDrawBtn?.OnClick.AddListener(OnClickWithDraw);
        HandBookBtn?.OnClick.AddListener(OnClickHandBook);
        MusicToggle?.OnValueChanged.AddListener(_onMusic);
        EffectToggle?.OnValueChanged.AddListener(_onEffect);
    }

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    protected override void OnDestroy()
    {
        // Undoes Bind listener by listener, then clears the flag so that the state matches.
        if (_bound)
        {
            CloseBtn?.OnClick.RemoveListener(OnClickBack);
            WithDrawBtn?.OnClick.RemoveListener(OnClickWithDraw);
            HandBookBtn?.OnClick.RemoveListener(OnClickHandBook);
            MusicToggle?.OnValueChanged.RemoveListener(_onMusic);
            EffectToggle?.OnValueChanged.RemoveListener(_onEffect);
            _bound = false;
        }
        base.OnDestroy();
    }

    public override void Init() { }

    public override void OnEnter(object[] obj)
    {
        Bind();
        // The record is used only when the manager exists and reports player data; otherwise the
        // view opens without profile texts and logs an error.
        _player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        var audio = AudioManager.Instance;
        // A stored value of 0 counts as on, and so does a missing AudioManager. Setting without
        // notifying keeps the opening from running OnToggleClick, which would log a click and
        // write the setting back. The images are therefore updated by the RefreshStates call
        // below.
        MusicToggle?.SetIsOnWithoutNotify(audio == null || audio.GetSoundInfo() == 0);
        EffectToggle?.SetIsOnWithoutNotify(audio == null || audio.GetSoundEffectInfo() == 0);
        if (_player != null)
        {
            if (Name != null) Name.Value = _player.NickName ?? "";
            if (Id != null) Id.Value = LocalizationManager.GetStringFormat("usercenter_id", _player.Id ?? "");
            // When the atlas has no sprite for this name, the picture already in place stays.
            var head = AtlasManager.Instance?.GetSprite(_player.HeadName ?? "");
            if (Head != null && head != null) Head.Sprite = head;
        }
        else
        {
            Log.Error("ui_usercenter: no player record loaded");
        }
        RefreshStates();
        Refresh();
        SDKManager.Instance?.PlayFeedAd();
    }

    /// <summary>
    /// Runs each frame, so a balance changed elsewhere while the view is open appears without an
    /// event.
    /// </summary>
    protected override void Update() => Refresh();

    /// <summary>Level and balance texts from the record.</summary>
    public void Refresh()
    {
        var p = _player;
        if (p == null) return;
        if (Lv != null) Lv.Value = p.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (Money != null) Money.Value = p.Money.ToString(CultureInfo.InvariantCulture);
        // The balance is divided by 10000 and rounded: 12345 gives 1.23. Exact halves go to the
        // even digit, so 1250 (0.125) gives 0.12 and 3750 (0.375) gives 0.38.
        if (RMB != null) RMB.Value = LocalizationManager.GetStringFormat("usercenter_rmb", RmbValue(p.Money));
    }

    /// <summary>The balance in yuan, rounded to two decimals (halves to even); written without trailing zeros.</summary>
    public static double RmbValue(long money) =>
        Math.Round((double)((float)money / 10000f), 2, MidpointRounding.ToEven);

    public void OnToggleClick(int type, bool isOn)
    {
        // Type 1 is music and 2 is effects, as passed by the two delegates from the constructor.
        // Another type changes no setting and only refreshes the images.
        var audio = AudioManager.Instance;
        if (type == 1)
        {
            Log.Info("点击了音乐按钮" + (isOn ? "True" : "False"));
            audio?.ChangeSoundStates(isOn);
        }
        else if (type == 2)
        {
            Log.Info("点击了音效按钮" + (isOn ? "True" : "False"));
            audio?.ChangeSoundEffectStates(isOn);
        }
        RefreshStates();
    }

    private void RefreshStates()
    {
        // Reads the toggles, not AudioManager, so the toggles must be set before this is called. A
        // missing toggle counts as off.
        var music = MusicToggle?.IsOn ?? false;
        var effect = EffectToggle?.IsOn ?? false;
        MusicOn?.SetActive(music);
        MusicOff?.SetActive(!music);
        EffectOn?.SetActive(effect);
        EffectOff?.SetActive(!effect);
    }

    public void OnClickBack() => UIManager.Instance?.CloseUI(null);
    public void OnClickWithDraw() => UIManager.Instance?.ShowUI("ui_withdraw");
    public void OnClickHandBook() => UIManager.Instance?.ShowUI("ui_pig");

    // ---------------------------------------------------------------- screen

    public static UserCenterView Build(Transform viewsRoot)
    {
        var view = Ui.View<UserCenterView>(viewsRoot, ViewName);
        var root = view.Transform;
        Ui.Backdrop(root);
        var panel = Ui.Panel(root, "Panel", w: 640, h: 900, y: 100, title: LocalizationManager.GetString("usercenter_title")).Transform;
        view.CloseBtn = Ui.CloseButton(panel);

        // profile card
        var card = Ui.Box(panel, "Card", w: 580, h: 230, x: 0, y: 280).Transform;
        var frame = Ui.Image(card, "HeadFrame", "ui_slot", w: 160, h: 160, x: -190);
        frame.Type = ImageType.Sliced;
        view.Head = Ui.Image(frame.Transform, "Head", "icon_head_1", w: 140, h: 140);
        view.Name = Ui.Label(card, "Name", "", 36, Ui.TextDark, w: 330, h: 56, x: 85, y: 55, align: TextAnchor.MiddleLeft);
        view.Id = Ui.Label(card, "Id", "", 24, Ui.TextBrown, w: 330, h: 40, x: 85, y: 8, align: TextAnchor.MiddleLeft);
        var lvBadge = Ui.Image(card, "LvBadge", "ui_tab_on", w: 180, h: 50, x: -5, y: -52);
        lvBadge.Type = ImageType.Sliced;
        Ui.KeyLabel(lvBadge.Transform, "LvLabel", "usercenter_level", 24, Ui.TextWhite, w: 90, h: 44, x: -38, outline: true);
        view.Lv = Ui.Label(lvBadge.Transform, "Lv", "1", 28, Ui.TextGold, w: 80, h: 44, x: 45, outline: true);

        // balance, withdrawal and piggy bank
        var wallet = Ui.Box(panel, "Wallet", w: 580, h: 230, x: 0, y: 35).Transform;
        Ui.Icon(wallet, "MoneyIcon", "ui_icon_hongbao", x: -225, scale: 0.8f);
        Ui.KeyLabel(wallet, "MoneyLabel", "usercenter_money", 26, Ui.TextBrown, w: 200, h: 40, x: -50, y: 60, align: TextAnchor.MiddleLeft);
        view.Money = Ui.Label(wallet, "Money", "0", 44, Ui.TextGold, w: 230, h: 60, x: -35, y: 5, align: TextAnchor.MiddleLeft,
            outline: true);
        view.RMB = Ui.Label(wallet, "RMB", "", 28, Ui.TextRed, w: 230, h: 44, x: -35, y: -52, align: TextAnchor.MiddleLeft);
        view.WithDrawBtn = Ui.Button(wallet, "WithDrawBtn", "ui_btn_green", w: 180, h: 80, x: 180, y: 48,
            label: LocalizationManager.GetString("usercenter_withdraw"), fontSize: 30);
        // The button's own label stays empty because the icon and a shifted text are added as
        // children below.
        view.HandBookBtn = Ui.Button(wallet, "HandBookBtn", "ui_btn_orange", w: 180, h: 80, x: 180, y: -50, label: "", fontSize: 30);
        Ui.Icon(view.HandBookBtn.Transform, "Icon", "ui_menu_pig", x: -55, y: 4, scale: 0.4f);
        Ui.KeyLabel(view.HandBookBtn.Transform, "Text", "usercenter_pig", 30, Ui.TextWhite, w: 120, h: 70, x: 22, y: 4, outline: true);

        // switches
        var settings = Ui.Box(panel, "Settings", w: 580, h: 210, x: 0, y: -205).Transform;
        (view.MusicToggle, view.MusicOn, view.MusicOff) = Switch(settings, "Music", "lbl_music", 50);
        (view.EffectToggle, view.EffectOn, view.EffectOff) = Switch(settings, "Effect", "lbl_sound", -50);

        // Called last, once the buttons and toggles that it hooks have been assigned.
        view.Bind();
        return view;
    }

    /// <summary>
    /// Builds one switch row and returns the toggle with its on and off images, in the order in
    /// which Build assigns them.
    /// </summary>
    private static (Toggle, GameObject, GameObject) Switch(Transform parent, string name, string labelKey, float y)
    {
        Ui.KeyLabel(parent, name + "Label", labelKey, 32, Ui.TextDark, w: 200, h: 60, x: -150, y: y, align: TextAnchor.MiddleLeft);
        var bg = Ui.Image(parent, name + "Toggle", "", w: 150, h: 70, x: 170, y: y, raycast: true);
        // Alpha 0 makes the background invisible; it remains as the toggle's target graphic and as
        // the parent of both images.
        bg.Color = new Color(1, 1, 1, 0);
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        var on = Ui.Image(bg.Transform, name + "On", "ui_toggle_on", w: 130, h: 64);
        var off = Ui.Image(bg.Transform, name + "Off", "ui_toggle_off", w: 130, h: 64);
        Ui.KeyLabel(on.Transform, "Text", "usercenter_on", 22, Ui.TextWhite, w: 60, h: 40, x: -25, outline: true);
        Ui.KeyLabel(off.Transform, "Text", "usercenter_off", 22, Ui.TextWhite, w: 60, h: 40, x: 25, outline: true);
        // Starts with only the on image showing, so the two never overlap before RefreshStates
        // first runs.
        off.GameObject.SetActive(false);
        return (toggle, on.GameObject, off.GameObject);
    }
}
