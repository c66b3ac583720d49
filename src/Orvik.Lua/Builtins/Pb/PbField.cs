using System.Text;
using Google.Protobuf.Reflection;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>One field of a loaded message type, with what encode and decode need precomputed.</summary>
internal sealed class PbField
{
    private int _resolvedGeneration = -1;
    private PbType? _message;
    private PbEnum? _enum;

    private static int s_nameSlots;

    public PbField(PbType? owner, FieldDescriptorProto proto, bool implicitPresence, bool packedByDefault)
    {
        Owner = owner!;
        NameSlot = Interlocked.Increment(ref s_nameSlots);
        Name = proto.Name;
        NameUtf8 = Encoding.UTF8.GetBytes(proto.Name);
        Number = proto.Number;
        Kind = proto.Type;
        Repeated = proto.Label == FieldDescriptorProto.Types.Label.Repeated;
        Required = proto.Label == FieldDescriptorProto.Types.Label.Required;
        TypeName = proto.HasTypeName ? proto.TypeName.TrimStart('.') : null;
        OneofIndex = proto.HasOneofIndex && !proto.Proto3Optional ? proto.OneofIndex : -1;
        DefaultValue = proto.HasDefaultValue ? proto.DefaultValue : null;
        WireType = WireTypeOf(Kind);
        Packable = Repeated && WireType is WireReader.WireVarint or WireReader.WireFixed32 or WireReader.WireFixed64;
        Packed = Packable && (proto.Options?.HasPacked == true ? proto.Options.Packed : packedByDefault);
        // Fields without presence are skipped on encode when they hold their zero value.
        ImplicitPresence = implicitPresence && !Repeated && OneofIndex < 0 && !proto.Proto3Optional
            && Kind is not (FieldKind.Message or FieldKind.Group);
    }

    /// <summary>The message the field belongs to (for an extension, the extended message once it is loaded).</summary>
    public PbType Owner { get; set; }

    /// <summary>Index of the name in each Lua state's table of field names; unique in the process.</summary>
    public int NameSlot { get; }

    /// <summary>Position in the owner's declaration order (extensions follow the declared fields).</summary>
    public int Index { get; set; }

    /// <summary>Full name of the extended message for an extension field, else null.</summary>
    public string? Extendee { get; init; }

    public string Name { get; }

    public byte[] NameUtf8 { get; }

    public int Number { get; }

    public FieldKind Kind { get; }

    public bool Repeated { get; }

    public bool Required { get; }

    public bool Packable { get; }

    public bool Packed { get; }

    public bool ImplicitPresence { get; }

    public int WireType { get; }

    public string? TypeName { get; }

    public int OneofIndex { get; }

    public string? DefaultValue { get; }

    public bool IsMessage => Kind is FieldKind.Message or FieldKind.Group;

    /// <summary>The message type of a message or group field, or null when it is not loaded.</summary>
    public PbType? Message(PbState state)
    {
        Resolve(state);
        return _message;
    }

    /// <summary>A field with no zero-value presence or a declared default gets a default value on decode.</summary>
    public bool HasDefault => !Repeated && !IsMessage && OneofIndex < 0 && (ImplicitPresence || DefaultValue != null);

    public PbEnum? Enum(PbState state)
    {
        Resolve(state);
        return _enum;
    }

    /// <summary>A map field is a repeated field of a map-entry message.</summary>
    public bool IsMap(PbState state) => Repeated && Kind == FieldKind.Message && Message(state) is { IsMapEntry: true };

    private void Resolve(PbState state)
    {
        if (_resolvedGeneration == state.Generation || TypeName == null)
        {
            return;
        }
        _message = IsMessage ? state.FindType(TypeName) : null;
        _enum = Kind == FieldKind.Enum ? state.FindEnum(TypeName) : null;
        _resolvedGeneration = state.Generation;
    }

    public static int WireTypeOf(FieldKind kind) => kind switch
    {
        FieldKind.Double or FieldKind.Fixed64 or FieldKind.Sfixed64 => WireReader.WireFixed64,
        FieldKind.Float or FieldKind.Fixed32 or FieldKind.Sfixed32 => WireReader.WireFixed32,
        FieldKind.String or FieldKind.Bytes or FieldKind.Message => WireReader.WireLength,
        FieldKind.Group => WireReader.WireStartGroup,
        _ => WireReader.WireVarint,
    };

    public static string KindName(FieldKind kind) => kind switch
    {
        FieldKind.Double => "double",
        FieldKind.Float => "float",
        FieldKind.Int64 => "int64",
        FieldKind.Uint64 => "uint64",
        FieldKind.Int32 => "int32",
        FieldKind.Fixed64 => "fixed64",
        FieldKind.Fixed32 => "fixed32",
        FieldKind.Bool => "bool",
        FieldKind.String => "string",
        FieldKind.Group => "group",
        FieldKind.Message => "message",
        FieldKind.Bytes => "bytes",
        FieldKind.Uint32 => "uint32",
        FieldKind.Enum => "enum",
        FieldKind.Sfixed32 => "sfixed32",
        FieldKind.Sfixed64 => "sfixed64",
        FieldKind.Sint32 => "sint32",
        FieldKind.Sint64 => "sint64",
        _ => "unknown",
    };
}
