/*
 * Builds small valid and odd inputs for the fuzz targets and writes each to root/target/name, the
 * layout the corpus folders use. Write lists the seeds; Message, Frame and Zip assemble the binary
 * ones in memory, and Put stores them. Running it again overwrites files of the same name and
 * leaves others alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Google.Protobuf;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Fuzz.Targets;

namespace Orvik.Fuzz;

/// <summary>Writes the small seed inputs that code can build; font and template seeds are kept as files.</summary>
internal static class Seeds
{
    public static void Write(string root)
    {
        void Put(string target, string name, byte[] bytes)
        {
            string dir = Path.Combine(root, target);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
        }

        void Text(string target, string name, string text) => Put(target, name, Encoding.UTF8.GetBytes(text));

        Put("pb-load", "all.pb", LuaTargets.Descriptor());
        Put("pb-decode", "scalars.bin", Message(o =>
        {
            // A negative int32 is sign-extended to 64 bits, so -5 takes the full ten varint bytes.
            o.WriteTag(1, WireFormat.WireType.Varint); o.WriteInt32(-5);
            o.WriteTag(2, WireFormat.WireType.Varint); o.WriteInt64(long.MinValue);
            // Zigzag encoding maps -3 to 5, a single byte, unlike the plain -5 above.
            o.WriteTag(5, WireFormat.WireType.Varint); o.WriteSInt32(-3);
            o.WriteTag(7, WireFormat.WireType.Fixed32); o.WriteFixed32(7);
            o.WriteTag(8, WireFormat.WireType.Fixed64); o.WriteFixed64(8);
            o.WriteTag(11, WireFormat.WireType.Fixed64); o.WriteDouble(1.5);
            o.WriteTag(12, WireFormat.WireType.Fixed32); o.WriteFloat(-2.5f);
            o.WriteTag(13, WireFormat.WireType.Varint); o.WriteBool(true);
            // The é takes two bytes, so the length prefix is 6 for five characters.
            o.WriteTag(14, WireFormat.WireType.LengthDelimited); o.WriteString("héllo");
            o.WriteTag(15, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0, 255));
            // Field 16 is the first whose tag needs two bytes: 16 shifted left by 3 is 128, past
            // the 127 that one varint byte holds.
            o.WriteTag(16, WireFormat.WireType.Varint); o.WriteEnum(1000);
        }));
        Put("pb-decode", "nested.bin", Message(o =>
        {
            // Seven bytes: one for the tag, one for the length and five for the text. Fields 17
            // and 24 both carry it.
            byte[] child = Message(c => { c.WriteTag(14, WireFormat.WireType.LengthDelimited); c.WriteString("child"); });
            o.WriteTag(17, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(child));
            // Varints back to back without tags, as in a packed repeated field: 1 takes one byte
            // and -1 takes ten, so the length is 11.
            o.WriteTag(18, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Message(p => { p.WriteInt32(1); p.WriteInt32(-1); })));
            o.WriteTag(19, WireFormat.WireType.LengthDelimited); o.WriteString("a");
            // Field 1 as key and field 2 as value is how protobuf lays out a map entry.
            o.WriteTag(20, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Message(e =>
            {
                e.WriteTag(1, WireFormat.WireType.LengthDelimited); e.WriteString("k");
                e.WriteTag(2, WireFormat.WireType.Varint); e.WriteInt32(3);
            })));
            // This nested message carries field 1 and no field 2, unlike the one before it.
            o.WriteTag(22, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Message(e =>
            {
                e.WriteTag(1, WireFormat.WireType.Fixed64); e.WriteDouble(0.25);
            })));
            o.WriteTag(24, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(child));
            // Eight raw bytes without an inner tag, a packed list of one double.
            o.WriteTag(27, WireFormat.WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Message(p => p.WriteDouble(2))));
        }));

        // Covers each JSON value kind, plus an exponent, a Unicode escape and an empty array.
        Text("json", "object.json", """{"a":[1,2.5,-3e2,true,false,null],"b":{"c":"d\u00e9\n"},"e":[]}""");
        Text("json", "array.json", """[[],[{}],"x",0,-0.0,1e300]""");

        Put("frame", "plain.bin", Frame(3, 1, zipped: false, "hello"u8.ToArray()));
        // Two frames in one input, 14 and 11 bytes long, so the reader has to find the second from
        // the first one's length. The second has an empty body.
        Put("frame", "two.bin", [.. Frame(4, 0, false, [1, 2, 3]), .. Frame(5, 2, false, [])]);
        // Frame only sets the flag and does not compress, so the body is gzipped here first.
        Put("frame", "zipped.bin", Frame(6, 3, zipped: true, ZipUtil.GZipBytes(Encoding.UTF8.GetBytes(new string('z', 200)))));

        // One script goes through LuaCrypto.Encode and the next is left as plain text, giving the
        // target both forms.
        Text("scrambler", "script.txt", LuaCrypto.Encode("local t = {}\nfor i = 1, 3 do t[i] = i * 2 end\nreturn t\n"));
        Text("scrambler", "plain.txt", "print('plain')");

        Put("bundle", "two.bundle", Zip(("Assets/a.txt", "alpha"), ("Assets/a.txt[sub]", "sub"), ("b.bytes", "\u0001\u0002")));

        var catalog = new ContentCatalogData { LocatorId = "fuzz", BuildVersion = "1" };
        catalog.Providers.Add(new CatalogProviderEntry { Id = "Orvik.Content.TextDataProvider", Type = "Orvik.Content.TextDataProvider, Orvik.Content" });
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "{RuntimePath}/a.txt", PrimaryKey = "a", ResourceType = "System.String", Provider = "Orvik.Content.TextDataProvider",
        });
        catalog.Keys["a"] = [0];
        Put("catalog", "catalog.json", catalog.ToJson());

        // Mixes CRLF and LF endings with an empty line, a line without a separator and a line with
        // a third field.
        Text("shipped-list", "list.txt", "12|ignored\r\nui_1a2b.bundle|ui_local.bundle\n\nshort\nfx.bundle|fx_local.bundle|extra\n");

        // Six pixels to match the 3 by 2 size passed to the encoder. Red runs from 0 to 200 and
        // alpha from 255 down to 250, so both casts stay in byte range.
        var pixels = new Color32[6];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)(i * 40), 10, 200, (byte)(255 - i));
        }
        Put("png", "rgba3x2.png", PngEncoder.Encode(3, 2, pixels));
    }

    private static byte[] Message(Action<CodedOutputStream> write)
    {
        using var ms = new MemoryStream();
        // The coded stream buffers its output, so it must be disposed before ToArray or bytes
        // would be missing; leaveOpen keeps the memory stream usable afterwards.
        using (var o = new CodedOutputStream(ms, leaveOpen: true))
        {
            write(o);
        }
        return ms.ToArray();
    }

    /// <summary>A frame as the server sends it: length (7 + body), index, zipped flag, two spare bytes, message id, body.</summary>
    public static byte[] Frame(ushort id, ushort index, bool zipped, byte[] body)
    {
        // The header is 11 bytes, and the length field leaves out its own four. For the five-byte
        // "hello" the array is 16 bytes and the field holds 12. Numbers are big-endian, and bytes
        // 7 and 8 stay zero.
        var frame = new byte[11 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)(7 + body.Length));
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), index);
        frame[6] = zipped ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(9), id);
        body.CopyTo(frame, 11);
        return frame;
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes the central directory, without which the bytes are not a
        // readable zip, so that must happen before ToArray.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // An archive in create mode allows one open entry at a time; the using closes each
                // before the next is created.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }
}
