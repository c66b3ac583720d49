using System.Text;

namespace Orvik.Lua.Builtins;

/// <summary>A loaded enum type: names to numbers and back (the first declared value is the default).</summary>
internal sealed class PbEnum
{
    private readonly Dictionary<byte[], int> _byName = new(Utf8KeyComparer.Instance);
    private readonly Dictionary<int, byte[]> _byNumber = [];

    public PbEnum(string fullName, IEnumerable<(string Name, int Number)> values)
    {
        FullName = fullName;
        bool first = true;
        foreach ((string name, int number) in values)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(name);
            Values.Add((utf8, number));
            _byName[utf8] = number;
            // An alias declared later names the number on decode.
            _byNumber[number] = utf8;
            if (first)
            {
                DefaultNumber = number;
                first = false;
            }
        }
    }

    public string FullName { get; }

    /// <summary>Value names in declaration order.</summary>
    public List<(byte[] Name, int Number)> Values { get; } = [];

    /// <summary>Registry reference of the encode hook (0 for none).</summary>
    public int EncodeHookRef { get; set; }

    public int DefaultNumber { get; }

    public bool TryGetNumber(ReadOnlySpan<byte> name, out int number) =>
        _byName.GetAlternateLookup<ReadOnlySpan<byte>>().TryGetValue(name, out number);

    public byte[]? NameOf(int number) => _byNumber.GetValueOrDefault(number);
}
