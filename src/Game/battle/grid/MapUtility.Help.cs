using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

// The battle HUD's help line.
public static partial class MapUtility
{
    public const string HELP_PANEL = "Help";
    public const string HELP_TABLE = "Info_data";

    /// <summary>Shows the text of <paramref name="id"/> as the help line (it follows a change of language); null clears the line.</summary>
    public static void ShowHelp(string? id)
    {
        Func<string?>?[] texts = id == null ? [] : [() => Language.GetText(id, HELP_TABLE, false)];
        InformationPanel.Show(HELP_PANEL, texts);
        Log.Info("戰場提示：" + id + " " + (id == null ? "清空" : Language.GetText(id, HELP_TABLE, false)));
    }

    /// <summary>The help line of a phase; any other value shows nothing.</summary>
    public static void ShowTurnHelp(RoundTurn turn)
    {
        var id = turn switch
        {
            RoundTurn.FriendlyTurn => "HelpBattleNPCTurn",
            RoundTurn.PlayerTurn => "HelpBattle_Standby",
            RoundTurn.EnemyTurn => "HelpBattleEnemyTurn",
            _ => null,
        };
        if (id != null) ShowHelp(id);
    }
}
