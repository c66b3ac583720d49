using Orvik.Desktop;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>
/// The engine of one run as the player sets it up: the device and platform services, the simulated phone and the
/// context a first scene builds itself with. The player's frame loops step it; a test may step it frame by frame
/// (<see cref="StepHeadless"/>). Dispose is the end of the run: the engine's objects go, then what the scene
/// started outside it (services, servers).
/// </summary>
internal sealed class PlayerSession : IDisposable
{
    public PlayerSession(PlayerOptions options, PhoneProfile profile, int width, int height, RaylibWindow? window = null)
    {
        var device = options.DataDir is { } data ? new DesktopDevice(data, options.Editor) : null;
        Engine = new GameEngine(new EngineOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            PersistentDataPath = options.DataDir,
            // The engine reports the same stable identifier as the desktop device facilities.
            DeviceUniqueIdentifier = device?.DeviceUniqueIdentifier,
            BuiltinResourcesPath = options.ResourcesDir ?? DefaultResourcesDir(),
            LogToStderr = true,
        });
        try
        {
            DesktopPlatform.Install(device ?? new DesktopDevice(Engine.PersistentDataPath, options.Editor));
            var screen = Engine.Screen;
            Phone = new PhoneSimulator(profile, window is { } w
                ? (x, y) => { w.Resize(x, y); screen.SetSize(x, y); }
                : screen.SetSize);
            Phone.Install(Engine);
            Context = new FirstSceneContext(Engine, options);
        }
        catch
        {
            Engine.Dispose();
            throw;
        }
    }

    public GameEngine Engine { get; }

    public PhoneSimulator Phone { get; }

    public FirstSceneContext Context { get; }

    /// <summary>A headless run of <paramref name="scene"/> whose frames the caller steps.</summary>
    public static PlayerSession StartHeadless(PlayerOptions options, IFirstScene scene)
    {
        var (profile, width, height) = PlayerRun.Phone(options);
        var session = new PlayerSession(options with { Headless = true }, profile, width, height);
        try
        {
            scene.Build(session.Context);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>One headless frame: the engine steps, then the phone follows what the frame changed.</summary>
    public void StepHeadless()
    {
        Engine.Step(PlayerRun.HeadlessFrameSeconds);
        foreach (var capture in Engine.Screen.TakeCaptures())
            Log.Warning($"No window: the screenshot {capture} is not taken.");
        Phone.Update(Engine);
    }

    public void Dispose()
    {
        // Objects go first, while their GPU copies can still be released; the caller closes the window last.
        Engine.Dispose();
        foreach (var end in Context.AtRunEnd)
            end();
    }

    /// <summary>The built-in content the build writes beside the program, when it is there.</summary>
    private static string? DefaultResourcesDir()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(dir) ? dir : null;
    }
}
