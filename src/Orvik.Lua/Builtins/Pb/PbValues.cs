using System.Globalization;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>Scalar values shared by decode, encode, defaults, field queries and the buffer and conversion modules.</summary>
internal static class PbValues
{
    public static bool Is64Bit(FieldKind kind) =>
        kind is FieldKind.Int64 or FieldKind.Uint64 or FieldKind.Sint64 or FieldKind.Fixed64 or FieldKind.Sfixed64;

    public static bool IsUnsigned(FieldKind kind) => kind is FieldKind.Uint64 or FieldKind.Fixed64;

    /// <summary>
    /// Pushes a field's name from the field-name table at <paramref name="names"/> (0: as new text). Slots are
    /// filled on first use, so a state shared by several Lua states works in each.
    /// </summary>
    public static void PushName(IntPtr l, int names, PbField field)
    {
        if (names == 0)
        {
            BuiltinNative.PushBytes(l, field.NameUtf8);
            return;
        }
        if (BuiltinNative.RawGetI(l, names, field.NameSlot) == BuiltinNative.TString)
        {
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.PushBytes(l, field.NameUtf8);
        BuiltinNative.PushValue(l, -1);
        BuiltinNative.RawSetI(l, names, field.NameSlot);
    }

    /// <summary>
    /// Pushes a 64-bit value. With the string options, values outside -2^31..2^32-1 become "#"-prefixed text
    /// (decimal, or "0x" upper-case hex), which Lua never turns into a number by itself; smaller ones stay integers.
    /// </summary>
    public static void PushInt64(IntPtr l, PbState state, long value, bool unsigned)
    {
        bool small = unsigned ? (ulong)value <= uint.MaxValue : value is >= int.MinValue and <= uint.MaxValue;
        if (state.Int64Mode == PbInt64Mode.Number || small)
        {
            BuiltinNative.PushInteger(l, value);
            return;
        }
        bool negative = !unsigned && value < 0;
        ulong magnitude = negative ? (ulong)-(value + 1) + 1 : (ulong)value;
        Span<char> text = stackalloc char[24];
        int n = 0;
        text[n++] = '#';
        if (negative)
        {
            text[n++] = '-';
        }
        if (state.Int64Mode == PbInt64Mode.HexString)
        {
            text[n++] = '0';
            text[n++] = 'x';
            magnitude.TryFormat(text[n..], out int written, "X", CultureInfo.InvariantCulture);
            n += written;
        }
        else
        {
            magnitude.TryFormat(text[n..], out int written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        BuiltinNative.PushText(l, new string(text[..n]));
    }

    /// <summary>
    /// Reads integer text: an optional sign, an optional '#', an optional sign (one sign in all), then decimal
    /// digits or "0x" and hex digits. Values past 64 bits are refused; negative values are two's complement.
    /// </summary>
    public static bool TryParseInteger(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        text = text.Trim();
        bool negative = false;
        bool signed = false;
        int i = 0;
        if (i < text.Length && text[i] is '-' or '+')
        {
            negative = text[i++] == '-';
            signed = true;
        }
        if (i < text.Length && text[i] == '#')
        {
            i++;
        }
        if (!signed && i < text.Length && text[i] is '-' or '+')
        {
            negative = text[i++] == '-';
        }
        NumberStyles style = NumberStyles.None;
        if (i + 1 < text.Length && text[i] == '0' && text[i + 1] is 'x' or 'X')
        {
            i += 2;
            style = NumberStyles.AllowHexSpecifier;
        }
        if (i >= text.Length || !ulong.TryParse(text[i..], style, CultureInfo.InvariantCulture, out ulong magnitude)
            || (negative && magnitude > 1UL << 63))
        {
            return false;
        }
        value = negative ? -(long)magnitude : (long)magnitude;
        return true;
    }

    /// <summary>
    /// An integer from the value at <paramref name="v"/>: a Lua integer, an integral float, or integer text
    /// (<see cref="TryParseInteger"/>). Null with the reason when it is none of these.
    /// </summary>
    public static string? TryInteger(IntPtr l, int v, out long value)
    {
        value = 0;
        int type = BuiltinNative.Type(l, v);
        if (type == BuiltinNative.TNumber)
        {
            if (BuiltinNative.IsInteger(l, v) != 0)
            {
                BuiltinNative.TryGetInteger(l, v, out value);
                return null;
            }
            double d = BuiltinNative.ToNumber(l, v);
            if (d == Math.Floor(d) && d >= -9.2233720368547758e18 && d < 9.2233720368547758e18)
            {
                value = (long)d;
                return null;
            }
            return $"expects an integer, got {d.ToString(CultureInfo.InvariantCulture)}";
        }
        if (type == BuiltinNative.TString)
        {
            string text = BuiltinNative.ToText(l, v)!;
            return TryParseInteger(text, out value) ? null : $"expects an integer, got '{text}'";
        }
        return $"expects an integer, got a {BuiltinNative.TypeName(type)}";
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

    /// <summary>The default value of a scalar field as a double (the one type whose default may be NaN).</summary>
    public static double DefaultNumber(PbField field) => field.DefaultValue switch
    {
        null => 0.0,
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        { } text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0.0,
    };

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
                BuiltinNative.PushNumber(l, DefaultNumber(field));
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
