using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// One cell of the merge grid: empty, a hero of some level, or a red bag. The cell shows only its level badge, the
/// red-bag picture, the highlight outline and the merge effect; the hero itself fights on the battle field in the
/// slot of the same index, which the cell keeps in step through the battle manager.
/// </summary>
public partial class PackageItem : Behaviour
{
    public ItemType CurrentType;
    public Image? CellImage;
    public Image? TopImage;
    public GameObject? LevelObj;
    public Text? LevelLabel;
    public int Index;
    public int Level;
    public int SubType;
    public GameObject? OutLine;
    public Animator? MergeEff;
    public Image? Image1;
    public Image? Image2;
    public string BagSp_1 = "ui_icon_hb_1";

    private bool _clickBag;
    private Coroutine? _levelUpWait;

    /// <summary>True while the merge effect runs and the level has not risen yet.</summary>
    public bool IsLevelingUp => _levelUpWait != null && !_levelUpWait.Finished;
    public bool CanClickBag => _clickBag;

    public void InitIndex(int index) => Index = index;

    public void Init(ItemType type, int level, int subType)
    {
        CurrentType = type;
        Level = level;
        SubType = subType;
        switch (type)
        {
            case ItemType.Cell: HideItemTrans(); break;
            case ItemType.Item: ShowItemTrans(); break;
            case ItemType.Bag: BindRedBagValue(subType); break;
        }
    }

    public virtual void ShowItemTrans()
    {
        BattleManager.Instance?.GenerateHero(Index, Level);
        LevelObj?.SetActive(true);
        if (LevelLabel != null) LevelLabel.Value = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TopImage != null) TopImage.RaycastTarget = false;
    }

    public virtual void HideItemTrans()
    {
        LevelObj?.SetActive(false);
        if (TopImage != null)
        {
            TopImage.GameObject.SetActive(false);
            TopImage.RaycastTarget = false;
        }
        BattleManager.Instance?.HideHero(Index);
    }

    public void BindItemValue() => ShowItemTrans();
    public void BindCellValue() => HideItemTrans();

    public void BindRedBagValue(int subType)
    {
        if (TopImage == null) return;
        TopImage.GameObject.SetActive(true);
        var btn = TopImage.GetComponent<Button>() ?? TopImage.GameObject.AddComponent<Button>();
        btn.OnClick.RemoveAllListeners();
        TopImage.Sprite = AtlasManager.Instance?.GetSprite(BagSp_1) ?? Assets.GetSprite(BagSp_1);
        btn.OnClick.AddListener(OnClickBag);
        btn.TargetGraphic = null;
        LevelObj?.SetActive(false);
        TopImage.RaycastTarget = true;
        _clickBag = true;
    }

    /// <summary>The hero picture of this cell's level.</summary>
    public Sprite? GetItemSprite()
    {
        var row = GridRules.HeroRow(Level);
        if (row == null) return null;
        return AtlasManager.Instance?.GetRoleSprite(row.ImageName) ?? Assets.GetSprite(row.ImageName);
    }

    /// <summary>Plays the merge effect; 0.3 seconds later the level rises by one and <paramref name="onFinished"/> runs.</summary>
    public void LevelUp(Action? onFinished)
    {
        var sprite = GetItemSprite();
        if (Image1 != null) Image1.Sprite = sprite;
        if (Image2 != null) Image2.Sprite = sprite;
        if (MergeEff != null)
        {
            MergeEff.GameObject.SetActive(true);
            MergeEff.Play("fx_ui_heti1");
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("merge effect on an inactive cell " + Index);
            return;
        }
        _levelUpWait = DelayCall(GridRules.MergeEffectSeconds, () =>
        {
            _levelUpWait = null;
            MergeEff?.GameObject.SetActive(false);
            Level += 1;
            BattleManager.Instance?.LevelUpHero(Index);
            if (LevelLabel != null) LevelLabel.Value = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            onFinished?.Invoke();
        });
    }

    public void ShowOutLine() => OutLine?.SetActive(true);
    public void HideOutLine() => OutLine?.SetActive(false);

    /// <summary>Tap on the red bag: offers its money in the money pop-up; taking it empties the cell.</summary>
    public void OnClickBag()
    {
        if (!_clickBag || !(CurrentType == ItemType.Bag || SubType == 0)) return;
        var container = PackageItemContainer.Instance;
        var n = container.GetBagCount();
        int min, max;
        if (n <= 2) { min = Config.Get<int>("RedBagMoreMin"); max = Config.Get<int>("RedBagMoreMax"); }
        else { min = Config.Get<int>("RedBagLessMin"); max = Config.Get<int>("RedBagLessMax"); }
        var amount = Services.Random.Next(min, max);
        Action taken = OnBagTaken;
        UIManager.Instance?.ShowUI("ui_getmoney", amount, EGetMoneyType.Board, null!, taken, taken);
    }

    private void OnBagTaken()
    {
        // the pop-up pays once; a second report for a bag that is already gone changes nothing
        if (CurrentType != ItemType.Bag) return;
        PackageItemContainer.Instance.ClearItemByIndex(Index);
        _clickBag = false;
        if (TopImage != null) TopImage.RaycastTarget = false;
        DataManager.Instance?.SavePlayerData();
    }
}
