/*
 * Runs the merge grid: it turns button presses, drags and elapsed time into changes of the cells
 * and of the player's energy, level and money. Start loads the settings and the first buy level,
 * after which Update drives the red bag, energy and hint timers. A drag goes through OnBeginDrag,
 * OnDrag and OnEndDrag, which share _originalItem, and ResolveDrop picks the move, swap, merge or
 * sale. Cells change through their Init and LevelUp, and the code then calls RefreshPackageDic on
 * the container after most such changes. Hints run only for players up to GuideMaxLevel who are
 * outside the tutorial.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The merge grid: buying heroes with energy, dragging them to move, swap, merge or sell, energy production,
/// red bags at random intervals, the buy and merge hints, and the full-screen advert chances.
/// </summary>
public partial class PackageGrid : SingletonBehaviour<PackageGrid>, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// GridView.Build fills these fields while the root is inactive and activates it afterwards,
    /// because Awake subscribes to BuyBtn and Start hands Cells to the container. A cell's place in
    /// this list equals the number in its object name.
    /// </summary>
    public List<PackageItem> Cells = new();
    public GameObject? DragItem;
    public Button? BuyBtn;
    public Image? ItemIcon;
    public GameObject? SellObj;
    public GameObject? BuyGuide;
    public GameObject? MergeGuide;

    public int GuideStopSeconds;
    public int GuideMaxLevel;
    public int RewardEnergLevel;

    private PackageItemContainer _itemContainer = PackageItemContainer.Instance;
    private PlayerData? _player;
    /// <summary>
    /// Counts down in Update and runs on below zero; a new drag is refused while it is above zero.
    /// </summary>
    private float _dragTime;
    private string _cellTag = "cell";
    private string _sellTag = "sell";
    /// <summary>
    /// The cell the current drag started from. It keeps its hero during the drag, and only the drop
    /// decides what happens to it.
    /// </summary>
    private PackageItem? _originalItem;
    private bool _isDraging;
    /// <summary>
    /// Level drawn in advance for the next buy, so that the button's picture and the hero received
    /// agree.
    /// </summary>
    private int _currentBuyLevel;
    private float _moneyItemTime;
    private float _moneyItemMaxTime = 999;
    private float _createEnergyTime;
    private float _createEnergyMaxTime;
    private int _maxEnergy;
    /// <summary>
    /// Idle seconds behind the two hints: a press of the buy button restarts the first, the end of
    /// a drag the second. Each grows only while its own hint is hidden.
    /// </summary>
    private float _buyTime;
    private float _mergeTime;
    private Vector2 _from, _to;
    private bool _inited;

    // read-only views for the tutorial, tools and tests
    public int CurrentBuyLevel => _currentBuyLevel;
    public bool IsDraging => _isDraging;
    public float DragTime => _dragTime;
    public float MoneyItemMaxTime => _moneyItemMaxTime;
    public PackageItem? OriginalItem => _originalItem;

    protected override void Awake()
    {
        base.Awake();
        BuyBtn?.OnClick.AddListener(OnClickBuyBtn);
    }

    protected override void OnDestroy()
    {
        BuyBtn?.OnClick.RemoveListener(OnClickBuyBtn);
        base.OnDestroy();
    }

    protected override void Start()
    {
        InitValues();
        RefreshBuyItemInfo();
    }

    /// <summary>
    /// Looked up again on each use until player data exists, then kept; InitValues replaces the
    /// kept reference.
    /// </summary>
    private PlayerData? Player => _player ??= DataManager.Instance?.PlayerData;

    /// <summary>
    /// Must run before Update does anything, which _inited enforces. The container receives the
    /// cells before InitPackage works on them. A repeated call rereads the settings but leaves the
    /// elapsed timers as they are.
    /// </summary>
    public void InitValues()
    {
        _player = DataManager.Instance?.PlayerData;
        _itemContainer = PackageItemContainer.Instance;
        _itemContainer.Init(Cells);
        _itemContainer.InitPackage();
        _moneyItemMaxTime = GetMoneyItemTime();
        _maxEnergy = Config.Get<int>("MaxEnergy");
        _createEnergyMaxTime = Config.Get<float>("CreateEnergyTime");
        GuideStopSeconds = Config.Get<int>("GuideStopSeconds");
        GuideMaxLevel = Config.Get<int>("GuideMaxLevel");
        RewardEnergLevel = Config.Get<int>("RewardEnergLevel");
        MergeGuide?.SetActive(false);
        BuyGuide?.SetActive(false);
        _inited = true;
    }

    /// <summary>
    /// Draws a new level on each call, so call it only when the offer should change. The draw
    /// happens even when the icon or the table row is missing; only the picture is skipped then.
    /// </summary>
    public void RefreshBuyItemInfo()
    {
        _currentBuyLevel = GetNextBuyLevel();
        var row = GridRules.HeroRow(_currentBuyLevel);
        if (ItemIcon == null || row == null) return;
        var name = row.ImageName + "_3";
        ItemIcon.Sprite = AtlasManager.Instance?.GetRoleSprite(name) ?? Assets.GetSprite(name);
        ItemIcon.SetNativeSize();
    }

    /// <summary>Hero level of the next buy: inclusive range of the player-level row, at least 1.</summary>
    public int GetNextBuyLevel()
    {
        // The row is that of the player's level, not of a hero in the grid. A range of 3 to 5 can
        // give 3, 4 or 5; a maximum at or below the minimum gives the minimum.
        var row = GridRules.HeroRow(Player?.Level ?? 1);
        if (row == null) return 1;
        var level = Utils.RandomRange(row.BuyLevelMin, row.BuyLevelMax);
        return level < 1 ? 1 : level;
    }

    /// <summary>Seconds until the next red bag: "PackageMoneyTimeMin" up to "PackageMoneyTimeMax" (excluded).</summary>
    public int GetMoneyItemTime()
    {
        var min = Config.Get<int>("PackageMoneyTimeMin");
        var max = Config.Get<int>("PackageMoneyTimeMax");
        return Services.Random.Next(min, max);
    }

    protected override void Update()
    {
        if (!_inited) return;
        var dt = Time.deltaTime;
        _dragTime -= dt;
        UpdateMoneyItem(dt);
        UpdateCreateEnergy(dt);
        var player = Player;
        // The merge hint is checked before the buy hint, so when both fall due in the same frame
        // and a pair exists, the merge hint wins.
        if (player != null && player.Level <= GuideMaxLevel && !player.InGuide)
        {
            UpdateCheckMergeGuide(dt);
            UpdateMergeGuide(dt);
            UpdateBuyGuide(dt);
        }
    }

    private void UpdateMoneyItem(float dt)
    {
        // The next interval is drawn anew after each bag, and time beyond the old interval is
        // dropped rather than carried over.
        _moneyItemTime += dt;
        if (_moneyItemTime > _moneyItemMaxTime)
        {
            _itemContainer.AddMoneyItem();
            _moneyItemMaxTime = GetMoneyItemTime();
            _itemContainer.RefreshPackageDic();
            _moneyItemTime = 0;
        }
    }

    private void UpdateCreateEnergy(float dt)
    {
        // The timer also runs and restarts at full energy, so the wait after spending is only the
        // rest of the current cycle: with a 10 second cycle, spending at second 7 brings the next
        // point after 3.
        _createEnergyTime += dt;
        if (_createEnergyTime >= _createEnergyMaxTime)
        {
            var player = Player;
            if (player != null && player.Energy < _maxEnergy) player.AddEnergy(1);
            _createEnergyTime = 0;
        }
    }

    private void UpdateCheckMergeGuide(float dt)
    {
        // The idle time keeps growing while the buy hint is shown, so the merge hint can follow as
        // soon as that one goes. Without a pair the scan repeats each frame, since the time stays
        // past the limit.
        if (MergeGuide == null || MergeGuide.ActiveSelf) return;
        _mergeTime += dt;
        if (BuyGuide != null && BuyGuide.ActiveSelf) return;
        if (_mergeTime < GuideStopSeconds) return;
        for (var i = 0; i < Cells.Count - 1; i++)
        {
            var a = Cells[i];
            if (a.CurrentType != ItemType.Item) continue;
            for (var k = i + 1; k < Cells.Count; k++)
            {
                var b = Cells[k];
                if (b.CurrentType != ItemType.Item || b.Level != a.Level) continue;
                // Both ends are fixed when the hint appears; _from is also where the hand returns
                // after each slide.
                _from = Flat(a.Transform.Position);
                _to = Flat(b.Transform.Position);
                MergeGuide.Transform.Position = new Vector3(_from, 0);
                if (BuyGuide == null || !BuyGuide.ActiveSelf) MergeGuide.SetActive(true);
                return;
            }
        }
    }

    private void UpdateMergeGuide(float dt)
    {
        if (MergeGuide == null || !MergeGuide.ActiveSelf) return;
        var pos = Flat(MergeGuide.Transform.Position);
        var d = _to - pos;
        var s = GridRules.MergeGuideSpeed * dt;
        var len = d.Length();
        // Moves one step along the line and jumps back to the start when less than a step is left.
        // At 0.02 s a frame the step is 4 units, so a remaining distance of 3 restarts the slide.
        // The len > 0 test prevents a division by zero when the step is zero too.
        if (len >= s && len > 0) MergeGuide.Transform.Position = new Vector3(pos + d / len * s, 0);
        else MergeGuide.Transform.Position = new Vector3(_from, 0);
    }

    private void UpdateBuyGuide(float dt)
    {
        if (BuyGuide == null || BuyGuide.ActiveSelf) return;
        _buyTime += dt;
        if ((MergeGuide != null && MergeGuide.ActiveSelf) || _buyTime < GuideStopSeconds)
        {
            BuyGuide.SetActive(false);
            return;
        }
        // CheckPackageEmpty is true when there is room for another hero, not when the whole grid
        // is empty: OnClickBuyBtn reports a full grid when it is false. The hint therefore appears
        // only when a buy has a place to go.
        BuyGuide.SetActive(_itemContainer.CheckPackageEmpty());
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- buying ----

    public void OnClickBuyBtn()
    {
        BuyGuide?.SetActive(false);
        _buyTime = 0;
        // The advert draw and the sound come before the checks, so a press that buys nothing has
        // them as well.
        CheckBuyFullAd();
        AudioManager.Instance?.Buy();
        if (!_itemContainer.CheckPackageEmpty())
        {
            UIManager.Instance?.ShowUI("ui_tipsView", LocalizationManager.GetString("tipsView_full"));
            return;
        }
        var player = Player;
        if (player == null) return;
        if (player.Energy <= 0)
        {
            UIManager.Instance?.ShowUI("ui_getFreeEnergy");
            return;
        }
        // Energy is taken only once room, player and energy are confirmed. The hero must be added
        // before RefreshBuyItemInfo, which overwrites _currentBuyLevel with the next offer.
        player.UseEnergy(1);
        player.TaskData?.AddTaskCount(ETaskType.Tower, 1);
        _itemContainer.AddItem(_currentBuyLevel, 0);
        _itemContainer.RefreshPackageDic();
        RefreshBuyItemInfo();
    }

    public void CheckBuyFullAd()
    {
        var row = GridRules.HeroRow(Player?.Level ?? 1);
        // The type of the table column selects the RandomResult overload: an int is read as a
        // percentage, a float as a fraction of 1. Changing the column's type changes the scale of
        // the chance; this holds for the merge advert and red pocket chances too.
        if (row != null && Utils.RandomResult(row.BuyFSAdRate)) SDKManager.Instance?.PlayFullScreenAd(_ => { });
    }

    public void CheckMergeFullAd()
    {
        var row = GridRules.HeroRow(Player?.Level ?? 1);
        if (row != null && Utils.RandomResult(row.MergeFSAdPro)) SDKManager.Instance?.PlayFullScreenAd(_ => { });
    }

    // ---- dragging ----

    public int GetCellIndex(PointerEventData pointer) => GetCellIndex(pointer.PointerCurrentRaycast);

    /// <summary>
    /// Relies on GridView naming each cell by its index, so a cell named "7" gives 7. Anything
    /// without the cell tag, or with a name that is not plain digits, gives -1.
    /// </summary>
    public int GetCellIndex(RaycastResult hit)
    {
        if (hit.GameObject == null || hit.Tag != _cellTag) return -1;
        return int.TryParse(hit.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : -1;
    }

    public void OnBeginDrag(PointerEventData pointer)
    {
        // the hero that was pressed: the pointer may already be over a neighbour or a gap when the drag begins
        var hit = pointer.PointerPressRaycast;
        if (_dragTime > 0 || hit.GameObject == null || hit.Tag != _cellTag) return;
        // A visible drag image means a hero is already being carried, so a second drag is refused.
        if (DragItem != null && DragItem.ActiveSelf) return;
        // The lock starts before the cell is examined, so pressing an empty cell or a bag also
        // blocks drags for 0.6 seconds.
        _dragTime = GridRules.DragLockSeconds;
        _originalItem = null;
        var index = GetCellIndex(hit);
        if (index == -1) return;
        var cell = _itemContainer.GetItemByIndex(index);
        // a cell whose merge effect still runs is not ready yet: moving it now would lose the level it is about to gain
        if (cell == null || cell.CurrentType != ItemType.Item || cell.IsLevelingUp)
        {
            _isDraging = false;
            return;
        }
        _originalItem = cell;
        ShowDragItem(cell);
        SellObj?.SetActive(true);
        _isDraging = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (DragItem != null && Screen.ScreenPointToWorldPointInRectangle(DragItem.Transform, pointer.ScreenPosition, out var world))
            DragItem.Transform.Position = world;
        // Repeated on every drag move; without an origin cell it does nothing.
        ShowSameItem();
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        // The drag visuals go first, whatever the drop turns out to be. Resetting _mergeTime makes
        // the merge hint wait the full idle time again.
        HideDragItem();
        HideAllOutLine();
        SellObj?.SetActive(false);
        MergeGuide?.SetActive(false);
        _mergeTime = 0;
        if (_isDraging && _originalItem != null && !ResolveDrop(pointer.PointerCurrentRaycast)) return;
        _isDraging = false;
        _itemContainer.RefreshPackageDic();
    }

    /// <summary>Resolves the drop of the dragged hero; false for the outcomes that return at once (no refresh).</summary>
    private bool ResolveDrop(RaycastResult hit)
    {
        var origin = _originalItem!;
        // A hit of depth 0 counts as no hit, and the hero goes back to its cell.
        if (hit.Depth == 0 || hit.GameObject == null)
        {
            SetItemNormal(origin);
            return true;
        }
        if (hit.Tag != _cellTag && hit.Tag != _sellTag)
        {
            SetItemNormal(origin);
            return false;
        }
        if (hit.Tag == _sellTag)
        {
            SellItem();
            return true;
        }
        var index = GetCellIndex(hit);
        if (index == origin.Index)
        {
            SetItemNormal(origin);
            return false;
        }
        var target = _itemContainer.GetItemByIndex(index);
        // A target still playing its merge effect has a level about to change, so it can neither
        // be compared nor overwritten; the hero returns.
        if (target == null || target.IsLevelingUp)
        {
            SetItemNormal(origin);
            return true;
        }
        switch (target.CurrentType)
        {
            case ItemType.Cell:
                // The target copies level and subtype before the origin is cleared; the reverse
                // order would move a level 0 hero.
                target.Init(ItemType.Item, origin.Level, origin.SubType);
                SetItemCell(origin);
                break;
            case ItemType.Bag:
                SetItemNormal(origin);
                break;
            default:
                // Level 5 on 5 makes 6, 72 on 72 pays energy because no higher level exists, and 3
                // on 5 swaps the two.
                if (target.Level == origin.Level && target.Level >= GridRules.TopLevel) MergeSameItem(target);
                else if (target.Level == origin.Level) MergeItem(target);
                else
                {
                    // Saved first because the next Init overwrites the origin with the target's
                    // values.
                    int level = origin.Level, sub = origin.SubType;
                    origin.Init(ItemType.Item, target.Level, target.SubType);
                    target.Init(ItemType.Item, level, sub);
                }
                break;
        }
        return true;
    }

    public void ShowDragItem(PackageItem cell)
    {
        if (DragItem == null) return;
        DragItem.SetActive(true);
        DragItem.Transform.SetAsLastSibling();
        // Expects the picture to be the first child of the drag object, as GridView builds it.
        var img = DragItem.Transform.ChildCount > 0 ? DragItem.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        if (img != null) img.Sprite = cell.GetItemSprite();
        DragItem.Transform.Position = cell.Transform.Position;
    }

    public void HideDragItem() => DragItem?.SetActive(false);

    public void ShowSameItem()
    {
        var origin = _originalItem;
        if (origin == null) return;
        foreach (var c in Cells)
            if (c != origin && c.CurrentType == ItemType.Item && c.Level == origin.Level) c.ShowOutLine();
    }

    public void HideAllOutLine()
    {
        foreach (var c in Cells) c.HideOutLine();
    }

    /// <summary>
    /// Runs Init again with the cell's own values, so a refused drop leaves the level and subtype
    /// unchanged.
    /// </summary>
    public void SetItemNormal(PackageItem item) => item.Init(ItemType.Item, item.Level, item.SubType);

    public void SetItemCell(PackageItem item) => item.Init(ItemType.Cell, 0, 0);

    // ---- selling and merging ----

    public void SellItem()
    {
        var origin = _originalItem;
        if (origin == null) return;
        // The origin is held in a local because a later drag can replace _originalItem while the
        // dialog is open. The type test matters if close follows a completed sale: the cell is
        // then empty and must not become a hero of level 0.
        Action onClose = () => { if (origin.CurrentType == ItemType.Item) SetItemNormal(origin); };
        // The hero leaves the grid only here, when the dialog confirms; until then the cell keeps
        // it.
        Action onGet = () =>
        {
            SetItemCell(origin);
            _itemContainer.RefreshPackageDic();
        };
        UIManager.Instance?.ShowUI("ui_getmoney", origin.Level, EGetMoneyType.Sell, onClose, onGet, null!);
    }

    /// <summary>Two heroes of the top level: the dragged one goes, the target stays, energy is paid.</summary>
    public void MergeSameItem(PackageItem target)
    {
        if (_originalItem != null) SetItemCell(_originalItem);
        var energy = Config.Get<int>("MaxLevelEnergy");
        Player?.AddEnergy(energy);
        UIManager.Instance?.ShowUI("ui_reward", ERewardType.MaxLevel, energy);
    }

    public void MergeItem(PackageItem target)
    {
        var player = Player;
        var origin = _originalItem;
        if (player == null || origin == null) return;

        // Reads player.Level when it runs. Without a MainPage that is at once, before the raise
        // below; as a callback it may run after the raise and then use the new level's row.
        Action payFlyRed = () =>
        {
            var row = GridRules.HeroRow(player.Level);
            if (row == null) return;
            long amount = Utils.RandomRange(row.MergeFlyRedPocketMin, row.MergeFlyRedPocketMax);
            MainPage.Instance?.ShowJumpMoney(amount, EGetMoneyType.Merge, false);
            player.AddMoney(amount, EGetMoneyType.Merge);
            DataManager.Instance?.SavePlayerData();
        };
        if (MainPage.Instance != null) MainPage.Instance.GenerateFlyRed(target.Transform.Position, payFlyRed);
        else payFlyRed();

        CheckMergeFullAd();
        player.AddExp(ELevelUpExpType.Merge);
        player.TaskData?.AddTaskCount(ETaskType.Merge, 1);
        AudioManager.Instance?.Merge();

        var next = target.Level + 1;
        // Kept in a local because player.Level is changed below and the LevelUp callback still
        // needs the answer. With a player of level 7, merging two 7s raises it to 8, while merging
        // two 5s does not.
        var raises = next > player.Level;
        if (raises)
        {
            player.Level = next;
            player.AddExp(ELevelUpExpType.MaxLevel);
            player.TaskData?.SetTaskCount(ETaskType.TowerMaxLevel, next);
            BattleManager.Instance?.GenerateBigHero(next);
            player.SevenGoalDatas?.AddTaskProgress(SevenGoalType.MaxLevel, 1);
            // A merge that reaches exactly RewardEnergLevel pays nothing; the first level above it
            // does.
            if (next > RewardEnergLevel)
            {
                UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, GridRules.LevelUpEnergy);
                player.AddEnergy(GridRules.LevelUpEnergy);
            }
        }
        else if (GetFreeEnergy())
        {
            var energy = Config.Get<int>("MergeEnergy");
            player.AddEnergy(energy);
            UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, energy);
        }
        else
        {
            // Reached only when the merge neither raised the player nor won free energy, so one
            // merge gives at most one of these extras.
            CheckMergeRedPocket();
        }

        // The origin empties at once, while the target gains its level through LevelUp. The lift
        // of low heroes waits for that callback, and the container is refreshed both now and then.
        SetItemCell(origin);
        target.LevelUp(() =>
        {
            if (raises) LevelUpLowCell();
            _itemContainer.RefreshPackageDic();
        });
        _itemContainer.RefreshPackageDic();
    }

    /// <summary>Free energy after a merge: a draw in 0..9999 at most "FreeEnergy".</summary>
    public bool GetFreeEnergy() => Services.Random.Next(0, 10000) <= Config.Get<int>("FreeEnergy");

    /// <summary>
    /// Only opens the dialog with the drawn amount; unlike the flying red pocket in MergeItem, no
    /// money is added here.
    /// </summary>
    public void CheckMergeRedPocket()
    {
        var row = GridRules.HeroRow(Player?.Level ?? 1);
        if (row == null || !Utils.RandomResult(row.MergeRedPocketPro)) return;
        var amount = Utils.RandomRange(row.MergeRedPocketMin, row.MergeRedPocketMax);
        UIManager.Instance?.ShowUI("ui_getmoney", amount, EGetMoneyType.Merge);
    }

    /// <summary>Lifts every hero below the buy range of the new player level to the bottom of that range.</summary>
    public void LevelUpLowCell()
    {
        // With a new minimum of 4, heroes of level 2 and 3 become 4 with subtype 0, and higher
        // ones stay. Buys no longer produce the lower levels, so those heroes would get no new
        // partners from the button.
        var row = GridRules.HeroRow(Player?.Level ?? 1);
        if (row == null) return;
        foreach (var c in Cells)
            if (c.CurrentType == ItemType.Item && c.Level < row.BuyLevelMin) c.Init(ItemType.Item, row.BuyLevelMin, 0);
    }
}
