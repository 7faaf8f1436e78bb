using System.Collections.Immutable;
using System.Collections;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The tutorial overlay for a new player: buy a hero, buy a second one, drag one onto the other, then open the
/// withdrawal screen (not in audit mode, where the tutorial ends with the merge). The overlay has its own buy
/// button, two cells and drag picture; only the end of the merge touches the real grid, the player's level and the
/// big hero. Every step start is saved and reported to the host.
/// </summary>
public partial class GuideManager : SingletonBehaviour<GuideManager>, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PackageGrid? Grid;
    public Button? BuyButton;
    public GameObject? Dialog;
    /// <summary>The bubble's body (background and text) inside <see cref="Dialog"/>.</summary>
    public Transform? DialogBody;
    public GuideItem? MergeItem1;
    public GuideItem? MergeItem2;
    public Image? DragItem;
    public Text? DialogText;
    public GameObject? DialogBg;
    public Button? DrawButton;
    public GameObject? DrawAni;

    /// <summary>The dimmed overlay with everything the tutorial shows; hidden while the player is not in the tutorial.</summary>
    public GameObject? Overlay;
    /// <summary>The hand pointer and its tap/drag clip.</summary>
    public GameObject? Hand;
    public Animator? HandAnim;
    public GuideMask? Mask;

    /// <summary>Level of the real grid's cell 1 after the tutorial merge.</summary>
    public const int MergedLevel = 2;
    public const int RealMergeCell = 1;
    /// <summary>The real grid cells under the tutorial's two cells: nothing else lands there during the tutorial.</summary>
    public static readonly ImmutableArray<int> TutorialCells = [0, RealMergeCell];

    /// <summary>True while a tutorial runs and the grid cell <paramref name="index"/> lies under one of its cells.</summary>
    public static bool Reserves(int index)
    {
        var dm = DataManager.Instance;
        return dm != null && dm.HasPlayerData && dm.PlayerData.InGuide && TutorialCells.Contains(index);
    }

    private PlayerData? _player;
    private int _guideStep = -1;
    private Vector3 _offset;
    private readonly string _cellTag = "cell";
    private bool _isDraging;
    private Coroutine? _showGuide;
    private Vector3 _dialogTextPosition;
    private bool _dialogTextKnown;

    public int GuideStep => _guideStep;
    public bool IsDraging => _isDraging;
    public bool OverlayShown => Overlay != null && Overlay.ActiveSelf;

    protected override void Start()
    {
        _player = DataManager.Instance?.PlayerData;
        Grid ??= PackageGrid.Instance;
        BuyButton?.OnClick.AddListener(OnClickBuy);
        DrawButton?.OnClick.AddListener(OnClickDrawGuide);
        if (DialogText != null) { _dialogTextPosition = DialogText.Transform.LocalPosition; _dialogTextKnown = true; }
        if (_player == null) Log.Error("tutorial: no player record");
        if (_player != null && _player.InGuide) StartGuide(FirstStep(_player.GuideStep));
        else Overlay?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        BuyButton?.OnClick.RemoveListener(OnClickBuy);
        DrawButton?.OnClick.RemoveListener(OnClickDrawGuide);
        base.OnDestroy();
    }

    /// <summary>The stored step to start at; a value no step has starts the tutorial from the beginning.</summary>
    public static int FirstStep(int stored)
    {
        if (stored is >= 1 and <= 4) return stored;
        Log.Warning("tutorial: stored step " + stored + " is not a step, starting at 1");
        return 1;
    }

    private PlayerData? Player => _player ??= DataManager.Instance?.PlayerData;

    protected override void Update()
    {
        // the overlay is shown exactly while the player is in the tutorial
        var inGuide = Player?.InGuide == true;
        if (Overlay != null && Overlay.ActiveSelf != inGuide) Overlay.SetActive(inGuide);
    }

    public void StartGuide(int step)
    {
        _guideStep = step;
        DataManager.Instance?.SavePlayerData();
        SDKManager.Instance?.Guide(step);
        if (_showGuide != null) StopCoroutine(_showGuide);
        _showGuide = StartCoroutine(ShowGuide());
    }

    public void StopGuide()
    {
        _guideStep = -1;
        var player = Player;
        if (player != null) player.InGuide = false;
        DataManager.Instance?.SavePlayerData();
        if (_showGuide != null) StopCoroutine(_showGuide);
        _showGuide = null;
    }

    private IEnumerator ShowGuide()
    {
        yield return new WaitForEndOfFrame();
        Overlay?.SetActive(true);
        Dialog?.SetActive(true);
        switch (_guideStep)
        {
            case 1:
            case 2:
                Show(BuyButton, true);
                SetDialog("guide_" + _guideStep, Local(BuyButton) + new Vector3(124, 80, 0));
                PointAt(BuyButton, "tap");
                Mask?.Around(BuyButton?.Transform, 18);
                break;
            case 3:
                Show(BuyButton, false);
                ShowHero(MergeItem1);
                ShowHero(MergeItem2);
                SetDialog("guide_3", Local(MergeItem2) + new Vector3(76, 139, 0));
                PointAt(MergeItem1, "drag");
                Mask?.Around(MergeItem1?.Transform, MergeItem2?.Transform, 14);
                break;
            case 4:
                Show(BuyButton, false);
                MergeItem1?.GameObject.SetActive(false);
                Show(DrawButton, true);
                DrawAni?.SetActive(true);
                if (DialogBody != null) DialogBody.LocalPosition = new Vector3(GuideView.BubbleDown, 0);
                if (DialogBg != null) DialogBg.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
                if (DialogText != null && _dialogTextKnown) DialogText.Transform.LocalPosition = _dialogTextPosition - new Vector3(0, 30, 0);
                SetDialog("guide_4", Local(DrawButton) + new Vector3(-110, -60, 0));
                PointAt(DrawButton, "tap");
                Mask?.Around(DrawButton?.Transform, 16);
                // the merged hero stays until its merge effect has played
                if (MergeItem2 != null)
                {
                    while (MergeItem2.IsLevelingUp) yield return null;
                    MergeItem2.GameObject.SetActive(false);
                }
                break;
        }
        _showGuide = null;
    }

    /// <summary>Shows a tutorial cell; one that holds no hero yet (a tutorial resumed at the drag) gets a level-1 hero.</summary>
    private static void ShowHero(GuideItem? item)
    {
        if (item == null) return;
        item.GameObject.SetActive(true);
        if (item.CurrentType != ItemType.Item) item.Init(ItemType.Item, 1, 0);
    }

    private static Vector3 Local(Component? c) => c?.Transform.LocalPosition ?? Vector3.Zero;

    private static void Show(Component? c, bool shown) => c?.GameObject.SetActive(shown);

    private void SetDialog(string key, Vector3 position)
    {
        if (DialogText != null) DialogText.Value = LocalizationManager.GetString(key);
        if (Dialog != null) Dialog.Transform.LocalPosition = position;
    }

    /// <summary>Puts the hand on an element and plays a state of its clip.</summary>
    private void PointAt(Component? target, string state)
    {
        if (Hand == null || target == null) return;
        Hand.SetActive(true);
        Hand.Transform.LocalPosition = target.Transform.LocalPosition;
        if (HandAnim != null)
        {
            HandAnim.Transform.LocalPosition = Vector3.Zero;
            HandAnim.Transform.LocalScale = Vector3.One;
            HandAnim.Play(state);
        }
    }

    // ---- steps 1 and 2 ----

    public void OnClickBuy()
    {
        var player = Player;
        if (player == null || !player.InGuide) return;
        GuideItem? item = _guideStep switch { 1 => MergeItem1, 2 => MergeItem2, _ => null };
        if (item == null) return;
        AudioManager.Instance?.Buy();
        item.Init(ItemType.Item, 1, 0);
        item.GameObject.SetActive(true);
        StartGuide(_guideStep + 1);
    }

    // ---- step 3: the drag ----

    public void OnBeginDrag(PointerEventData pointer)
    {
        // the hero that was pressed, wherever the pointer is when the drag begins
        var hit = pointer.PointerPressRaycast;
        var item = MergeItem1;
        if (item == null || hit.GameObject == null || hit.Tag != _cellTag || _guideStep != 3) return;
        if (!item.GameObject.ActiveSelf || hit.Name != item.GameObject.Name || item.CurrentType != ItemType.Item) return;
        Screen.ScreenPointToWorldPointInRectangle(item.Transform, pointer.ScreenPosition, out var finger);
        _offset = item.Transform.Position - finger;
        if (DragItem != null)
        {
            DragItem.Sprite = item.GetItemSprite();
            DragItem.GameObject.SetActive(true);
            DragItem.Transform.SetAsLastSibling();
            DragItem.Transform.Position = item.Transform.Position;
        }
        item.Init(ItemType.Cell, item.Level, item.SubType);
        Hand?.SetActive(false);
        _isDraging = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (_guideStep != 3 || !_isDraging || DragItem == null) return;
        if (Screen.ScreenPointToWorldPointInRectangle(DragItem.Transform, pointer.ScreenPosition, out var finger))
            DragItem.Transform.Position = finger + _offset;
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        DragItem?.GameObject.SetActive(false);
        if (_guideStep == 3 && _isDraging)
        {
            var hit = pointer.PointerCurrentRaycast;
            if (MergeItem1 != null && MergeItem2 != null && hit.GameObject != null && hit.Name == MergeItem2.GameObject.Name)
                MergeOnGuideItem();
            else
            {
                MergeItem1?.Init(ItemType.Item, MergeItem1.Level, MergeItem1.SubType);
                PointAt(MergeItem1, "drag");
            }
        }
        _isDraging = false;
    }

    private void MergeOnGuideItem()
    {
        var target = MergeItem2!;
        AudioManager.Instance?.Merge();
        target.LevelUp(() => target.ShowItemTrans());
        MergeItem1!.GameObject.SetActive(false);
        if (SDKManager.IsInAudit) StopGuide();
        else StartGuide(4);

        var grid = PackageItemContainer.Instance;
        var cell = grid.GetItemByIndex(RealMergeCell);
        if (cell == null) Log.Error("tutorial: the grid has no cell " + RealMergeCell);
        else if (cell.CurrentType != ItemType.Cell)
        {
            // something already there (a red bag of a record made before the tutorial) moves to a free cell
            var free = grid.Cells.FirstOrDefault(c => c.CurrentType == ItemType.Cell && !TutorialCells.Contains(c.Index));
            if (free != null)
            {
                free.Init(cell.CurrentType, cell.Level, cell.SubType);
                cell.HideItemTrans();
            }
            else
            {
                Log.Error("tutorial: cell " + RealMergeCell + " is taken and the grid has no free cell; the merged hero is not placed");
                cell = null;
            }
        }
        cell?.Init(ItemType.Item, MergedLevel, 0);
        PackageItemContainer.Instance.RefreshPackageDic();
        var player = Player;
        if (player != null) player.Level += 1;
        DataManager.Instance?.SavePlayerData();
        BattleManager.Instance?.GenerateBigHero(MergedLevel);
    }

    // ---- step 4 ----

    public void OnClickDrawGuide()
    {
        AudioManager.Instance?.Click();
        UIManager.Instance?.ShowUI("ui_withdraw");
        StopGuide();
    }
}
