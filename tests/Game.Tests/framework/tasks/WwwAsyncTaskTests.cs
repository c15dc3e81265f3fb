/*
 * Sends real requests to a loopback server and checks how WwwAsyncTask builds them, limits their
 * time and hands back result or error. Two clocks are at work: the request runs in real time,
 * while the task advances with frames stepped by hand. StepUntilFinished joins the two for tests
 * that need an answer. The time-out tests step directly against a route that hangs, so they need
 * no real waiting. Each test has its own server, closed in Dispose.
 */
using System.Text;
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Tasks;

[Collection("engine")]
public sealed class WwwAsyncTaskTests : IDisposable
{
    private readonly Host _host;
    private readonly LocalHttpServer _server = new();

    public WwwAsyncTaskTests()
    {
        Log.sink = null;
        _host = new Host();
        AppUtility.Reset();
    }

    public void Dispose() => _server.Dispose();

    // Frames of the manual clock while the real request runs on the loopback.
    private void StepUntilFinished(IAsyncTask task)
    {
        // Measured on the system clock, so a request that hangs fails the test instead of looping
        // forever.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.finish)
        {
            Assert.True(DateTime.UtcNow < deadline, "request never finished");
            // The pause gives the real request time to move on. The task's own time-out counts the
            // stepped frames, so 10 s lasts 600 turns of this loop.
            Thread.Sleep(1);
            _host.Step(1f / 60f);
        }
    }

    private static Dictionary<string, string> PassKey => new() { ["PassKey"] = "k1" };

    [Fact]
    public void No_fields_send_a_GET_with_the_given_headers()
    {
        _server.Answer("/version", 200, "1.2.0");
        var task = new WwwAsyncTask<string>(_server.Url("/version"), null, PassKey, 10f, r => r.text);
        // No frame has been stepped yet, so progress is still zero whatever the server has done.
        Assert.Equal(0f, task.progress);
        StepUntilFinished(task);

        var seen = Assert.Single(_server.seen);
        // Null fields select GET, with an empty body and no content type.
        Assert.Equal(("GET", "k1", 0), (seen.method, seen.headers["PassKey"], seen.body.Length));
        Assert.Null(seen.contentType);
        Assert.Equal(("1.2.0", (string?)null, 1f), (task.result, task.error, task.progress));
    }

    [Fact]
    public void Text_fields_are_posted_url_encoded_in_their_order()
    {
        _server.Answer("/Login", 200, "{}");
        // The values cover the awkward cases: a space becomes +, a plus sign %2B, & and = are
        // escaped, the number is written as text, and the non-ASCII key is escaped as its UTF-8
        // bytes.
        var fields = new Dictionary<string, object> { ["user"] = "a b+c", ["count"] = 3, ["名"] = "&=" };
        var task = new WwwAsyncTask<int>(_server.Url("/Login"), fields, PassKey, 10f);
        StepUntilFinished(task);

        var seen = Assert.Single(_server.seen);
        Assert.Equal("POST", seen.method);
        Assert.Equal("application/x-www-form-urlencoded", seen.contentType);
        Assert.Equal("user=a+b%2Bc&count=3&%E5%90%8D=%26%3D", Encoding.ASCII.GetString(seen.body));
        Assert.Equal("k1", seen.headers["PassKey"]);
        Assert.Null(task.error);
    }

    [Fact]
    public void A_byte_array_makes_a_multipart_body_that_keeps_the_bytes()
    {
        _server.Answer("/FileUpload", 200, "ok");
        // Steps of 7 run through all 256 byte values, including zero and line breaks, so damage
        // from treating the file as text would show.
        var file = Enumerable.Range(0, 70000).Select(i => (byte)(i * 7)).ToArray();
        var fields = new Dictionary<string, object> { ["id"] = "u1", ["file"] = file };
        var task = new WwwAsyncTask<string>(_server.Url("/FileUpload"), fields, PassKey, 10f, r => r.text);
        StepUntilFinished(task);

        var seen = Assert.Single(_server.seen);
        Assert.StartsWith("multipart/form-data; boundary=", seen.contentType);
        var parts = SplitMultipart(seen.body, seen.contentType!["multipart/form-data; boundary=".Length..]);
        Assert.Equal(2, parts.Count);
        Assert.Contains("name=\"id\"", parts[0].head);
        Assert.Equal("u1", Encoding.UTF8.GetString(parts[0].body));
        // The file name is made from the field name, here file.dat for the field "file".
        Assert.Contains("name=\"file\"; filename=\"file.dat\"", parts[1].head);
        Assert.Contains("Content-Type: application/octet-stream", parts[1].head);
        Assert.Equal(file, parts[1].body);
        Assert.Equal("ok", task.result);
    }

    private static List<(string head, byte[] body)> SplitMultipart(byte[] body, string boundary)
    {
        // Latin-1 maps each byte to one character and back, so the body can be cut up as text
        // without changing the file bytes.
        var latin = Encoding.Latin1.GetString(body);
        Assert.EndsWith("--" + boundary + "--\r\n", latin);
        // The first piece is what precedes the opening boundary and the last is the closing "--"
        // with its line break. Neither is a part.
        return latin.Split("--" + boundary)
            .Skip(1).SkipLast(1)
            .Select(p =>
            {
                // The first blank line ends the part's head. The content starts 4 characters later
                // and stops 2 before the end, which leaves out the line break in front of the next
                // boundary.
                var split = p.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                return (p[..split], Encoding.Latin1.GetBytes(p[(split + 4)..^2]));
            })
            .ToList();
    }

    [Fact]
    public void A_request_past_its_time_out_fails_a_frame_before_it_finishes()
    {
        _server.Hang("/slow");
        var converted = false;
        var task = new WwwAsyncTask<string>(_server.Url("/slow"), null, null, 0.5f, _ => { converted = true; return "x"; });

        // After three frames of 0.25 s there is still no error. The fourth brings it and the fifth
        // finishes the task, so code that polls both sees the error one frame early.
        for (var i = 0; i < 3; i++) _host.Step(0.25f);
        Assert.Null(task.error);
        _host.Step(0.25f);
        Assert.Equal(("NetworkTimeout", false), (task.error, task.finish));
        _host.Step(0.25f);
        // A timed-out task ends with full progress and the default result, and the converter is
        // not called.
        Assert.Equal((true, 1f, (string?)null, false), (task.finish, task.progress, task.result, converted));
    }

    // Real time runs on while the game clock stands still.
    [Fact]
    public void The_time_out_counts_real_time_not_game_time()
    {
        _server.Hang("/slow");
        Time.timeScale = 0f;
        var task = new WwwAsyncTask<string>(_server.Url("/slow"), null, null, 1f);
        // Six frames add up to 1.5 s of unscaled time, past the 1 s limit, while game time does
        // not move at all.
        for (var i = 0; i < 6; i++) _host.Step(0.25f);
        Assert.Equal("NetworkTimeout", task.error);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_positive_time_out_a_request_may_take_any_time(float timeout)
    {
        _server.Hang("/slow");
        var task = new WwwAsyncTask<string>(_server.Url("/slow"), null, null, timeout);
        // 200 frames are 50 s on the stepped clock, with neither an error nor a finish.
        for (var i = 0; i < 200; i++) _host.Step(0.25f);
        Assert.Equal((false, (string?)null), (task.finish, task.error));
    }

    [Fact]
    public void Transport_and_status_errors_reach_the_caller_without_conversion()
    {
        _server.Answer("/missing", 404, "no such page");
        var converted = 0;
        var notFound = new WwwAsyncTask<string>(_server.Url("/missing"), _ => { converted++; return "x"; });
        // FreePort returns a port whose listener has been stopped, so the connection is refused.
        var refused = new WwwAsyncTask<string>($"http://127.0.0.1:{LocalHttpServer.FreePort()}/", _ => { converted++; return "x"; });
        StepUntilFinished(notFound);
        StepUntilFinished(refused);

        // A status error shows as the status line. The body the server sent with it is not part of
        // the text.
        Assert.Equal("HTTP/1.1 404 Not Found", notFound.error);
        Assert.Equal("Cannot connect to destination host", refused.error);
        Assert.Equal(0, converted);
        Assert.Null(notFound.result);
    }

    [Fact]
    public void A_failing_converter_leaves_its_message_as_the_error()
    {
        _server.Answer("/reply", 200, "not json");
        // An exception from the converter does not escape into the frame loop: its message becomes
        // the error, and the result stays at the default of int.
        var task = new WwwAsyncTask<int>(_server.Url("/reply"), _ => throw new FormatException("回覆格式錯誤"));
        StepUntilFinished(task);
        Assert.Equal(("回覆格式錯誤", 0), (task.error, task.result));
    }

    [Fact]
    public void Converter_and_callback_set_after_construction_are_used_once_finished()
    {
        _server.Answer("/reply", 200, "42");
        var task = new WwwAsyncTask<int>(_server.Url("/reply"), null, null, 10f);
        var calls = new List<(bool finish, int result)>();
        // Both are set before the first frame is stepped, so the task cannot have finished without
        // them.
        task.resulter = r => int.Parse(r.text);
        task.finisher = t => calls.Add((t.finish, t.result));
        StepUntilFinished(task);
        // The callback runs once, and by then finish is true and the text already converted to 42.
        Assert.Equal(new[] { (true, 42) }, calls);
    }

    [Fact]
    public void Misuse_fails_at_construction()
    {
        var url = _server.Url("/x");
        var empty = Assert.Throws<ArgumentNullException>(() => new WwwAsyncTask<int>("", null));
        Assert.Equal("url", empty.ParamName);
        Assert.StartsWith("url 不能是空值！", empty.Message);
        // A null field value is refused at once, and so is a content-type header given by the
        // caller, since the task chooses the content type from its fields.
        Assert.Throws<ArgumentNullException>(() => new WwwAsyncTask<int>(url, new Dictionary<string, object> { ["a"] = null! }, null));
        Assert.Throws<ArgumentException>(() => new WwwAsyncTask<int>(url, null, new Dictionary<string, string> { ["content-type"] = "text/plain" }));
        // The checks come before sending, so the server has seen none of these calls.
        Assert.Empty(_server.seen);
    }
}
