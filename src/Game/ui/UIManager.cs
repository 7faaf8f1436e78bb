using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Opens views by name, keeps one current, remembers the way back on a stack.</summary>
public sealed partial class UIManager : SingletonBehaviour<UIManager>
{
    /// <summary>Every view of the scene, in any order (set by the scene builder before the manager wakes).</summary>
    public UIBase[] AllUI = Array.Empty<UIBase>();

    private bool _inited;
    private UIBase? _currentUI;
    private Dictionary<string, UIBase> _uiDictionary = new(StringComparer.Ordinal);
    private Stack<UICache> _showingUI = new();

    public bool Inited => _inited;
    public UIBase? CurrentUI => _currentUI;
    /// <summary>
    /// Tells whether the stack holds entries, not whether a view is current.
    /// </summary>
    public bool ShowingUI => _showingUI.Count > 0;
    /// <summary>Depth of the stack (diagnostics and tests).</summary>
    public int StackCount => _showingUI.Count;
    /// <summary>
    /// Evaluated lazily from the top of the stack down, so copy the names before opening or closing
    /// views while looping over them.
    /// </summary>
    public IEnumerable<string> StackNames => _showingUI.Select(c => c._uiName);

    protected override void Awake()
    {
        base.Awake();
        _uiDictionary = new Dictionary<string, UIBase>(StringComparer.Ordinal);
        _showingUI = new Stack<UICache>();
        foreach (var ui in AllUI)
        {
            if (ui == null) continue;
            // A view whose Init throws is logged and still registered, and the remaining views are
            // still set up.
            try { ui.Init(); } catch (Exception e) { Log.Exception(e, $"{ui.GameObject.Name}.Init"); }
            // Object names are the keys, compared case-sensitively; if two views share a name, the
            // later one in AllUI wins.
            _uiDictionary[ui.GameObject.Name] = ui;
        }
        _inited = true;
    }

    public bool HasView(string uiName) => _uiDictionary.ContainsKey(uiName);

    /// <summary>Every registered view name (the gallery and the tests that open every view).</summary>
    public IReadOnlyCollection<string> ViewNames => _uiDictionary.Keys;

    public UIBase? GetView(string uiName) => _uiDictionary.TryGetValue(uiName, out var v) ? v : null;

    public void ShowUI(string uiName, params object[] parms)
    {
        parms ??= Array.Empty<object>();
        // Asking for the view that is already current does nothing: its parameters are not
        // replaced and OnEnter does not run again.
        if (_currentUI != null && _currentUI.GameObject.Name == uiName) return;
        if (_currentUI != null)
        {
            // Must come before the new view's OnEnter, which may request an advert of its own, as
            // TipsPage does. The hidden view keeps its stack entry, which is the way back to it.
            CloseAdverts();
            _currentUI.GameObject.SetActive(false);
            _currentUI = null;
        }
        if (!_uiDictionary.TryGetValue(uiName, out var view))
        {
            Log.Error(string.Format("ui not exist : {0}", uiName));
            return;
        }
        _currentUI = view;
        _showingUI.Push(new UICache(uiName, parms));
        view.Transform.SetAsFirstSibling();
        // Activated before OnEnter because UIBase.DelayRun ignores calls on an inactive view.
        view.GameObject.SetActive(true);
        // The two hooks are guarded separately, so OnAfterShow still runs when OnEnter throws, and
        // the view stays open.
        try { view.OnEnter(parms); } catch (Exception e) { Log.Exception(e, $"{uiName}.OnEnter"); }
        try { view.OnAfterShow(); } catch (Exception e) { Log.Exception(e, $"{uiName}.OnAfterShow"); }
    }

    public void CloseUI(Action? onFinished = null)
    {
        if (_currentUI != null)
        {
            CloseAdverts();
            _currentUI.GameObject.SetActive(false);
            _currentUI.Transform.SetAsLastSibling();
            _currentUI = null;
            if (_showingUI.Count > 0) _showingUI.Pop();
        }
        else
        {
            Log.Error("no ui showing");
        }
        // Runs even when no view was current, and before the previous view is reopened.
        if (onFinished != null)
        {
            try { onFinished(); } catch (Exception e) { Log.Exception(e, "CloseUI onFinished"); }
        }
        if (_showingUI.Count > 0)
        {
            // The entry is popped because ShowUI pushes it again. With A below B, closing B leaves
            // A; A is popped, shown with its saved parameters and pushed back, so the depth ends
            // at 1.
            var entry = _showingUI.Pop();
            ShowUI(entry._uiName, entry._objs);
        }
    }

    public void ReturnHome()
    {
        // Hides the view of every entry without reopening any, so afterwards the stack is empty
        // and no view is current.
        while (_showingUI.Count > 0)
        {
            var entry = _showingUI.Pop();
            if (_uiDictionary.TryGetValue(entry._uiName, out var v))
            {
                v.GameObject.SetActive(false);
                v.Transform.SetAsLastSibling();
            }
        }
        CloseAdverts();
        _currentUI = null;
    }

    private static void CloseAdverts()
    {
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        sdk.CloseFeedAd();
        sdk.CloseBannerAd();
    }

    /// <summary>Installs click reporting on every button below <paramref name="root"/>.</summary>
    public static void AddEventButton(GameObject root, string viewName)
    {
        Traverse(root, go =>
        {
            var btn = go.GetComponent<Button>();
            if (btn == null || BelongsToListItem(go, root)) return;
            // Installing twice over the same button would report each click twice; the first name
            // installed is kept.
            if (Reported.TryGetValue(btn, out _)) return;
            Reported.Add(btn, viewName);
            var b = btn;
            b.OnClick.AddListener(() =>
            {
                // Cloned objects report under their template's name: "Item(Clone)" becomes "Item".
                // The button's name is read at click time, the window's name was fixed at
                // installation.
                var window = viewName.Replace("(Clone)", "");
                var name = b.GameObject.Name.Replace("(Clone)", "");
                SDKManager.Instance?.UIEvent(window, name);
                AudioManager.Instance?.Click();
            });
        });
    }

    // buttons that already report their clicks (a button reports once, under the first name installed)
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, string> Reported = new();

    /// <summary>True when a list item (other than <paramref name="root"/>) lies between the object and the root:
    /// list items report their own buttons under their own name.</summary>
    private static bool BelongsToListItem(GameObject go, GameObject root)
    {
        // The walk starts at the object itself and stops before the root. A button inside a list
        // item is therefore skipped when the view is the root, but accepted when the item installs
        // its own reporting as root.
        for (var t = go.Transform; t != null && t.GameObject != root; t = t.Parent)
            if (t.GameObject.GetComponent<UIItemBase>() != null) return true;
        return false;
    }

    /// <summary>Calls <paramref name="onTraverse"/> on root and every descendant, pre-order in child order.</summary>
    public static void Traverse(GameObject? root, Action<GameObject> onTraverse)
    {
        if (root == null) return;
        onTraverse(root);
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) Traverse(t.GetChild(i).GameObject, onTraverse);
    }
}
