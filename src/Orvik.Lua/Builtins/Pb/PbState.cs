using System.Runtime.InteropServices;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>The types loaded into one Lua state and the decoding options chosen with <c>pb.option</c>.</summary>
internal sealed class PbState
{
    private static ReadOnlySpan<byte> RegistryKey => "orvik.pb.state\0"u8;

    // Field names as Lua strings, so encode and decode fetch them by index instead of hashing text each time.
    private static ReadOnlySpan<byte> NamesKey => "orvik.pb.names\0"u8;

    private static readonly LuaFunction s_release = ReleaseHandle;

    private readonly Dictionary<byte[], PbType> _types = new(Utf8KeyComparer.Instance);
    private readonly Dictionary<byte[], PbEnum> _enums = new(Utf8KeyComparer.Instance);

    /// <summary>Bumped whenever the set of types changes, so cached field resolutions are redone.</summary>
    public int Generation { get; private set; }

    public bool EnumAsName { get; set; } = true;

    public PbInt64Mode Int64Mode { get; set; } = PbInt64Mode.Number;

    public PbDefaultsMode DefaultsMode { get; set; } = PbDefaultsMode.None;

    public bool EncodeDefaultValues { get; set; }

    public bool DecodeDefaultArray { get; set; }

    public WireWriter Writer { get; } = new();

    /// <summary>Absolute stack index of the field-name table during an encode or decode, else 0.</summary>
    public int NamesIndex { get; set; }

    private int _nameSlots;

    /// <summary>Set while <see cref="Writer"/> holds an encode in progress.</summary>
    public bool WriterBusy { get; set; }

    /// <summary>The state of the Lua state <paramref name="l"/> belongs to, created on first use.</summary>
    public static PbState Of(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, RegistryKey) == BuiltinNative.TUserData)
        {
            IntPtr handle = Marshal.ReadIntPtr(BuiltinNative.ToUserData(l, -1));
            BuiltinNative.Pop(l, 1);
            return (PbState)GCHandle.FromIntPtr(handle).Target!;
        }
        BuiltinNative.Pop(l, 1);
        var state = new PbState();
        IntPtr block = BuiltinNative.NewUserData(l, (nuint)IntPtr.Size, 0);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(state)));
        BuiltinNative.CreateTable(l, 0, 1);
        BuiltinHost.PushFunction(l, s_release);
        BuiltinNative.SetFieldUtf8(l, -2, "__gc\0"u8);
        BuiltinNative.SetMetatable(l, -2);
        BuiltinNative.SetRegistryField(l, RegistryKey);
        return state;
    }

    private static int ReleaseHandle(IntPtr l)
    {
        IntPtr block = BuiltinNative.ToUserData(l, 1);
        if (block != IntPtr.Zero)
        {
            IntPtr handle = Marshal.ReadIntPtr(block);
            if (handle != IntPtr.Zero)
            {
                GCHandle.FromIntPtr(handle).Free();
                Marshal.WriteIntPtr(block, IntPtr.Zero);
            }
        }
        return 0;
    }

    public static ReadOnlySpan<byte> TrimDot(ReadOnlySpan<byte> name) => name.Length > 0 && name[0] == '.' ? name[1..] : name;

    public PbType? FindType(ReadOnlySpan<byte> name) =>
        _types.GetAlternateLookup<ReadOnlySpan<byte>>().TryGetValue(TrimDot(name), out PbType? type) ? type : null;

    public PbType? FindType(string name) => FindType(Encoding.UTF8.GetBytes(name));

    public PbEnum? FindEnum(ReadOnlySpan<byte> name) =>
        _enums.GetAlternateLookup<ReadOnlySpan<byte>>().TryGetValue(TrimDot(name), out PbEnum? type) ? type : null;

    public PbEnum? FindEnum(string name) => FindEnum(Encoding.UTF8.GetBytes(name));

    public IEnumerable<string> TypeNames() =>
        _types.Values.Select(t => t.FullName).Concat(_enums.Values.Select(e => e.FullName)).Order(StringComparer.Ordinal);

    /// <summary>Adds the types of a serialized descriptor set; a type loaded again replaces the old one.</summary>
    public void Load(IntPtr l, ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaBuiltinException($"Failed to load descriptor set: {e.Message}");
        }
        foreach (FileDescriptorProto file in set.File)
        {
            string prefix = file.Package.Length == 0 ? "" : file.Package + ".";
            bool proto3 = file.Syntax == "proto3";
            bool packedByDefault = proto3 || file.Syntax == "editions";
            foreach (DescriptorProto message in file.MessageType)
            {
                AddMessage(l, prefix, message, proto3, packedByDefault);
            }
            foreach (EnumDescriptorProto e in file.EnumType)
            {
                AddEnum(prefix, e);
            }
        }
        Generation++;
    }

    /// <summary>Pushes the field-name table and makes it current; returns the previous index for <see cref="PopNames"/>.</summary>
    public int PushNames(IntPtr l)
    {
        int saved = NamesIndex;
        PushNameTable(l);
        NamesIndex = BuiltinNative.GetTop(l);
        return saved;
    }

    public void PopNames(IntPtr l, int saved)
    {
        BuiltinNative.Remove(l, NamesIndex);
        NamesIndex = saved;
    }

    private static void PushNameTable(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, NamesKey) != BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            BuiltinNative.CreateTable(l, 64, 0);
            BuiltinNative.PushValue(l, -1);
            BuiltinNative.SetRegistryField(l, NamesKey);
        }
    }

    public bool Remove(ReadOnlySpan<byte> name)
    {
        name = TrimDot(name);
        bool removed = _types.GetAlternateLookup<ReadOnlySpan<byte>>().Remove(name);
        removed |= _enums.GetAlternateLookup<ReadOnlySpan<byte>>().Remove(name);
        Generation++;
        return removed;
    }

    public void Clear()
    {
        _types.Clear();
        _enums.Clear();
        Generation++;
    }

    private void AddMessage(IntPtr l, string prefix, DescriptorProto proto, bool proto3, bool packedByDefault)
    {
        string fullName = prefix + proto.Name;
        var type = new PbType(fullName, proto, proto3, packedByDefault);
        _types[Encoding.UTF8.GetBytes(fullName)] = type;
        PushNameTable(l);
        foreach (PbField field in type.Fields)
        {
            BuiltinNative.PushBytes(l, field.NameUtf8);
            field.NameSlot = ++_nameSlots;
            BuiltinNative.RawSetI(l, -2, field.NameSlot);
        }
        BuiltinNative.Pop(l, 1);
        foreach (DescriptorProto nested in proto.NestedType)
        {
            AddMessage(l, fullName + ".", nested, proto3, packedByDefault);
        }
        foreach (EnumDescriptorProto e in proto.EnumType)
        {
            AddEnum(fullName + ".", e);
        }
    }

    private void AddEnum(string prefix, EnumDescriptorProto proto)
    {
        string fullName = prefix + proto.Name;
        _enums[Encoding.UTF8.GetBytes(fullName)] = new PbEnum(fullName, proto.Value.Select(v => (v.Name, v.Number)));
    }
}
