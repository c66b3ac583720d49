/*
 * Refuses a malformed or inconsistent protobuf descriptor set and reports where in the input the
 * trouble lies. Parse lets the protobuf library decode the set, then walks its files down through
 * messages, fields, extensions and enums. The checks hand down a path of (field number,
 * occurrence) pairs, because the decoded objects are not used to find positions; when a check
 * fails, Fail has OffsetOf replay that path over the raw bytes. Input that the library cannot
 * decode leaves no objects to walk, so MalformedOffset scans its top level instead.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Checks a descriptor set before any of it is loaded, so that a schema is either loaded whole or refused with the
/// byte offset of the first element that is wrong (the element's tag in the input). A schema that passes can only
/// produce wire data that the decoder accepts.
/// </summary>
internal static class PbSchemaCheck
{
    /// <summary>
    /// A tag is a 32-bit value whose low three bits hold the wire type, which leaves 29 bits for
    /// the number: 536870911 at most.
    /// </summary>
    public const int MaxFieldNumber = (1 << 29) - 1;

    /// <summary>
    /// These are the numbers under which the descriptor format stores each kind of element, and
    /// they form the first half of a path pair. A number only has meaning inside its own message: 4
    /// is a message within a file but an enum within a message.
    /// </summary>
    private const int SetFile = 1;
    private const int FileMessage = 4;
    private const int FileEnum = 5;
    private const int MessageEnum = 4;
    private const int FileExtension = 7;
    private const int MessageField = 2;
    private const int MessageNested = 3;
    private const int MessageExtension = 6;

    /// <summary>Parses and checks; throws <see cref="PbSchemaException"/> with the offset of the offending element.</summary>
    public static FileDescriptorSet Parse(ReadOnlySpan<byte> bytes)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            // The library's message goes inside parentheses, so its closing full stop is dropped.
            throw new PbSchemaException($"not a descriptor set ({e.Message.TrimEnd('.')})", MalformedOffset(bytes));
        }
        for (int f = 0; f < set.File.Count; f++)
        {
            FileDescriptorProto file = set.File[f];
            for (int m = 0; m < file.MessageType.Count; m++)
            {
                // The third message of the first file gets the path [1, 0, 4, 2]: occurrence 0 of
                // field 1, then occurrence 2 of field 4 inside it.
                CheckMessage(bytes, file.MessageType[m], [SetFile, f, FileMessage, m]);
            }
            for (int e = 0; e < file.Extension.Count; e++)
            {
                CheckExtension(bytes, file.Extension[e], [SetFile, f, FileExtension, e]);
            }
            for (int e = 0; e < file.EnumType.Count; e++)
            {
                CheckEnum(bytes, file.EnumType[e], [SetFile, f, FileEnum, e]);
            }
        }
        return set;
    }

    /// <summary>
    /// Fields come first, then the map entry rule, nested messages, extensions and enums; if
    /// several elements are wrong, this order decides which one is reported. Nested messages
    /// recurse with a path one pair longer.
    /// </summary>
    private static void CheckMessage(ReadOnlySpan<byte> bytes, DescriptorProto message, int[] path)
    {
        if (message.Name.Length == 0)
        {
            throw Fail(bytes, path, "a message has no name");
        }
        // Uniqueness holds per message, so each recursive call starts with its own sets. Ordinal
        // comparison keeps "id" and "ID" apart.
        var numbers = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < message.Field.Count; i++)
        {
            FieldDescriptorProto field = message.Field[i];
            int[] at = [.. path, MessageField, i];
            // This runs before the set checks so that their error texts have a name to show and
            // only numbers in range are collected.
            CheckField(bytes, field, at, message.Name);
            if (!numbers.Add(field.Number))
            {
                throw Fail(bytes, at, $"field '{message.Name}.{field.Name}' repeats number {field.Number}");
            }
            if (!names.Add(field.Name))
            {
                throw Fail(bytes, at, $"field '{message.Name}.{field.Name}' is declared twice");
            }
            // Presence is tested first because an unset index reads as 0, which would be refused
            // in a message without oneofs. With two oneofs, 0 and 1 pass and 2 fails.
            if (field.HasOneofIndex && (field.OneofIndex < 0 || field.OneofIndex >= message.OneofDecl.Count))
            {
                throw Fail(bytes, at, $"field '{message.Name}.{field.Name}' names oneof {field.OneofIndex} of {message.OneofDecl.Count}");
            }
        }
        if (message.Options?.MapEntry == true)
        {
            // Repeated numbers were refused in the loop above, so the first match is the only one.
            // The value may be a message, the key may not.
            FieldDescriptorProto? key = message.Field.FirstOrDefault(f => f.Number == 1);
            FieldDescriptorProto? value = message.Field.FirstOrDefault(f => f.Number == 2);
            if (key == null || value == null || key.Label == FieldDescriptorProto.Types.Label.Repeated
                || key.Type is FieldKind.Message or FieldKind.Group || value.Label == FieldDescriptorProto.Types.Label.Repeated)
            {
                throw Fail(bytes, path, $"map entry '{message.Name}' needs a scalar key 1 and a value 2");
            }
        }
        for (int i = 0; i < message.NestedType.Count; i++)
        {
            CheckMessage(bytes, message.NestedType[i], [.. path, MessageNested, i]);
        }
        for (int i = 0; i < message.Extension.Count; i++)
        {
            CheckExtension(bytes, message.Extension[i], [.. path, MessageExtension, i]);
        }
        for (int i = 0; i < message.EnumType.Count; i++)
        {
            CheckEnum(bytes, message.EnumType[i], [.. path, MessageEnum, i]);
        }
    }

    private static void CheckEnum(ReadOnlySpan<byte> bytes, EnumDescriptorProto e, int[] path)
    {
        // Enum values add no pair to the path, so a nameless value is reported at the offset of
        // its enum.
        if (e.Name.Length == 0 || e.Value.Any(v => v.Name.Length == 0))
        {
            throw Fail(bytes, path, e.Name.Length == 0 ? "an enum has no name" : $"a value of enum '{e.Name}' has no name");
        }
    }

    private static void CheckExtension(ReadOnlySpan<byte> bytes, FieldDescriptorProto field, int[] path)
    {
        CheckField(bytes, field, path, "extension");
        // Type names can carry a leading dot, so the trim makes a lone "." count as no name.
        if (!field.HasExtendee || field.Extendee.Trim('.').Length == 0)
        {
            throw Fail(bytes, path, $"extension '{field.Name}' names no extended message");
        }
    }

    private static void CheckField(ReadOnlySpan<byte> bytes, FieldDescriptorProto field, int[] path, string owner)
    {
        if (field.Name.Length == 0)
        {
            throw Fail(bytes, path, $"a field of '{owner}' has no name");
        }
        // An unset number reads as 0 and is refused here too.
        if (field.Number is <= 0 or > MaxFieldNumber)
        {
            throw Fail(bytes, path, $"field '{owner}.{field.Name}' has number {field.Number}, outside 1..{MaxFieldNumber}");
        }
        // The C# enum can hold a number that none of its members declares, so being present does
        // not prove that the type is a known one.
        if (!field.HasType || !System.Enum.IsDefined(field.Type))
        {
            throw Fail(bytes, path, $"field '{owner}.{field.Name}' has no type");
        }
        // The "or" patterns bind tighter than "&&", so the name test applies to all three kinds.
        if (field.Type is FieldKind.Message or FieldKind.Group or FieldKind.Enum && field.TypeName.Trim('.').Length == 0)
        {
            throw Fail(bytes, path, $"field '{owner}.{field.Name}' has no type name");
        }
    }

    private static PbSchemaException Fail(ReadOnlySpan<byte> bytes, int[] path, string reason) =>
        new(reason, OffsetOf(bytes, path));

    /// <summary>
    /// The offset of the tag of an element named by (field number, occurrence) pairs from the top of the set;
    /// the input has already been parsed, so the walk cannot fail.
    /// </summary>
    private static int OffsetOf(ReadOnlySpan<byte> bytes, int[] path)
    {
        var reader = new WireReader(bytes);
        int offset = 0;
        for (int p = 0; p < path.Length; p += 2)
        {
            int seen = 0;
            while (true)
            {
                // Taken before the tag is read, so that it points at the tag and not at the
                // payload.
                offset = reader.Offset;
                uint tag = reader.ReadTag();
                // An element with the right number but another wire type is skipped and does not
                // count as an occurrence.
                if ((int)(tag >> 3) == path[p] && (tag & 7) == WireReader.WireLength)
                {
                    // The count is compared before it is raised, so occurrence 0 stops at the
                    // first match. The sub-reader has to go on counting from the start of the
                    // whole input, since its Offset is returned unadjusted.
                    if (seen++ == path[p + 1])
                    {
                        reader = reader.ReadSubReader();
                        break;
                    }
                    reader.ReadLengthDelimited();
                }
                else
                {
                    reader.SkipField(tag);
                }
            }
        }
        return offset;
    }

    // Where the set stops being readable: the first top-level element that fails, or the first file that does not parse.
    private static int MalformedOffset(ReadOnlySpan<byte> bytes)
    {
        var reader = new WireReader(bytes);
        int at = 0;
        try
        {
            while (!reader.AtEnd)
            {
                // Remembered before the read, so a bad tag, length or skipped field is reported at
                // the start of its element.
                at = reader.Offset;
                uint tag = reader.ReadTag();
                if ((int)(tag >> 3) == SetFile && (tag & 7) == WireReader.WireLength)
                {
                    ReadOnlySpan<byte> file = reader.ReadLengthDelimited();
                    try
                    {
                        // Parsed only to see whether it throws: damage inside a file does not show
                        // in the top-level framing. The offset returned is that of the file's tag.
                        FileDescriptorProto.Parser.ParseFrom(file);
                    }
                    catch (InvalidProtocolBufferException)
                    {
                        return at;
                    }
                }
                else
                {
                    reader.SkipField(tag);
                }
            }
        }
        catch (PbWireException)
        {
            return at;
        }
        // No single element failed, so the end of the input is reported.
        return bytes.Length;
    }
}
