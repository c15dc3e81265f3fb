using System.Globalization;
using Engine;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The bulk-sell board ("Board_FilterSell"): fifteen filters by item class, rank and colour (the
/// last two characters of the icon's name, "04" orange down to "00" plain); an entry matches when
/// its class, its rank and its colour are all chosen. Reserved items and items not for sale never
/// match, and books are never offered. The sale pays the summed prices rounded down once. Every
/// opening of the board starts with no filter.
/// </summary>
public class CampSellOrder : Behaviour
{
    public const string NAME = "Board_FilterSell";
    public const string COUNT_TEXT = "Text_FilterSellValue";
    public const string COUNT_FORMAT = "SellOrderSmallCount";
    public const string CONFIRM_KEY = "sell";

    [NonSerializedField] public int Count;
    [NonSerializedField] public List<PlayersItem> checkList = new();
    [NonSerializedField] public List<PlayersItem>? allitem;
    [NonSerializedField] public bool weapon, armor, shield, item;
    [NonSerializedField] public bool ss, s, a, b, c, d;
    [NonSerializedField] public bool orange, purple, blue, green, Base;

    public void Weapon() => Flip(ref weapon);
    public void Armor() => Flip(ref armor);
    public void Shield() => Flip(ref shield);
    public void Item() => Flip(ref item);
    public void Ss() => Flip(ref ss);
    public void S() => Flip(ref s);
    public void A() => Flip(ref a);
    public void B() => Flip(ref b);
    public void C() => Flip(ref c);
    public void D() => Flip(ref d);
    public void Orange() => Flip(ref orange);
    public void Purple() => Flip(ref purple);
    public void Blue() => Flip(ref blue);
    public void Green() => Flip(ref green);
    public void Base1() => Flip(ref Base);

    private void Flip(ref bool filter)
    {
        filter = !filter;
        BoardTextCheck();
    }

    protected override void OnEnable()
    {
        allitem = ComponentFinder<SaveDataCS>.current?.MainData1.AllItemList1;
        RefFlag();
        // The toggles show the filters, which every opening clears.
        foreach (var toggle in GetComponentsInChildren<Toggle>(true)) toggle.SetIsOnWithoutNotify(false);
        BoardTextCheck();
        Language.onChanged += ShowCount;
    }

    protected override void OnDisable() => Language.onChanged -= ShowCount;

    /// <summary>Matches again and shows the count.</summary>
    public void BoardTextCheck()
    {
        PreGetTotal();
        ShowCount();
    }

    private void ShowCount()
    {
        var text = transform.Find(COUNT_TEXT)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"批次出售面板缺少文字 {COUNT_TEXT}！");
        Language.Show(text, string.Format(CultureInfo.InvariantCulture, Language.GetText(COUNT_FORMAT), Count));
    }

    public void PreGetTotal()
    {
        checkList = ConditionCheck();
        Count = checkList.Count;
    }

    /// <summary>The bag entries whose class, rank and colour are all chosen, unreserved and for sale, by class, then rank, then colour.</summary>
    public List<PlayersItem> ConditionCheck()
    {
        var bag = allitem ?? [];
        var classes = new List<PlayersItem>();
        foreach (var (text, on) in new[] { ("Weapon", weapon), ("Armor", armor), ("Shield", shield), ("Item", item) })
            if (on) classes.AddRange(bag.Where(e => e.ItemDetail1?.Class1 == text));
        var ranks = new List<PlayersItem>();
        foreach (var (quality, on) in new[] { (6, ss), (5, s), (4, a), (3, b), (2, c), (1, d) })
            if (on) ranks.AddRange(classes.Where(e => e.ItemDetail1!.ItemValue1 == quality));
        var colours = new List<PlayersItem>();
        var source = ranks.Count > 0 ? ranks : classes;
        foreach (var (suffix, on) in new[] { ("04", orange), ("03", purple), ("02", blue), ("01", green), ("00", Base) })
            if (on) colours.AddRange(source.Where(e => e.ItemDetail1!.Image1?.EndsWith(suffix, StringComparison.Ordinal) == true));
        if (ranks.Count == 0 || colours.Count == 0) return new List<PlayersItem>();
        return colours.Where(e => !e.ItemDetail1!.Reserved1 && !e.ItemDetail1.NotSale1).ToList();
    }

    /// <summary>Clears every filter and the match.</summary>
    public void RefFlag()
    {
        weapon = armor = shield = item = false;
        ss = s = a = b = c = d = false;
        orange = purple = blue = green = Base = false;
        Count = 0;
        checkList = new List<PlayersItem>();
    }

    public int GetCount() => Count;

    /// <summary>Arms the confirmation buttons of key "sell" with the sale.</summary>
    public void Delay_Setup()
    {
        Log.Info("初始化作業幾次");
        DelayButton.Set(CONFIRM_KEY, OrderCheck);
    }

    /// <summary>
    /// Sells the matched entries the bag still holds and pays for exactly those; entries that left
    /// the bag since the match (another sale, an equip) stay unpaid and unsold. The board then shows
    /// what still matches.
    /// </summary>
    public void OrderCheck()
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        Log.Info("計算要刪除的數量為：" + checkList.Count);
        hub.Sell(checkList.Select(e => e.ItemDetail1!), roundOnce: true);
        hub.ChangeRole(hub.currentRole);
        if (isActiveAndEnabled) BoardTextCheck();
    }
}

/// <summary>Shows the bulk sale's confirmation on panel "sell": "SellOrderContent" with the board's count.</summary>
public class CampSellOrderText : Behaviour, IPointerClickHandler
{
    public const string CONTENT = "SellOrderContent";

    public void OnPointerClick(PointerEventData? e)
    {
        var board = SceneObject.Find(CampSellOrder.NAME)?.GetComponent<CampSellOrder>()
            ?? throw new InvalidOperationException($"找不到批次出售面板 {CampSellOrder.NAME}！");
        InformationPanel.Show(CampSellOrder.CONFIRM_KEY, [() => string.Format(CultureInfo.InvariantCulture, Language.GetText(CONTENT), board.Count)]);
    }
}
