namespace Orvik.Player;

public static class Program
{
    public static int Main(string[] args) => new PlayerCommandLine().Invoke(args, options => PlayerRun.Run(options, Console.Error));
}
