using Orvik.Desktop;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>What one run of the player was asked to do.</summary>
internal sealed record PlayerOptions
{
    public bool Headless { get; init; }

    /// <summary>Headless frames are stepped back to back instead of at 60 a second.</summary>
    public bool Fast { get; init; }

    /// <summary>Quit through the normal quit sequence after this many frames; null runs until quit.</summary>
    public int? Frames { get; init; }

    public string? ResourcesDir { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A content server URL or a local content folder, passed on to the content system.</summary>
    public string? Content { get; init; }

    /// <summary>Name of the first scene; null picks the default one.</summary>
    public string? SceneName { get; init; }

    public int Width { get; init; } = 960;

    public int Height { get; init; } = 540;

    /// <summary>Window only: the last frame is saved to this PNG file when the run ends.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Start no demo servers; the scripts see only the server addresses given explicitly.</summary>
    public bool NoServers { get; init; }

    /// <summary>The game server's TCP session as "host:port"; given, the demo servers are not started.</summary>
    public string? Server { get; init; }

    /// <summary>The UDP endpoint as "host:port"; given, the demo servers are not started.</summary>
    public string? UdpServer { get; init; }

    /// <summary>The HTTP API's base URL; given, the demo servers are not started.</summary>
    public string? HttpServer { get; init; }

    /// <summary>Run as the development editor: the SDK modules do not start (a device build is the default).</summary>
    public bool Editor { get; init; }

    /// <summary>Open the sample game's network panel once the game has started (for checks of the window).</summary>
    public bool OpenNetPanel { get; init; }

    /// <summary>The orientation the simulated phone is held in; null: landscape left for a wide screen, portrait for a tall one.</summary>
    public ScreenOrientation? Orientation { get; init; }

    /// <summary>Turn the phone a quarter clockwise before the first frame (width and height swap).</summary>
    public bool Rotate { get; init; }

    /// <summary>Notches and rounded corners on the sides of the screen, as the phone is held before any turn.</summary>
    public IReadOnlyList<(PhoneCutoutKind Kind, PhoneSide Side, int Pixels)> Cutouts { get; init; } = [];

    /// <summary>Height in pixels of the simulated on-screen keyboard; 0: none.</summary>
    public int KeyboardHeight { get; init; }

    /// <summary>Loopback port a Lua debugger attaches to; null runs without one.</summary>
    public int? DebugPort { get; init; }

    /// <summary>Wait for the debugger to attach before the scripts boot.</summary>
    public bool DebugWait { get; init; }
}
