using System.Collections;
using System.Net.Http;
using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// HTTP GET, POST and image download for Lua. Each request is a frame task on the one instance; callbacks run
/// on the main thread. The returned id cancels a request's callbacks.
/// </summary>
public sealed class LuaHttp : BehaviourSingleton<LuaHttp>
{
    private static int _id;
    private static readonly Dictionary<int, Action<object>> _sucs = [];
    private static readonly Dictionary<int, Action<string, int>> _fails = [];
    private int _running;

    /// <summary>True while any request task of this component has not finished.</summary>
    internal bool HasRunningRequests => _running > 0;

    /// <summary>GET <paramref name="url"/> with <paramref name="param"/> appended as a form-encoded query.</summary>
    public int Get(string url, Action<object> success, Action<string, int> fail, int timeout = 8, Dictionary<string, string>? param = null)
    {
        var id = MarkDown(success, fail);
        StartTask(Tracked(GetImp(id, url, timeout, param)));
        return id;
    }

    /// <summary>POST <paramref name="param"/> as a form-encoded body.</summary>
    public int Post(string url, Action<object> success, Action<string, int> fail, Dictionary<string, string> param, int timeout = 8)
    {
        if (param == null)
            throw new NullReferenceException("Failed to post: the form parameters are missing.");
        var form = new List<KeyValuePair<string, string>>(param);
        var id = MarkDown(success, fail);
        StartTask(Tracked(PostImp(id, url, timeout, form)));
        return id;
    }

    /// <summary>Downloads an image and hands Lua a sprite covering all of it.</summary>
    public int GetSprite(string url, Action<object> success, Action<string, int> fail)
    {
        var id = MarkDown(success, fail);
        StartTask(Tracked(DownloadSpriteImp(id, url)));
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

    private IEnumerator Tracked(IEnumerator request)
    {
        _running++;
        try
        {
            while (request.MoveNext())
                yield return request.Current;
        }
        finally
        {
            _running--;
            (request as IDisposable)?.Dispose();
        }
    }

    private static int MarkDown(Action<object> success, Action<string, int> fail)
    {
        _id += 1;
        _sucs[_id] = success;
        _fails[_id] = fail;
        return _id;
    }

    private static IEnumerator GetImp(int id, string url, int timeout, Dictionary<string, string>? param)
    {
        if (param != null)
        {
            var query = EncodeForm(param);
            url += (url.Contains('?') ? "&" : "?") + query;
        }
        using var req = new LuaHttpRequest(HttpMethod.Get, url, null, TimeSpan.FromSeconds(timeout));
        while (!req.IsDone)
            yield return null;
        CallbackLua(id, req, null);
    }

    private static IEnumerator PostImp(int id, string url, int timeout, List<KeyValuePair<string, string>> form)
    {
        using var req = new LuaHttpRequest(HttpMethod.Post, url, new FormUrlEncodedContent(form), TimeSpan.FromSeconds(timeout));
        while (!req.IsDone)
            yield return null;
        CallbackLua(id, req, null);
    }

    private static IEnumerator DownloadSpriteImp(int id, string url)
    {
        using var req = new LuaHttpRequest(HttpMethod.Get, url, null, null);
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
                req.Fail("Failed to decode image '" + url + "': " + e.Message);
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
        if (req.Error != null)
        {
            if (!_fails.TryGetValue(id, out var fail))
                return;
            fail(req.Error, (int)req.ResponseCode);
            // The request is over, so its other callback can never run; keeping it would pin a Lua function.
            _fails.Remove(id);
            _sucs.Remove(id);
            return;
        }
        if (!_sucs.TryGetValue(id, out var success))
            return;
        res ??= req.Text;
        success(res);
        _sucs.Remove(id);
        _fails.Remove(id);
    }

    /// <summary>Forgets pending callbacks and restarts ids; the one reset of this state for tests.</summary>
    internal static void ResetStateForTests()
    {
        _id = 0;
        ClearCallbacks();
    }
}
