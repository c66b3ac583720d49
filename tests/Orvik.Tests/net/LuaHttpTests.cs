/*
 * Exercises LuaHttp against a real local HTTP server whose test routes echo, hang, fail or send
 * oversized bodies. A test issues a request with callbacks that append text to _events, steps the
 * harness until the expected number of entries is there, then compares them. The hang route waits
 * on _release, which lets a test decide when a late reply arrives. LuaHttp keeps static state, so
 * it is reset before each test, and the shared collection stops other tests in it from running at
 * the same time.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvik.DemoServer;

namespace Orvik.Tests.Net;

[Collection(ProcessWideState.Name)]
public sealed class LuaHttpTests : IAsyncLifetime
{
    private NetHarness _h = null!;
    private DemoServers _servers = null!;
    private readonly List<string> _events = [];
    /// <summary>
    /// Asynchronous continuations keep SetResult from running the waiting route handler inline on
    /// the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        _servers = await DemoServers.StartAsync(new DemoServerOptions
        {
            ConfigureHttp = app =>
            {
                app.MapGet("/query", (HttpRequest r) => r.QueryString.Value ?? "");
                app.MapPost("/form", async (HttpRequest r) =>
                {
                    var form = await r.ReadFormAsync();
                    return string.Join("&", form.Select(p => p.Key + "=" + p.Value));
                });
                app.MapGet("/hang", async () =>
                {
                    await _release.Task;
                    return "late";
                });
                app.MapGet("/fail", () => Results.StatusCode(500));
                app.MapGet("/bomb", async (HttpContext c) =>
                {
                    // 64 KB on the wire that inflate to 16 MiB.
                    c.Response.Headers.ContentEncoding = "gzip";
                    await c.Response.Body.WriteAsync(ZipUtil.GZipBytes(new byte[16 << 20]));
                });
                app.MapGet("/big", () => Results.Bytes(new byte[5000], "application/octet-stream"));
                app.MapGet("/image.png", () => Results.Bytes(Orvik.Engine.PngEncoder.Encode(2, 3, new Orvik.Engine.Color32[6]), "image/png"));
            },
        });
        _h = new NetHarness();
        // Tests expect request ids to start at 1 and no callbacks left from an earlier test, so
        // both the static state and the singleton are reset.
        LuaHttp.ResetStateForTests();
        BehaviourSingleton<LuaHttp>.ResetForTests();
    }

    public async Task DisposeAsync()
    {
        // Lets any request still parked in the hang route finish before the servers are stopped.
        // TrySetResult is needed because some tests have already completed the source, and a
        // second SetResult would throw.
        _release.TrySetResult();
        _h.Dispose();
        BehaviourSingleton<LuaHttp>.ResetForTests();
        await _servers.DisposeAsync();
    }

    private string Url(string path) => new Uri(_servers.HttpBaseUri, path).ToString();

    /// <summary>
    /// Entries read like "a ok body" on success and "a fail 404 message" on failure, so one string
    /// shows which request called back, how and with what.
    /// </summary>
    private Action<object> Ok(string tag) => res => _events.Add($"{tag} ok {res}");

    private Action<string, int> Fail(string tag) => (error, code) => _events.Add($"{tag} fail {code} {error}");

    [Fact]
    public void Get_ReturnsConsecutiveIds_AndAppendsParametersWithTheRightSeparator()
    {
        var http = LuaHttp.Instance;
        var a = http.Get(Url("query"), Ok("a"), Fail("a"), param: new Dictionary<string, string> { ["a"] = "1" });
        // This URL already has a query, so its parameters must follow with "&", where the first
        // URL needs "?". The odd key and value check the escaping: the space becomes "+", é
        // becomes its two UTF-8 bytes and "&" becomes %26.
        var b = http.Get(Url("query?x=y"), Ok("b"), Fail("b"), 8, new Dictionary<string, string> { ["a"] = "1", ["s p"] = "é&" });
        Assert.Equal((1, 2), (a, b));
        _h.StepUntil(() => _events.Count == 2, "two replies");
        // The two replies may come in either order, so the entries are sorted before comparing.
        Assert.Equal(["a ok ?a=1", "b ok ?x=y&a=1&s+p=%C3%A9%26"], _events.Order());
    }

    [Fact]
    public void Post_SendsTheFormBody_AndMissingParametersAreRaised()
    {
        LuaHttp.Instance.Post(Url("form"), Ok("p"), Fail("p"), new Dictionary<string, string> { ["name"] = "ann", ["msg"] = "hi there" });
        _h.StepUntil(() => _events.Count == 1, "the reply");
        Assert.Equal("p ok name=ann&msg=hi there", _events[0]);
        Assert.Throws<NullReferenceException>(() => LuaHttp.Instance.Post(Url("form"), Ok("q"), Fail("q"), null!));
        // The Get must return 2: the first Post took id 1, and the one that threw used none.
        Assert.Equal(1, LuaHttp.Instance.Get(Url("query"), Ok("r"), Fail("r")) - 1);
    }

    [Theory]
    [InlineData("missing", 404)]
    [InlineData("fail", 500)]
    public void HttpError_CallsOnlyTheFailureCallback_WithTheCode(string path, int code)
    {
        LuaHttp.Instance.Get(Url(path), Ok("g"), Fail("g"));
        _h.StepUntil(() => _events.Count == 1, "the reply");
        // Two more steps give a wrong second callback the chance to show up before the count is
        // checked.
        _h.Step(2);
        Assert.Single(_events);
        Assert.StartsWith($"g fail {code} ", _events[0]);
        // The slice starts after "g fail " and the first digit of the code, so the code printed by
        // Fail cannot match. The number has to be found in the error message itself.
        Assert.Contains(code.ToString(), _events[0][8..]);
    }

    [Fact]
    public void TimeOut_CallsTheFailureCallbackWithCodeZero()
    {
        LuaHttp.Instance.Get(Url("hang"), Ok("t"), Fail("t"), timeout: 1);
        _h.StepUntil(() => _events.Count == 1, "the time-out");
        Assert.StartsWith("t fail 0 ", _events[0]);
        Assert.Contains("timeout", _events[0], StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void TimeOutOfZeroOrLess_WaitsForTheServer_AndCallsBackOnce(int timeout)
    {
        LuaHttp.Instance.Get(Url("hang"), Ok("w"), Fail("w"), timeout);
        // Stepping, sleeping and stepping again shows that a limit of zero or less does not end
        // the request at once. Only the release produces the reply.
        _h.Step(5);
        Thread.Sleep(100);
        _h.Step(5);
        Assert.Empty(_events);
        _release.SetResult();
        _h.StepUntil(() => _events.Count == 1, "the reply");
        _h.StepUntil(() => !LuaHttp.Instance.HasRunningRequests, "the request to finish");
        Assert.Equal(["w ok late"], _events);
    }

    [Theory]
    [InlineData("bomb", 1 << 20)] // counted as it inflates: about 16 KB arrive
    [InlineData("big", 4096)]
    public void BodyBeyondTheMaximum_FailsWithCodeZero(string path, int max)
    {
        LuaHttp.Instance.MaxBodyLength = max;
        LuaHttp.Instance.Get(Url(path), Ok("b"), Fail("b"));
        _h.StepUntil(() => _events.Count == 1, "the failure");
        // The request is allowed to finish fully before the check, so a late overwrite or extra
        // work would come to light.
        _h.StepUntil(() => !LuaHttp.Instance.HasRunningRequests, "the request to finish");
        Assert.StartsWith("b fail 0 ", _events[0]);
        Assert.Contains($"exceeds the maximum of {max} bytes", _events[0]);
    }

    [Fact]
    public void NetworkFailure_CallsTheFailureCallbackWithCodeZero()
    {
        // Nothing is expected to listen on port 1, so the connection fails without any HTTP status
        // and the code is 0.
        LuaHttp.Instance.Get("http://127.0.0.1:1/nothing", Ok("n"), Fail("n"));
        _h.StepUntil(() => _events.Count == 1, "the failure");
        Assert.StartsWith("n fail 0 ", _events[0]);
    }

    [Fact]
    public void CancelCallback_BeforeCompletion_CallsNothing()
    {
        var http = LuaHttp.Instance;
        var cancelled = http.Get(Url("hang"), Ok("c"), Fail("c"));
        // The marker request shows that callbacks are still delivered while the cancelled one
        // stays silent. Its route returns an empty body, hence the entry "m ok " with nothing
        // after it.
        var marker = http.Get(Url("query"), Ok("m"), Fail("m"));
        http.CancelCallback(cancelled);
        _h.StepUntil(() => _events.Count == 1, "the marker");
        // The cancelled request is still running at the server; releasing it proves that its real
        // completion also calls nothing.
        _release.SetResult();
        _h.StepUntil(() => !http.HasRunningRequests, "the cancelled request to finish");
        _h.Step(2);
        Assert.Equal(["m ok "], _events);
        Assert.Equal(marker, cancelled + 1);
    }

    [Fact]
    public void GetSprite_DecodesThePngIntoASpriteCoveringTheTexture()
    {
        object? sprite = null;
        LuaHttp.Instance.GetSprite(Url("image.png"), s => sprite = s, Fail("s"));
        // Waiting for either outcome ends the wait at once on failure, and the next assertion then
        // shows the error text.
        _h.StepUntil(() => sprite != null || _events.Count > 0, "the sprite");
        Assert.Empty(_events);
        var s = Assert.IsType<Orvik.Engine.Sprite>(sprite);
        Assert.Equal((2f, 3f), (s.Rect.Width, s.Rect.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.Pivot);
    }

    [Fact]
    public void GetSprite_OfSomethingThatIsNoImage_FailsWithCodeZeroAndOneMessagePrefix()
    {
        // The query route answers successfully with empty text, so the failure comes from decoding
        // and not from HTTP. Counting the prefix makes sure the message is not wrapped twice.
        LuaHttp.Instance.GetSprite(Url("query"), Ok("s"), Fail("s"));
        _h.StepUntil(() => _events.Count == 1, "the failure");
        Assert.StartsWith("s fail 0 Failed to decode image '", _events[0]);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(_events[0], "Failed to decode"));
    }

    [Fact]
    public void ApplicationQuit_ForgetsPendingCallbacks()
    {
        LuaHttp.Instance.Get(Url("hang"), Ok("q"), Fail("q"));
        _h.Engine.RequestQuit();
        // The quit has to be processed by a step before the release, so that the late reply finds
        // its callbacks already forgotten.
        _h.Step();
        _release.SetResult();
        _h.Step(5);
        Assert.Empty(_events);
    }
}
