/*
 * Checks the rules that tie the save folder to the stored account id, and the whole-second UTC
 * time used for saves. Setting AccountManager.id does more than store it: a changed id clears the
 * folder, while files found with no id known are set aside and come back when their own id logs
 * in. The tests bring about that unknown state by swapping the preferences for empty ones in
 * memory, which leaves the files in place.
 */
using Engine;
using Game.Tests.Saves;
using Muro;
using Xunit;

namespace Game.Tests.Boot;

[Collection(SaveFolderCollection.Name)]
public class AccountManagerTests : SaveFolderTest
{
    [Theory]
    [InlineData(true, "PLAYER1", null)]
    [InlineData(false, "", null)]
    [InlineData(true, "", "玩家不存在：不可存取進度")]
    [InlineData(false, "PLAYER1", "玩家已存在：不可存取進度")]
    public void AssertExist_refuses_when_the_condition_differs(bool condition, string id, string? message)
    {
        AccountManager.id = id;
        // Record.Exception gives null when nothing is thrown, which is what the rows with a null
        // message expect.
        var e = Record.Exception(() => AccountManager.AssertExist(condition, "存取進度"));
        Assert.Equal(message, e?.Message);
        if (e != null) Assert.IsType<InvalidOperationException>(e);
    }

    [Fact]
    public void A_new_id_clears_the_save_folder_and_the_same_id_keeps_it()
    {
        WriteSave("savedata1", 1);
        AccountManager.id = "PLAYER1";
        Assert.Single(DataPersisterManager.GetFiles());

        AccountManager.id = "PLAYER2";
        Assert.False(Directory.Exists(Folder));
        Assert.Equal("PLAYER2", Preferences.GetString("id"));
        Assert.True(AccountManager.exist);

        // A null id removes the stored key, so the account no longer exists.
        AccountManager.id = null!;
        Assert.False(Preferences.HasKey("id"));
        Assert.False(AccountManager.exist);
    }

    private static string[] Unclaimed() => SafeFile.FindSetAside(Folder, DataPersisterManager.UnclaimedLabel);

    [Theory]
    [InlineData("PLAYER1")]
    [InlineData("local-0123456789abcdef")]
    public void Saves_found_while_no_id_is_known_are_kept_aside_until_their_own_id_logs_in(string next)
    {
        WriteSave("savedata1", 7);
        WriteSave("voucherdata", 3);
        // The preferences were lost: no id is known, the folder's files stay where they were.
        Preferences.UseMemory();
        Assert.False(AccountManager.exist);

        AccountManager.id = next;
        if (next != "PLAYER1")
        {
            Assert.Empty(DataPersisterManager.GetFiles());
            // Both files go into one set-aside folder.
            Assert.Equal(2, Directory.GetFiles(Assert.Single(Unclaimed())).Length);
            // A later login with the old id finds them.
            AccountManager.id = "PLAYER1";
        }

        Assert.Equal((7, 3), (PriceIn("savedata1"), PriceIn("voucherdata")));
        Assert.Empty(Unclaimed());
    }

    [Fact]
    public void Saves_kept_aside_stay_through_logins_that_cannot_read_them()
    {
        WriteSave("savedata1", 7);
        Preferences.UseMemory();
        // PLAYER1's save (7) is set aside here and local-one's (8) at the next unknown start,
        // making two. The logout and the login of PLAYER3 leave both alone, and each returns only
        // to its own id.
        AccountManager.id = "local-one";
        WriteSave("savedata1", 8);
        Preferences.UseMemory();
        AccountManager.id = "local-two";
        AccountManager.Logout();
        AccountManager.id = "PLAYER3";

        Assert.Equal(2, Unclaimed().Length);
        AccountManager.id = "local-one";
        Assert.Equal(8, PriceIn("savedata1"));
        AccountManager.id = "PLAYER1";
        Assert.Equal(7, PriceIn("savedata1"));
        Assert.Empty(Unclaimed());
    }

    [Fact]
    public void Record_time_is_utc_cut_to_whole_seconds()
    {
        // At 999 ms, rounding would give second 31; the expected 30 shows that the fraction is cut
        // off.
        var local = new DateTime(2018, 5, 1, 10, 20, 30, DateTimeKind.Local).AddMilliseconds(999);
        var time = new RecordTime(local);

        Assert.Equal(local.ToUniversalTime().AddMilliseconds(-999), (DateTime)time);
        Assert.Equal(DateTimeKind.Utc, ((DateTime)time).Kind);
        Assert.Equal(new RecordTime(new DateTime(2018, 5, 1, 10, 20, 30, DateTimeKind.Utc)), RecordTime.Parse("2018-05-01 10:20:30"));
        Assert.Equal("2018-05-01 10:20:30", RecordTime.Parse("2018-05-01 10:20:30").ToString());
    }
}
