/*
 * Checks a JSON document against a schema held as a tree of JsonNode. Parse is the only way to get
 * an instance: it builds the tree and has Compile turn the regular expressions into Regex objects,
 * so a bad pattern fails there and not during validation. Validate starts the recursive Check,
 * which follows references, runs the keywords that fit any value and then those for the value's
 * kind. The checks return null for success or the message of the first failure, and that message
 * travels up unchanged unless a combining keyword replaces it. Only a pattern that runs out of
 * time ends validation with an exception.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Orvik.Lua.Builtins;

/// <summary>
/// A JSON Schema (draft 4, with the draft 6 forms of <c>const</c>, numeric <c>exclusiveMinimum</c>/<c>Maximum</c>
/// and boolean schemas) checked against a parsed document. <c>$ref</c> resolves JSON pointers inside the schema
/// (<c>"#"</c>, <c>"#/definitions/x"</c>); <c>format</c> is not checked, remote references are not fetched.
/// Patterns are .NET regular expressions with a time limit.
/// </summary>
internal sealed class JsonSchema
{
    // Deep enough for any document the reader accepts; what goes deeper is a $ref loop.
    private const int MaxNesting = 4 * JsonReading.MaxDepth;
    /// <summary>
    /// Applies to each single match, not to a whole validation.
    /// </summary>
    private static readonly TimeSpan s_patternTime = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// C# null when the schema text is the JSON literal null; Check then accepts every document.
    /// </summary>
    private readonly JsonNode? _root;
    /// <summary>
    /// Keyed by the exact pattern text, so a pattern used in several places is compiled once.
    /// </summary>
    private readonly Dictionary<string, Regex> _patterns = new(StringComparer.Ordinal);

    private JsonSchema(JsonNode? root) => _root = root;

    /// <summary>Compiles a schema text the module's reader has accepted; a bad pattern or keyword value throws.</summary>
    public static JsonSchema Parse(ReadOnlySpan<byte> json)
    {
        // The depth is given explicitly because the library's default of 64 would refuse deeper
        // schemas that the module's reader lets through.
        var schema = new JsonSchema(JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = JsonReading.MaxDepth }));
        schema.Compile(schema._root, 0);
        return schema;
    }

    /// <summary>Null when <paramref name="document"/> is valid, else what failed and where.</summary>
    public string? Validate(JsonNode? document) => Check(_root, document, "#", "#", 0);

    /// <summary>
    /// Visits every object and array, not just the places where a schema is expected, because a
    /// $ref may point at any of them.
    /// </summary>
    private void Compile(JsonNode? node, int depth)
    {
        if (depth > JsonReading.MaxDepth)
        {
            return;
        }
        if (node is JsonObject o)
        {
            // The kind test matters below "properties", where "pattern" can be the name of a
            // member and its value a schema object rather than a string.
            if (o["pattern"] is JsonValue p && p.GetValueKind() == JsonValueKind.String)
            {
                PatternOf(p.GetValue<string>());
            }
            if (o["patternProperties"] is JsonObject pp)
            {
                foreach (var member in pp)
                {
                    // Here the member names are the expressions; their values are schemas, which
                    // the loop below reaches.
                    PatternOf(member.Key);
                }
            }
            foreach (var member in o)
            {
                Compile(member.Value, depth + 1);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (JsonNode? item in a)
            {
                Compile(item, depth + 1);
            }
        }
    }

    /// <summary>
    /// Returns the cached Regex or compiles and stores it. The ArgumentException of a malformed
    /// pattern becomes the module's own exception type, with the pattern in the message.
    /// </summary>
    private Regex PatternOf(string pattern)
    {
        if (!_patterns.TryGetValue(pattern, out Regex? regex))
        {
            try
            {
                regex = new Regex(pattern, RegexOptions.CultureInvariant, s_patternTime);
            }
            catch (ArgumentException e)
            {
                throw new LuaBuiltinException($"the pattern \"{pattern}\" is not a regular expression: {e.Message.TrimEnd('.')}");
            }
            _patterns.Add(pattern, regex);
        }
        return regex;
    }

    /// <summary>
    /// Two pointers travel with the recursion for use in messages: "at" locates the value in the
    /// document, "schemaAt" the rule in the schema. Nesting grows by one with each inner Check,
    /// whatever keyword caused it.
    /// </summary>
    private string? Check(JsonNode? schema, JsonNode? value, string at, string schemaAt, int nesting)
    {
        // A schema {"$ref": "#"} resolves to itself and would never end; it stops here once
        // nesting reaches 2049, one above the limit of 4 * 512.
        if (nesting > MaxNesting)
        {
            return Fail("$ref", at, schemaAt, "the schema refers to itself without end");
        }
        // As a schema, true accepts everything and false nothing. The failure is labelled "false"
        // because no keyword is involved.
        if (schema is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            return b.GetValue<bool>() ? null : Fail("false", at, schemaAt, "no value is allowed");
        }
        // A number, string, array or null in place of a schema sets no rule.
        if (schema is not JsonObject s)
        {
            return null;
        }
        if (s["$ref"] is JsonValue r && r.GetValueKind() == JsonValueKind.String)
        {
            string reference = r.GetValue<string>();
            if (!TryResolve(reference, out JsonNode? target))
            {
                return Fail("$ref", at, schemaAt, $"\"{reference}\" cannot be resolved");
            }
            // Draft 4: the other keywords beside $ref are ignored.
            return Check(target, value, at, reference, nesting + 1);
        }
        // JsonNode represents a JSON null as a C# null, which has no kind to ask for, so it is
        // mapped by hand.
        JsonValueKind kind = value?.GetValueKind() ?? JsonValueKind.Null;
        // The type comes first, so a value of the wrong kind is reported as such before anything
        // else about it. The chain stops at the first message.
        string? error =
            CheckType(s, value, kind, at, schemaAt)
            ?? CheckEnum(s, value, at, schemaAt)
            ?? CheckCombinators(s, value, at, schemaAt, nesting);
        if (error != null)
        {
            return error;
        }
        // Keywords for other kinds are not looked at: {"maxLength": 3} accepts the number 12345.
        // The kind also guarantees that the casts hold and that the value is not null.
        return kind switch
        {
            JsonValueKind.Number => CheckNumber(s, value!.GetValue<double>(), at, schemaAt),
            JsonValueKind.String => CheckString(s, value!.GetValue<string>(), at, schemaAt),
            JsonValueKind.Array => CheckArray(s, (JsonArray)value!, at, schemaAt, nesting),
            JsonValueKind.Object => CheckObject(s, (JsonObject)value!, at, schemaAt, nesting),
            _ => null,
        };
    }

    private static string? CheckType(JsonObject s, JsonNode? value, JsonValueKind kind, string at, string schemaAt)
    {
        // An absent "type" and a "type" of null both read as null here and set no rule.
        JsonNode? type = s["type"];
        if (type == null)
        {
            return null;
        }
        // A list needs one matching name. Entries that are not strings, and names that IsType does
        // not know, match nothing.
        bool ok = type is JsonArray names
            ? names.Any(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String && IsType(v.GetValue<string>(), value, kind))
            : type is JsonValue one && one.GetValueKind() == JsonValueKind.String && IsType(one.GetValue<string>(), value, kind);
        return ok ? null : Fail("type", at, schemaAt, $"{KindName(value, kind)} is not of type {type.ToJsonString()}");
    }

    private static bool IsType(string name, JsonNode? value, JsonValueKind kind) => name switch
    {
        "null" => kind == JsonValueKind.Null,
        "boolean" => kind is JsonValueKind.True or JsonValueKind.False,
        "object" => kind == JsonValueKind.Object,
        "array" => kind == JsonValueKind.Array,
        "string" => kind == JsonValueKind.String,
        "number" => kind == JsonValueKind.Number,
        "integer" => kind == JsonValueKind.Number && IsInteger(value!),
        _ => false,
    };

    /// <summary>
    /// Goes by whether the number can be read as a long: one parsed from 1 can, one parsed from 1.0
    /// or 1e3 cannot, nor can one above 9223372036854775807. A number that passes satisfies both
    /// "integer" and "number".
    /// </summary>
    private static bool IsInteger(JsonNode value) => value.AsValue().TryGetValue(out long _);

    private static string KindName(JsonNode? value, JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        _ => IsInteger(value!) ? "an integer" : "a number",
    };

    private static string? CheckEnum(JsonObject s, JsonNode? value, string at, string schemaAt)
    {
        // An empty list refuses every value; an "enum" that is not an array is ignored.
        if (s["enum"] is JsonArray options && !options.Any(o => Same(o, value)))
        {
            return Fail("enum", at, schemaAt, "the value is not one of the listed values");
        }
        // TryGetPropertyValue tells a missing "const" from {"const": null}, which demands a null;
        // the indexer would give null for both.
        if (s.TryGetPropertyValue("const", out JsonNode? constant) && !Same(constant, value))
        {
            return Fail("const", at, schemaAt, "the value is not the constant");
        }
        return null;
    }

    /// <summary>
    /// Applies the inner schemas to the same value, so "at" stays the same and only the schema
    /// pointer grows.
    /// </summary>
    private string? CheckCombinators(JsonObject s, JsonNode? value, string at, string schemaAt, int nesting)
    {
        if (s["allOf"] is JsonArray all)
        {
            for (int i = 0; i < all.Count; i++)
            {
                // The inner message is passed on as it is, since it names the exact rule that was
                // broken.
                if (Check(all[i], value, at, $"{schemaAt}/allOf/{i}", nesting + 1) is { } error)
                {
                    return error;
                }
            }
        }
        if (s["anyOf"] is JsonArray any)
        {
            bool matched = false;
            // Stops at the first match. The messages of the branches that failed are dropped, and
            // an empty list counts as no match.
            for (int i = 0; i < any.Count && !matched; i++)
            {
                matched = Check(any[i], value, at, $"{schemaAt}/anyOf/{i}", nesting + 1) == null;
            }
            if (!matched)
            {
                return Fail("anyOf", at, schemaAt, "the value matches none of the schemas");
            }
        }
        if (s["oneOf"] is JsonArray one)
        {
            int matches = 0;
            // Runs through all branches even after a second match, because the message reports the
            // full count.
            for (int i = 0; i < one.Count; i++)
            {
                matches += Check(one[i], value, at, $"{schemaAt}/oneOf/{i}", nesting + 1) == null ? 1 : 0;
            }
            if (matches != 1)
            {
                return Fail("oneOf", at, schemaAt, $"the value matches {matches} of the schemas, not exactly one");
            }
        }
        // Success and failure trade places: null from the inner Check means the value matched,
        // which is the error here.
        if (s.TryGetPropertyValue("not", out JsonNode? not) && Check(not, value, at, $"{schemaAt}/not", nesting + 1) == null)
        {
            return Fail("not", at, schemaAt, "the value matches the schema it must not match");
        }
        return null;
    }

    private static string? CheckNumber(JsonObject s, double value, string at, string schemaAt)
    {
        // A step of zero or below is skipped, which also keeps zero out of the division.
        if (Number(s, "multipleOf") is { } step && step > 0)
        {
            double quotient = value / step;
            // The tolerance absorbs binary rounding: 0.3 / 0.1 gives 2.9999999999999996, which is
            // close enough to 3 to pass. It grows with the quotient, as the rounding error does.
            if (Math.Abs(quotient - Math.Round(quotient)) > 1e-9 * Math.Max(1, Math.Abs(quotient)))
            {
                return Fail("multipleOf", at, schemaAt, $"{Text(value)} is not a multiple of {Text(step)}");
            }
        }
        if (Number(s, "maximum") is { } max)
        {
            // "exclusiveMaximum" has two forms. As true it tightens "maximum", so 10 fails against
            // a maximum of 10; as a number it is a limit of its own, handled below. Number returns
            // null for a boolean, so a single form never triggers both tests.
            bool exclusive = s["exclusiveMaximum"] is JsonValue x && x.GetValueKind() == JsonValueKind.True;
            if (exclusive ? value >= max : value > max)
            {
                return Fail("maximum", at, schemaAt, $"{Text(value)} is above {(exclusive ? "or at " : "")}{Text(max)}");
            }
        }
        if (Number(s, "exclusiveMaximum") is { } xmax && value >= xmax)
        {
            return Fail("exclusiveMaximum", at, schemaAt, $"{Text(value)} is not below {Text(xmax)}");
        }
        if (Number(s, "minimum") is { } min)
        {
            // The mirror image of the maximum pair. A boolean "exclusiveMinimum" without "minimum"
            // has no effect.
            bool exclusive = s["exclusiveMinimum"] is JsonValue x && x.GetValueKind() == JsonValueKind.True;
            if (exclusive ? value <= min : value < min)
            {
                return Fail("minimum", at, schemaAt, $"{Text(value)} is below {(exclusive ? "or at " : "")}{Text(min)}");
            }
        }
        if (Number(s, "exclusiveMinimum") is { } xmin && value <= xmin)
        {
            return Fail("exclusiveMinimum", at, schemaAt, $"{Text(value)} is not above {Text(xmin)}");
        }
        return null;
    }

    private string? CheckString(JsonObject s, string value, string at, string schemaAt)
    {
        // Length is counted in Unicode code points, not UTF-16 units: U+1F600 counts as 1,
        // although string.Length gives 2 for it.
        int length = 0;
        foreach (System.Text.Rune _ in value.EnumerateRunes())
        {
            length++;
        }
        if (Number(s, "maxLength") is { } max && length > max)
        {
            return Fail("maxLength", at, schemaAt, $"the string is longer than {Text(max)} characters");
        }
        if (Number(s, "minLength") is { } min && length < min)
        {
            return Fail("minLength", at, schemaAt, $"the string is shorter than {Text(min)} characters");
        }
        // The expression may match anywhere in the string: "b" accepts "abc", while "^b$" does
        // not.
        if (s["pattern"] is JsonValue p && p.GetValueKind() == JsonValueKind.String && !Matches(p.GetValue<string>(), value))
        {
            return Fail("pattern", at, schemaAt, $"the string does not match \"{p.GetValue<string>()}\"");
        }
        return null;
    }

    private bool Matches(string pattern, string value)
    {
        try
        {
            return PatternOf(pattern).IsMatch(value);
        }
        catch (RegexMatchTimeoutException)
        {
            // Thrown instead of returned, because "anyOf", "oneOf" and "not" would take a returned
            // message for an ordinary mismatch and carry on to a verdict.
            throw new LuaBuiltinException($"the pattern \"{pattern}\" took too long to match");
        }
    }

    private string? CheckArray(JsonObject s, JsonArray value, string at, string schemaAt, int nesting)
    {
        if (Number(s, "maxItems") is { } max && value.Count > max)
        {
            return Fail("maxItems", at, schemaAt, $"the array has more than {Text(max)} items");
        }
        if (Number(s, "minItems") is { } min && value.Count < min)
        {
            return Fail("minItems", at, schemaAt, $"the array has fewer than {Text(min)} items");
        }
        if (s["uniqueItems"] is JsonValue u && u.GetValueKind() == JsonValueKind.True)
        {
            // Compares each pair once, which grows with the square of the length: 1000 distinct
            // items take 499500 calls of Same.
            for (int i = 0; i < value.Count; i++)
            {
                for (int j = i + 1; j < value.Count; j++)
                {
                    if (Same(value[i], value[j]))
                    {
                        return Fail("uniqueItems", at, schemaAt, $"items {i} and {j} are equal");
                    }
                }
            }
        }
        // Without "items", "additionalItems" is not consulted at all.
        if (s.TryGetPropertyValue("items", out JsonNode? items))
        {
            if (items is JsonArray tuple)
            {
                for (int i = 0; i < value.Count; i++)
                {
                    // With a list, each position has its own schema. For two schemas and three
                    // values, the third value goes to "additionalItems", or passes if that is
                    // absent. An array shorter than the list is fine; the spare schemas go unused.
                    string? error = i < tuple.Count
                        ? Check(tuple[i], value[i], $"{at}/{i}", $"{schemaAt}/items/{i}", nesting + 1)
                        : s.TryGetPropertyValue("additionalItems", out JsonNode? extra)
                            ? Check(extra, value[i], $"{at}/{i}", $"{schemaAt}/additionalItems", nesting + 1)
                            : null;
                    if (error != null)
                    {
                        return error;
                    }
                }
            }
            else
            {
                for (int i = 0; i < value.Count; i++)
                {
                    if (Check(items, value[i], $"{at}/{i}", $"{schemaAt}/items", nesting + 1) is { } error)
                    {
                        return error;
                    }
                }
            }
        }
        return null;
    }

    private string? CheckObject(JsonObject s, JsonObject value, string at, string schemaAt, int nesting)
    {
        if (Number(s, "maxProperties") is { } max && value.Count > max)
        {
            return Fail("maxProperties", at, schemaAt, $"the object has more than {Text(max)} members");
        }
        if (Number(s, "minProperties") is { } min && value.Count < min)
        {
            return Fail("minProperties", at, schemaAt, $"the object has fewer than {Text(min)} members");
        }
        if (s["required"] is JsonArray required)
        {
            // Only presence counts, so a member whose value is null fulfils the requirement.
            foreach (JsonNode? name in required)
            {
                if (name is JsonValue n && n.GetValueKind() == JsonValueKind.String && !value.ContainsKey(n.GetValue<string>()))
                {
                    return Fail("required", at, schemaAt, $"the member \"{n.GetValue<string>()}\" is missing");
                }
            }
        }
        // A rule applies only when the member it is named after is present. Its value is either a
        // list of other members that must exist or a schema for the whole object, which is why
        // "at" is passed on unchanged.
        if (s["dependencies"] is JsonObject dependencies)
        {
            foreach (var (name, dependency) in dependencies)
            {
                if (!value.ContainsKey(name))
                {
                    continue;
                }
                if (dependency is JsonArray names)
                {
                    foreach (JsonNode? needed in names)
                    {
                        if (needed is JsonValue v && v.GetValueKind() == JsonValueKind.String && !value.ContainsKey(v.GetValue<string>()))
                        {
                            return Fail("dependencies", at, schemaAt, $"\"{name}\" needs the member \"{v.GetValue<string>()}\"");
                        }
                    }
                }
                else if (Check(dependency, value, at, $"{schemaAt}/dependencies/{Escape(name)}", nesting + 1) is { } error)
                {
                    return error;
                }
            }
        }
        // Either is null when absent or not an object, and is then skipped in the loop.
        var properties = s["properties"] as JsonObject;
        var patterns = s["patternProperties"] as JsonObject;
        bool hasAdditional = s.TryGetPropertyValue("additionalProperties", out JsonNode? additional);
        foreach (var (name, member) in value)
        {
            string memberAt = $"{at}/{Escape(name)}";
            // Set when the member is named in "properties" or matches a pattern; a member can be
            // checked by both. With "a" listed, the pattern "^x" and "additionalProperties" false,
            // the member "x1" passes and "b" is refused.
            bool covered = false;
            if (properties != null && properties.TryGetPropertyValue(name, out JsonNode? property))
            {
                covered = true;
                if (Check(property, member, memberAt, $"{schemaAt}/properties/{Escape(name)}", nesting + 1) is { } error)
                {
                    return error;
                }
            }
            if (patterns != null)
            {
                foreach (var (pattern, patternSchema) in patterns)
                {
                    if (Matches(pattern, name))
                    {
                        covered = true;
                        if (Check(patternSchema, member, memberAt, $"{schemaAt}/patternProperties/{Escape(pattern)}", nesting + 1) is { } error)
                        {
                            return error;
                        }
                    }
                }
            }
            if (!covered && hasAdditional && Check(additional, member, memberAt, $"{schemaAt}/additionalProperties", nesting + 1) is { } extraError)
            {
                // A plain value that fails can only be false, whose own message would not name the
                // member, so a clearer one replaces it. With a schema object the inner message is
                // more precise and is kept.
                return additional is JsonValue ? Fail("additionalProperties", memberAt, schemaAt, $"the member \"{name}\" is not allowed") : extraError;
            }
        }
        return null;
    }

    /// <summary>
    /// Walks from the root along a JSON pointer. On false the target may be a node from partway
    /// along the path, so it must not be used.
    /// </summary>
    private bool TryResolve(string reference, out JsonNode? target)
    {
        target = _root;
        if (!reference.StartsWith('#'))
        {
            return false;
        }
        // Percent escapes are decoded before the split, so "#/definitions/a%20b" finds the member
        // "a b".
        string pointer = Uri.UnescapeDataString(reference[1..]);
        if (pointer.Length == 0)
        {
            return true;
        }
        if (pointer[0] != '/')
        {
            return false;
        }
        foreach (string raw in pointer[1..].Split('/'))
        {
            // The order matters: "~01" must become "~1". Replacing "~0" first would produce a new
            // "~1" and then turn it into a slash.
            string token = raw.Replace("~1", "/").Replace("~0", "~");
            if (target is JsonObject o && o.TryGetPropertyValue(token, out JsonNode? next))
            {
                target = next;
            }
            else if (target is JsonArray a && int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < a.Count)
            {
                // NumberStyles.None lets no sign or space through, so the index cannot be negative
                // and only the upper bound needs a test.
                target = a[i];
            }
            else
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>JSON equality: numbers by value, objects regardless of member order.</summary>
    private static bool Same(JsonNode? a, JsonNode? b)
    {
        JsonValueKind ka = a?.GetValueKind() ?? JsonValueKind.Null;
        JsonValueKind kb = b?.GetValueKind() ?? JsonValueKind.Null;
        // True and False are separate kinds, so unequal booleans are already sorted out here.
        if (ka != kb)
        {
            return false;
        }
        switch (ka)
        {
            case JsonValueKind.Number:
                // Comparing as double makes 1 and 1.0 equal, however they were written.
                return a!.GetValue<double>() == b!.GetValue<double>();
            case JsonValueKind.String:
                return a!.GetValue<string>() == b!.GetValue<string>();
            case JsonValueKind.Array:
                JsonArray xa = (JsonArray)a!, xb = (JsonArray)b!;
                if (xa.Count != xb.Count)
                {
                    return false;
                }
                for (int i = 0; i < xa.Count; i++)
                {
                    if (!Same(xa[i], xb[i]))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Object:
                JsonObject oa = (JsonObject)a!, ob = (JsonObject)b!;
                if (oa.Count != ob.Count)
                {
                    return false;
                }
                // One direction is enough: the counts are equal and names within an object are
                // unique, so finding each member of one in the other leaves none over.
                foreach (var (name, member) in oa)
                {
                    if (!ob.TryGetPropertyValue(name, out JsonNode? other) || !Same(member, other))
                    {
                        return false;
                    }
                }
                return true;
            // What is left is null, true and false, where the same kind means the same value.
            default:
                return true;
        }
    }

    /// <summary>
    /// Null for a missing keyword or one that is not a number; the callers' "is { }" patterns then
    /// skip the rule.
    /// </summary>
    private static double? Number(JsonObject s, string keyword) =>
        s[keyword] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : null;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; a whole number
    /// prints without a fraction, 3.0 as "3".
    /// </summary>
    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The reverse of the unescaping in TryResolve. The tilde goes first, or the one in a fresh
    /// "~1" would be escaped again: "a/b" has to become "a~1b", not "a~01b".
    /// </summary>
    private static string Escape(string token) => token.Replace("~", "~0").Replace("/", "~1");

    /// <summary>
    /// Only builds the text; the caller returns it as its result. Names in both pointers are
    /// escaped by then.
    /// </summary>
    private static string Fail(string keyword, string at, string schemaAt, string reason) =>
        $"\"{keyword}\" fails at document pointer \"{at}\" (schema \"{schemaAt}\"): {reason}";
}
