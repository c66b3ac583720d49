namespace Orvik.Bench.Lua;

/// <summary>The host type every Lua benchmark calls, the same for each bridge.</summary>
public sealed class LuaBenchHost
{
    public int Value { get; set; }

    public static double Add(double a, double b) => a + b;

    public static double Sum(List<double> items)
    {
        double s = 0;
        foreach (double v in items)
        {
            s += v;
        }

        return s;
    }
}
