using System.Numerics;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Player;
using Orvik.Player.Scenes;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>
/// The sample game in the player's own headless session, in this process, driven as a player drives it: presses and
/// releases of the mouse over the real controls, wheel turns, drags and typed characters, all through the engine's
/// input. Each helper steps frames until what it waits for holds; the frame limit only keeps a hung run from hanging
/// the tests. Every log line of the run (the engine's, the scripts' errors) is kept in <see cref="Log"/>, and what the
/// scripts print in <see cref="Printed"/>.
/// </summary>
/// <remarks>Paths are scene paths from a root object, e.g. "Main Menu/Panel/BtnQuit".</remarks>
internal sealed class GameFlow : IDisposable
{
    /// <summary>Frames any one wait may take: about five minutes of game time, for a hung run only.</summary>
    public const int FrameLimit = 18000;

    private readonly PlayerSession _session;
    private readonly StringWriter _printed = new();
    private readonly Func<ContentOptions>? _contentOptions = ContentSystem.DefaultOptions;
    private readonly List<RaycastResult> _hits = [];
    private bool _ended;
    private string _step = "start";

    public GameFlow(PlayerOptions options)
    {
        ResetProcessState();
        LuaConsole.Out = _printed;
        _session = PlayerSession.StartHeadless(options with { Fast = true }, new LoggedScene(new LuaBootScene(), Log));
    }

    public GameEngine Engine => _session.Engine;

    public TestLogSink Log { get; } = new();

    public string[] Printed => _printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Runs one named step of the flow; a failure inside says which step it was and what the run logged.</summary>
    public void Step(string name, Action body)
    {
        _step = name;
        try
        {
            body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException($"The step '{name}' failed: {e.Message}\n{Story()}", e);
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public void WaitFor(string what, Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= FrameLimit)
                throw new TimeoutException($"Gave up waiting for {what} after {frames} frames.");
            Frame();
        }
    }

    /// <summary>The object at <paramref name="path"/> once it exists and is active.</summary>
    public SceneObject Find(string path)
    {
        SceneObject? found = null;
        WaitFor($"'{path}' to be shown", () => (found = SceneManager.Find(path)) is { ActiveInHierarchy: true });
        return found!;
    }

    /// <summary>True while <paramref name="path"/> exists and is active.</summary>
    public static bool Shows(string path) => SceneManager.Find(path) is { ActiveInHierarchy: true };

    /// <summary>The text of the object at <paramref name="path"/>, or of its "Label" child (buttons).</summary>
    public string TextOf(string path)
    {
        var obj = Find(path);
        var text = obj.GetComponent<Text>() ?? obj.Transform.Find("Label")?.SceneObject.GetComponent<Text>()
            ?? throw new InvalidOperationException($"'{path}' shows no text.");
        return text.Value;
    }

    /// <summary>The text at <paramref name="path"/> when it is shown now, else null; waits for nothing.</summary>
    public static string? TextNow(string path) =>
        SceneManager.Find(path) is { ActiveInHierarchy: true } obj ? obj.GetComponent<Text>()?.Value : null;

    /// <summary>Every text shown under <paramref name="path"/>, in hierarchy order.</summary>
    public string[] TextsUnder(string path) =>
        [.. Find(path).GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value)];

    /// <summary>
    /// A press and release of the left button over the middle of the control at <paramref name="path"/>, once it stands
    /// still and takes clicks; a control inside a scrolled list is first wheeled into view.
    /// </summary>
    public void Click(string path) => Click(Find(path), path);

    /// <inheritdoc cref="Click(string)"/>
    public void Click(SceneObject target, string path)
    {
        WaitFor($"'{path}' to take clicks", () => target.GetComponent<Selectable>() is not { } s || s.IsInteractable());
        ScrollIntoView(target);
        StandStill(target);
        var at = Middle(target);
        AssertOnTop(target, at, path);
        Engine.Input.SetMousePosition(at);
        Engine.Input.SetMouseButton(0, true);
        Frame();
        Engine.Input.SetMouseButton(0, false);
        // The release clicks; what the click opened starts in the frame after (unless it quit the game).
        for (var i = 0; i < 2 && !Engine.QuitRequested; i++)
            Frame();
    }

    /// <summary>A click on the link <paramref name="name"/> of a text, where its first box is drawn.</summary>
    public void ClickLink(Orvik.LinkImageText text, string name)
    {
        var box = text.HrefInfos.First(h => h.name == name).boxes[0];
        var at = text.Transform.TransformPoint(new Vector3(box.Center, 0));
        Engine.Input.SetMousePosition(new Vector2(at.X, at.Y));
        Engine.Input.SetMouseButton(0, true);
        Frame();
        Engine.Input.SetMouseButton(0, false);
        for (var i = 0; i < 2; i++)
            Frame();
    }

    /// <summary>A drag with the left button from the middle of <paramref name="path"/> by <paramref name="by"/> pixels (y up), over several frames.</summary>
    public void Drag(string path, Vector2 by)
    {
        var target = Find(path);
        StandStill(target);
        var from = Middle(target);
        AssertOnTop(target, from, path);
        Engine.Input.SetMousePosition(from);
        Engine.Input.SetMouseButton(0, true);
        Frame();
        const int Moves = 12;
        for (var i = 1; i <= Moves; i++)
        {
            Engine.Input.SetMousePosition(from + by * i / Moves);
            Frame();
        }
        Engine.Input.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over the middle of <paramref name="path"/> (positive: away from the user).</summary>
    public void Wheel(string path, float notches)
    {
        Engine.Input.SetMousePosition(Middle(Find(path)));
        Engine.Input.AddScroll(new Vector2(0, notches));
        Frame();
    }

    /// <summary>Types <paramref name="text"/> into the focused field, as the window delivers typed characters ('\b' deletes).</summary>
    public void Type(string text)
    {
        foreach (var c in text)
            Engine.Input.AddTypedChar(c);
        Frame();
    }

    /// <summary>A press and release of <paramref name="key"/>; Return also types '\n', as the window does.</summary>
    public void PressKey(KeyCode key)
    {
        Engine.Input.SetKey(key, true);
        if (key is KeyCode.Return or KeyCode.KeypadEnter)
            Engine.Input.AddTypedChar('\n');
        Frame();
        Engine.Input.SetKey(key, false);
        Frames(2);
    }

    /// <summary>Ends the run as the player does once the engine quit: the engine's objects go, then the services and servers.</summary>
    public void EndRun()
    {
        if (_ended)
            return;
        _ended = true;
        _session.Dispose();
    }

    /// <summary>Warnings and errors of the run other than those <paramref name="expected"/> names (by a part of their text).</summary>
    public string[] UnexpectedLines(IEnumerable<string> expected)
    {
        var known = expected.ToArray();
        return [.. Log.Entries
            .Where(e => e.Level >= LogLevel.Warning && !known.Any(k => e.Message.Contains(k, StringComparison.Ordinal)))
            .Select(e => $"[{e.Level}] {e.Message}{(e.Exception is null ? "" : "\n" + e.Exception)}")];
    }

    public void Dispose()
    {
        try
        {
            EndRun();
        }
        finally
        {
            ResetProcessState();
            ContentSystem.DefaultOptions = _contentOptions;
        }
    }

    private void Frame()
    {
        if (_ended || Engine.QuitRequested)
            throw new InvalidOperationException($"The run has ended (in the step '{_step}').");
        _session.StepHeadless();
        // Downloads, sockets and the identity endpoint answer in real time: give them a moment between frames.
        Thread.Sleep(1);
    }

    /// <summary>True when <paramref name="target"/> is not in a scrolled list, or lies inside the list's shown part.</summary>
    public static bool InView(SceneObject target) => ListView(target) is not { } view || Offset(target, view) == 0;

    private static UIRect? ListView(SceneObject target) =>
        target.Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll ? scroll.Viewport ?? (UIRect)scroll.Transform : null;

    /// <summary>-1 when <paramref name="target"/> reaches below the view, 1 above it, 0 inside it.</summary>
    private static int Offset(SceneObject target, UIRect view)
    {
        var (t, v) = (ScreenRect(target), ScreenRect(view.SceneObject));
        return t.Y < v.Y - 0.5f ? -1 : t.Y + t.Height > v.Y + v.Height + 0.5f ? 1 : 0;
    }

    /// <summary>Wheels the nearest scrolled list holding <paramref name="target"/> until the target lies inside its view.</summary>
    private void ScrollIntoView(SceneObject target)
    {
        if (ListView(target) is not { } view)
            return;
        for (var turns = 0; Offset(target, view) is var offset and not 0; turns++)
        {
            if (turns > 200)
                throw new InvalidOperationException($"Failed to scroll '{PathOf(target)}' into view: it stays at {ScreenRect(target)}, the view is {ScreenRect(view.SceneObject)}.");
            Engine.Input.SetMousePosition(Middle(view.SceneObject));
            // A turn towards the user (negative) shows what lies below.
            Engine.Input.AddScroll(new Vector2(0, offset));
            Frame();
        }
    }

    /// <summary>Steps until the rect of <paramref name="target"/> stays where it is (windows slide in, lists settle).</summary>
    private void StandStill(SceneObject target)
    {
        var last = ScreenRect(target);
        var still = 0;
        WaitFor($"'{target.Name}' to stand still", () =>
        {
            var now = ScreenRect(target);
            still = now == last ? still + 1 : 0;
            last = now;
            return still >= 2;
        });
    }

    /// <summary>The click would reach <paramref name="target"/>: the first object the UI finds at the point is it or inside it.</summary>
    private void AssertOnTop(SceneObject target, Vector2 at, string path)
    {
        var events = EventSystem.Current ?? throw new InvalidOperationException("No event system takes the pointer.");
        events.RaycastAll(new PointerEventData(events) { Position = at }, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == target)
                return;
        }
        throw new InvalidOperationException($"A click on '{path}' at {at} would reach '{(top is null ? "nothing" : PathOf(top))}' instead.");
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
            names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    private static Rect ScreenRect(SceneObject obj)
    {
        var c = new Vector3[4];
        ((UIRect)obj.Transform).GetWorldCorners(c);
        // A canvas drawn by a camera (the battle's) has its world in the camera's units.
        if (obj.GetComponentInParent<Canvas>()?.EventCamera is { } camera)
        {
            for (var i = 0; i < c.Length; i++)
                c[i] = camera.WorldToScreenPoint(c[i]);
        }
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static Vector2 Middle(SceneObject obj)
    {
        var r = ScreenRect(obj);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private string Story()
    {
        var printed = Printed;
        return "Printed (last 40):\n  " + string.Join("\n  ", printed.Skip(Math.Max(0, printed.Length - 40)))
            + "\nLogged warnings and errors:\n  " + string.Join("\n  ", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"[{e.Level}] {e.Message}"));
    }

    /// <summary>
    /// The process-wide state a player process starts without; a run in this process starts and ends with it reset, as
    /// the next process would find it.
    /// </summary>
    private static void ResetProcessState()
    {
        LuaAdapter.ResetForTests();
        SyncAddressable.ResetForTests();
        SDKManager.ResetForTests();
        SdkServices.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        PlatformServices.ResetForTests();
        CatalogUrlEval.ResetForTests();
        LaunchSettings.Replace([]);
        if (ContentSystem.HasCurrent)
            ContentSystem.Current.Dispose();
        ContentSystem.Current = null!;
        LuaConsole.ResetForTests();
    }

    /// <summary>The player's scene with the run's log kept here instead of on standard error.</summary>
    private sealed class LoggedScene(IFirstScene scene, ILogSink sink) : IFirstScene
    {
        public string Name => scene.Name;

        public string Description => scene.Description;

        public int DefaultRank => 0;

        public void Build(FirstSceneContext context)
        {
            var log = context.Engine.Log;
            foreach (var stderr in log.Sinks.OfType<StderrLogSink>().ToArray())
                log.RemoveSink(stderr);
            log.AddSink(sink);
            scene.Build(context);
        }
    }

    private sealed class StepFailedException(string message, Exception inner) : Exception(message, inner);
}
