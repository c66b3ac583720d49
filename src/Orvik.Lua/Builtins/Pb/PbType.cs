using System.Text;
using Google.Protobuf.Reflection;

namespace Orvik.Lua.Builtins;

/// <summary>A loaded message type with its field tables (by declaration order, number and name).</summary>
internal sealed class PbType
{
    private const int DenseLimit = 1024;

    private readonly PbField?[] _dense;
    private readonly Dictionary<int, PbField>? _sparse;
    private readonly Dictionary<byte[], PbField> _byName = new(Utf8KeyComparer.Instance);

    public PbType(string fullName, DescriptorProto proto, bool proto3, bool packedByDefault)
    {
        FullName = fullName;
        BaseName = proto.Name;
        IsMapEntry = proto.Options?.MapEntry == true;
        OneofNames = proto.OneofDecl.Select(o => o.Name).ToArray();
        OneofNamesUtf8 = OneofNames.Select(Encoding.UTF8.GetBytes).ToArray();
        Fields = proto.Field.Select(f => new PbField(this, f, proto3, packedByDefault)).ToArray();
        int max = Fields.Length == 0 ? 0 : Fields.Max(f => f.Number);
        _dense = new PbField?[Math.Min(max, DenseLimit) + 1];
        foreach (PbField field in Fields)
        {
            if (field.Number <= DenseLimit)
            {
                _dense[field.Number] = field;
            }
            else
            {
                (_sparse ??= [])[field.Number] = field;
            }
            _byName[field.NameUtf8] = field;
        }
    }

    public string FullName { get; }

    public string BaseName { get; }

    public bool IsMapEntry { get; }

    public PbField[] Fields { get; }

    public string[] OneofNames { get; }

    public byte[][] OneofNamesUtf8 { get; }

    public PbField? FieldByNumber(int number) =>
        (uint)number < (uint)_dense.Length ? _dense[number] : _sparse?.GetValueOrDefault(number);

    public PbField? FieldByName(ReadOnlySpan<byte> name) =>
        _byName.GetAlternateLookup<ReadOnlySpan<byte>>().TryGetValue(name, out PbField? field) ? field : null;
}
