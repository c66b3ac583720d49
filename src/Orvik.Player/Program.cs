/*
 * Runs either the window probe or the player and returns its exit code.
 */
namespace Orvik.Player;

public static class Program
{
    /// <summary>
    /// The probe argument matches only when alone.
    /// </summary>
    public static int Main(string[] args) =>
        args is [Desktop.WindowProbe.Argument]
            ? Desktop.WindowProbe.RunInChild()
            : new PlayerCommandLine().Invoke(args, options => PlayerRun.Run(options, Console.Error));
}
