namespace Orvik.Player;

public static class Program
{
    public static int Main(string[] args) => new PlayerCommandLine().Invoke(args, options =>
    {
        Console.WriteLine(options);
        return 0;
    });
}
