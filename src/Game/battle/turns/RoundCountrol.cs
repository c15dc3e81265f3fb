using Engine;

/// <summary>The battle's turn controller, one per battle scene.</summary>
public partial class RoundCountrol : Behaviour
{
    /// <summary>Turn records of the "Player" side, by unit name, in registration order.</summary>
    public OrderedDictionary<string, RoundStatus> PlayerList = new();

    /// <summary>Turn records of the "Enemy" side, by unit name, in registration order.</summary>
    public OrderedDictionary<string, RoundStatus> EnemyList = new();

    public OrderedDictionary<string, RoundStatus> PlayerList1 { get => PlayerList; set => PlayerList = value; }
    public OrderedDictionary<string, RoundStatus> EnemyList1 { get => EnemyList; set => EnemyList = value; }
}
