/*
 * Checks how VoucherData joins the packs stored in the account's file with the packs its static
 * voucherHooks produce, when it writes that file, and when it raises onUpdated. The tests register
 * hooks, call Update or Load, and compare the packs with the announcements gathered in _announced.
 * Load(true) includes the hook packs, Load(false) gives the stored ones. The last tests put
 * VoucherCheckTrigger components into a scene, where a Host step starts them and a later
 * announcement makes them check again. Hooks and event are static, so they are cleaned up around
 * each test.
 */
using Engine;
using Game.Tests.Saves;
using Muro;
using Muro.Sorvenhallow;
using TestSupport;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The account's voucher file, the packs hooks add, the announcements and the scene triggers.</summary>
[Collection(SaveFolderCollection.Name)]
public sealed class VoucherStoreTests : SaveFolderTest
{
    private readonly List<VoucherData> _announced = new();

    public VoucherStoreTests()
    {
        VoucherData.voucherHooks.Clear();
        VoucherData.onUpdated += _announced.Add;
    }

    public override void Dispose()
    {
        // A delegate made anew from the same list and method equals the one subscribed, so this
        // removes it. Without it the static event would keep calling into the list of a finished
        // test.
        VoucherData.onUpdated -= _announced.Add;
        VoucherData.voucherHooks.Clear();
        base.Dispose();
    }

    private static Voucher V(VoucherType type, string note) => new() { type = type, note = note };

    private static VoucherPack Pack(string id, params Voucher[] vouchers) => new() { id = id, vouchers = vouchers.ToList() };

    /// <summary>
    /// As a property this asks the persister at each use, so the path is not fixed when the class
    /// is first loaded.
    /// </summary>
    private static string FilePath => DataPersisterManager.GetPersister<VoucherData>(VoucherData.FILE_NAME).path;

    [Fact]
    public void Without_a_file_or_hooks_there_are_no_packs_and_no_notes()
    {
        var data = VoucherData.Load(true);
        Assert.Empty(data.packs);
        Assert.Empty(data.GetNotes(VoucherType.Money));
        // Loading must not create the file as a side effect.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void An_update_writes_only_a_change_and_announces_every_time()
    {
        var first = new VoucherData { packs = { Pack("shop", V(VoucherType.Money, "500")) } };
        Assert.True(VoucherData.Update(first));
        // The write time is kept besides the bytes, because rewriting equal content would leave
        // the bytes the same and only move the time.
        var written = File.GetLastWriteTimeUtc(FilePath);
        var bytes = File.ReadAllBytes(FilePath);

        var same = new VoucherData { packs = { Pack("shop", V(VoucherType.Money, "500")) } };
        Assert.False(VoucherData.Update(same));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));

        // Null means there is nothing new to store: the update reports no write, yet still
        // announces the stored content, which is the third "500" below.
        Assert.False(VoucherData.Update(null));
        Assert.True(VoucherData.Update(new VoucherData { packs = { Pack("shop", V(VoucherType.Money, "501")) } }));

        // Four updates give four announcements, although only the first and the last returned true
        // and wrote.
        Assert.Equal(4, _announced.Count);
        Assert.Equal(["500", "500", "500", "501"], _announced.Select(a => a.GetNotes(VoucherType.Money).Single()));
        Assert.Equal("501", VoucherData.Load(false).packs.Single().vouchers.Single().note);
    }

    [Fact]
    public void Hook_packs_come_first_in_registration_order_are_announced_and_never_stored()
    {
        VoucherData.voucherHooks["BalanceSetting_Normal"] = () => [V(VoucherType.Role, "Alchemist"), V(VoucherType.Money, "5000")];
        // A hook that returns null adds no pack, so "Nothing" is missing from the ids below.
        VoucherData.voucherHooks["Nothing"] = () => null;
        VoucherData.voucherHooks["BalanceSetting_Hard"] = () => [V(VoucherType.Role, "Alchemist"), V(VoucherType.Money, "2500")];
        VoucherData.Update(new VoucherData { packs = { Pack("shop", V(VoucherType.Item, "W1")) } });

        var data = VoucherData.Load(true);
        Assert.Equal(["BalanceSetting_Normal", "BalanceSetting_Hard", "shop"], data.packs.Select(p => p.id));
        Assert.Equal(["Alchemist", "Alchemist"], data.GetNotes(VoucherType.Role));
        // GetNotes keeps repeats while GetUnlockers gives each note once. The money notes stay
        // separate too and add up to 5000 + 2500 = 7500.
        Assert.Equal(["Alchemist"], data.GetUnlockers(VoucherType.Role));
        Assert.Equal(7500, data.GetNotes(VoucherType.Money).Sum(int.Parse));
        // Single also proves that Load(true) announces nothing: the one announcement comes from
        // Update, which was handed only "shop" but announced the hook packs with it.
        Assert.Equal(["BalanceSetting_Normal", "BalanceSetting_Hard", "shop"], _announced.Single().packs.Select(p => p.id));

        // Storing what was loaded keeps the stored packs only, sorted by id, equal ids in their order.
        data.packs.Add(Pack("bonus", V(VoucherType.Money, "1")));
        data.packs.Add(Pack("bonus", V(VoucherType.Money, "2")));
        // The list now holds two hook packs, "shop" and two "bonus" packs. The hook packs are left
        // out of the file and the rest is sorted by id, so "bonus" moves ahead of "shop" with 1
        // still before 2.
        Assert.True(VoucherData.UpdatePacks(data.packs));
        Assert.Equal(["bonus:1", "bonus:2", "shop:W1"], VoucherData.Load(false).packs.Select(p => p.id + ":" + p.vouchers[0].note));
    }

    [Fact]
    public void The_applied_copy_of_a_progress_keeps_hook_packs_through_a_save()
    {
        VoucherData.voucherHooks["BalanceSetting_Normal"] = () => [V(VoucherType.Money, "5000")];
        var main = new PlayerMainData();
        // The first clone gives the progress its own copy of the loaded data, and the second plays
        // the part of a save and load. Hook packs are left out only when the voucher file is
        // stored, so they must survive here.
        main.AppliedVoucher = DataSerializer.Clone(VoucherData.Load(true));
        var back = DataSerializer.Clone(main);
        Assert.Equal("BalanceSetting_Normal", back.AppliedVoucher!.packs.Single().id);
        Assert.True(VoucherData.EqualContent(main.AppliedVoucher, back.AppliedVoucher));
    }

    /// <summary>
    /// The type is stored as a number: 4 reads as Money, 2 as Role and 3 as Item. A lone object
    /// becomes a list of one. The list is then written and read again, which must give the same
    /// vouchers.
    /// </summary>
    [Theory]
    [InlineData("[{\"type\":4,\"note\":\"500\"},{\"type\":2,\"note\":\"Alchemist\"}]", "Voucher(Money:500),Voucher(Role:Alchemist)")]
    [InlineData("{\"type\":3,\"note\":\"C_EmberEye\"}", "Voucher(Item:C_EmberEye)")]
    [InlineData(" [ ] ", "")]
    public void Voucher_lists_read_arrays_and_single_objects(string json, string vouchers)
    {
        var list = VoucherPack.FromJson(json);
        Assert.Equal(vouchers, string.Join(",", list));
        Assert.Equal(vouchers, string.Join(",", VoucherPack.FromJson(VoucherPack.ToJson(list))));
    }

    [Fact]
    public void Content_is_compared_by_ids_types_notes_and_order()
    {
        var a = new VoucherData { packs = { Pack("p", V(VoucherType.Money, "1"), V(VoucherType.Role, "R")) } };
        Assert.True(VoucherData.EqualContent(a, DataSerializer.Clone(a)));
        // The same two vouchers in swapped order count as different content; the next line changes
        // only the pack id.
        Assert.False(VoucherData.EqualContent(a, new VoucherData { packs = { Pack("p", V(VoucherType.Role, "R"), V(VoucherType.Money, "1")) } }));
        Assert.False(VoucherData.EqualContent(a, new VoucherData { packs = { Pack("q", V(VoucherType.Money, "1"), V(VoucherType.Role, "R")) } }));
        Assert.False(VoucherData.EqualContent(a, null));
    }

    [Fact]
    public void Without_an_account_loading_and_updating_fail_with_the_account_error()
    {
        // An empty id means no account. Even an update with null, which has nothing to store, must
        // fail, and it must do so before anything is announced.
        AccountManager.id = "";
        var e = Assert.Throws<InvalidOperationException>(() => VoucherData.Update(null));
        Assert.StartsWith("玩家不存在", e.Message);
        Assert.Empty(_announced);
    }

    /// <summary>
    /// Keeps the names in the order the events fire, so a test sees a repeated or a misplaced event
    /// as well as a missing one.
    /// </summary>
    private sealed class Lamp
    {
        public readonly List<string> fired = new();
        public void Yes() => fired.Add("yes");
        public void No() => fired.Add("no");
    }

    private static (VoucherCheckTrigger trigger, Lamp lamp) Trigger(VoucherType type, string value)
    {
        var lamp = new Lamp();
        var trigger = new SceneObject("Trigger").AddComponent<VoucherCheckTrigger>();
        trigger.type = type;
        trigger.value = value;
        // The listeners are attached before any host step, since the trigger makes its first check
        // when it starts.
        trigger.onCheckYes.AddListener(lamp.Yes);
        trigger.onCheckNo.AddListener(lamp.No);
        return (trigger, lamp);
    }

    [Fact]
    public void A_pack_id_trigger_fires_no_before_the_finish_hook_and_yes_once_it_is_announced()
    {
        var host = new Host();
        // With type None the value is compared with the pack ids; with Money, as in the next
        // trigger, with the notes of that type.
        var (_, lamp) = Trigger(VoucherType.None, "BalanceSetting_Normal");
        var (_, money) = Trigger(VoucherType.Money, "5000");
        host.Step(0.02f);
        Assert.Equal(["no"], lamp.fired);
        Assert.Equal(["no"], money.fired);

        VoucherData.voucherHooks["BalanceSetting_Normal"] = () => [V(VoucherType.Money, "5000")];
        // Nothing is stored by this call, but its announcement carries the new hook pack, and both
        // triggers answer it at once without another host step.
        VoucherData.Update(null);
        Assert.Equal(["no", "yes"], lamp.fired);
        Assert.Equal(["no", "yes"], money.fired);
    }

    [Fact]
    public void Triggers_that_start_in_one_frame_share_one_load_and_a_disabled_one_stays_silent()
    {
        var host = new Host();
        var loads = 0;
        // The hook counts the loads that run the hooks. It returns null, so no pack appears and
        // the triggers answer "no".
        VoucherData.voucherHooks["Counter"] = () => { loads++; return null; };
        var (_, first) = Trigger(VoucherType.Role, "Alchemist");
        var (_, second) = Trigger(VoucherType.Role, "Alchemist");
        var (silent, quiet) = Trigger(VoucherType.Role, "Alchemist");
        // Disabled before the first step, so this trigger does not get to its check at start.
        silent.enabled = false;
        host.Step(0.02f);
        Assert.Equal(1, loads);
        Assert.Equal(["no"], first.fired);
        Assert.Equal(["no"], second.fired);

        // A trigger that starts in a later frame needs a load of its own, which makes 2. The
        // second step after it shows that further frames add neither loads nor events.
        var (_, later) = Trigger(VoucherType.Role, "Alchemist");
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(2, loads);
        Assert.Equal(["no"], later.fired);
        Assert.Empty(quiet.fired);
    }
}
