using System.Runtime.InteropServices;
using System.Text;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// A database of loaded types with the options chosen with <c>pb.option</c>, the hooks and the default tables.
/// Lua holds states as <c>pb.State</c> userdata; the registry names the current one (<c>pb.state</c> switches it).
/// Nothing here is a Lua stack index: every call finds its own, so finalizers and hooks may call back in.
/// </summary>
internal sealed class PbState
{
    private static ReadOnlySpan<byte> CurrentKey => "orvik.pb.state\0"u8;

    private static ReadOnlySpan<byte> MetaKey => "orvik.pb.State\0"u8;

    // Field names as Lua strings, so encode and decode fetch them by index instead of hashing text each time.
    private static ReadOnlySpan<byte> NamesKey => "orvik.pb.names\0"u8;

    private static readonly LuaFunction s_release = ReleaseHandle;
    private static readonly LuaFunction s_toString = StateText;

    private readonly Dictionary<byte[], PbType> _types = new(Utf8KeyComparer.Instance);
    private readonly Dictionary<byte[], PbEnum> _enums = new(Utf8KeyComparer.Instance);
    private readonly Dictionary<string, Dictionary<int, PbField>> _extensions = new(StringComparer.Ordinal);

    /// <summary>The state that last loaded a schema successfully, in any Lua state (<c>pb.unsafe.use "global"</c>).</summary>
    public static PbState? LastLoaded { get; private set; }

    /// <summary>Bumped whenever the set of types changes, so cached field resolutions are redone.</summary>
    public int Generation { get; private set; }

    public bool EnumAsName { get; set; } = true;

    public PbInt64Mode Int64Mode { get; set; } = PbInt64Mode.Number;

    public PbDefaultsMode DefaultsMode { get; set; } = PbDefaultsMode.Proto3Only;

    public bool EncodeDefaultValues { get; set; }

    public bool DecodeDefaultArray { get; set; }

    public bool DecodeDefaultMessage { get; set; }

    public bool DecodeHooks { get; set; }

    public bool EncodeHooks { get; set; }

    public bool EncodeOrder { get; set; }

    /// <summary>Registry references of the metatables given to decoded maps and arrays (0 for none).</summary>
    public int MapMetaRef { get; set; }

    public int ArrayMetaRef { get; set; }

    /// <summary>The registry the hook and default-table references live in (states shared by Lua states keep one owner).</summary>
    public IntPtr RefOwner { get; private set; }

    public WireWriter Writer { get; } = new();

    /// <summary>Set while <see cref="Writer"/> holds an encode in progress.</summary>
    public bool WriterBusy { get; set; }

    /// <summary>The current state of the Lua state <paramref name="l"/>, created on first use.</summary>
    public static PbState Of(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, CurrentKey) == BuiltinNative.TUserData)
        {
            PbState? current = FromUserData(l, -1);
            BuiltinNative.Pop(l, 1);
            if (current != null)
            {
                return current;
            }
        }
        else
        {
            BuiltinNative.Pop(l, 1);
        }
        var state = new PbState();
        state.Push(l);
        BuiltinNative.SetRegistryField(l, CurrentKey);
        return state;
    }

    /// <summary>Pushes the current state's userdata (creating the state when there is none).</summary>
    public static void PushCurrent(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, CurrentKey) == BuiltinNative.TUserData)
        {
            return;
        }
        BuiltinNative.Pop(l, 1);
        Of(l);
        BuiltinNative.GetRegistryField(l, CurrentKey);
    }

    /// <summary>Makes the value on top of the stack (a state userdata or nil) current and pops it.</summary>
    public static void SetCurrent(IntPtr l) => BuiltinNative.SetRegistryField(l, CurrentKey);

    /// <summary>The state held by the userdata at <paramref name="index"/>, or null when it is not a state.</summary>
    public static PbState? FromUserData(IntPtr l, int index)
    {
        if (BuiltinNative.Type(l, index) != BuiltinNative.TUserData || BuiltinNative.GetMetatable(l, index) == 0)
        {
            return null;
        }
        BuiltinNative.GetRegistryField(l, MetaKey);
        bool ok = BuiltinNative.RawEqual(l, -1, -2) != 0;
        BuiltinNative.Pop(l, 2);
        if (!ok)
        {
            return null;
        }
        IntPtr handle = Marshal.ReadIntPtr(BuiltinNative.ToUserData(l, index));
        return handle == IntPtr.Zero ? null : (PbState?)GCHandle.FromIntPtr(handle).Target;
    }

    /// <summary>Pushes a new userdata for this state.</summary>
    public void Push(IntPtr l)
    {
        if (RefOwner == IntPtr.Zero)
        {
            RefOwner = BuiltinNative.ToPointer(l, BuiltinNative.RegistryIndex);
        }
        IntPtr block = BuiltinNative.NewUserData(l, (nuint)IntPtr.Size, 0);
        Marshal.WriteIntPtr(block, IntPtr.Zero);
        if (BuiltinNative.GetRegistryField(l, MetaKey) != BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            BuiltinNative.CreateTable(l, 0, 3);
            BuiltinHost.PushFunction(l, s_release);
            BuiltinNative.SetFieldUtf8(l, -2, "__gc\0"u8);
            BuiltinHost.PushFunction(l, s_toString);
            BuiltinNative.SetFieldUtf8(l, -2, "__tostring\0"u8);
            BuiltinNative.PushText(l, "pb.State");
            BuiltinNative.SetFieldUtf8(l, -2, "__name\0"u8);
            BuiltinNative.PushValue(l, -1);
            BuiltinNative.SetRegistryField(l, MetaKey);
        }
        BuiltinNative.SetMetatable(l, -2);
        // The handle is written last, so a failure above leaves no handle to leak.
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(this)));
    }

    /// <summary>Whether hook and default-table references of this state belong to <paramref name="l"/>'s registry.</summary>
    public bool OwnsRefs(IntPtr l) => RefOwner == BuiltinNative.ToPointer(l, BuiltinNative.RegistryIndex);

    private static int ReleaseHandle(IntPtr l)
    {
        IntPtr block = BuiltinNative.ToUserData(l, 1);
        if (block != IntPtr.Zero)
        {
            IntPtr handle = Marshal.ReadIntPtr(block);
            if (handle != IntPtr.Zero)
            {
                Marshal.WriteIntPtr(block, IntPtr.Zero);
                GCHandle.FromIntPtr(handle).Free();
            }
        }
        return 0;
    }

    private static int StateText(IntPtr l)
    {
        BuiltinNative.PushText(l, $"pb.State: 0x{BuiltinNative.ToUserData(l, 1):x}");
        return 1;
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

    /// <summary>
    /// Adds the types of a serialized descriptor set; a type loaded again replaces the old one (keeping its hooks).
    /// The set is checked whole first: a refused set loads nothing.
    /// </summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        FileDescriptorSet set = PbSchemaCheck.Parse(descriptorSet);
        foreach (FileDescriptorProto file in set.File)
        {
            string prefix = file.Package.Length == 0 ? "" : file.Package + ".";
            bool proto3 = file.Syntax == "proto3";
            bool packedByDefault = proto3 || file.Syntax == "editions";
            foreach (DescriptorProto message in file.MessageType)
            {
                AddMessage(prefix, message, proto3, packedByDefault);
            }
            foreach (EnumDescriptorProto e in file.EnumType)
            {
                AddEnum(prefix, e);
            }
            foreach (FieldDescriptorProto extension in file.Extension)
            {
                AddExtension(extension, packedByDefault);
            }
        }
        Generation++;
        LastLoaded = this;
    }

    /// <summary>Pushes this Lua state's field-name table; pass its index to encode and decode.</summary>
    public static void PushNames(IntPtr l)
    {
        if (BuiltinNative.GetRegistryField(l, NamesKey) != BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            BuiltinNative.CreateTable(l, 64, 0);
            BuiltinNative.PushValue(l, -1);
            BuiltinNative.SetRegistryField(l, NamesKey);
        }
    }

    /// <summary>Forgets a type (message or enum), or one field of a message when <paramref name="field"/> is given.</summary>
    public bool Remove(ReadOnlySpan<byte> name, ReadOnlySpan<byte> field = default)
    {
        name = TrimDot(name);
        bool removed;
        if (!field.IsEmpty)
        {
            removed = FindType(name)?.RemoveField(field) == true;
        }
        else
        {
            removed = _types.GetAlternateLookup<ReadOnlySpan<byte>>().Remove(name);
            removed |= _enums.GetAlternateLookup<ReadOnlySpan<byte>>().Remove(name);
        }
        Generation++;
        return removed;
    }

    public void Clear()
    {
        _types.Clear();
        _enums.Clear();
        _extensions.Clear();
        Generation++;
    }

    private void AddMessage(string prefix, DescriptorProto proto, bool proto3, bool packedByDefault)
    {
        string fullName = prefix + proto.Name;
        var type = new PbType(fullName, proto, proto3, packedByDefault);
        byte[] key = Encoding.UTF8.GetBytes(fullName);
        if (_types.TryGetValue(key, out PbType? old))
        {
            type.DecodeHookRef = old.DecodeHookRef;
            type.EncodeHookRef = old.EncodeHookRef;
            type.DefaultsRef = old.DefaultsRef;
        }
        _types[key] = type;
        if (_extensions.TryGetValue(fullName, out Dictionary<int, PbField>? extensions))
        {
            foreach (PbField extension in extensions.Values)
            {
                type.AddExtension(extension);
            }
        }
        foreach (DescriptorProto nested in proto.NestedType)
        {
            AddMessage(fullName + ".", nested, proto3, packedByDefault);
        }
        foreach (EnumDescriptorProto e in proto.EnumType)
        {
            AddEnum(fullName + ".", e);
        }
        foreach (FieldDescriptorProto extension in proto.Extension)
        {
            AddExtension(extension, packedByDefault);
        }
    }

    // Extensions are kept by the message they extend, which may be loaded before or after them.
    private void AddExtension(FieldDescriptorProto proto, bool packedByDefault)
    {
        string extendee = proto.Extendee.TrimStart('.');
        var field = new PbField(null, proto, false, packedByDefault) { Extendee = extendee };
        if (!_extensions.TryGetValue(extendee, out Dictionary<int, PbField>? byNumber))
        {
            _extensions[extendee] = byNumber = [];
        }
        byNumber[field.Number] = field;
        FindType(extendee)?.AddExtension(field);
    }

    private void AddEnum(string prefix, EnumDescriptorProto proto)
    {
        string fullName = prefix + proto.Name;
        byte[] key = Encoding.UTF8.GetBytes(fullName);
        var e = new PbEnum(fullName, proto.Value.Select(v => (v.Name, v.Number)));
        if (_enums.TryGetValue(key, out PbEnum? old))
        {
            e.EncodeHookRef = old.EncodeHookRef;
        }
        _enums[key] = e;
    }
}
