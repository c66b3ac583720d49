using System.Text;
using Google.Protobuf.Reflection;

namespace Orvik.Lua.Builtins;

/// <summary>
/// A loaded message type with its field tables (by declaration order, number and name). Extensions join the tables
/// when they are loaded; the tables are replaced, never changed in place, so an encode or decode that is walking
/// them (a hook may load types) keeps a consistent view.
/// </summary>
internal sealed class PbType
{
    private const int DenseLimit = 1024;

    private Tables _tables;

    public PbType(string fullName, DescriptorProto proto, bool proto3, bool packedByDefault)
    {
        FullName = fullName;
        BaseName = proto.Name;
        IsProto3 = proto3;
        IsMapEntry = proto.Options?.MapEntry == true;
        OneofNames = proto.OneofDecl.Select(o => o.Name).ToArray();
        OneofNamesUtf8 = OneofNames.Select(Encoding.UTF8.GetBytes).ToArray();
        _tables = new Tables(proto.Field.Select(f => new PbField(this, f, proto3, packedByDefault)).ToArray());
    }

    public string FullName { get; }

    public string BaseName { get; }

    public bool IsProto3 { get; }

    public bool IsMapEntry { get; }

    /// <summary>Fields in declaration order, extensions last.</summary>
    public PbField[] Fields => _tables.Fields;

    /// <summary>Fields in field-number order (the <c>encode_order</c> option).</summary>
    public PbField[] FieldsByNumber => _tables.ByNumber;

    public string[] OneofNames { get; }

    public byte[][] OneofNamesUtf8 { get; }

    /// <summary>Registry references of the decode hook, the encode hook and the default table (0 for none).</summary>
    public int DecodeHookRef { get; set; }

    public int EncodeHookRef { get; set; }

    public int DefaultsRef { get; set; }

    /// <summary>
    /// Declaration indices (bits) of the fields that can get a default on decode; decode skips the default pass when
    /// it has seen all of them. Without the first 64 fields only, the pass always runs.
    /// </summary>
    public ulong DefaultableMask => _tables.DefaultableMask;

    public PbField? FieldByNumber(int number) => _tables.ByNumberLookup(number);

    public PbField? FieldByName(ReadOnlySpan<byte> name) =>
        _tables.ByName.GetAlternateLookup<ReadOnlySpan<byte>>().TryGetValue(name, out PbField? field) ? field : null;

    /// <summary>Adds an extension field, replacing an extension with the same number; a declared field wins.</summary>
    public void AddExtension(PbField extension)
    {
        PbField? existing = FieldByNumber(extension.Number);
        if (existing != null && existing.Extendee == null)
        {
            return;
        }
        extension.Owner = this;
        _tables = new Tables([.. Fields.Where(f => f.Number != extension.Number), extension]);
    }

    public bool RemoveField(ReadOnlySpan<byte> name)
    {
        PbField? field = FieldByName(name);
        if (field == null)
        {
            return false;
        }
        _tables = new Tables(Fields.Where(f => f != field).ToArray());
        return true;
    }

    private sealed class Tables
    {
        private readonly PbField?[] _dense;
        private readonly Dictionary<int, PbField>? _sparse;

        public Tables(PbField[] fields)
        {
            Fields = fields;
            ByNumber = fields.OrderBy(f => f.Number).ToArray();
            int max = fields.Length == 0 ? 0 : fields.Max(f => f.Number);
            _dense = new PbField?[Math.Min(max, DenseLimit) + 1];
            for (int i = 0; i < fields.Length; i++)
            {
                PbField field = fields[i];
                field.Index = i;
                if (field.Number <= DenseLimit)
                {
                    _dense[field.Number] = field;
                }
                else
                {
                    (_sparse ??= [])[field.Number] = field;
                }
                ByName[field.NameUtf8] = field;
            }
            DefaultableMask = fields.Length > 64 ? ulong.MaxValue : 0;
            for (int i = 0; i < fields.Length && i < 64; i++)
            {
                if (fields[i].HasDefault || fields[i].Repeated || fields[i].IsMessage)
                {
                    DefaultableMask |= 1UL << i;
                }
            }
        }

        public ulong DefaultableMask { get; }

        public PbField[] Fields { get; }

        public PbField[] ByNumber { get; }

        public Dictionary<byte[], PbField> ByName { get; } = new(Utf8KeyComparer.Instance);

        public PbField? ByNumberLookup(int number) =>
            (uint)number < (uint)_dense.Length ? _dense[number] : _sparse?.GetValueOrDefault(number);
    }
}
