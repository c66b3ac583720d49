/*
 * Turns the UTF-8 bytes of a skeleton file into a SkeletonData, or throws at the first fault it
 * meets. The static entry point limits the size, parses the JSON and hands the root element to a
 * Reader, whose name tables fill up as it works, so each file gets a new one. Bones, slots,
 * attachments, events and animations are read in that order, because later sections look up names
 * that earlier ones registered. Paths such as $.bones[2] are built during the walk and passed
 * down, so that an error can name its place. The small helpers at the end fetch single values and
 * return them checked, use a default or throw.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Orvik.Engine.Skeletal;

/// <summary>
/// Reads the skeleton file format (docs/skeletal.md). The whole file is checked before anything is returned; the
/// first fault is a <see cref="SkeletonFormatException"/>: "Failed to read the skeleton 'hero.skel' at
/// $.bones[2].parent: no bone is named 'hip'."
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4 * 1,048,576 = 4,194,304 bytes; a file of exactly that size still passes.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;
    public const int MaxBones = 512;
    public const int MaxSlots = 512;
    /// <summary>
    /// Counted over all slots together, not per slot.
    /// </summary>
    public const int MaxAttachments = 4096;
    /// <summary>
    /// Per mesh. It also bounds the raw arrays: 2 * 4096 = 8192 numbers each for vertices and uvs,
    /// and 8 * 4096 = 32768 quad indices, which is 8192 quads.
    /// </summary>
    public const int MaxMeshVertices = 4096;
    public const int MaxAnimations = 256;
    /// <summary>
    /// Applies to each timeline by itself, not to an animation or the whole file.
    /// </summary>
    public const int MaxKeys = 10000;
    public const int MaxEvents = 1024;

    /// <summary>
    /// The deepest value the reader accepts, such as the angle in
    /// $.animations.walk.bones.hip.rotate[0], lies inside seven nested objects and arrays, so 16
    /// leaves room. Comments are skipped, but trailing commas stay an error.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip };

    public static SkeletonData Read(ReadOnlySpan<byte> utf8, string name)
    {
        // Checked first, so that an oversized input is refused before it is copied and parsed.
        if (utf8.Length > MaxFileBytes)
        {
            throw Fail(name, "$", $"the file has {utf8.Length} bytes, more than {MaxFileBytes}");
        }
        JsonDocument doc;
        try
        {
            // JsonDocument.Parse needs memory it can hold on to, not a span, so the bytes are
            // copied into an array that lives as long as the document.
            doc = JsonDocument.Parse(utf8.ToArray(), s_options);
        }
        catch (JsonException e)
        {
            // Wraps the parser's exception so that malformed JSON reaches the caller as the same
            // exception type as a fault in the content.
            throw Fail(name, "$", "it is not JSON (" + e.Message + ")");
        }
        // Every JsonElement is a view into this document and is unusable once it is disposed. The
        // Reader therefore has to turn everything into its own strings, numbers and objects before
        // it returns.
        using (doc)
        {
            return new Reader(name).Read(doc.RootElement);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler sees
    /// that the path ends. The full stop is added here; reasons come without one.
    /// </summary>
    internal static SkeletonFormatException Fail(string file, string at, string reason) =>
        new($"Failed to read the skeleton '{file}' at {at}: {reason}.");

    private sealed class Reader(string file)
    {
        /// <summary>
        /// Ordinal comparison makes names case-sensitive: "Hip" and "hip" are two bones. While
        /// bones are being ordered, an entry here also marks a bone as already placed.
        /// </summary>
        private readonly Dictionary<string, BoneData> _bones = new(StringComparer.Ordinal);
        private readonly Dictionary<string, SlotData> _slots = new(StringComparer.Ordinal);
        /// <summary>
        /// In reading order; an attachment's position in this list equals the index it was
        /// constructed with.
        /// </summary>
        private readonly List<Attachment> _attachments = [];
        private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);

        public SkeletonData Read(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "$");
            Known(root, "$", "version", "name", "bones", "slots", "attachments", "events", "animations");
            // The version may be left out. It is compared as a double, so 1 and 1.0 both pass,
            // while the string "1" does not.
            if (root.TryGetProperty("version", out var v) && (v.ValueKind != JsonValueKind.Number || v.GetDouble() != 1))
            {
                throw Error("$.version", "only version 1 is known");
            }
            BoneData[] bones = ReadBones(root);
            SlotData[] slots = ReadSlots(root);
            ReadAttachments(root);
            // ReadSlots can only store the name of the setup attachment, because the slots'
            // attachment tables are empty until ReadAttachments has run. The names are therefore
            // checked here.
            foreach (var slot in slots)
            {
                if (slot.AttachmentName is { } a && slot.FindAttachment(a) is null)
                {
                    throw Error($"$.slots[{slot.Index}].attachment", $"slot '{slot.Name}' has no attachment '{a}'");
                }
            }
            ReadEvents(root);
            var animations = ReadAnimations(root, bones.Length);
            return new SkeletonData(file, bones, slots, [.. _attachments], _events, animations);
        }

        /// <summary>
        /// Builds the bones so that a parent stands before its children and a bone's Index is its
        /// place in the result. That can differ from the file: hand (parent arm), arm, leg becomes
        /// arm 0, hand 1, leg 2.
        /// </summary>
        private BoneData[] ReadBones(JsonElement root)
        {
            // The kind is tested before the length, since GetArrayLength throws on anything but an
            // array.
            if (!root.TryGetProperty("bones", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                throw Error("$.bones", "a skeleton needs an array of at least one bone");
            }
            int n = list.GetArrayLength();
            // Besides memory, this bounds the parent walks below and the recursion depth of Place.
            if (n > MaxBones)
            {
                throw Error("$.bones", $"{n} bones, more than {MaxBones}");
            }
            // All names are collected before any parent is looked up, so a bone may name a parent
            // that comes later in the file.
            var entries = new List<(string Name, string? Parent, JsonElement E, string At)>(n);
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string at = $"$.bones[{i}]";
                Expect(e, JsonValueKind.Object, at);
                Known(e, at, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
                string boneName = RequiredString(e, "name", at);
                if (!index.TryAdd(boneName, i))
                {
                    throw Error(at + ".name", $"a second bone is named '{boneName}'");
                }
                entries.Add((boneName, OptionalString(e, "parent", at), e, at));
                i++;
            }
            // Must come before the walk below, which indexes by parent name and would fail with a
            // KeyNotFoundException on an unknown one.
            for (i = 0; i < n; i++)
            {
                var (_, parent, _, at) = entries[i];
                if (parent is not null && !index.ContainsKey(parent))
                {
                    throw Error(at + ".parent", $"no bone is named '{parent}'");
                }
            }
            // Walks up from every bone: more steps than bones means the parents form a loop.
            for (i = 0; i < n; i++)
            {
                // If a and b are each other's parents, the third step from a exceeds n = 2 and
                // throws. A bone that only hangs below a loop, without being part of it, is
                // reported in the same way.
                int steps = 0;
                for (string? p = entries[i].Parent; p is not null; p = entries[index[p]].Parent)
                {
                    if (++steps > n)
                    {
                        throw Error(entries[i].At + ".parent", $"the parents of '{entries[i].Name}' form a cycle");
                    }
                }
            }
            // Parents first; otherwise file order.
            var result = new List<BoneData>(n);
            for (i = 0; i < n; i++)
            {
                Place(i);
            }
            return [.. result];

            // Adds bone k after its ancestors and returns it. The recursion ends only because
            // loops were ruled out above.
            BoneData Place(int k)
            {
                var (boneName, parent, e, at) = entries[k];
                // The bone was already added, as an ancestor of one earlier in the file.
                if (_bones.TryGetValue(boneName, out var done))
                {
                    return done;
                }
                // Has to run before result.Count is read for this bone's index, because placing
                // the parent may itself add bones to the result.
                BoneData? parentData = parent is null ? null : Place(index[parent]);
                // Scale defaults to 1 and the rest to 0, so a bone with only a name sits on its
                // parent unchanged.
                var data = new BoneData(result.Count, boneName, parentData, Num(e, "x", 0, at), Num(e, "y", 0, at),
                    Num(e, "rotation", 0, at), Num(e, "scaleX", 1, at), Num(e, "scaleY", 1, at));
                result.Add(data);
                _bones.Add(boneName, data);
                return data;
            }
        }

        /// <summary>
        /// Keeps the slots in file order, with Index equal to the array position, and registers
        /// them by name for the attachments and animations.
        /// </summary>
        private SlotData[] ReadSlots(JsonElement root)
        {
            // A missing section means no slots, but one that is present and not an array, null
            // included, is an error.
            if (!root.TryGetProperty("slots", out var list))
            {
                return [];
            }
            Expect(list, JsonValueKind.Array, "$.slots");
            int n = list.GetArrayLength();
            if (n > MaxSlots)
            {
                throw Error("$.slots", $"{n} slots, more than {MaxSlots}");
            }
            var slots = new SlotData[n];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string at = $"$.slots[{i}]";
                Expect(e, JsonValueKind.Object, at);
                Known(e, at, "name", "bone", "color", "attachment");
                string slotName = RequiredString(e, "name", at);
                string boneName = RequiredString(e, "bone", at);
                if (!_bones.TryGetValue(boneName, out var bone))
                {
                    throw Error(at + ".bone", $"no bone is named '{boneName}'");
                }
                var slot = new SlotData(i, slotName, bone, ColorOf(e, "color", at), OptionalString(e, "attachment", at));
                if (!_slots.TryAdd(slotName, slot))
                {
                    throw Error(at + ".name", $"a second slot is named '{slotName}'");
                }
                slots[i++] = slot;
            }
            return slots;
        }

        /// <summary>
        /// Fills each slot's own attachment table and, in step with it, the list of all
        /// attachments.
        /// </summary>
        private void ReadAttachments(JsonElement root)
        {
            if (!root.TryGetProperty("attachments", out var all))
            {
                return;
            }
            Expect(all, JsonValueKind.Object, "$.attachments");
            foreach (var slotEntry in all.EnumerateObject())
            {
                string slotAt = "$.attachments." + slotEntry.Name;
                if (!_slots.TryGetValue(slotEntry.Name, out var slot))
                {
                    throw Error(slotAt, $"no slot is named '{slotEntry.Name}'");
                }
                Expect(slotEntry.Value, JsonValueKind.Object, slotAt);
                foreach (var a in slotEntry.Value.EnumerateObject())
                {
                    string at = slotAt + "." + a.Name;
                    // Tested before the next one is read, so 4096 are accepted and the 4097th
                    // fails.
                    if (_attachments.Count >= MaxAttachments)
                    {
                        throw Error(at, $"more than {MaxAttachments} attachments");
                    }
                    Attachment attachment = ReadAttachment(a.Name, a.Value, at);
                    // A JSON object may repeat a key and the enumeration yields both, so
                    // duplicates have to be caught here. If a slot's key is repeated instead, its
                    // entries all go into the same table.
                    if (!slot.AttachmentsByName.TryAdd(a.Name, attachment))
                    {
                        throw Error(at, $"slot '{slot.Name}' has a second attachment '{a.Name}'");
                    }
                    _attachments.Add(attachment);
                }
            }
        }

        /// <summary>
        /// Reads one attachment without storing it. Its index is the current length of the list, so
        /// the caller must append it before reading the next one or two would share an index.
        /// </summary>
        private Attachment ReadAttachment(string attachmentName, JsonElement e, string at)
        {
            Expect(e, JsonValueKind.Object, at);
            string type = OptionalString(e, "type", at) ?? "region";
            // Without a "region" the attachment's own name serves as the region name.
            string region = OptionalString(e, "region", at) ?? attachmentName;
            int index = _attachments.Count;
            if (type == "region")
            {
                Known(e, at, "type", "region", "color", "x", "y", "rotation", "scaleX", "scaleY", "width", "height");
                // NaN stands for a missing size; a value from the file cannot be NaN, since Finite
                // rejects it.
                float w = Num(e, "width", float.NaN, at), h = Num(e, "height", float.NaN, at);
                // Comparisons with NaN are false, so the negated form rejects missing, zero and
                // negative sizes together. Written as w <= 0, the test would let a missing width
                // through.
                if (!(w > 0) || !(h > 0))
                {
                    throw Error(at, "a region attachment needs a positive width and height");
                }
                return new RegionAttachment(index, attachmentName, region, ColorOf(e, "color", at), Num(e, "x", 0, at),
                    Num(e, "y", 0, at), Num(e, "rotation", 0, at), Num(e, "scaleX", 1, at), Num(e, "scaleY", 1, at), w, h);
            }
            // Comes before the key check, so a wrong type is reported as such and not as an
            // unknown key of a mesh.
            if (type != "mesh")
            {
                throw Error(at + ".type", $"'{type}' is neither 'region' nor 'mesh'");
            }
            Known(e, at, "type", "region", "color", "vertices", "uvs", "quads");
            float[] xy = Numbers(e, "vertices", at, 2 * MaxMeshVertices);
            float[] uv = Numbers(e, "uvs", at, 2 * MaxMeshVertices);
            // Six numbers make three vertices; seven, or none, are refused.
            if (xy.Length == 0 || xy.Length % 2 != 0)
            {
                throw Error(at + ".vertices", "vertices are a non-empty list of x, y pairs");
            }
            if (uv.Length != xy.Length)
            {
                throw Error(at + ".uvs", $"{uv.Length / 2} uv pairs for {xy.Length / 2} vertices");
            }
            int count = xy.Length / 2;
            if (!e.TryGetProperty("quads", out var q) || q.ValueKind != JsonValueKind.Array || q.GetArrayLength() == 0
                || q.GetArrayLength() % 4 != 0)
            {
                throw Error(at + ".quads", "quads are a non-empty list of vertex indices, four per quad");
            }
            if (q.GetArrayLength() > 8 * MaxMeshVertices)
            {
                throw Error(at + ".quads", $"more than {8 * MaxMeshVertices} indices");
            }
            var quads = new int[q.GetArrayLength()];
            int k = 0;
            foreach (var x in q.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int vi))
                {
                    throw Error($"{at}.quads[{k}]", "an index is a whole number");
                }
                // With four vertices, 0 to 3 pass and 4 fails, so each stored index is valid for
                // both the vertices and the uvs, which have equal length.
                if (vi < 0 || vi >= count)
                {
                    throw Error($"{at}.quads[{k}]", $"index {vi} is out of range for {count} vertices");
                }
                quads[k++] = vi;
            }
            // The flat lists hold x and y in turn: vertex 1 takes numbers 2 and 3.
            var vertices = new Vector2[count];
            var uvs = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                vertices[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
                uvs[i] = new Vector2(uv[2 * i], uv[2 * i + 1]);
            }
            return new MeshAttachment(index, attachmentName, region, ColorOf(e, "color", at), vertices, uvs, quads);
        }

        /// <summary>
        /// Registers the events that animation keys may name; the values given here become the
        /// defaults of those keys.
        /// </summary>
        private void ReadEvents(JsonElement root)
        {
            if (!root.TryGetProperty("events", out var all))
            {
                return;
            }
            Expect(all, JsonValueKind.Object, "$.events");
            foreach (var ev in all.EnumerateObject())
            {
                string at = "$.events." + ev.Name;
                if (_events.Count >= MaxEvents)
                {
                    throw Error(at, $"more than {MaxEvents} events");
                }
                Expect(ev.Value, JsonValueKind.Object, at);
                Known(ev.Value, at, "int", "float", "string");
                // The indexer lets a later event of the same name replace the earlier one, where a
                // repeated bone or slot name throws.
                _events[ev.Name] = new EventData(ev.Name, Int(ev.Value, "int", 0, at), Num(ev.Value, "float", 0, at),
                    OptionalString(ev.Value, "string", at));
            }
        }

        private Dictionary<string, SkeletalClip> ReadAnimations(JsonElement root, int boneCount)
        {
            var result = new Dictionary<string, SkeletalClip>(StringComparer.Ordinal);
            if (!root.TryGetProperty("animations", out var all))
            {
                return result;
            }
            Expect(all, JsonValueKind.Object, "$.animations");
            foreach (var anim in all.EnumerateObject())
            {
                string at = "$.animations." + anim.Name;
                if (result.Count >= MaxAnimations)
                {
                    throw Error(at, $"more than {MaxAnimations} animations");
                }
                Expect(anim.Value, JsonValueKind.Object, at);
                Known(anim.Value, at, "duration", "bones", "slots", "events");
                var timelines = new List<Timeline>();
                ReadBoneTimelines(anim.Value, at, timelines);
                ReadSlotTimelines(anim.Value, at, timelines);
                ReadEventTimeline(anim.Value, at, timelines);
                // Without an explicit duration the clip lasts until its latest key: timelines
                // ending at 0.5 and 1.2 give 1.2. Max throws on an empty sequence, hence the
                // separate case for no timelines.
                float duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);
                // A duration in the file wins over the computed one, whether it is shorter or
                // longer than the last key.
                if (anim.Value.TryGetProperty("duration", out _))
                {
                    duration = Num(anim.Value, "duration", 0, at);
                    if (duration < 0)
                    {
                        throw Error(at + ".duration", "a duration is not negative");
                    }
                }
                result[anim.Name] = new SkeletalClip(anim.Name, duration, [.. timelines], boneCount);
            }
            return result;
        }

        private void ReadBoneTimelines(JsonElement anim, string animAt, List<Timeline> timelines)
        {
            if (!anim.TryGetProperty("bones", out var bones))
            {
                return;
            }
            Expect(bones, JsonValueKind.Object, animAt + ".bones");
            foreach (var b in bones.EnumerateObject())
            {
                string at = animAt + ".bones." + b.Name;
                if (!_bones.TryGetValue(b.Name, out var bone))
                {
                    throw Error(at, $"no bone is named '{b.Name}'");
                }
                Expect(b.Value, JsonValueKind.Object, at);
                Known(b.Value, at, "rotate", "translate", "scale");
                // Timelines are added in this fixed order for each bone, whatever the order of the
                // keys in the file.
                foreach (var (key, kind) in (ReadOnlySpan<(string, BoneTimelineKind)>)
                    [("rotate", BoneTimelineKind.Rotate), ("translate", BoneTimelineKind.Translate), ("scale", BoneTimelineKind.Scale)])
                {
                    if (!b.Value.TryGetProperty(key, out var keys))
                    {
                        continue;
                    }
                    string kat = at + "." + key;
                    var list = Keys(keys, kat);
                    var times = new float[list.Count];
                    var stepped = new bool[list.Count];
                    var xs = new float[list.Count];
                    var ys = new float[list.Count];
                    // The value of a key that leaves out x or y: 1 for scale and 0 for
                    // translation, matching the defaults of a bone's setup values.
                    float def = kind == BoneTimelineKind.Scale ? 1 : 0;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var (e, iat, time, step) = list[i];
                        times[i] = time;
                        stepped[i] = step;
                        // A rotation keeps its angle in xs, and its ys stay zero.
                        if (kind == BoneTimelineKind.Rotate)
                        {
                            Known(e, iat, "time", "curve", "angle");
                            xs[i] = Num(e, "angle", 0, iat);
                        }
                        else
                        {
                            Known(e, iat, "time", "curve", "x", "y");
                            xs[i] = Num(e, "x", def, iat);
                            ys[i] = Num(e, "y", def, iat);
                        }
                    }
                    // Uses the bone's index after sorting parents first, not its position in the
                    // file.
                    timelines.Add(new BoneTimeline(kind, bone.Index, times, stepped, xs, ys));
                }
            }
        }

        private void ReadSlotTimelines(JsonElement anim, string animAt, List<Timeline> timelines)
        {
            if (!anim.TryGetProperty("slots", out var slots))
            {
                return;
            }
            Expect(slots, JsonValueKind.Object, animAt + ".slots");
            foreach (var s in slots.EnumerateObject())
            {
                string at = animAt + ".slots." + s.Name;
                if (!_slots.TryGetValue(s.Name, out var slot))
                {
                    throw Error(at, $"no slot is named '{s.Name}'");
                }
                Expect(s.Value, JsonValueKind.Object, at);
                Known(s.Value, at, "color", "attachment");
                if (s.Value.TryGetProperty("color", out var colorKeys))
                {
                    var list = Keys(colorKeys, at + ".color");
                    var colors = new Color[list.Count];
                    for (int i = 0; i < list.Count; i++)
                    {
                        Known(list[i].E, list[i].At, "time", "curve", "color");
                        colors[i] = ColorOf(list[i].E, "color", list[i].At);
                    }
                    timelines.Add(new SlotColorTimeline(slot.Index, [.. list.Select(k => k.Time)], [.. list.Select(k => k.Stepped)], colors));
                }
                // These keys may not carry a "curve": Keys would accept one, but the key check
                // below rejects it, and no stepped flags are passed on.
                if (s.Value.TryGetProperty("attachment", out var attachmentKeys))
                {
                    var list = Keys(attachmentKeys, at + ".attachment");
                    var attachments = new Attachment?[list.Count];
                    for (int i = 0; i < list.Count; i++)
                    {
                        Known(list[i].E, list[i].At, "time", "name");
                        string? n = OptionalString(list[i].E, "name", list[i].At);
                        // A missing or null name leaves the entry null, meaning no attachment from
                        // that key on. A name is resolved once here, with the result stored and
                        // tested in the same expression.
                        if (n is not null && (attachments[i] = slot.FindAttachment(n)) is null)
                        {
                            throw Error(list[i].At + ".name", $"slot '{slot.Name}' has no attachment '{n}'");
                        }
                    }
                    timelines.Add(new AttachmentTimeline(slot.Index, [.. list.Select(k => k.Time)], attachments));
                }
            }
        }

        private void ReadEventTimeline(JsonElement anim, string animAt, List<Timeline> timelines)
        {
            if (!anim.TryGetProperty("events", out var keys))
            {
                return;
            }
            var list = Keys(keys, animAt + ".events");
            var events = new SkeletonEvent[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                var (e, at, time, _) = list[i];
                Known(e, at, "time", "name", "int", "float", "string");
                string n = RequiredString(e, "name", at);
                if (!_events.TryGetValue(n, out var data))
                {
                    throw Error(at + ".name", $"no event is named '{n}'");
                }
                // Values the key leaves out come from the event's definition: if that has int 3, a
                // key without "int" carries 3 and a key with "int": 0 carries 0.
                events[i] = new SkeletonEvent(data, time, Int(e, "int", data.Int, at), Num(e, "float", data.Float, at),
                    OptionalString(e, "string", at) ?? data.String);
            }
            timelines.Add(new EventTimeline(events));
        }

        /// <summary>The keys of a timeline: objects with a finite, not decreasing "time" and an optional "curve".</summary>
        private List<(JsonElement E, string At, float Time, bool Stepped)> Keys(JsonElement keys, string at)
        {
            // Timeline.Locate reads the first key time without a length check, so an empty
            // timeline must not get past this point.
            if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            {
                throw Error(at, "a timeline is a non-empty array of keys");
            }
            if (keys.GetArrayLength() > MaxKeys)
            {
                throw Error(at, $"{keys.GetArrayLength()} keys, more than {MaxKeys}");
            }
            var list = new List<(JsonElement, string, float, bool)>(keys.GetArrayLength());
            // Lower than any time, so the first key has nothing to be compared against.
            float last = float.NegativeInfinity;
            int i = 0;
            foreach (var e in keys.EnumerateArray())
            {
                string kat = $"{at}[{i++}]";
                Expect(e, JsonValueKind.Object, kat);
                // A missing time counts as 0, so it passes on the first key but fails after a key
                // at 0.5, as going back.
                float time = Num(e, "time", 0, kat);
                // Equal times are allowed: with keys at 0, 0.5 and 0.5 the value runs towards the
                // second key and jumps to the third at 0.5.
                if (time < 0 || time < last)
                {
                    throw Error(kat + ".time", time < 0 ? "a time is not negative" : "key times do not go back");
                }
                last = time;
                string? curve = OptionalString(e, "curve", kat);
                if (curve is not null and not "linear" and not "stepped")
                {
                    throw Error(kat + ".curve", $"'{curve}' is neither 'linear' nor 'stepped'");
                }
                // A missing curve means linear. The element goes along because the caller still
                // has to read the values and check the keys its kind of timeline allows.
                list.Add((e, kat, time, curve == "stepped"));
            }
            return list;
        }

        private float[] Numbers(JsonElement e, string key, string at, int max)
        {
            if (!e.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Error($"{at}.{key}", "a list of numbers is missing");
            }
            // Checked before the result array is allocated.
            if (list.GetArrayLength() > max)
            {
                throw Error($"{at}.{key}", $"{list.GetArrayLength()} numbers, more than {max}");
            }
            var result = new float[list.GetArrayLength()];
            int i = 0;
            foreach (var x in list.EnumerateArray())
            {
                result[i] = Finite(x, $"{at}.{key}[{i}]");
                i++;
            }
            return result;
        }

        /// <summary>
        /// The default applies only to a missing key; an explicit null goes to Finite and throws.
        /// The default itself is returned unchecked, which lets a caller pass NaN as a marker.
        /// </summary>
        private float Num(JsonElement e, string key, float def, string at) =>
            e.TryGetProperty(key, out var v) ? Finite(v, at + "." + key) : def;

        private float Finite(JsonElement v, string at)
        {
            // The kind comes first because TryGetDouble throws on anything but a number. The range
            // test keeps the cast below finite: 1e39 is a valid double but exceeds the float
            // maximum of about 3.4e38.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)
                || Math.Abs(d) > float.MaxValue)
            {
                throw Error(at, "a finite number is expected");
            }
            return (float)d;
        }

        private int Int(JsonElement e, string key, int def, string at)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return def;
            }
            // TryGetInt32 refuses fractions such as 1.5 and values outside 32 bits such as
            // 3000000000.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            {
                throw Error(at + "." + key, "a whole number is expected");
            }
            return i;
        }

        /// <summary>
        /// Missing, null and empty all fail here; a value of another kind already fails in
        /// OptionalString.
        /// </summary>
        private string RequiredString(JsonElement e, string key, string at) =>
            OptionalString(e, key, at) is { Length: > 0 } s ? s : throw Error(at + "." + key, "a non-empty name is expected");

        private string? OptionalString(JsonElement e, string key, string at)
        {
            // Unlike the number helpers, this treats an explicit null as a missing key.
            if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error(at + "." + key, "a string is expected");
        }

        private Color ColorOf(JsonElement e, string key, string at)
        {
            // Only a missing key gives white; a null or any other kind ends in the error below.
            if (!e.TryGetProperty(key, out var v))
            {
                return Color.White;
            }
            string s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                if (s.Length == 7)
                {
                    // Adds full alpha, so both lengths unpack alike: #FF8000 becomes 0xFF8000FF.
                    hex = (hex << 8) | 0xFF;
                }
                // Red is the top byte and alpha the lowest; each is scaled from 0–255 to 0–1, so
                // 0x80 = 128 gives about 0.502.
                return new Color((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw Error(at + "." + key, "a colour is \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        /// <summary>
        /// Callers run this before reading properties or enumerating, since those calls throw
        /// InvalidOperationException on the wrong kind. They pass only Object or Array, which suits
        /// the "an" in the message.
        /// </summary>
        private void Expect(JsonElement e, JsonValueKind kind, string at)
        {
            if (e.ValueKind != kind)
            {
                throw Error(at, $"an {kind.ToString().ToLowerInvariant()} is expected, not {e.ValueKind.ToString().ToLowerInvariant()}");
            }
        }

        /// <summary>
        /// Rejects any key outside the given names, case included. Otherwise a misspelt optional
        /// key, such as "scalex", would go unnoticed and its default be used.
        /// </summary>
        private void Known(JsonElement e, string at, params ReadOnlySpan<string> keys)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (!keys.Contains(p.Name))
                {
                    throw Error(at + "." + p.Name, "unknown key");
                }
            }
        }

        private SkeletonFormatException Error(string at, string reason) => Fail(file, at, reason);
    }
}
