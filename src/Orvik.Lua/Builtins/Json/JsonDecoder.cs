using System.Buffers;
using System.Text.Json;

namespace Orvik.Lua.Builtins;

/// <summary>Reads JSON text token by token straight onto the Lua stack (no intermediate document).</summary>
internal static class JsonDecoder
{
    public const int MaxDepth = 512;

    /// <summary>
    /// Pushes the value of <paramref name="json"/>. <paramref name="objectMeta"/> and <paramref name="arrayMeta"/>
    /// are absolute stack indices of the marker metatables given to decoded objects and arrays.
    /// </summary>
    public static void Push(IntPtr l, ReadOnlySpan<byte> json, int objectMeta, int arrayMeta, string failure)
    {
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        // counters[d] < 0: the container at depth d is an object; otherwise the count of array items so far.
        Span<int> counters = stackalloc int[MaxDepth + 2];
        int depth = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        bool isArray = reader.TokenType == JsonTokenType.StartArray;
                        if (BuiltinNative.CheckStack(l, 4) == 0)
                        {
                            throw new LuaBuiltinException($"{failure}: the document is nested too deeply.");
                        }
                        BuiltinNative.CreateTable(l, isArray ? 4 : 0, isArray ? 0 : 4);
                        BuiltinNative.PushValue(l, isArray ? arrayMeta : objectMeta);
                        BuiltinNative.SetMetatable(l, -2);
                        counters[++depth] = isArray ? 0 : -1;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        depth--;
                        break;
                    case JsonTokenType.PropertyName:
                    case JsonTokenType.String:
                        PushString(l, ref reader);
                        if (reader.TokenType == JsonTokenType.PropertyName)
                        {
                            continue;
                        }
                        break;
                    case JsonTokenType.Number:
                        PushNumber(l, ref reader);
                        break;
                    case JsonTokenType.True:
                        BuiltinNative.PushBoolean(l, 1);
                        break;
                    case JsonTokenType.False:
                        BuiltinNative.PushBoolean(l, 0);
                        break;
                    case JsonTokenType.Null:
                        BuiltinNative.PushLightUserData(l, IntPtr.Zero);
                        break;
                    default:
                        continue;
                }
                if (depth > 0)
                {
                    if (counters[depth] >= 0)
                    {
                        BuiltinNative.RawSetI(l, -2, ++counters[depth]);
                    }
                    else
                    {
                        BuiltinNative.RawSet(l, -3);
                    }
                }
            }
        }
        catch (JsonException e)
        {
            throw new LuaBuiltinException(
                $"{failure}: {Reason(e.Message)} (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}).");
        }
    }

    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private static void PushString(IntPtr l, ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        if (!reader.ValueIsEscaped)
        {
            BuiltinNative.PushBytes(l, raw);
            return;
        }
        byte[]? rented = null;
        Span<byte> buffer = raw.Length <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(raw.Length));
        try
        {
            int n = reader.CopyString(buffer);
            BuiltinNative.PushBytes(l, buffer[..n]);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    private static void PushNumber(IntPtr l, ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        if (raw.IndexOfAny("."u8[0], (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
        {
            BuiltinNative.PushInteger(l, integer);
            return;
        }
        if (!reader.TryGetDouble(out double number))
        {
            throw new JsonException($"The number {System.Text.Encoding.UTF8.GetString(raw)} is out of range.", null, null, reader.TokenStartIndex);
        }
        BuiltinNative.PushNumber(l, number);
    }
}
