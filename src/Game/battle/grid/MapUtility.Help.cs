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

    /// <summary>The help line of a phase; any other value shows nothing, and so does every value once the battle has ended.</summary>
    public static void ShowTurnHelp(RoundTurn turn)
    {
        if (ComponentFinder<RoundCountrol>.current is { GameActiveControl: false }) return;
        var id = turn switch
        {
            RoundTurn.FriendlyTurn => "HelpBattleNPCTurn",
            RoundTurn.PlayerTurn => "HelpBattle_Standby",
            RoundTurn.EnemyTurn => "HelpBattleEnemyTurn",
            _ => null,
        };
        if (id != null) ShowHelp(id);
    }

    /// <summary>The help of an action of <paramref name="role"/>: "HelpBattle_{action}_{postfix}", the postfix by the unit's skill.</summary>
    public static void ShowActionHelp(SceneObject role, string action, int[] skips) =>
        ShowHelp(string.Format("HelpBattle_{0}_{1}", action, GetSkillPostfix(role, skips)));

    /// <summary>The help of a unit whose press was accepted.</summary>
    public static void ShowSelectHelp(SceneObject role) => ShowActionHelp(role, "Select", []);

    /// <summary>The help of a unit being dragged.</summary>
    public static void ShowMoveHelp(SceneObject role) => ShowActionHelp(role, "Move", [4, 5, 6]);

    /// <summary>The help of a unit whose tiles wait for a target to be picked.</summary>
    public static void ShowAttackHelp(SceneObject role) => ShowActionHelp(role, "Attack", [SkillRangeCalculator.DIRECTION_STYLE]);

    /// <summary>
    /// The help postfix of the skill the unit acts with (the one its tiles and its attack use):
    /// "Custom", "Grenade", "Chain" or "Direction" for targeting styles 4 to 7 not skipped, else
    /// "Base"; "Base" too for a unit without active skills.
    /// </summary>
    public static string GetSkillPostfix(SceneObject role, int[] skips)
    {
        var drag = role.GetComponent<Drag>();
        var record = role.GetComponent<PlayerPoint>()?.GetData();
        if (drag == null || record == null || record.ActiveSkill1.Count == 0) return "Base";
        var style = drag.StyleSkill().Magiestyle;
        if (Array.IndexOf(skips, style) >= 0) return "Base";
        return style switch
        {
            4 => "Custom",
            5 => "Grenade",
            6 => "Chain",
            SkillRangeCalculator.DIRECTION_STYLE => "Direction",
            _ => "Base",
        };
    }
}
