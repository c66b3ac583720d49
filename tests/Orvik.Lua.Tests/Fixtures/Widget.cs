/*
 * Offers one class with many member shapes for the Lua bridge to call: overloads, optional and
 * params arguments, out parameters, generics, indexers, events, collections and delegates. Results
 * are simple values or strings that reveal which overload ran or how an argument arrived. Ping and
 * Raise fire the events Pinged and Changed, and do nothing without subscribers. Pinged and Created
 * are static, so their state outlives any single instance.
 */
namespace Orvik.Lua.Tests.Fixtures;

public enum Mode
{
    Off = 0,
    On = 1,
    /// <summary>
    /// Skips 2 to 4, so this member's value differs from its position in the list.
    /// </summary>
    Blink = 5,
}

public class Widget
{
    private readonly Dictionary<string, int> _named = [];
    private readonly int[] _slots = new int[4];

    public Widget()
    {
    }

    /// <summary>
    /// With size omitted Size becomes 3, whereas the parameterless constructor leaves it at 0 and
    /// Name at "none".
    /// </summary>
    public Widget(string name, int size = 3)
    {
        Name = name;
        Size = size;
    }

    public event Action<int>? Changed;

    public static event Action? Pinged;

    public static int Created { get; set; }

    public static string Version => "1.0";

    public string Name { get; set; } = "none";

    public int Size { get; set; }

    public Mode Mode { get; set; }

    public byte Small { get; set; }

    public double Ratio;

    public Cell Pos;

    public readonly int Fixed = 9;

    public int this[int index]
    {
        get => _slots[index];
        set => _slots[index] = value;
    }

    public int this[string key]
    {
        // A missing key reads as -1 instead of throwing, unlike the integer indexer, which throws
        // outside 0 to 3.
        get => _named.TryGetValue(key, out int v) ? v : -1;
        set => _named[key] = value;
    }

    public static double Add(double a, double b) => a + b;

    /// <summary>
    /// Each Pick overload returns a label for its own parameter types, so the result shows which
    /// one was chosen.
    /// </summary>
    public static string Pick(int x) => "int";

    public static string Pick(double x) => "double";

    public static string Pick(string? x) => "string";

    public static string Pick(Widget w) => "widget";

    public static string Pick(bool b, int n) => "bool,int";

    /// <summary>
    /// Splits off the leading digits: "12ab" stops at i = 2, giving rest "ab", value 12 and true.
    /// Without a leading digit the parsed slice is empty, so the result is false, value is 0 and
    /// rest is the whole text.
    /// </summary>
    public static bool TryParse(string text, out int value, out string rest)
    {
        int i = 0;
        while (i < text.Length && char.IsDigit(text[i]))
        {
            i++;
        }

        rest = text[i..];
        return int.TryParse(text[..i], out value);
    }

    public static int Sum(params int[] values) => values.Sum();

    public static string Join(string sep, params object?[] parts) => string.Join(sep, parts.Select(p => p?.ToString() ?? "nil"));

    public static string Greet(string who = "world", int times = 1) => string.Concat(Enumerable.Repeat("hi " + who + ";", times));

    public static string NameOf(Type t) => t.Name;

    public static int Bytes(byte[] data) => data.Length;

    public static byte[] MakeBytes() => [0, 1, 255];

    /// <summary>
    /// Ordinal sorting by key makes the text independent of the map's enumeration order; MakeMap's
    /// entries give "a=1,b=two".
    /// </summary>
    public static string Describe(IDictionary<string, string> map) =>
        string.Join(",", map.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));

    public static Dictionary<string, string> MakeMap() => new() { ["a"] = "1", ["b"] = "two" };

    public static int Count(System.Collections.IList items) => items.Count;

    public static int SumList(List<int> items) => items.Sum();

    public static double SumDoubles(List<double> items) => items.Sum();

    public static string Cells(Cell[] cells) => string.Join(";", cells.Select(c => c.ToString()));

    public static string Names(IReadOnlyList<string?> names) => string.Join(",", names.Select(n => n ?? "nil"));

    public static int Apply(Func<int, int> f, int x) => f(x);

    public static string Made<T>(string suffix) where T : class, new() => new T().ToString() + suffix;

    public static string Pair<TA, TB>() => typeof(TA).Name + "+" + typeof(TB).Name;

    public string Tagged<T>(int n) => Name + ":" + typeof(T).Name + n;

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static Widget? Nothing() => null;

    public static void Ping() => Pinged?.Invoke();

    public static int Echo(int x) => x;

    public static long EchoLong(long x) => x;

    public static uint EchoUInt(uint x) => x;

    public static float EchoFloat(float x) => x;

    public void Raise(int v) => Changed?.Invoke(v);

    public string Own() => "own";

    /// <summary>
    /// Hands out the live array, so writes to it show through the integer indexer.
    /// </summary>
    public int[] Slots => _slots;

    /// <summary>
    /// Anything other than On, Blink included, turns into On.
    /// </summary>
    public Mode Flip(Mode m) => m == Mode.On ? Mode.Off : Mode.On;

    public override string ToString() => "Widget(" + Name + ")";

    public class Inner
    {
        public string Hello() => "inner";
    }
}
