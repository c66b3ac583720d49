using System.Collections;
using System.Net.Http;
using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// HTTP GET, POST and image download for Lua. Each request is a frame task on the one instance; callbacks run
/// on the main thread, exactly one of them once per request unless cancelled. The returned id cancels a
/// request's callbacks. A time-out of 0 or less means the request waits as long as the server takes.
/// </summary>
public sealed class LuaHttp : BehaviourSingleton<LuaHttp>
{
    private static int _id;
    private static readonly Dictionary<int, Action<object>> _sucs = [];
    private static readonly Dictionary<int, Action<string, int>> _fails = [];
    private int _running;

    /// <summary>Largest response body accepted, counted after decompression; a longer one fails with code 0.</summary>
    public int MaxBodyLength { get; set; } = TcpClient.DefaultMaxBodyLength;

    /// <summary>True while any request task of this component has not finished.</summary>
    internal bool HasRunningRequests => _running > 0;

    /// <summary>GET <paramref name="url"/> with <paramref name="param"/> appended as a form-encoded query.</summary>
    public int Get(string url, Action<object> success, Action<string, int> fail, int timeout = 8, Dictionary<string, string>? param = null)
    {
        var id = MarkDown(success, fail);
        StartTask(Tracked(id, GetImp(id, url, timeout, param, MaxBodyLength)));
        return id;
    }

    /// <summary>POST <paramref name="param"/> as a form-encoded body.</summary>
    public int Post(string url, Action<object> success, Action<string, int> fail, Dictionary<string, string> param, int timeout = 8)
    {
        if (param == null)
            throw new NullReferenceException("Failed to post: the form parameters are missing.");
        var form = new List<KeyValuePair<string, string>>(param);
        var id = MarkDown(success, fail);
        StartTask(Tracked(id, PostImp(id, url, timeout, form, MaxBodyLength)));
        return id;
    }

    /// <summary>Downloads an image and hands Lua a sprite covering all of it.</summary>
    public int GetSprite(string url, Action<object> success, Action<string, int> fail)
    {
        var id = MarkDown(success, fail);
        StartTask(Tracked(id, DownloadSpriteImp(id, url, MaxBodyLength)));
        return id;
    }

    /// <summary>Forgets both callbacks of a request; the request itself runs on.</summary>
    public void CancelCallback(int handle)
    {
        _sucs.Remove(handle);
        _fails.Remove(handle);
    }

    protected override void OnApplicationQuit() => ClearCallbacks();

    /// <summary>
    /// Drops every pending callback, so no delegate bound to Lua outlives the environment; requests still
    /// running then call nothing. Run before the Lua environment is disposed.
    /// </summary>
    internal static void ClearCallbacks()
    {
        _sucs.Clear();
        _fails.Clear();
    }

    /// <summary>
    /// Runs a request task; should it fail before it called back (a request that could not even be made), the
    /// failure callback still runs, once, with the error and code 0.
    /// </summary>
    private IEnumerator Tracked(int id, IEnumerator request)
    {
        _running++;
        try
        {
            while (true)
            {
                Exception? error = null;
                var more = false;
                try
                {
                    more = request.MoveNext();
                }
                catch (Exception e)
                {
                    error = e;
                }
                if (error != null)
                {
                    Unanswered(id, error);
                    yield break;
                }
                if (!more)
                    yield break;
                yield return request.Current;
            }
        }
        finally
        {
            _running--;
            (request as IDisposable)?.Dispose();
        }
    }

    private static void Unanswered(int id, Exception error)
    {
        _sucs.Remove(id);
        if (!_fails.Remove(id, out var fail))
        {
            // The request had called back: this is the callback's own error.
            Log.Error($"Failed to run the callback of HTTP request {id}.", error);
            return;
        }
        try
        {
            fail(error.Message, 0);
        }
        catch (Exception callbackError)
        {
            Log.Error($"Failed to run the callback of HTTP request {id}.", callbackError);
        }
    }

    private static int MarkDown(Action<object> success, Action<string, int> fail)
    {
        _id += 1;
        _sucs[_id] = success;
        _fails[_id] = fail;
        return _id;
    }

    private static IEnumerator GetImp(int id, string url, int timeout, Dictionary<string, string>? param, int maxBody)
    {
        if (param != null)
        {
            var query = EncodeForm(param);
            url += (url.Contains('?') ? "&" : "?") + query;
        }
        using var req = new LuaHttpRequest(HttpMethod.Get, url, null, TimeSpan.FromSeconds(timeout), maxBody);
        while (!req.IsDone)
            yield return null;
        CallbackLua(id, req, null);
    }

    private static IEnumerator PostImp(int id, string url, int timeout, List<KeyValuePair<string, string>> form, int maxBody)
    {
        using var req = new LuaHttpRequest(HttpMethod.Post, url, new FormUrlEncodedContent(form), TimeSpan.FromSeconds(timeout), maxBody);
        while (!req.IsDone)
            yield return null;
        CallbackLua(id, req, null);
    }

    private static IEnumerator DownloadSpriteImp(int id, string url, int maxBody)
    {
        using var req = new LuaHttpRequest(HttpMethod.Get, url, null, null, maxBody);
        while (!req.IsDone)
            yield return null;
        object? sprite = null;
        if (req.Error == null)
        {
            try
            {
                var texture = Texture.FromImageBytes(req.Body, url);
                sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            }
            catch (Exception e)
            {
                // The decoders' messages already read "Failed to decode … '<url>': …"; others get that form here.
                req.Fail(e.Message.StartsWith("Failed to decode", StringComparison.Ordinal) ? e.Message : $"Failed to decode image '{url}': {e.Message}");
            }
        }
        CallbackLua(id, req, sprite);
    }

    private static string EncodeForm(Dictionary<string, string> param)
    {
        using var content = new FormUrlEncodedContent(param);
        return content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    private static void CallbackLua(int id, LuaHttpRequest req, object? res)
    {
        // Both entries go before the call: a request calls back once, even when the callback raises.
        _sucs.Remove(id, out var success);
        _fails.Remove(id, out var fail);
        if (req.Error != null)
        {
            fail?.Invoke(req.Error, (int)req.ResponseCode);
            return;
        }
        success?.Invoke(res ?? req.Text);
    }

    /// <summary>Forgets pending callbacks and restarts ids; the one reset of this state for tests.</summary>
    internal static void ResetStateForTests()
    {
        _id = 0;
        ClearCallbacks();
    }
}
