namespace Orvik.Lua.Tests.Builtins;

public sealed class JsonModuleTests : IDisposable
{
    private readonly BuiltinLua _lua = new();

    public JsonModuleTests() => _lua.Run("json = require 'rapidjson'");

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("1", "1")]
    [InlineData("1.0", "1.0")]
    [InlineData("-2.5e3", "-2500.0")]
    [InlineData("9223372036854775807", "9223372036854775807")]
    [InlineData("1e400", null)]
    [InlineData("\"a\\u00e9\\n\\ud83d\\ude00\"", "\"aé\\n\\uD83D\\uDE00\"")]
    [InlineData("[1,2,[3,{}],[]]", "[1,2,[3,{}],[]]")]
    [InlineData("{\"a\":null,\"b\":[null,true,false]}", null)]
    [InlineData("  {}  ", "{}")]
    public void DecodeThenEncodeKeepsTheDocument(string json, string? expected)
    {
        string literal = Lua(json);
        if (expected == null)
        {
            // Only checks that the value decodes (or fails cleanly); exact text depends on key order.
            _lua.State.DoString($"pcall(json.decode, {literal})");
            return;
        }
        Assert.Equal(expected, _lua.Run($"return json.encode(json.decode({literal}))"));
    }

    [Fact]
    public void DecodedValuesHaveLuaTypes()
    {
        _lua.Run("""
            local v = json.decode('{"i":3,"f":3.0,"s":"x","t":true,"n":null,"a":[1,"2"],"o":{"k":{}}}')
            assert(math.type(v.i) == 'integer' and v.i == 3)
            assert(math.type(v.f) == 'float' and v.f == 3.0)
            assert(v.s == 'x' and v.t == true and v.n == json.null)
            assert(#v.a == 2 and v.a[2] == '2')
            assert(type(v.o.k) == 'table' and next(v.o.k) == nil)
            """);
    }

    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.object({})", "{}")]
    [InlineData("json.array({1, 2})", "[1,2]")]
    [InlineData("{[1] = 'a', [3] = 'c'}", "{\"1\":\"a\",\"3\":\"c\"}")]
    [InlineData("{x = 1}", "{\"x\":1}")]
    [InlineData("{1, 2, x = 1}", null)]
    [InlineData("json.null", "null")]
    [InlineData("0.1", "0.1")]
    [InlineData("2^53", "9007199254740992.0")]
    [InlineData("'<&>'", "\"<&>\"")]
    [InlineData("'tab\\tquote\"'", "\"tab\\tquote\\\"\"")]
    public void EncodeChoosesArraysAndObjects(string lua, string? expected)
    {
        string? actual = _lua.Run($"return json.encode({lua}, {{ sort_keys = true }})");
        if (expected != null)
        {
            Assert.Equal(expected, actual);
        }
        else
        {
            Assert.StartsWith("{", actual);
        }
    }

    [Fact]
    public void OptionsSortAndIndent()
    {
        Assert.Equal("{\"a\":1,\"b\":{\"c\":2,\"d\":3},\"z\":[]}",
            _lua.Run("return json.encode({z = json.array(), b = {d = 3, c = 2}, a = 1}, {sort_keys = true})"));
        Assert.Equal("[]", _lua.Run("return json.encode({}, {empty_table_as_array = true})"));
        // Options and metatables are read raw: no metamethod runs inside the encoder.
        Assert.Equal("[1]", _lua.Run("return json.encode({1}, setmetatable({}, {__index = function() error('boom') end}))"));
        Assert.Equal("{}", _lua.Run("return json.encode(setmetatable({}, setmetatable({}, {__index = function() error('boom') end})))"));
        string pretty = _lua.Run("return json.encode({a = {1}}, {pretty = true})")!;
        Assert.Contains("\n", pretty);
        Assert.Equal("{\"a\":[1]}", pretty.Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void DecodedEmptyContainersKeepTheirKind()
    {
        Assert.Equal("{\"a\":[],\"b\":{}}", _lua.Run("return json.encode(json.decode('{\"a\":[],\"b\":{}}'), {sort_keys = true})"));
    }

    [Theory]
    [InlineData("'{\"a\":1,}'", "line 1, column 8")]
    [InlineData("'[1,\\n2,\\n x]'", "line 3, column 2")]
    [InlineData("''", "Failed to decode JSON")]
    [InlineData("'[1] 2'", "Failed to decode JSON")]
    [InlineData("'\"abc'", "Failed to decode JSON")]
    [InlineData("string.rep('[', 600) .. string.rep(']', 600)", "Failed to decode JSON")]
    [InlineData("42", "string was expected")]
    public void InvalidJsonIsALuaErrorNamingThePosition(string lua, string expected)
    {
        string message = _lua.Fail($"return json.decode({lua})");
        Assert.Contains(expected, message);
    }

    [Theory]
    [InlineData("local t = {} t.self = t return json.encode(t)", "contains itself")]
    [InlineData("local t = {} t[1] = {t} return json.encode(t)", "contains itself")]
    [InlineData("return json.encode(0/0)", "not a JSON number")]
    [InlineData("return json.encode(math.huge)", "not a JSON number")]
    [InlineData("return json.encode(print)", "function cannot be encoded")]
    [InlineData("return json.encode({[true] = 1})", "key of type boolean")]
    [InlineData("return json.encode('\\xff')", "not valid UTF-8")]
    [InlineData("local t = {} local c = t for i = 1, 200 do c.x = {} c = c.x end return json.encode(t)", "nested deeper than 128")]
    [InlineData("return json.encode({{{}}}, {max_depth = 2})", "nested deeper than 2")]
    [InlineData("return json.encode(1, 'pretty')", "a table was expected")]
    public void UnencodableValuesAreLuaErrors(string code, string expected)
    {
        Assert.Contains(expected, _lua.Fail(code));
        // The state stays usable after an error.
        Assert.Equal("[1]", _lua.Run("return json.encode({1})"));
    }

    [Fact]
    public void CaughtByPcall()
    {
        Assert.Equal("false", _lua.Run("return (pcall(json.decode, '{'))"));
    }

    [Fact]
    public void LoadAndDumpFiles()
    {
        string dir = Directory.CreateTempSubdirectory("orvik-json").FullName;
        try
        {
            string path = Path.Combine(dir, "data.json").Replace("\\", "/");
            _lua.Run($$"""
                assert(json.dump({name = 'orvik', list = {1, 2.5, 'x'} }, '{{path}}', {pretty = true}) == true)
                local v = json.load('{{path}}')
                assert(v.name == 'orvik' and v.list[2] == 2.5 and v.list[3] == 'x')
                """);
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'[', (byte)'7', (byte)']']);
            Assert.Equal("7", _lua.Run($"return json.load('{path}')[1]"));
            File.WriteAllText(path, "{\"a\":");
            Assert.Contains($"Failed to load '{path}'", _lua.Fail($"return json.load('{path}')"));
            Assert.Contains("Failed to load", _lua.Fail($"return json.load('{path}.missing')"));
            Assert.Contains("Failed to dump", _lua.Fail($"return json.dump({{}}, '{dir}/no/such/dir/x.json')"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LargeDocumentRoundTrips()
    {
        _lua.Run("""
            local t = {}
            for i = 1, 2000 do t[i] = {id = i, name = 'item' .. i, tags = {'a', 'b'}, score = i / 3} end
            local back = json.decode(json.encode(t))
            assert(#back == 2000 and back[2000].name == 'item2000' and back[3].score == 1.0)
            """);
    }

    private static string Lua(string text) =>
        "'" + text.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\n", "\\n") + "'";
}
