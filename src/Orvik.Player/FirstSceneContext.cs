using Orvik.Engine;

namespace Orvik.Player;

/// <summary>What a first scene gets to build itself with, and how it ends the run with an exit code.</summary>
internal sealed class FirstSceneContext
{
    public FirstSceneContext(GameEngine engine, PlayerOptions options)
    {
        Engine = engine;
        Options = options;
    }

    public GameEngine Engine { get; }

    public PlayerOptions Options { get; }

    /// <summary>The process exit code once the run ends; 0 unless the scene reports a failure.</summary>
    public int ExitCode { get; set; }

    /// <summary>Things the scene started outside the engine (servers), stopped after the engine when the run ends.</summary>
    public List<Action> AtRunEnd { get; } = [];

    /// <summary>Ends the run through the normal quit sequence with <paramref name="exitCode"/>.</summary>
    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        Engine.RequestQuit();
    }
}
