using PropertyData;

namespace Muro;

/// <summary>A view of one unit, refreshed by whoever holds the unit.</summary>
public interface IRoleView
{
    void UpdateView(PropertyBasic role);
}

/// <summary>A view of one item, refreshed by the slot that holds it.</summary>
public interface IItemView
{
    void UpdateView(ItemData item);
}

/// <summary>Which portrait of a unit: head, bust or full figure.</summary>
public enum PortraitType
{
    Head = 0,
    Bust = 1,
    Full = 2,
}

/// <summary>One aspect of an item that an item view shows.</summary>
public enum ItemFieldType
{
    Icon = 0,
    Title = 1,
    Content = 2,
    Image = 3,
    Rank = 300,
    Skill = 301,
    New = 302,
    Price = 500,
    Sell = 501,
}

/// <summary>Marks a field that is not to be saved; nothing reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSaveField : Attribute
{
}
