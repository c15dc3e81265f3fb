using System.Globalization;
using Engine;

// What the turn controller asks of the stage at a phase or a round: the enemy music, the
// round-1 save mark, the unit whose property page is offered, the new round, the round's dialogue.
public partial class MapControl
{
    private const string _ROUND_TEXT = "Text_TurnValue_Base";

    /// <summary>The music number of the enemy phase.</summary>
    public int EnemyMusic;

    /// <summary>The unit whose details the property page shows.</summary>
    public SceneObject? Property_Name;

    private bool savelocalfalg;

    public int EnemyMusic1 { get => EnemyMusic; set => EnemyMusic = value; }

    /// <summary>The round-1 autosave is done.</summary>
    public bool Savelocalfalg { get => savelocalfalg; set => savelocalfalg = value; }

    /// <summary>The property page offers <paramref name="obj"/>'s details.</summary>
    public void GetProperty_Detail_Name(SceneObject obj) => Property_Name = obj;

    /// <summary>A new round: kept, shown on the HUD's round counter and logged.</summary>
    public void RoundIn(int round)
    {
        Round = round;
        var text = SceneObject.Find(_ROUND_TEXT)?.GetComponent<Text>();
        if (text != null) text.text = round.ToString(CultureInfo.InvariantCulture);
        Log.Info("現在回合為" + round);
    }

    /// <summary>Shows the first remaining stage dialogue of the round; true when one was shown. This stage shows none.</summary>
    public bool CheckDialogue(int round) => false;

    /// <summary>The same for a computer phase.</summary>
    public bool AutoCheckDialogue(int round) => false;
}
