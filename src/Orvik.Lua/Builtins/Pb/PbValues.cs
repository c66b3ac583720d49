using System.Globalization;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>Scalar values shared by decode, defaults and field queries.</summary>
internal static class PbValues
{
    public static bool Is64Bit(FieldKind kind) =>
        kind is FieldKind.Int64 or FieldKind.Uint64 or FieldKind.Sint64 or FieldKind.Fixed64 or FieldKind.Sfixed64;

    public static bool IsUnsigned(FieldKind kind) => kind is FieldKind.Uint64 or FieldKind.Fixed64;

    /// <summary>Pushes a field's name: from the state's name table during encode and decode, else as new text.</summary>
    public static void PushName(IntPtr l, PbState state, PbField field)
    {
        if (state.NamesIndex != 0 && field.NameSlot != 0)
        {
            BuiltinNative.RawGetI(l, state.NamesIndex, field.NameSlot);
        }
        else
        {
            BuiltinNative.PushBytes(l, field.NameUtf8);
        }
    }

    public static void PushInt64(IntPtr l, PbState state, long value, bool unsigned)
    {
        switch (state.Int64Mode)
        {
            case PbInt64Mode.String:
                BuiltinNative.PushText(l, unsigned
                    ? ((ulong)value).ToString(CultureInfo.InvariantCulture)
                    : value.ToString(CultureInfo.InvariantCulture));
                break;
            case PbInt64Mode.HexString:
                BuiltinNative.PushText(l, "#" + ((ulong)value).ToString("x", CultureInfo.InvariantCulture));
                break;
            default:
                BuiltinNative.PushInteger(l, value);
                break;
        }
    }

    public static void PushEnum(IntPtr l, PbState state, PbField field, int number)
    {
        if (state.EnumAsName && field.Enum(state)?.NameOf(number) is { } name)
        {
            BuiltinNative.PushBytes(l, name);
        }
        else
        {
            BuiltinNative.PushInteger(l, number);
        }
    }

    /// <summary>Pushes the default value of a non-repeated field (a new table for a message).</summary>
    public static void PushDefault(IntPtr l, PbState state, PbField field)
    {
        string? text = field.DefaultValue;
        switch (field.Kind)
        {
            case FieldKind.Message:
            case FieldKind.Group:
                BuiltinNative.CreateTable(l, 0, 0);
                break;
            case FieldKind.Bool:
                BuiltinNative.PushBoolean(l, text == "true" ? 1 : 0);
                break;
            case FieldKind.String:
            case FieldKind.Bytes:
                BuiltinNative.PushText(l, text ?? "");
                break;
            case FieldKind.Double:
            case FieldKind.Float:
                BuiltinNative.PushNumber(l, text switch
                {
                    null => 0.0,
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0.0,
                });
                break;
            case FieldKind.Enum:
                PbEnum? e = field.Enum(state);
                int number = e?.DefaultNumber ?? 0;
                if (text != null && e != null && e.TryGetNumber(System.Text.Encoding.UTF8.GetBytes(text), out int named))
                {
                    number = named;
                }
                PushEnum(l, state, field, number);
                break;
            default:
                long value = 0;
                if (text != null)
                {
                    value = IsUnsigned(field.Kind) && ulong.TryParse(text, CultureInfo.InvariantCulture, out ulong u)
                        ? (long)u
                        : long.TryParse(text, CultureInfo.InvariantCulture, out long s) ? s : 0;
                }
                if (Is64Bit(field.Kind))
                {
                    PushInt64(l, state, value, IsUnsigned(field.Kind));
                }
                else
                {
                    BuiltinNative.PushInteger(l, value);
                }
                break;
        }
    }

    /// <summary>The type of a field as reported to Lua: ".pkg.Type" for messages and enums, else the scalar name.</summary>
    public static string TypeText(PbField field) =>
        field.TypeName != null ? "." + field.TypeName : PbField.KindName(field.Kind);
}
