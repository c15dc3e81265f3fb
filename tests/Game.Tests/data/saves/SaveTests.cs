/*
 * Drives Save from start to finish on the running game that SaveDriverTest prepares, starting in
 * Camp_001. Slots are written through SaveCurrent or savedatanow, read through loadsavedata and
 * continued through loadclick. The tests check the data, the files on disk and the live progress
 * holder. A refused save must leave no file, and a slot that cannot be read must be kept under
 * another name.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Saves.Driver;

[Collection("engine")]
public sealed class ProgressSaveTests : SaveDriverTest
{
    public ProgressSaveTests() : base("Camp_001") { }

    [Fact]
    public void A_progress_save_reads_back_with_its_scene_and_progress_and_an_empty_snapshot()
    {
        live.MainData1.Money1 = 4321;
        live.MainData1.SceneClass1 = 1;
        live.MainData1.RoleDataList1.Add(Member("R01", "Aren", 30));

        Save.SaveCurrent(1);
        var read = Save.loadsavedata(1, false);

        Assert.Equal("Camp_001", read.SceneName1);
        Assert.Equal(DateTimeKind.Utc, read.Savetime.Kind);
        // The save time carries whole seconds only, so nothing is left over after dividing by the
        // ticks of a second.
        Assert.Equal(0, read.Savetime.Ticks % TimeSpan.TicksPerSecond);
        Assert.Equal(4321, read.MainData1.Money1);
        Assert.Equal("Aren", Assert.Single(read.MainData1.RoleDataList1).RoleData1.Name1);
        // A save made outside battle has no battlefield to record, so the lists are empty and the
        // round data holds its starting values.
        Assert.Empty(read.PlayerPointcontrol1);
        Assert.Empty(read.SceneList1);
        Assert.Empty(read.DragList1);
        Assert.Empty(read.StoneElseList1);
        Assert.Equal(1, read.Roundcontrol.NowActive);
        Assert.True(read.Roundcontrol.PlayerFlag1);
        Assert.Equal(0, read.Roundcontrol.MasterRoundCountrol1.roundcount);
        Assert.Equal(1, read.Roundcontrol.MasterRoundCountrol1.hitStatus);
        Assert.Equal(1, read.MapcontrolData.Round1);
        Assert.False(read.Mapchangedata.CheckPoint);
    }

    /// <summary>
    /// The first two names are in no catalogue, while GameStart02 is listed with type None; the two
    /// causes have different messages.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "無對應的場景資料！Nowhere")]
    [InlineData(null, "無對應的場景資料！")]
    [InlineData("GameStart02", "這場景不該存檔吧！SceneData(GameStart02, None)")]
    public void A_save_in_a_scene_that_should_not_save_is_refused_and_writes_nothing(string? scene, string message)
    {
        var data = Save.CreateCurrentSaveData();
        // Only the name in the data is replaced while Camp_001 stays active, so the check has to
        // go by the data and not by the running scene.
        data.SceneName1 = scene;

        var e = Assert.Throws<InvalidOperationException>(() => Save.savedatanow(data, 1));

        Assert.Equal(message, e.Message);
        Assert.False(File.Exists(SlotPath(1)));
    }

    [Fact]
    public void A_challenge_scene_saves_from_the_second_catalogue()
    {
        var data = Save.CreateCurrentSaveData();
        // This scene is missing from the first catalogue, so the lookup must go on to the
        // challenge one.
        data.SceneName1 = "Camp_000";

        Save.savedatanow(data, 1);

        Assert.Equal("Camp_000", Save.loadsavedata(1, false).SceneName1);
    }

    [Fact]
    public void A_battle_save_outside_a_battle_is_refused_and_writes_nothing()
    {
        // Camp_001 has type Camp, and setting this value does not make ActiveSave accept it.
        live.MainData1.SceneClass1 = 1;

        var e = Assert.Throws<InvalidOperationException>(() => Save.ActiveSave(1));

        Assert.Equal("僅供戰場使用！", e.Message);
        Assert.False(File.Exists(SlotPath(1)));
    }

    [Fact]
    public void A_battle_restore_of_a_camp_save_is_refused_after_reading_and_starts_nothing()
    {
        // The slot exists and is readable, so the refusal is about the kind of scene and not about
        // the file.
        Save.SaveCurrent(1);

        var e = Assert.Throws<InvalidOperationException>(() => Save.ActiveLoad(1));

        Assert.Equal("僅供戰場使用！", e.Message);
    }

    [Fact]
    public void A_slot_that_cannot_be_read_is_kept_aside_and_the_error_still_reaches_the_caller()
    {
        Save.SaveCurrent(1);
        // The first 50 bytes leave a file that exists but cannot be read in full.
        var damaged = File.ReadAllBytes(SlotPath(1))[..50];
        File.WriteAllBytes(SlotPath(1), damaged);

        // The failed read has a side effect: it moves the file away, which frees the slot, and
        // still throws.
        Assert.ThrowsAny<Exception>(() => Save.loadsavedata(1, false));

        Assert.False(File.Exists(SlotPath(1)));
        var aside = Assert.Single(SafeFile.FindSetAside(SlotPath(1), DataPersisterManager.DamagedLabel));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // A new save goes where the damaged one was and reads back; the damaged one stays kept.
        Save.SaveCurrent(1);
        Assert.Equal("Camp_001", Save.loadsavedata(1, false).SceneName1);
        Assert.True(File.Exists(aside));
        // A slot that was never written is reported as missing, which callers can tell apart from
        // a damaged one.
        Assert.Throws<FileNotFoundException>(() => Save.loadsavedata(0, false));
    }

    [Fact]
    public void A_slot_that_cannot_be_written_fails_to_its_caller_and_leaves_the_old_save()
    {
        Save.SaveCurrent(1);
        var saved = File.ReadAllBytes(SlotPath(1));
        // A folder with this name blocks the temporary file, so the save fails before the slot
        // itself is touched. SystemException covers both the I/O and the access error this may
        // raise.
        Directory.CreateDirectory(SlotPath(1) + ".tmp");

        Assert.ThrowsAny<SystemException>(() => Save.SaveCurrent(1));

        Assert.Equal(saved, File.ReadAllBytes(SlotPath(1)));
    }

    [Fact]
    public void Without_an_account_nothing_is_saved()
    {
        AccountManager.id = "";

        Assert.Throws<InvalidOperationException>(() => Save.SaveCurrent(1));
    }

    [Fact]
    public void A_slot_written_under_one_account_does_not_read_under_another()
    {
        Save.SaveCurrent(1);
        var bytes = File.ReadAllBytes(SlotPath(1));
        AccountManager.id = "PLAYER2";
        Directory.CreateDirectory(Path.GetDirectoryName(SlotPath(1))!);
        // The bytes now lie where PLAYER2's slot belongs, so only their content can cause the
        // refusal.
        File.WriteAllBytes(SlotPath(1), bytes);

        Assert.ThrowsAny<Exception>(() => Save.loadsavedata(1, false));
    }

    [Fact]
    public void Continuing_a_slot_hands_its_progress_over_and_lands_in_its_scene()
    {
        live.MainData1.Money1 = 777;
        live.MainData1.RoleDataList1.Add(Member("R01", "Aren", 30));
        Save.SaveCurrent(1);
        // Progress is emptied and the scene left only after saving, so 777 and Camp_001 can come
        // from nowhere but the slot.
        live.MainData1 = new PlayerMainData();
        Scenes.LoadSceneNow("Outside");

        Save.loadclick(1);
        // The scene change is not finished when loadclick returns, so the host has to run until it
        // is.
        host.RunUntil(() => Scenes.activeScene.name == "Camp_001");

        Assert.True(live.Control);
        Assert.Equal(1, live.Count);
        Assert.Equal(777, live.MainData1.Money1);
        Assert.Equal("Aren", Assert.Single(live.MainData1.RoleDataList1).RoleData1.Name1);
        // The holder must survive the scene change as the same component, not be replaced by a new
        // one.
        Assert.Same(live, ComponentFinder<SaveDataCS>.current);
    }

    [Fact]
    public void Continuing_a_missing_slot_fails_and_hands_nothing_over()
    {
        Assert.Throws<FileNotFoundException>(() => Save.loadclick(0));

        // The read fails before the holder is touched, so no handover is flagged or counted.
        Assert.False(live.Control);
        Assert.Equal(0, live.Count);
    }
}
