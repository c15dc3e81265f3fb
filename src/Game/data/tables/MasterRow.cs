using System.Xml;

namespace Muro;

/// <summary>
/// One row of a master table with the strict value kinds of the master data: a missing element or a
/// number that does not parse stops the load with an error naming the table, the element and the line.
/// </summary>
internal readonly struct MasterRow
{
    public MasterRow(string table, XmlNode node)
    {
        this.table = table;
        this.node = node;
    }

    public string table { get; }
    public XmlNode node { get; }

    /// <summary>The first child element of that name, as it stands.</summary>
    public string Text(string name) => Element(name).InnerText;

    /// <summary>A 32-bit integer in the XML Schema form (sign, digits, white space around).</summary>
    public int Int(string name) => Parse(name, "整數", XmlConvert.ToInt32);

    /// <summary>A number in the XML Schema double form (also INF, -INF, NaN), kept in single precision.</summary>
    public float Decimal(string name) => Parse(name, "數值", t => (float)XmlConvert.ToDouble(t));

    /// <summary>An integer kept in a float field: a fraction stops the load.</summary>
    public float WholeFloat(string name) => Int(name);

    /// <summary>True exactly for the text "Y".</summary>
    public bool Flag(string name) => Text(name) == "Y";

    /// <summary>The text cut at every ","; pieces are not trimmed and empty pieces are kept.</summary>
    public List<string?> List(string name) => new(Text(name).Split(','));

    /// <summary>As <see cref="List"/>, without the empty pieces.</summary>
    public List<string?> ListWithoutEmpties(string name) => new(Text(name).Split(',', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The child elements of that name, in document order.</summary>
    public IEnumerable<MasterRow> Children(string name)
    {
        var table = this.table;
        return node.SelectNodes(name)!.Cast<XmlNode>().Select(n => new MasterRow(table, n));
    }

    /// <summary>The first child element of that name, or none.</summary>
    public MasterRow? First(string name) => node.SelectFirstNode(name) is { } n ? new MasterRow(table, n) : null;

    /// <summary>An error at this row about one of its elements.</summary>
    public InvalidDataException Error(string name, string problem, Exception? inner = null) =>
        new($"資料表 {table} 第 {(node.SelectFirstNode(name) ?? node).GetLine()} 行 <{node.GetPath()}> 的 {name}：{problem}", inner);

    private XmlNode Element(string name) => node.SelectFirstNode(name) ?? throw Error(name, "缺少此元素。");

    private T Parse<T>(string name, string kind, Func<string, T> parse)
    {
        var text = Text(name);
        try { return parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException) { throw Error(name, $"「{text}」不是{kind}。", e); }
    }
}
