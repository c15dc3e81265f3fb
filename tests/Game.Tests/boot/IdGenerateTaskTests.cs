/*
 * Tests how IdGenerateTask draws candidate account ids and asks the account client about each
 * until one is free. The constructor puts a counting fake into the AccountManager and writes a
 * small excluded-word file into temporary assets. The fake keeps each id it is asked about, so the
 * tests read lengths, order and number of attempts from that list. Fake and file must be in place
 * before a task is built, because with no delay the whole search is over when the task's
 * constructor returns.
 */
using Engine;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>New account ids: their form, their growth when ids are taken, excluded words, the time-out.</summary>
[Collection("engine")]
public sealed class IdGenerateTaskTests : IDisposable
{
    private readonly Host _host;
    private readonly TempAssets _assets = new();
    private readonly CountingClient _client = new();

    public IdGenerateTaskTests()
    {
        Log.sink = null;
        _host = new Host();
        // Lower case, a blank line and mixed line endings are put in on purpose; the loader must
        // still yield just FCK and XXX.
        _assets.Write("Exclude_ID.txt", "fck\r\n\r\nXXX\n");
        new SceneObject("GameManager").AddComponent<AccountManager>().clients = [_client];
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _assets.Dispose();
    }

    /// <summary>Answers "taken" for the first <see cref="taken"/> checks, after <see cref="delay"/> seconds each.</summary>
    private sealed class CountingClient : AccountClient
    {
        /// <summary>
        /// Fields are set by a test before it builds its task; the defaults mean the first id is
        /// free, at once and without error.
        /// </summary>
        public int taken;
        public float delay;
        public string? error;
        public readonly List<string> checkedIds = new();

        public override IAsyncTask<bool> CheckRegistered(string id)
        {
            checkedIds.Add(id);
            // The id is already in the list, so the count includes it: with taken at 0 the first
            // check gives 1 <= 0, free. The answer is fixed here, before the delay, so later
            // checks cannot change it.
            var answer = checkedIds.Count <= taken;
            var task = new DelayAsyncTask<bool>(() => answer, delay);
            // With an error set, the same delayed task is wrapped so that it reports the error
            // when it ends.
            return error == null ? task : new AdaptAsyncTask<bool>(task) { errorer = () => error };
        }

        /// <summary>
        /// Generating an id may only ask whether it is registered; the remaining client calls throw
        /// to expose any other use.
        /// </summary>
        public override IAsyncTask Register(string id) => throw new NotSupportedException();
        public override IAsyncTask RegisterBySocial(string id, SocialData data) => throw new NotSupportedException();
        public override IAsyncTask<string> SearchBySocial(SocialData data) => throw new NotSupportedException();
        public override IAsyncTask Login(string id) => throw new NotSupportedException();
        public override IAsyncTask CheckLogin(string id) => throw new NotSupportedException();
        public override IAsyncTask BindSocial(string id, SocialData data) => throw new NotSupportedException();
        public override IAsyncTask<SocialData?> FetchSocial(string id) => throw new NotSupportedException();
        public override IAsyncTask SetDevice(string id, string device) => throw new NotSupportedException();
        public override IAsyncTask UploadFile(string id, RecordTime time, byte[] bytes) => throw new NotSupportedException();
        public override IAsyncTask<RecordTime> GetFileTime(string id) => throw new NotSupportedException();
        public override IAsyncTask<byte[]?> DownloadFile(string id) => throw new NotSupportedException();
    }

    [Fact]
    public void A_free_id_is_six_characters_of_the_account_alphabet()
    {
        var task = new IdGenerateTask(0f);
        Assert.True(task.finish);
        var id = task.result.value!;
        // The pattern allows the digits and capitals except I, L, O and U, 32 characters in all.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{6}$", id);
        Assert.True(AccountClient.IsValidId(id));
        Assert.Equal([id], _client.checkedIds);
    }

    [Fact]
    public void Every_hundred_taken_ids_add_a_character_up_to_nine()
    {
        // Checks 1 to 100 use six characters, 101 to 200 seven, 201 to 300 eight, and 301 to 451
        // nine. The 451st is the free one and becomes the result.
        _client.taken = 450;
        var task = new IdGenerateTask(0f);
        Assert.True(task.finish);

        var lengths = _client.checkedIds.Select(id => id.Length).ToArray();
        Assert.Equal(451, lengths.Length);
        Assert.Equal(Enumerable.Repeat(6, 100).Concat(Enumerable.Repeat(7, 100)).Concat(Enumerable.Repeat(8, 100)).Concat(Enumerable.Repeat(9, 151)), lengths);
        Assert.Equal(_client.checkedIds[^1], task.result.value);
    }

    /// <summary>
    /// The length is 6 plus one for each full hundred taken, capped at 9: 299 gives 8, 300 gives 9,
    /// and 1000 still gives 9.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(99, 6)]
    [InlineData(100, 7)]
    [InlineData(199, 7)]
    [InlineData(200, 8)]
    [InlineData(299, 8)]
    [InlineData(300, 9)]
    [InlineData(1000, 9)]
    public void The_id_found_after_that_many_taken_ones_has_its_length(int taken, int length)
    {
        _client.taken = taken;
        var task = new IdGenerateTask(0f);
        Assert.Equal(length, task.result.value!.Length);
        Assert.Equal(taken + 1, _client.checkedIds.Count);
    }

    [Fact]
    public void Excluded_words_are_read_in_upper_case_and_never_checked()
    {
        Assert.Equal(["FCK", "XXX"], IdGenerateTask.LoadExcludes());
        // Every letter excluded: only all-digit candidates (about one draw in a thousand) are checked.
        _assets.Write("Exclude_ID.txt", string.Join("\n", IdGenerateTask._characters.Where(char.IsLetter).Select(c => c.ToString())));
        // Both resets are needed so that the rewritten word file is read instead of the one loaded
        // above.
        ResourceLoader.Reset();
        Engine.Resources.UnloadAll();

        // Ten of the 32 characters are digits, so a draw passes with chance (10/32)^6, roughly 1
        // in 1074. The task must keep drawing past the excluded ones.
        for (var i = 0; i < 5; i++) Assert.Matches("^[0-9]{6}$", new IdGenerateTask(0f).result.value);
        Assert.All(_client.checkedIds, id => Assert.Matches("^[0-9]{6}$", id));
    }

    [Fact]
    public void The_time_out_is_checked_between_candidates()
    {
        _client.taken = int.MaxValue;
        _client.delay = 0.4f;
        // Checks start at 0, 0.4 and 0.8 seconds. At 1.0 the third is still pending, so the task
        // is not finished; it returns at 1.2, past the limit, and no fourth check starts.
        var task = new IdGenerateTask(1f);
        _host.Run(1f);
        Assert.False(task.finish);
        _host.Run(0.5f);
        Assert.Equal((true, "NetworkTimeout"), (task.finish, task.error));
        Assert.Equal(3, _client.checkedIds.Count);
    }

    [Fact]
    public void A_check_error_ends_the_task_with_it()
    {
        // The fake would call the id free here, yet the error wins and no result is given.
        _client.error = "NotAccessible";
        var task = new IdGenerateTask(0f);
        Assert.Equal((true, "NotAccessible"), (task.finish, task.error));
        Assert.Null(task.result);
    }
}
