/*
 * Clicks the buttons of the party swap board and checks the selection, the stored team, the team
 * announced by the camp manager and the help line. The buttons share one static selection,
 * CampMemberChangeButton.current: a first click selects, a second click of the same kind moves or
 * clears the selection, and one of the other kind edits the team. The board is built in the rig's
 * start callback, after the roles have joined and the team is set.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The party screen's swap board on a small board built in code: two slot buttons, stand-by
/// buttons for R and Q, the removal button and the help line. The team starts as slot 1: P.
/// </summary>
[Collection("engine")]
public sealed class SwapBoardTests : IDisposable
{
    private readonly CampRig _camp = new();
    private readonly Dictionary<string, SceneObject> _board = new();
    private Text? _help;

    public SwapBoardTests()
    {
        _camp.Ship("Info_data.xml");
        var p = _camp.Join("P", 1);
        var r = _camp.Join("R", 2);
        var q = _camp.Join("Q", 3);
        _camp.Team("1:P");
        _camp.Started(_ =>
        {
            // Space and role tell the kinds apart: slots have a space from 1 up, stand-by buttons
            // have space 0 and a role, and the removal button has neither. Slot1 gets P from the
            // team, not from here.
            Button("Slot1", 1, null);
            Button("Slot2", 2, null);
            Button("R", 0, r);
            Button("Q", 0, q);
            Button("Remove", 0, null).AddComponent<Button>();
            var panel = new SceneObject("Help");
            panel.AddComponent<RectTransform>();
            _help = panel.AddComponent<Text>();
            panel.AddComponent<InformationPanel>().id = "Help";
            panel.GetComponent<InformationPanel>()!.textFields = [_help];
        });
    }

    public void Dispose() => _camp.Dispose();

    private SceneObject Button(string name, int space, PropertyBasic? role)
    {
        var o = new SceneObject(name);
        var button = o.AddComponent<CampMemberChangeButton>();
        button.space = space;
        button.role = role;
        _board[name] = o;
        return o;
    }

    // A pointer click as the event system delivers it: a switched-off component hears nothing.
    private void Click(string name)
    {
        ExecuteEvents.Execute(_board[name], new PointerEventData(null) { button = PointerEventData.InputButton.Left }, ExecuteEvents.pointerClickHandler);
        _camp.Frames(1);
    }

    /// <summary>
    /// Columns: clicks, selected button, team and start of the help text. With "Slot1 R" the filled
    /// slot is selected first, so R replaces P and the team is 1:R. With "R Q" both are stand-by
    /// roles, so the selection just moves to Q. An empty help value sets no condition on the text.
    /// </summary>
    [Theory]
    [InlineData("Slot1", "Slot1", "1:P", "Choose who")]
    [InlineData("Slot1 Slot1", "", "1:P", "Choose a slot")]
    [InlineData("Slot1 Slot2", "Slot2", "1:P", "Choose who")]
    [InlineData("R Q", "Q", "1:P", "Choose the slot")]
    [InlineData("R", "R", "1:P", "Choose the slot")]
    // a stand-by role into an empty slot, into a filled slot, and a slot emptied
    [InlineData("R Slot2", "", "1:P,2:R", "")]
    [InlineData("Slot1 R", "", "1:R", "")]
    [InlineData("Slot2 R", "", "1:P,2:R", "")]
    [InlineData("Slot1 Remove", "", "", "")]
    // the removal button is usable only while a filled slot is selected
    [InlineData("Remove", "", "1:P", "")]
    [InlineData("Slot2 Remove", "Slot2", "1:P", "Choose who")]
    [InlineData("R Remove", "R", "1:P", "Choose the slot")]
    public void Clicks_move_the_selection_and_a_click_of_the_other_kind_edits_the_team(string clicks, string selected, string team, string help)
    {
        // Stays null when no change is announced, and the comparison below is then skipped.
        string? shown = null;
        CampManager.instance!.onMembersChanged += m => shown = CampRig.Members(m);
        _help!.text = "";

        foreach (var name in clicks.Split(' ')) Click(name);

        Assert.Equal(selected, CampMemberChangeButton.current?.name ?? "");
        // Sorted, so the stored order does not matter; an empty team gives an empty string.
        Assert.Equal(team, string.Join(",", _camp.StoredTeam().Split(',', StringSplitOptions.RemoveEmptyEntries).Order()));
        if (shown != null) Assert.Equal(team, shown);
        Assert.StartsWith(help, _help.text);
    }

    [Fact]
    public void Slot_buttons_take_their_members_and_the_removal_button_follows_the_selection()
    {
        var slot1 = _board["Slot1"].GetComponent<CampMemberChangeButton>()!;
        var slot2 = _board["Slot2"].GetComponent<CampMemberChangeButton>()!;
        var remove = _board["Remove"];
        Assert.Equal(("P", null), (slot1.role?.PrefabName1, slot2.role));
        // The removal button is off in two ways: its disabled component ignores clicks, and Button
        // is not interactable.
        Assert.False(remove.GetComponent<CampMemberChangeButton>()!.enabled);
        Assert.False(remove.GetComponent<Button>()!.interactable);

        Click("Slot1");
        Assert.True(remove.GetComponent<CampMemberChangeButton>()!.enabled);
        Assert.True(remove.GetComponent<Button>()!.interactable);

        Click("Remove");
        Assert.Null(slot1.role);
        Assert.False(remove.GetComponent<CampMemberChangeButton>()!.enabled);
    }

    [Fact]
    public void A_team_update_clears_a_selection()
    {
        Click("R");

        // Space 0 with no role edits no slot of this board, yet the update still drops the
        // selection of R.
        CampManager.instance!.ChangeMember(0, null);

        Assert.Null(CampMemberChangeButton.current);
    }
}
