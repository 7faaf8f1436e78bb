/*
 * Builds two modal views in code and closes them through UIManager. TipsPage.Build creates a
 * hidden object and fills the fields, so it has to run before Init, which attaches listeners to
 * the buttons it finds. At each showing OnEnter puts the first parameter in the label and requests
 * a feed advert, whose two callbacks lock and release the buttons. PlaceholderView needs no Init,
 * because its Build wires the close button itself.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The modal message view "ui_tipsView".</summary>
public sealed class TipsPage : UIBase
{
    public Button? SureBtn;
    public Button? CloseBtn;
    public Text? DesLabel;

    public override void Init()
    {
        SureBtn?.OnClick.AddListener(() => UIManager.Instance?.CloseUI(null));
        CloseBtn?.OnClick.AddListener(() => UIManager.Instance?.CloseUI(null));
    }

    public override void OnEnter(object[] obj)
    {
        // A missing or null parameter gives an empty text, and a number is converted, so 5 shows
        // as "5".
        if (DesLabel != null) DesLabel.Value = Param(obj, 0, "");
        var sdk = SDKManager.Instance;
        // Without an SDK manager no advert is requested, and the buttons keep their present state.
        if (sdk == null) return;
        sdk.PlayFeedAd(() =>
        {
            AtlasManager.SetButtonEnable(SureBtn, false);
            CloseBtn?.GameObject.SetActive(false);
        }, () =>
        {
            AtlasManager.SetButtonEnable(SureBtn, true);
            CloseBtn?.GameObject.SetActive(true);
        });
    }

    public static TipsPage Build(Transform viewsRoot)
    {
        var view = Ui.View<TipsPage>(viewsRoot, "ui_tipsView");
        var root = view.Transform;
        Ui.Backdrop(root);
        var panel = Ui.Panel(root, "Panel", w: 600, h: 460, y: 40, title: LocalizationManager.GetString("tipsView_title"));
        view.DesLabel = Ui.Label(panel.Transform, "DesLabel", "", 32, Ui.TextDark, w: 520, h: 220, y: 20);
        view.SureBtn = Ui.Button(panel.Transform, "SureBtn", "ui_btn_green", w: 260, h: 96, y: -150,
            label: LocalizationManager.GetString("tipsView_sure"));
        view.CloseBtn = Ui.CloseButton(panel.Transform);
        return view;
    }
}

/// <summary>A registered view whose screen comes later: shows its name as a title and a close button.</summary>
public sealed class PlaceholderView : UIBase
{
    public Text? Title;

    public static PlaceholderView Build(Transform viewsRoot, string viewName, string title)
    {
        var view = Ui.View<PlaceholderView>(viewsRoot, viewName);
        var root = view.Transform;
        Ui.Backdrop(root);
        var panel = Ui.Panel(root, "Panel", w: 620, h: 520, title: title);
        // Title holds this body label, not the ribbon heading; its text is looked up once, here,
        // and does not follow a later change of the text set.
        view.Title = Ui.Label(panel.Transform, "Des", LocalizationManager.GetString("view_coming_soon"), 30, Ui.TextDark, w: 540, h: 200);
        var close = Ui.CloseButton(panel.Transform);
        close.OnClick.AddListener(() => UIManager.Instance?.CloseUI(null));
        return view;
    }
}
