/*
 * Tests the camp hub, CampManager, from start-up to shutdown: what it publishes, how it edits
 * money, team, role and selection, and when it writes the save. Start-up is spread over frames:
 * the first prepares the data, the second publishes and saves, and after the third the hub also
 * answers vouchers. Tests subscribe to the hub's events, call it, advance frames with CampRig and
 * compare the events, the stored data, the log lines and the write counter. Counts are taken
 * relative to a value read just before the action, since start-up itself writes once.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The shared xUnit collection keeps these tests from running in parallel with others in it, which
/// matters because CampManager.instance and AccountManager.id are static.
/// </summary>
[Collection("engine")]
public sealed class CampManagerTests : IDisposable
{
    private readonly CampRig _camp = new();

    public void Dispose() => _camp.Dispose();

    /// <summary>
    /// Work is split over two frames. After the first, the scene is recorded, HP has gone from 3 to
    /// 40 and the live progress record is reset, but nothing is published. The second publishes
    /// missions, money and team in that order and writes the save.
    /// </summary>
    [Fact]
    public void The_start_up_marks_the_camp_heals_the_party_publishes_once_and_writes_one_save()
    {
        var aldren = _camp.Join("Aldren", 1, hp: 3, maxHp: 40);
        _camp.Team("1:Aldren");
        _camp.data.Money1 = 700;
        _camp.live.Control = true;
        _camp.live.Count = 1;
        var published = new List<string>();
        var hub = _camp.Open()!;
        // Subscribed between Open and the first frame, so no start-up event can be missed and the
        // empty list after frame one is a real result.
        hub.onMissionsChanged += m => published.Add("missions " + string.Join(",", m.Select(s => s.name)));
        hub.onMoneyChanged += m => published.Add("money " + m);
        hub.onMembersChanged += m => published.Add("team " + CampRig.Members(m));

        _camp.Frames(1);
        Assert.Equal((1, "Camp_A", 40), (_camp.data.SceneClass1, _camp.data.SceneID1, aldren.HP1));
        Assert.Equal((false, 0), (_camp.live.Control, _camp.live.Count));
        Assert.Empty(published);

        _camp.Frames(1);
        Assert.Equal(["missions Battle_B", "money 700", "team 1:Aldren"], published);
        Assert.Same(aldren, hub.currentRole);
        Assert.Equal(1, _camp.writes);
        var saved = Save.loadsavedata(CampManager.SAVE_SLOT, false);
        Assert.Equal(("Camp_A", 1, 700), (saved.SceneName1, saved.MainData1.SceneClass1, saved.MainData1.Money1));

        // Idle frames must add no write, which rules out a save request that stays set after being
        // served.
        _camp.Frames(5);
        Assert.Equal(1, _camp.writes);
    }

    /// <summary>
    /// Four edits and a delayed save share one frame, and the write counter stands still until that
    /// frame ends. The single write then holds the final state: 300 rather than 250, and Mirelle in
    /// the team.
    /// </summary>
    [Fact]
    public void Every_change_of_a_frame_ends_in_one_write_at_the_end_of_that_frame()
    {
        _camp.Join("Aldren", 1);
        var mirelle = _camp.Join("Mirelle", 2);
        var hub = _camp.Started();
        var before = _camp.writes;

        hub.ChangeMoney(250);
        hub.ChangeMember(2, mirelle);
        hub.ChangeRole(mirelle);
        hub.SavePlayer(true);
        hub.ChangeMoney(300);
        Assert.Equal(before, _camp.writes);

        _camp.Frames(1);
        Assert.Equal(before + 1, _camp.writes);
        var saved = Save.loadsavedata(CampManager.SAVE_SLOT, false).MainData1;
        Assert.Equal(300, saved.Money1);
        Assert.Equal("Mirelle", Assert.Single(saved.TeamList1.Single(t => t.TeamID1 == 1).RoleName1).RoleName1);

        _camp.Frames(3);
        Assert.Equal(before + 1, _camp.writes);
    }

    /// <summary>
    /// The immediate save also settles the delayed one requested before it. If the request stayed
    /// set, the next frame would write the same data a second time.
    /// </summary>
    [Fact]
    public void A_delayed_save_followed_by_an_immediate_one_writes_once_at_the_second_call()
    {
        _camp.Join("Aldren", 1);
        var hub = _camp.Started();
        var before = _camp.writes;

        hub.SavePlayer(true);
        hub.SavePlayer(false);
        Assert.Equal(before + 1, _camp.writes);

        _camp.Frames(2);
        Assert.Equal(before + 1, _camp.writes);
    }

    /// <summary>
    /// With no account set, changes reach the data in memory but no save. The account is then
    /// restored and two frames run, so that a request still waiting would show up as a write.
    /// </summary>
    [Fact]
    public void Without_an_account_the_camp_works_in_memory_and_leaves_nothing_pending()
    {
        _camp.Join("Aldren", 1);
        AccountManager.id = "";
        var hub = _camp.Started();
        hub.ChangeMoney(90);
        _camp.Frames(1);

        AccountManager.id = "camp-tester";
        _camp.Frames(2);

        Assert.Equal(0, _camp.writes);
        Assert.False(Save.GetPersister(CampManager.SAVE_SLOT).exist);
        Assert.Equal(90, _camp.data.Money1);
    }

    /// <summary>
    /// Negative amounts are clamped before they are stored, published and logged: -20 becomes 0 in
    /// all three places.
    /// </summary>
    [Theory]
    [InlineData(-20, 0)]
    [InlineData(0, 0)]
    [InlineData(1500, 1500)]
    public void Money_is_stored_and_published_never_below_zero(int asked, int stored)
    {
        var hub = _camp.Started();
        // Starts at -1, a value the hub does not publish, so a missing event cannot pass for a
        // published 0.
        var published = -1;
        hub.onMoneyChanged += m => published = m;

        hub.ChangeMoney(asked);

        Assert.Equal((stored, stored), (_camp.data.Money1, published));
        Assert.Contains("變更金錢：" + stored, _camp.logs);
    }

    /// <summary>
    /// Teams are written as slot:name pairs. Slots 0 and -1 edit nothing and schedule no save, yet
    /// the team is still published, so views can refresh. Putting a role in a slot first removes it
    /// from the one it held, which keeps a role from standing in two slots.
    /// </summary>
    [Theory]
    // slot 2 with X while X sits in slot 3 and Y in slot 2: Y leaves, X moves, slot 3 empties
    [InlineData("1:P,2:Y,3:X", 2, "X", "1:P,2:X", true)]
    [InlineData("1:P", 3, "X", "1:P,3:X", true)]
    [InlineData("1:P,2:X", 1, null, "2:X", true)]
    // emptying the team schedules no save of its own
    [InlineData("2:Y", 2, null, "", false)]
    [InlineData("1:P,2:X", 0, "Y", "1:P,2:X", false)]
    [InlineData("1:P,2:X", -1, null, "1:P,2:X", false)]
    // a member whose role left the party is dropped instead of failing the team
    [InlineData("1:P,2:Gone", 0, null, "1:P", false)]
    public void ChangeMember_edits_the_slot_and_republishes_the_team(string team, int space, string? role, string published, bool saves)
    {
        var party = new[] { "P", "X", "Y" }.ToDictionary(k => k, k => _camp.Join(k));
        var hub = _camp.Started();
        // Stored after start-up, so the first publication the handler sees comes from ChangeMember
        // and not from the hub's opening round.
        _camp.Team(team);
        // An emptied team is published as an empty string, so the starting value has to be
        // something else to tell that from no event.
        var shown = "none";
        hub.onMembersChanged += m => shown = CampRig.Members(m);
        var before = _camp.writes;

        hub.ChangeMember(space, role == null ? null : party[role]);
        _camp.Frames(1);

        Assert.Equal(published, shown);
        // The stored members need not be in slot order, so the pairs are sorted before comparing;
        // the leading slot digit makes text order equal slot order.
        Assert.Equal(published, string.Join(",", _camp.StoredTeam().Split(',').Order()));
        Assert.Equal(saves ? before + 1 : before, _camp.writes);
        Assert.Contains(published.Length == 0 ? "狼勒！" : "變更陣容：" + published.Replace(",", ", "), _camp.logs);
    }

    /// <summary>
    /// Neither entry fits: one is active with id 0, the other has id 1 but is not active. The hub
    /// adds a third and edits that one. The total of 3 shows that start-up and the edit share a
    /// single added entry.
    /// </summary>
    [Fact]
    public void Without_an_active_camp_team_a_blank_one_is_added_and_the_edit_goes_on()
    {
        var kestrel = _camp.Join("Kestrel");
        _camp.data.TeamList1.Add(new SaveDataCS.TeamData { TeamID1 = 0, ActiveOrStandBy1 = true });
        _camp.data.TeamList1.Add(new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = false });
        var hub = _camp.Started();

        hub.ChangeMember(1, kestrel);

        var camp = Assert.Single(_camp.data.TeamList1, t => t is { TeamID1: 1, ActiveOrStandBy1: true });
        Assert.Equal("Kestrel", Assert.Single(camp.RoleName1).RoleName1);
        Assert.Equal(3, _camp.data.TeamList1.Count);
        Assert.Contains("無可用的陣容清單，已新增空白清單代用！", _camp.warnings);
    }

    /// <summary>
    /// Priorities of zero do not count, so 0,2 gives the second role. When none is positive, as in
    /// 0,0, the first role in the party is taken.
    /// </summary>
    [Theory]
    [InlineData("3,1,2", 1)]
    [InlineData("0,0", 0)]
    [InlineData("0,2", 1)]
    public void A_role_change_to_none_shows_the_party_role_with_the_smallest_positive_priority(string priorities, int shown)
    {
        var roles = priorities.Split(',').Select((p, i) => _camp.Join("R" + i, int.Parse(p))).ToArray();
        var hub = _camp.Started();
        PropertyBasic? published = null;
        hub.onRoleChanged += r => published = r;

        // Moves to some other role first, so that the fallback has to make a real change; for
        // 3,1,2 that is R0, before the null brings up R1.
        hub.ChangeRole(roles.First(r => r != roles[shown]));
        hub.ChangeRole(null);

        Assert.Same(roles[shown], hub.currentRole);
        Assert.Same(roles[shown], published);
    }

    /// <summary>
    /// The inner view can be reached twice, as a child of the panel and through the outers list,
    /// and it is inactive as well. It must still be updated exactly once, like the outer view that
    /// only the list leads to.
    /// </summary>
    [Fact]
    public void The_shown_role_reaches_every_role_view_of_the_property_panel_once()
    {
        var aldren = _camp.Join("Aldren", 1);
        var views = new List<RecordingView>();
        var hub = _camp.Started(_ =>
        {
            var panel = new SceneObject("RolePanel").AddComponent<PropertyPanel>();
            var inner = new SceneObject("Inner");
            inner.transform.SetParent(panel.transform, false);
            inner.SetActive(false);
            views.Add(inner.AddComponent<RecordingView>());
            var outer = new SceneObject("Outer");
            views.Add(outer.AddComponent<RecordingView>());
            panel.outers.Add(outer);
            panel.outers.Add(inner);
        });
        // Drops what the views received during start-up, leaving the one ChangeRole below to be
        // counted.
        views.ForEach(v => v.shown.Clear());

        hub.ChangeRole(aldren);

        Assert.All(views, v => Assert.Equal([aldren], v.shown));
    }

    /// <summary>
    /// The type published comes from the item's Class1 when there is an item record, even the empty
    /// NOONE one, which goes out as null with Armor although Weapon was passed. Without a record
    /// the passed type is kept. When both skills are given, the active one wins and the passive is
    /// published as null.
    /// </summary>
    [Fact]
    public void Selections_publish_the_item_with_its_own_type_and_an_active_skill_over_a_passive()
    {
        // These tables supply the display names the log lines are checked for: S_Test turns into
        // Test Strike and P_Test into Test Habit.
        _camp.assets.Write("Skill_Text.csv", "ID,ENName\nS_Test,Test Strike\n").Write("PassiveSkill_Text.csv", "ID,ENName\nP_Test,Test Habit\n");
        var aldren = _camp.Join("Aldren");
        var hub = _camp.Started();
        var items = new List<(PropertyBasic?, ItemData?, ItemType)>();
        var skills = new List<(PropertyBasic?, Magie?, PassiveSkill?)>();
        hub.onItemSelected += (r, i, t) => items.Add((r, i, t));
        hub.onSkillSelected += (r, a, p) => skills.Add((r, a, p));
        var empty = new ItemData { ID1 = "NOONE", Class1 = "Armor" };
        var sword = new ItemData { ID1 = "W_Test", Name1 = "Test Sword", Class1 = "Weapon" };
        var active = new Magie { MID1 = "S_Test" };
        var passive = new PassiveSkill { ID1 = "P_Test" };

        hub.SelectItem(aldren, empty, ItemType.Weapon);
        hub.SelectItem(null, null, ItemType.Armor);
        hub.SelectItem(null, sword, ItemType.Literature);
        hub.SelectSkill(aldren, active, passive);
        hub.SelectSkill(null, null, passive);

        Assert.Equal([(aldren, null, ItemType.Armor), (null, null, ItemType.Armor), (null, sword, ItemType.Weapon)], items);
        Assert.Equal([(aldren, active, null), (null, null, passive)], skills);
        Assert.Contains("取消選擇裝備。", _camp.logs);
        Assert.Contains("選擇 閒置 的 W_Test Test Sword", _camp.logs);
        Assert.Contains("選擇 Aldren 的 S_Test Test Strike。", _camp.logs);
        Assert.Contains("選擇 閒置 的 P_Test Test Habit。", _camp.logs);
    }

    /// <summary>
    /// The second component reports an error instead of replacing the static instance, so code
    /// holding the first hub keeps talking to the live one.
    /// </summary>
    [Fact]
    public void A_second_hub_is_refused_and_the_first_stays_live()
    {
        var first = _camp.Started();
        using var errors = new TestSupport.LogCollector(LogType.Exception, LogType.Error);

        new SceneObject("Camp2").AddComponent<CampManager>();

        Assert.Same(first, CampManager.instance);
        Assert.Contains(errors, e => e.Contains("營地主控件不應該同時有兩份！？"));
    }

    /// <summary>
    /// The live record is destroyed before Open, so the hub has nothing to start from: no instance
    /// is set and no save is written, however many frames pass.
    /// </summary>
    [Fact]
    public void Without_a_live_progress_record_the_hub_stays_idle()
    {
        EngineObject.DestroyImmediate(_camp.live.sceneObject);

        Assert.Null(_camp.Open());
        _camp.Frames(3);

        Assert.Null(CampManager.instance);
        Assert.Equal(0, _camp.writes);
    }

    /// <summary>
    /// The pending save is written while the scene is being left, because the hub will not see the
    /// end of another frame. It still names Camp_A, not the scene being entered, and the two later
    /// frames add no second write.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_with_a_pending_save_writes_once_at_once()
    {
        _camp.Join("Aldren", 1);
        var hub = _camp.Started();
        Scenes.Register("Elsewhere", _ => { });
        var before = _camp.writes;

        hub.ChangeMoney(42);
        Scenes.LoadSceneNow("Elsewhere");
        Assert.Equal(before + 1, _camp.writes);
        _camp.Frames(2);

        Assert.Equal(before + 1, _camp.writes);
        Assert.Null(CampManager.instance);
        Assert.Equal(("Camp_A", 42), (Save.loadsavedata(1, false).SceneName1, Save.loadsavedata(1, false).MainData1.Money1));
    }

    /// <summary>
    /// No frame runs between the change and the quit, so the write seen here can come only from the
    /// quit itself.
    /// </summary>
    [Fact]
    public void Quitting_the_application_writes_a_pending_save_at_once_and_stops_the_hub()
    {
        _camp.Join("Aldren", 1);
        var hub = _camp.Started();
        hub.ChangeMoney(77);
        var before = _camp.writes;

        Engine.Application.Quit();

        Assert.Equal(before + 1, _camp.writes);
        Assert.Null(CampManager.instance);
        Assert.Equal(77, Save.loadsavedata(1, false).MainData1.Money1);
    }

    /// <summary>
    /// Unlike a scene change or a quit, a logout discards the waiting save. The account id is put
    /// back before the frames run; otherwise a leftover request would go unnoticed for lack of an
    /// account.
    /// </summary>
    [Fact]
    public void A_logout_stops_the_hub_drops_the_pending_save_and_a_new_camp_can_start()
    {
        _camp.Join("Aldren", 1);
        var hub = _camp.Started();
        hub.ChangeMoney(42);
        var before = _camp.writes;

        AccountManager.Logout();
        AccountManager.id = "camp-tester";
        _camp.Frames(2);

        Assert.Null(CampManager.instance);
        Assert.Equal(before, _camp.writes);
        Assert.NotNull(_camp.Open());
    }

    /// <summary>
    /// Kestrel is removed from the stored party while still being the shown role. The voucher event
    /// makes the hub check the role again, fall back to Aldren, publish the money and write
    /// immediately, with nothing left over for the next frame.
    /// </summary>
    [Fact]
    public void A_voucher_update_refreshes_the_camp_falls_back_from_a_role_that_left_and_writes_at_once()
    {
        var aldren = _camp.Join("Aldren", 1);
        var kestrel = _camp.Join("Kestrel", 5);
        var hub = _camp.Started();
        hub.ChangeRole(kestrel);
        _camp.data.RoleDataList1.RemoveAll(r => r.RoleData1 == kestrel);
        var before = _camp.writes;
        var money = -1;
        hub.onMoneyChanged += m => money = m;

        VoucherData.RaiseUpdated(new VoucherData());

        Assert.Same(aldren, hub.currentRole);
        Assert.Equal(_camp.data.Money1, money);
        Assert.Equal(before + 1, _camp.writes);
        _camp.Frames(1);
        Assert.Equal(before + 1, _camp.writes);
    }

    /// <summary>
    /// After two frames the hub has published its data but does not yet answer the voucher event;
    /// one more frame and the same event causes a write.
    /// </summary>
    [Fact]
    public void Vouchers_and_logout_reach_the_hub_only_once_its_start_up_has_ended()
    {
        _camp.Join("Aldren", 1);
        _camp.Open();
        _camp.Frames(2);
        var before = _camp.writes;

        VoucherData.RaiseUpdated(new VoucherData());
        Assert.Equal(before, _camp.writes);

        _camp.Frames(1);
        VoucherData.RaiseUpdated(new VoucherData());
        Assert.Equal(before + 1, _camp.writes);
    }

    /// <summary>
    /// With nobody to fall back to, asking for no role publishes a single null, so role views must
    /// accept one.
    /// </summary>
    [Fact]
    public void An_empty_party_gives_a_camp_without_a_shown_role()
    {
        var hub = _camp.Started();
        var roles = new List<PropertyBasic?>();
        hub.onRoleChanged += roles.Add;

        hub.ChangeRole(null);

        Assert.Null(hub.currentRole);
        Assert.Equal([null], roles);
        Assert.Contains("狼勒！", _camp.logs);
    }

    /// <summary>
    /// Stands in the scene as a role view and keeps a list of its updates, so a test can see a
    /// double update and not just the last role shown.
    /// </summary>
    private sealed class RecordingView : Behaviour, IRoleView
    {
        public readonly List<PropertyBasic> shown = new();

        public void UpdateView(PropertyBasic role) => shown.Add(role);
    }
}
