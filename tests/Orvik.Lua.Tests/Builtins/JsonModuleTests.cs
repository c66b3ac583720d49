/*
 * Pins down the functions of the rapidjson Lua module: the text that encode writes, the Lua values
 * that decode builds, and the errors of both. Bad data and failed file access come back as nil or
 * false with a message, which the tests read through Run, while wrong argument types raise and are
 * read through Fail. Each test case has its own Lua state with the module in the global json. Some
 * tests encode once more after a failure, to show that the module still works in the same state.
 */
namespace Orvik.Lua.Tests.Builtins;

public sealed class JsonModuleTests : IDisposable
{
    private readonly BuiltinLua _lua = new();

    public JsonModuleTests() => _lua.Run("json = require 'rapidjson'");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Integral floats lose their fraction while they fit in 64 bits, so 1.0 gives 1, but 1e20 is
    /// written in full with .0 and 1e21 switches to an exponent. Small numbers switch between
    /// 0.000001 and 1e-7. An escaped surrogate pair becomes one character, a leading byte order
    /// mark is skipped, and an empty array stays distinct from an empty object.
    /// </summary>
    [Theory]
    [InlineData("1", "1")]
    [InlineData("1.5", "1.5")]
    [InlineData("1.0", "1")]
    [InlineData("-2.5e3", "-2500")]
    [InlineData("9223372036854775807", "9223372036854775807")]
    [InlineData("1e20", "100000000000000000000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("2.3456789012E+76", "2.3456789012e76")]
    [InlineData("0.000001", "0.000001")]
    [InlineData("1e-7", "1e-7")]
    [InlineData("-1.25e-300", "-1.25e-300")]
    [InlineData("\"a\\u00e9\\n\\ud83d\\ude00\\/\"", "\"aé\\n😀/\"")]
    [InlineData("\"\\u0001\\u001f\"", "\"\\u0001\\u001F\"")]
    [InlineData("[1,2,[3,{}],[]]", "[1,2,[3,{}],[]]")]
    [InlineData("  {}  ", "{}")]
    [InlineData("\uFEFF[7]", "[7]")]
    [InlineData("null", "null")]
    public void DecodeThenEncodeGivesTheModulesForms(string json, string expected)
    {
        Assert.Equal(expected, _lua.Run($"return json.encode(json.decode({Lua(json)}))"));
    }

    [Fact]
    public void DecodedValuesHaveLuaTypes()
    {
        // A JSON null is stored as json.null because assigning nil would drop the key from the
        // table. 3 and 3.0 keep separate Lua number types on decoding, even though encode writes
        // both as 3.
        _lua.Run("""
            local v = json.decode('{"i":3,"f":3.0,"s":"x","t":true,"n":null,"a":[1,"2"],"o":{"k":{}}}')
            assert(math.type(v.i) == 'integer' and v.i == 3)
            assert(math.type(v.f) == 'float' and v.f == 3.0)
            assert(v.s == 'x' and v.t == true and v.n == json.null)
            assert(#v.a == 2 and v.a[2] == '2')
            assert(type(v.o.k) == 'table' and next(v.o.k) == nil)
            assert(json.null() == json.null and json.decode('null') == json.null)
            assert(json.decode(42) == 42 and json._NAME == 'rapidjson')
            """);
    }

    /// <summary>
    /// An empty table is an object unless it is marked as an array. The hole in {1, nil, 3} is
    /// written as null because the table's length is still 3. The float 2^53 is written as an
    /// integer, while 2^63 is just outside the signed 64-bit range and keeps a float form. Negative
    /// zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.object({})", "{}")]
    [InlineData("json.array({1, 2})", "[1,2]")]
    [InlineData("setmetatable({}, {__jsontype = 'array'})", "[]")]
    [InlineData("{x = 1}", "{\"x\":1}")]
    // A table with a length is an array; an object writes its string keys only, so no key can repeat.
    [InlineData("{1, 2, x = 1}", "[1,2]")]
    [InlineData("{[1] = 'a', ['1'] = 'b'}", "[\"a\"]")]
    [InlineData("json.object({[1] = 'a', ['1'] = 'b'})", "{\"1\":\"b\"}")]
    [InlineData("{[2] = 'x', [true] = 1, y = 2}", "{\"y\":2}")]
    [InlineData("{1, nil, 3}", "[1,null,3]")]
    [InlineData("json.null", "null")]
    [InlineData("0.1", "0.1")]
    [InlineData("1990.0", "1990")]
    [InlineData("2^53", "9007199254740992")]
    [InlineData("2^63", "9223372036854776000.0")]
    [InlineData("-0.0", "0")]
    [InlineData("'<&>'", "\"<&>\"")]
    [InlineData("'tab\\tquote\"'", "\"tab\\tquote\\\"\"")]
    [InlineData("'\\u{1F600}'", "\"😀\"")]
    public void EncodeChoosesArraysAndObjects(string lua, string expected)
    {
        Assert.Equal(expected, _lua.Run($"return json.encode({lua}, {{ sort_keys = true }})"));
    }

    [Fact]
    public void PrettyOutputIndentsFourSpacesOneItemPerLine()
    {
        // Empty containers stay on one line even in pretty output.
        Assert.Equal(
            "{\n    \"a\": [\n        1.5,\n        2.5\n    ],\n    \"b\": {},\n    \"c\": [],\n    \"d\": {\n        \"e\": null\n    }\n}",
            _lua.Run("return json.encode({a = {1.5, 2.5}, b = {}, c = json.array(), d = {e = json.null}}, {pretty = true, sort_keys = true})"));
        // The option changes the result only for an unmarked empty table, which would otherwise be
        // {}.
        Assert.Equal("[]", _lua.Run("return json.encode({}, {empty_table_as_array = true})"));
        // Sorting applies at each level: the inner c and d are ordered as well as a, b and z.
        Assert.Equal("{\"a\":1,\"b\":{\"c\":2,\"d\":3},\"z\":[]}",
            _lua.Run("return json.encode({z = json.array(), b = {d = 3, c = 2}, a = 1}, {sort_keys = true})"));
        // Options and metatables are read raw: no metamethod runs inside the encoder.
        Assert.Equal("[1]", _lua.Run("return json.encode({1}, setmetatable({}, {__index = function() error('boom') end}))"));
        // The failing __index sits on the metatable's own metatable, so an ordinary lookup of
        // __jsontype in the empty metatable would trigger it.
        Assert.Equal("{}", _lua.Run("return json.encode(setmetatable({}, setmetatable({}, {__index = function() error('boom') end})))"));
    }

    [Fact]
    public void MarkingKeepsAClassInstancesMetatable()
    {
        // Marking must not swap out a metatable the table already has, or p:len() would stop
        // working. The empty list still encodes as [], so the mark takes effect beside the class.
        _lua.Run("""
            local Point = {}
            Point.__index = Point
            function Point:len() return self.x + self.y end
            local p = json.object(setmetatable({x = 1, y = 2}, Point))
            assert(getmetatable(p) == Point and p:len() == 3)
            assert(json.encode(p, {sort_keys = true}) == '{"x":1,"y":2}')
            local list = json.array(setmetatable({}, Point))
            assert(getmetatable(list) == Point and json.encode(list) == '[]')
            -- Decoded tables share their markers: re-marking one leaves the others alone.
            local a, b = json.decode('{}'), json.decode('{}')
            json.array(a)
            assert(json.encode(a) == '[]' and json.encode(b) == '{}')
            """);
    }

    /// <summary>
    /// Positions count from 1 and name the offending character: in {"a":1,} the closing brace is
    /// the eighth. The surrogate rows cover a lone high half, the halves in the wrong order, and a
    /// high half followed by an ordinary character. The bytes ED A0 80 spell a surrogate directly,
    /// which UTF-8 forbids. The last row is one level over the limit of 512.
    /// </summary>
    [Theory]
    [InlineData("''", "The document is empty")]
    [InlineData("'   '", "The document is empty")]
    [InlineData("'{\"a\":1,}'", "line 1, column 8")]
    [InlineData("'[1,\\n2,\\n x]'", "line 3, column 2")]
    [InlineData("'[1] 2'", "Failed to decode JSON")]
    [InlineData("'\"abc'", "Failed to decode JSON")]
    [InlineData("'1e400'", "Number too big to be stored in double")]
    [InlineData("'[-1e309]'", "Number too big to be stored in double")]
    [InlineData("'\"\\\\ud800\"'", "The surrogate pair in string is invalid")]
    [InlineData("'{\"\\\\ud800\":1}'", "The surrogate pair in string is invalid")]
    [InlineData("'\"\\\\udc00\\\\ud800\"'", "The surrogate pair in string is invalid")]
    [InlineData("'\"\\\\ud800\\\\u0041\"'", "The surrogate pair in string is invalid")]
    [InlineData("'\"\\xff\"'", "Invalid encoding in string")]
    [InlineData("'\"\\xed\\xa0\\x80\"'", "Invalid encoding in string")]
    [InlineData("'{\"\\xc3\":1}'", "Invalid encoding in string")]
    [InlineData("string.rep('[', 513) .. string.rep(']', 513)", "Failed to decode JSON")]
    public void InvalidJsonReturnsNilAndAMessage(string lua, string expected)
    {
        string message = _lua.Run($"local v, err = json.decode({lua}) assert(v == nil) return err")!;
        Assert.StartsWith("Failed to decode JSON: ", message);
        Assert.Contains(expected, message);
        // A failed decode must leave nothing behind that disturbs the next call.
        Assert.Equal("[1]", _lua.Run("return json.encode(json.decode('[1]'))"));
    }

    [Fact]
    public void NestingUpToTheLimitDecodesAndEncodes()
    {
        // The loop steps into the first item until the innermost empty array yields nil, so n
        // counts the levels that were really built, 512 in all.
        Assert.Equal("512", _lua.Run("""
            local text = string.rep('[', 512) .. string.rep(']', 512)
            assert(json.encode(json.decode(text)) == text)
            local v = json.decode(text)
            local n = 0
            while type(v) == 'table' do n = n + 1 v = v[1] end
            return n
            """));
    }

    [Theory]
    [InlineData("local t = {} t.self = t return json.encode(t)", "contains itself")]
    [InlineData("local t = {} t[1] = {t} return json.encode(t)", "contains itself")]
    [InlineData("return json.encode(0/0)", "not a JSON number")]
    [InlineData("return json.encode(math.huge)", "not a JSON number")]
    [InlineData("return json.encode(print)", "function cannot be encoded")]
    [InlineData("return json.encode('\\xff')", "not valid UTF-8")]
    [InlineData("return json.encode('\\xed\\xa0\\x80')", "not valid UTF-8")]
    [InlineData("return json.encode({['\\xff'] = 1})", "key is not valid UTF-8")]
    [InlineData("local t = {} local c = t for i = 1, 600 do c.x = {} c = c.x end return json.encode(t)", "nested deeper than 512")]
    [InlineData("return json.encode({{{}}}, {max_depth = 2})", "nested deeper than 2")]
    [InlineData("return json.encode(string.rep('a', 200 * 1024 * 1024))", "longer than 64 MiB")]
    [InlineData("return json.encode({string.rep('\\1', 12 * 1024 * 1024)})", "longer than 64 MiB")]
    public void UnencodableValuesReturnNilAndAMessage(string code, string expected)
    {
        // The code brings its own return statement, so it is wrapped in a function; spliced in
        // directly, it would end the chunk before both results could be checked.
        string message = _lua.Run($"local s, err = (function() {code} end)() assert(s == nil) return err")!;
        Assert.StartsWith("Failed to encode JSON: ", message);
        Assert.Contains(expected, message);
        Assert.Equal("[1]", _lua.Run("return json.encode({1})"));
    }

    /// <summary>
    /// Misuse raises an error instead of returning nil and a message. A missing argument is
    /// reported as "no value" and an explicit nil as "nil". In method calls self is not counted, so
    /// the pointer given to get is argument 1, and a wrong self has its own message.
    /// </summary>
    [Theory]
    [InlineData("json.decode()", "bad argument #1 to 'decode' (string expected, got no value)")]
    [InlineData("json.decode({})", "bad argument #1 to 'decode' (string expected, got table)")]
    [InlineData("json.encode()", "bad argument #1 to 'encode' (value expected)")]
    [InlineData("json.encode(1, 'pretty')", "bad argument #2 to 'encode' (table expected, got string)")]
    [InlineData("json.encode(1, {max_depth = 0})", "bad argument #2 to 'encode' (max_depth must be")]
    [InlineData("json.load(nil)", "bad argument #1 to 'load' (string expected, got nil)")]
    [InlineData("json.dump({}, 1)", "bad argument #2 to 'dump' (string expected, got number)")]
    [InlineData("json.dump({}, 'x.json', true)", "bad argument #3 to 'dump' (table expected, got boolean)")]
    [InlineData("json.object(1)", "bad argument #1 to 'object' (table expected, got number)")]
    [InlineData("json.Document(true)", "bad argument #1 to 'Document' (table or string expected, got boolean)")]
    [InlineData("json.Document():get(1)", "bad argument #1 to 'get' (string expected, got number)")]
    [InlineData("json.Document():get('a')", "bad argument #1 to 'get' (invalid JSON pointer 'a')")]
    [InlineData("json.Document().get({}, '')", "calling 'get' on bad self")]
    [InlineData("json.SchemaValidator({})", "bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got table)")]
    public void WrongArgumentsRaiseInLuasForm(string call, string expected)
    {
        Assert.Contains(expected, _lua.Fail(call));
    }

    [Fact]
    public unsafe void DecodesForeignMemory()
    {
        byte[] json = "{\"a\":[1,2]} trailing"u8.ToArray();
        // Lua will hold only the raw address, so the array has to stay pinned while BUFFER is
        // being read.
        fixed (byte* p = json)
        {
            // Light userdata carries an address and no length, which is why decode demands the
            // length as a second argument.
            _lua.State.PushLightUserData((IntPtr)p);
            _lua.State.SetGlobal("BUFFER");
            // The object is exactly 11 bytes long, so decoding stops before the trailing text.
            Assert.Equal("{\"a\":[1,2]}", _lua.Run("return json.encode(json.decode(BUFFER, 11))"));
            // Lua's # operator counts the whole text here, so the parser meets the extra word
            // after a complete value.
            Assert.Contains("invalid after a single JSON value", _lua.Run("return select(2, json.decode(BUFFER, #'{\"a\":[1,2]} trailing'))"));
            Assert.Contains("bad argument #2 to 'decode' (number expected, got no value)", _lua.Fail("json.decode(BUFFER)"));
        }
        // The pin has ended, so BUFFER may no longer point at the array; only a length of 0 can be
        // passed from here on.
        Assert.Contains("The document is empty", _lua.Run("return select(2, json.decode(BUFFER, 0))"));
    }

    [Fact]
    public void LoadAndDumpFiles()
    {
        string dir = Directory.CreateTempSubdirectory("orvik-json").FullName;
        try
        {
            // Forward slashes keep the path intact inside the quoted Lua literals below.
            string path = Path.Combine(dir, "data.json").Replace("\\", "/");
            _lua.Run($$"""
                assert(json.dump({name = 'orvik', list = {1, 2.5, 'x'} }, '{{path}}', {pretty = true}) == true)
                local v = json.load('{{path}}')
                assert(v.name == 'orvik' and v.list[2] == 2.5 and v.list[3] == 'x')
                """);
            // Reading the file from C# shows that dump passed the pretty option on; load would
            // accept either layout.
            Assert.Contains("\n    \"list\": [", File.ReadAllText(path));
            // The first three bytes are the UTF-8 byte order mark, which load has to skip before
            // the array.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'[', (byte)'7', (byte)']']);
            Assert.Equal("7", _lua.Run($"return json.load('{path}')[1]"));
            File.WriteAllText(path, "{\"a\":");
            // A parse failure in load names the file, unlike the plain decode message.
            Assert.Contains($"Failed to load '{path}'", _lua.Run($"local v, err = json.load('{path}') assert(v == nil) return err"));
            Assert.Contains("Failed to read", _lua.Run($"local v, err = json.load('{path}.missing') assert(v == nil) return err"));
            // dump does not create missing directories, and it signals failure with false where
            // load gives nil.
            Assert.Contains("Failed to write", _lua.Run($"local ok, err = json.dump({{}}, '{dir}/no/such/dir/x.json') assert(ok == false) return err"));
            // An encoding failure takes the same route as a write failure: false and the encoder's
            // message.
            Assert.Contains("a function cannot be encoded", _lua.Run($"local ok, err = json.dump({{print}}, '{path}') assert(ok == false) return err"));
            // The block closes the stream before load opens the path, because File.Create does not
            // share the file with other readers.
            using (var big = File.Create(path))
            {
                // Setting the length gives a file one byte over the limit without writing 64 MiB
                // of content.
                big.SetLength(64L * 1024 * 1024 + 1);
            }
            Assert.Contains("longer than 64 MiB", _lua.Run($"local v, err = json.load('{path}') assert(v == nil) return err"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LargeDocumentRoundTrips()
    {
        // The score of item 3 is 3 / 3, written as 1 and read back as an integer, which Lua still
        // finds equal to 1.0.
        _lua.Run("""
            local t = {}
            for i = 1, 2000 do t[i] = {id = i, name = 'item' .. i, tags = {'a', 'b'}, score = i / 3} end
            local back = json.decode(json.encode(t))
            assert(#back == 2000 and back[2000].name == 'item2000' and back[3].score == 1.0)
            """);
    }

    [Fact]
    public void ReentersFromAFinalizer()
    {
        // The discarded tables are collected while the large encodes and decodes allocate memory,
        // so a finalizer can call the module in the middle of another call. Each one adds 10 to
        // seen: 7 characters of [1,[2]] and 3 decoded items. The explicit collection makes sure
        // that finalizers have run before the last check, even if none ran earlier.
        _lua.Run("""
            local seen = 0
            for i = 1, 2000 do
              setmetatable({}, {__gc = function() seen = seen + #json.encode({1, {2}}) + #json.decode('[1,2,3]') end})
            end
            local t = {}
            for i = 1, 3000 do t[i] = {i, 'x' .. i, {y = i}} end
            for i = 1, 5 do assert(#json.decode(json.encode(t)) == 3000) end
            collectgarbage()
            assert(seen > 0)
            """);
    }

    /// <summary>
    /// Quotes text as a Lua literal that yields the same text again. Backslashes are doubled first;
    /// done later, this would also double the ones added for quotes and newlines. The JSON escape
    /// \n thus becomes \\n in the source, and the decoder still receives a backslash and an n.
    /// </summary>
    private static string Lua(string text) =>
        "'" + text.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\n", "\\n") + "'";
}
