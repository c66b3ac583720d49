/*
 * Exercises the Document, SchemaDocument and SchemaValidator objects of the rapidjson Lua module.
 * The constructor loads the module and parses a sample into the globals json and doc, and a new
 * instance per test case keeps one case's changes to doc out of the next. Theory rows hold pieces
 * of Lua source that are spliced into a chunk. Results come back as text through Run, while errors
 * that the module raises are read through Fail.
 */
namespace Orvik.Lua.Tests.Builtins;

public sealed class JsonDocumentTests : IDisposable
{
    /// <summary>
    /// The keys m~n and s/t can only be reached with the pointer escapes ~0 and ~1, and n separates
    /// a stored null from a missing member. The text is spliced into a single-quoted Lua literal,
    /// so it must hold no single quote or backslash.
    /// </summary>
    private const string Sample = """{"a":{"b":[10,{"c":"x"}]},"m~n":1,"s/t":2,"n":null,"e":{}}""";

    private readonly BuiltinLua _lua = new();

    /// <summary>
    /// Neither name is declared local, because each Run loads a separate chunk and a local would be
    /// gone by the next one.
    /// </summary>
    public JsonDocumentTests() => _lua.Run($"json = require 'rapidjson' doc = json.Document('{Sample}')");

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// An empty pointer names the whole document, and a leading # is accepted. A stored null is
    /// returned as null, not replaced by the default. The default appears when a step finds
    /// nothing: index 2 of two items, 01 with its leading zero, the - slot after the last item, or
    /// a step into the number 10.
    /// </summary>
    [Theory]
    [InlineData("''", "{\"a\":{\"b\":[10,{\"c\":\"x\"}]},\"e\":{},\"m~n\":1,\"n\":null,\"s/t\":2}")]
    [InlineData("'/a/b/0'", "10")]
    [InlineData("'/a/b/1/c'", "\"x\"")]
    [InlineData("'/m~0n'", "1")]
    [InlineData("'/s~1t'", "2")]
    [InlineData("'#/a/b/1'", "{\"c\":\"x\"}")]
    [InlineData("'/n'", "null")]
    [InlineData("'/e'", "{}")]
    [InlineData("'/a/b/2'", "\"default\"")]
    [InlineData("'/a/b/01'", "\"default\"")]
    [InlineData("'/a/b/-'", "\"default\"")]
    [InlineData("'/missing/deeper'", "\"default\"")]
    [InlineData("'/a/b/0/x'", "\"default\"")]
    public void GetFollowsAJsonPointer(string pointer, string expected)
    {
        // Run applies tostring to the result, which would turn a table into an address, so the
        // value is encoded first. Sorting fixes the key order.
        Assert.Equal(expected, _lua.Run($"return json.encode(doc:get({pointer}, 'default'), {{sort_keys = true}})"));
    }

    [Fact]
    public void GetReturnsCopiesAndNilWithoutDefault()
    {
        // Pointer indexes start at 0 and Lua's at 1, so b[1] and /a/b/0 name the same item. The
        // 100000-step pointer already misses at its second step, since a holds only b, and has to
        // give the default instead of an error.
        _lua.Run("""
            assert(doc:get('/nope') == nil)
            assert(doc:get(string.rep('/a', 100000), 7) == 7)
            local b = doc:get('/a/b')
            b[1] = 99
            assert(doc:get('/a/b/0') == 10)
            """);
    }

    /// <summary>
    /// Writing index 4 of a two-item array fills 2 and 3 with null. A missing container becomes an
    /// array when the next step is an index and an object otherwise, but the existing object e
    /// keeps its kind and takes "0" as a key. A name used on an array replaces the array, so /a/b
    /// loses its old items.
    /// </summary>
    [Theory]
    [InlineData("'/a/b/0', 5", "/a/b", "[5,{\"c\":\"x\"}]")]
    [InlineData("'/a/b/-', 'end'", "/a/b", "[10,{\"c\":\"x\"},\"end\"]")]
    [InlineData("'/a/b/4', true", "/a/b", "[10,{\"c\":\"x\"},null,null,true]")]
    [InlineData("'/new/0/k', 1", "/new", "[{\"k\":1}]")]
    [InlineData("'/new/key', {1, 2}", "/new", "{\"key\":[1,2]}")]
    [InlineData("'/e/0', 'o'", "/e", "{\"0\":\"o\"}")]
    [InlineData("'/a/b/x', 1", "/a/b", "{\"x\":1}")]
    [InlineData("'', {z = 1}", "", "{\"z\":1}")]
    public void SetCreatesThePathItNames(string args, string read, string expected)
    {
        // Reading back the parent rather than the written value also shows padding and replaced
        // neighbours.
        Assert.Equal(expected, _lua.Run($"doc:set({args}) return json.encode(doc:get('{read}'), {{sort_keys = true}})"));
    }

    [Fact]
    public void SetCopiesTheValueIn()
    {
        _lua.Run("""
            local t = {x = 1}
            doc:set('/t', t)
            t.x = 2
            assert(doc:get('/t/x') == 1)
            """);
        // A table that holds itself has no finite copy, so set raises an error.
        Assert.Contains("contains itself", _lua.Fail("local t = {} t[1] = t doc:set('/t', t)"));
        // Padding up to this index would need millions of nulls, so set refuses it.
        Assert.Contains("too far past the end", _lua.Fail("doc:set('/a/b/9999999', 1)"));
        // The same pointer is harmless to get, which stops at the first miss, but set would have
        // to create every level.
        Assert.Contains("deeper than 511 levels", _lua.Fail("doc:set(string.rep('/a', 100000), 1)"));
    }

    [Fact]
    public void ParseStringifyAndSave()
    {
        string dir = Directory.CreateTempSubdirectory("orvik-jdoc").FullName;
        try
        {
            // The path goes into a quoted Lua literal, where a backslash would start an escape.
            string path = Path.Combine(dir, "doc.json").Replace("\\", "/");
            // A failed parse returns false with a message and leaves the document at null. The
            // space in "{a = 2} }" is needed: with two dollar signs, C# reads two adjacent closing
            // braces as an interpolation mark.
            _lua.Run($$"""
                local d = json.Document()
                assert(d:stringify() == 'null')
                local ok, err = d:parse('{"k": [1, 2.5]')
                assert(ok == false and err:find('Failed to parse JSON', 1, true))
                assert(d:stringify() == 'null')
                assert(d:parse('{"k": [1, 2.5]}') == true)
                assert(d:stringify() == '{"k":[1,2.5]}')
                assert(d:stringify({pretty = true}) == '{\n    "k": [\n        1,\n        2.5\n    ]\n}')
                assert(d:save('{{path}}') == true)
                local e = json.Document()
                assert(e:parseFile('{{path}}') == true and e:get('/k/1') == 2.5)
                local ok2, err2 = e:parseFile('{{path}}.missing')
                assert(ok2 == false and err2:find('Failed to read', 1, true))
                local nested = {1, {a = 2} }
                assert(json.Document(nested):stringify() == '[1,{"a":2}]')
                """);
            // Unlike parse, the constructor raises on bad text, so this case needs Fail.
            Assert.Contains("Failed to parse JSON for 'Document'", _lua.Fail("json.Document('{')"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A null failure means the document is valid; otherwise it is a fragment of the message.
    /// exclusiveMaximum is covered as a flag beside maximum and exclusiveMinimum as a number.
    /// Length counts characters, so é with its two bytes is still shorter than 2. Numbers match by
    /// value, so 1.0 is in an enum with 1. For oneOf, 4 fails because both branches accept it.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":[\"string\",\"number\"]}", "'\"x\"'", null)]
    [InlineData("{\"type\":[\"string\",\"number\"]}", "'true'", "\"type\"")]
    [InlineData("{\"type\":\"integer\"}", "'3'", null)]
    [InlineData("{\"type\":\"integer\"}", "'3.5'", "\"type\"")]
    [InlineData("{\"type\":\"object\",\"required\":[\"id\"],\"properties\":{\"id\":{\"type\":\"integer\",\"minimum\":1}}}", "'{\"id\":1}'", null)]
    [InlineData("{\"type\":\"object\",\"required\":[\"id\"],\"properties\":{\"id\":{\"type\":\"integer\",\"minimum\":1}}}", "'{}'", "\"required\"")]
    [InlineData("{\"type\":\"object\",\"required\":[\"id\"],\"properties\":{\"id\":{\"type\":\"integer\",\"minimum\":1}}}", "'{\"id\":0}'", "\"minimum\" fails at document pointer \"#/id\" (schema \"#/properties/id\")")]
    [InlineData("{\"maximum\":5,\"exclusiveMaximum\":true}", "'5'", "\"maximum\"")]
    [InlineData("{\"exclusiveMinimum\":5}", "'5'", "\"exclusiveMinimum\"")]
    [InlineData("{\"multipleOf\":0.5}", "'2.5'", null)]
    [InlineData("{\"multipleOf\":0.5}", "'2.4'", "\"multipleOf\"")]
    [InlineData("{\"minLength\":2,\"maxLength\":3}", "'\"é\"'", "\"minLength\"")]
    [InlineData("{\"pattern\":\"^[a-z]+$\"}", "'\"abc\"'", null)]
    [InlineData("{\"pattern\":\"^[a-z]+$\"}", "'\"ab1\"'", "\"pattern\"")]
    [InlineData("{\"enum\":[1,\"a\",{\"k\":[true]}]}", "'{\"k\":[true]}'", null)]
    [InlineData("{\"enum\":[1,\"a\"]}", "'1.0'", null)]
    [InlineData("{\"enum\":[1,\"a\"]}", "'\"b\"'", "\"enum\"")]
    [InlineData("{\"const\":null}", "'null'", null)]
    [InlineData("{\"items\":{\"type\":\"number\"},\"minItems\":1,\"uniqueItems\":true}", "'[1,2]'", null)]
    [InlineData("{\"items\":{\"type\":\"number\"},\"minItems\":1,\"uniqueItems\":true}", "'[1,1]'", "\"uniqueItems\"")]
    [InlineData("{\"items\":{\"type\":\"number\"},\"minItems\":1,\"uniqueItems\":true}", "'[]'", "\"minItems\"")]
    [InlineData("{\"items\":{\"type\":\"number\"},\"minItems\":1,\"uniqueItems\":true}", "'[1,\"x\"]'", "document pointer \"#/1\"")]
    [InlineData("{\"items\":[{\"type\":\"string\"}],\"additionalItems\":false}", "'[\"a\",2]'", "\"false\"")]
    [InlineData("{\"properties\":{\"a\":{}},\"patternProperties\":{\"^x_\":{\"type\":\"string\"}},\"additionalProperties\":false}", "'{\"a\":1,\"x_1\":\"s\"}'", null)]
    [InlineData("{\"properties\":{\"a\":{}},\"patternProperties\":{\"^x_\":{\"type\":\"string\"}},\"additionalProperties\":false}", "'{\"b\":1}'", "\"additionalProperties\"")]
    [InlineData("{\"properties\":{\"a\":{}},\"patternProperties\":{\"^x_\":{\"type\":\"string\"}},\"additionalProperties\":false}", "'{\"x_1\":1}'", "\"type\"")]
    [InlineData("{\"minProperties\":1,\"maxProperties\":1}", "'{\"a\":1,\"b\":2}'", "\"maxProperties\"")]
    [InlineData("{\"dependencies\":{\"a\":[\"b\"]}}", "'{\"a\":1}'", "\"dependencies\"")]
    [InlineData("{\"anyOf\":[{\"type\":\"string\"},{\"minimum\":3}]}", "'2'", "\"anyOf\"")]
    [InlineData("{\"oneOf\":[{\"type\":\"number\"},{\"minimum\":3}]}", "'4'", "\"oneOf\"")]
    [InlineData("{\"allOf\":[{\"type\":\"number\"},{\"minimum\":3}]}", "'4'", null)]
    [InlineData("{\"not\":{\"type\":\"null\"}}", "'null'", "\"not\"")]
    [InlineData("{\"definitions\":{\"pos\":{\"type\":\"integer\",\"minimum\":0}},\"items\":{\"$ref\":\"#/definitions/pos\"}}", "'[0,-1]'", "\"minimum\" fails at document pointer \"#/1\"")]
    [InlineData("{\"type\":\"object\",\"properties\":{\"next\":{\"$ref\":\"#\"}}}", "'{\"next\":{\"next\":1}}'", "\"type\"")]
    [InlineData("{\"$ref\":\"#/nowhere\"}", "'1'", "cannot be resolved")]
    [InlineData("{\"$ref\":\"#\"}", "'1'", "refers to itself")]
    public void ValidatorChecksTheSchema(string schema, string document, string? failure)
    {
        // The schema gets its quotes here while the document rows bring their own. An unresolved
        // or circular $ref has to arrive as validate's message, since an error raised in this
        // chunk would fail Run.
        string result = _lua.Run($"""
            local sd = json.SchemaDocument('{schema}')
            local ok, message = json.SchemaValidator(sd):validate(json.Document({document}))
            return ok and 'valid' or message
            """)!;
        if (failure == null)
        {
            Assert.Equal("valid", result);
        }
        else
        {
            Assert.StartsWith("Failed to validate the document: ", result);
            Assert.Contains(failure, result);
        }
    }

    [Fact]
    public void SchemaDocumentsComeFromDocumentsTablesOrText()
    {
        // The schema allows strings and numbers, so "x" and 1 pass while [] and {} fail. The last
        // assertion makes the same check from the document's side, with the validator as the
        // argument.
        _lua.Run("""
            local from_doc = json.SchemaDocument(json.Document('{"type": ["string", "number"]}'))
            local from_table = json.SchemaDocument({type = {'string', 'number'}})
            for _, sd in ipairs({from_doc, from_table}) do
              local v = json.SchemaValidator(sd)
              assert(v:validate(json.Document('"x"')) == true)
              assert(v:validate(json.Document('[]')) == false)
              assert(json.Document('1'):validate(v) == true and json.Document('{}'):validate(v) == false)
            end
            """);
        // The pattern is compiled when the schema is built, so an unclosed group raises here,
        // before any validation.
        Assert.Contains("is not a regular expression", _lua.Fail("json.SchemaDocument({pattern = '('})"));
        // A finalizer called by hand on anything, twice, releases nothing it does not own.
        Assert.Contains("was released", _lua.Fail("""
            local sd = json.SchemaDocument({})
            local gc = getmetatable(sd).__gc
            gc({}) gc(json.Document()) gc(sd) gc(sd)
            json.SchemaValidator(sd):validate(json.Document())
            """));
        Assert.Contains("Failed to parse JSON for 'SchemaDocument'", _lua.Fail("json.SchemaDocument('{')"));
    }
}
