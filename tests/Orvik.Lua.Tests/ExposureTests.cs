/*
 * Tests how LuaEnv exposes .NET types to Lua: name lookup, overload choice, conversions both ways,
 * events, generics, value types and destroyed objects. The constructor maps the fixture namespace
 * to T and System.Numerics to Numerics, then registers the extension class. Tests run chunks
 * through Run and compare the returned array, where Lua integers arrive as long and floats as
 * double, so expected values are written as 6L or 3.0. Failures surface as LuaException. Static
 * fixture members such as Widget.Created and Entity.Last belong to the process, not to one LuaEnv.
 */
using System.Numerics;
using Orvik.Lua.Tests.Fixtures;

namespace Orvik.Lua.Tests;

[Collection(LuaCollection.Name)]
public sealed class ExposureTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public ExposureTests()
    {
        _env.Exposure.AddNamespace("T", "Orvik.Lua.Tests.Fixtures");
        _env.Exposure.AddNamespace("Numerics", "System.Numerics");
        _env.Exposure.AddExtensionClass(typeof(WidgetExtensions));
    }

    public void Dispose() => _env.Dispose();

    [Fact]
    public void ClassesResolveLazilyWithConstructorsMembersAndSubNamespaces()
    {
        // Size goes from 5 to 6, while the second widget shows the default of 3 for the omitted
        // argument. T.Sub is reached without being registered itself. An unknown type and an
        // unknown member both read as nil instead of raising an error.
        object?[] r = Run("""
            local w = T.Widget('box', 5)
            local d = T.Widget('dflt')
            w.Size = w.Size + 1
            w.Ratio = 0.5
            w.Name = 'renamed'
            T.Widget.Created = 3
            return w.Name, w.Size, d.Size, w.Ratio, w.Fixed, T.Widget.Version, T.Widget.Created,
                   T.Sub.Gadget.Where(), T.Widget.Inner():Hello(), tostring(w), T.Missing, T.Entity().NoSuchMember
            """);
        Assert.Equal<object?>(["renamed", 6L, 3L, 0.5, 9L, "1.0", 3L, "sub", "inner", "Widget(renamed)", null, null], r);
        // Reading the static from C# proves that the Lua assignment reached the class and not just
        // its Lua table.
        Assert.Equal(3, Widget.Created);
    }

    [Fact]
    public void InstanceIdentityIsKeptAndHostObjectsComeBack()
    {
        var w = new Widget("host");
        _env.Global["w"] = w;
        Assert.Equal(true, Run("return rawequal(w, w), T.Widget.Pick(w)")[0]);
        Assert.Same(w, _env.Global.Get<Widget>("w"));
        Assert.Equal(true, Run("local a = w; return a == w")[0]);
    }

    [Fact]
    public void IndexersEnumsNestedAndClassTablesAsTypes()
    {
        // Integer and string keys go to the indexers, and -1 is what the indexer returns for an
        // absent key. Enum values cross as plain integers, here On = 1 and Blink = 5. A class
        // table passed to NameOf arrives as its Type.
        object?[] r = Run("""
            local w = T.Widget()
            w[2] = 7
            w['k'] = 11
            w.Mode = T.Mode.Blink
            return w[2], w['k'], w['absent'], T.Mode.On, w.Mode, w:Flip(T.Mode.On), T.Widget.NameOf(T.Widget), T.Widget.NameOf(T.Widget.Inner)
            """);
        Assert.Equal<object?>([7L, 11L, -1L, 1L, 5L, 0L, "Widget", "Inner"], r);
        // An exception thrown inside the host indexer keeps its message when it comes back through
        // Lua.
        Assert.Contains("Index was outside", Assert.Throws<LuaException>(() => Run("local w = T.Widget() return w[9]")).Message);
        Assert.Same(typeof(Widget), _env.DoString("return T.Widget")[0]);
    }

    [Fact]
    public void OverloadsFollowLuaArgumentTypes()
    {
        // The Lua number subtype decides between int and double, so 1 and 1.5 pick different
        // overloads. nil could suit more than one reference type; the expected choice is string. A
        // table matches no overload, and the error lists the Lua argument types.
        object?[] r = Run("return T.Widget.Pick(1), T.Widget.Pick(1.5), T.Widget.Pick('s'), T.Widget.Pick(nil), T.Widget.Pick(T.Widget()), T.Widget.Pick(true, 2)");
        Assert.Equal<object?>(["int", "double", "string", "string", "widget", "bool,int"], r);
        var e = Assert.Throws<LuaException>(() => Run("return T.Widget.Pick({})"));
        Assert.Contains("Failed to call 'Widget.Pick': no overload matches (table)", e.Message);
    }

    [Fact]
    public void OutOptionalAndParamsParameters()
    {
        // Out parameters are left out of the Lua call and come back after the return value: true,
        // 42, 'abc'. Missing optional arguments take their defaults, and Sum() gets no items and
        // returns 0. A nil in the middle of the params arguments keeps its place.
        object?[] r = Run("""
            local ok, v, rest = T.Widget.TryParse('42abc')
            return ok, v, rest, T.Widget.Greet(), T.Widget.Greet('you'), T.Widget.Greet('x', 2),
                   T.Widget.Sum(), T.Widget.Sum(1, 2, 3), T.Widget.Join('-', 1, 'a', nil, true)
            """);
        Assert.Equal<object?>([true, 42L, "abc", "hi world;", "hi you;", "hi x;hi x;", 0L, 6L, "1-a-nil-True"], r);
    }

    [Fact]
    public void HiddenTypesReadAsNilWhileTheirObjectsStillCross()
    {
        _env.Exposure.Hide(typeof(Widget));
        _env.Global.Set("w", new Widget("kept"));
        object?[] r = Run("return T.Widget == nil, w.Name, T.Entity ~= nil");
        Assert.Equal<object?>([true, "kept", true], r);
    }

    [Fact]
    public void EmptyTextCrossesBothWays()
    {
        object?[] r = Run("local s = T.Widget.Join('') return s, #s, T.Widget.Greet('', 1)");
        Assert.Equal<object?>(["", 0L, "hi ;"], r);
    }

    /// <summary>
    /// The numeric cases sit just outside the target range: 2^31 is one above the largest Int32 and
    /// 256 one above the largest Byte. w.Own() uses a dot, so no self is passed.
    /// </summary>
    [Theory]
    [InlineData("return T.Widget.Echo(2^31)", "out of range for Int32")]
    [InlineData("return T.Widget.Echo(1.5)", "has no integer representation")]
    [InlineData("return T.Widget.EchoUInt(-1)", "out of range for UInt32")]
    [InlineData("local w = T.Widget() w.Small = 256", "Failed to set 'Widget.Small': number 256 is out of range for Byte")]
    [InlineData("return T.Widget.Echo('x')", "number expected, got string")]
    [InlineData("return T.Widget.Add(1)", "number expected, got no value")]
    [InlineData("T.Widget.Version = 'x'", "'Widget.Version' cannot be assigned")]
    [InlineData("local e = T.Entity() e.Nope = 1", "Failed to set 'Entity.Nope': no such member")]
    [InlineData("local w = T.Widget() return w.Own()", "self is not a live Widget (call it with ':')")]
    [InlineData("T.Widget.Fail('host says no')", "host says no")]
    public void BadCallsAreLuaErrorsNamingTheMember(string chunk, string expected)
    {
        var e = Assert.Throws<LuaException>(() => Run(chunk));
        Assert.Contains(expected, e.Message);
        // The chunk runs a second time under pcall to show that a script can catch the error
        // itself. The stack check then covers both runs.
        Assert.Equal(false, Run($"return (pcall(function() {chunk} end))")[0]);
        Assert.Equal(0, _env.Lua.GetTop());
    }

    [Fact]
    public void NumbersCrossInEveryWidthWithinRange()
    {
        // The first three values are range limits. 3.0 is accepted as an integer because it has no
        // fraction, and 0.25 is exact in a float, so it compares equal after widening to double.
        object?[] r = Run("return T.Widget.Echo(-2147483648), T.Widget.EchoLong(math.maxinteger), T.Widget.EchoUInt(4294967295), T.Widget.EchoFloat(0.25), T.Widget.Echo(3.0)");
        Assert.Equal<object?>([-2147483648L, long.MaxValue, 4294967295L, 0.25, 3L], r);
    }

    [Fact]
    public void ExtensionMethodsComeAfterOwnMembers()
    {
        object?[] r = Run("local w = T.Widget('w') return w:Ext(4), w:Own()");
        Assert.Equal<object?>(["w:4", "own"], r);
    }

    [Fact]
    public void EventsSubscribeAndUnsubscribeFromLua()
    {
        // onChange is added twice, yet Raise(1) records a single 1 and one Remove silences it, so
        // a repeated Add does not stack. Assigning the event plus or minus a function subscribes
        // and unsubscribes too, which leaves '1,3'.
        object?[] r = Run("""
            local w, got, pings = T.Widget(), {}, 0
            local function onChange(v) got[#got + 1] = v end
            w.Changed:Add(onChange)
            w.Changed:Add(onChange)
            w:Raise(1)
            w.Changed:Remove(onChange)
            w:Raise(2)
            w.Changed = w.Changed + onChange
            w:Raise(3)
            w.Changed = w.Changed - onChange
            w:Raise(4)
            local function ping() pings = pings + 1 end
            T.Widget.Pinged:Add(ping)
            T.Widget.Ping()
            T.Widget.Pinged:Remove(ping)
            T.Widget.Ping()
            return table.concat(got, ','), pings
            """);
        Assert.Equal<object?>(["1,3", 1L], r);
        // Unsubscribing must also release the delegate that wraps the Lua function; a count above
        // zero here would mean one is still held.
        Assert.Equal(0, _env.HeldCallbackCount);
    }

    [Fact]
    public void BytesMapsListsAndFunctionsCrossBothWays()
    {
        // The byte string holds a zero and a 255, so a result of 4 shows it is neither cut at the
        // zero nor re-encoded as text. MakeBytes comes back as a Lua string, hence #b and b:byte.
        object?[] r = Run("""
            local m = T.Widget.MakeMap()
            local b = T.Widget.MakeBytes()
            return T.Widget.Bytes('\0\1\2\255'), #b, b:byte(3), m.a, m.b,
                   T.Widget.Describe({ z = 'last', a = 'first' }), T.Widget.Count({ 1, 'x', {} }),
                   T.Widget.SumList({ 1, 2, 3 }), T.Widget.Apply(function(x) return x * 10 end, 4), T.Widget.Nothing()
            """);
        Assert.Equal<object?>([4L, 3L, 255L, "1", "two", "a=first,z=last", 3L, 6L, 40L, null], r);
        Assert.Contains("string map expected", Assert.Throws<LuaException>(() => Run("T.Widget.Describe({ a = {} })")).Message);
        Assert.Equal("héllo wörld ✓", Run("return T.Widget.Join('', 'héllo', ' wörld', ' ✓')")[0]);
    }

    /// <summary>
    /// Elements convert one by one under the scalar rules: 2.0 and the numeric string '3' both
    /// count as integers, and the number 2 becomes text in a string list.
    /// </summary>
    [Theory]
    [InlineData("return T.Widget.SumDoubles({ 1.5, 2.5, 3 })", 7.0)]
    [InlineData("return T.Widget.SumDoubles({})", 0.0)]
    [InlineData("return T.Widget.SumList({ 1, 2.0, '3' })", 6L)]
    [InlineData("return T.Widget.Cells({ T.Cell(1, 2), T.Cell(3, 4) })", "(1,2);(3,4)")]
    [InlineData("return T.Widget.Names({ 'a', 2, 'c' })", "a,2,c")]
    public void TypedListsAndArraysTakeTheArrayPart(string lua, object expected)
    {
        Assert.Equal(expected, Run(lua)[0]);
    }

    /// <summary>
    /// The bad element comes second, so the failure happens after one element has already been
    /// converted; the stack must still end empty.
    /// </summary>
    [Theory]
    [InlineData("T.Widget.SumDoubles({ 1, 'x' })", "number expected, got string")]
    [InlineData("T.Widget.SumList({ 1, 2.5 })", "has no integer representation")]
    [InlineData("T.Widget.Cells({ T.Cell(1, 2), T.Widget() })", "Cell expected, got Widget")]
    public void ABadElementFailsTheCallAndLeavesTheStack(string lua, string expected)
    {
        Assert.Contains(expected, Assert.Throws<LuaException>(() => Run(lua)).Message);
        Assert.Equal(0, _env.Lua.GetTop());
    }

    [Fact]
    public void ValueTypesAreCopiedUserdataWithFieldsMethodsAndOperators()
    {
        // The sum is taken at (10, 2), giving s = (11, 3); Shift(1) then moves a to (11, 3), so
        // Sum is 14 and Twice gives (22, 6). w.Pos returns a copy, so setting p.Row to 99 leaves
        // the widget's own Row at 0.
        object?[] r = Run("""
            local a = T.Cell(1, 2)
            local b = a
            local c = T.Cell()
            a.Row = 10
            local s = a + T.Cell(1, 1)
            a:Shift(1)
            local w = T.Widget()
            local p = w.Pos
            p.Row = 99
            local v = Numerics.Vector3(1, 2, 2)
            local q = Numerics.Quaternion.Identity
            return a.Row, a.Column, b.Row, c.Row, s.Row, s.Column, a.Sum, tostring(T.Cell.Twice(b)),
                   v:Length(), (v * 2).Z, q.W, T.Cell(1, 2) == T.Cell(1, 2), w.Pos.Row
            """);
        // "b = a" aliases one userdata inside Lua; copies are made where values cross the boundary.
        Assert.Equal<object?>([11L, 3L, 11L, 0L, 11L, 3L, 14L, "(22,6)", 3.0, 4.0, 1.0, true, 0L], r);
        Assert.Equal(new Vector3(1, 2, 3), _env.DoString("return Numerics.Vector3(1, 2, 3)")[0]);
        Assert.Equal(new Cell(5, 6), _env.DoString("return T.Cell(5, 6)")[0]);
    }

    [Fact]
    public void IndexingWithArbitraryKeysCachesOnlyDeclaredNames()
    {
        var w = new Widget("keys");
        _env.Global["w"] = w;
        // Lua interns short strings but not long ones, so the probe uses keys of both kinds. It
        // reads them on an instance, a class table and a namespace, and writes the short ones
        // through the indexer.
        const string Probe = """
            local w, cls = w, T.Widget
            for i = 1, 20000 do
                local short, long = 'k' .. i, string.rep('x', 50) .. i
                local _ = w[short], w[long], w.Name, cls[short], T[short]
                w[short] = i
            end
            """;
        // The first run is a warm-up: it lets the cache take in declared names such as Name before
        // the baseline is read.
        _env.DoString(Probe);
        TypeMeta meta = _env.Exposure.GetMeta(typeof(Widget));
        int cached = meta.CachedNameCount;
        _env.FullGc();
        long before = _env.MemoryBytes;
        // New short keys make a leak per key visible: 20000 retained strings would far exceed the
        // 64 KiB allowed below. Collecting before both readings keeps plain garbage out of the
        // difference.
        _env.DoString(Probe.Replace("'k' .. i", "'q' .. i", StringComparison.Ordinal));
        _env.FullGc();

        // Undeclared names reach the indexer and leave nothing behind: no cache entry, no pinned Lua string.
        Assert.Equal(cached, meta.CachedNameCount);
        Assert.InRange(_env.MemoryBytes - before, -65536, 65536);
        Assert.Equal<object?>([20000L, "keys"], _env.DoString("return w['q20000'], w.Name"));
    }

    [Fact]
    public void GenericMethodsTakeTheirTypeArgumentsAsLeadingClassTables()
    {
        // Type arguments take the first places, one class table per type parameter, and ordinary
        // arguments follow. Made('x') fails because a string stands where the class table belongs,
        // and T.Cell fails the method's constraint.
        object?[] r = Run("""
            local w = T.Widget('g')
            return T.Widget.Made(T.Widget, '!'), T.Widget.Pair(T.Widget, T.Entity), w:Tagged(T.Entity, 2),
                   T.Widget.Made(T.Widget, 'again')
            """);
        Assert.Equal<object?>(["Widget(none)!", "Widget+Entity", "g:Entity2", "Widget(none)again"], r);
        Assert.Contains("pass 1 class table for its type arguments first", Assert.Throws<LuaException>(() => Run("return T.Widget.Made('x')")).Message);
        Assert.Contains("does not meet its type constraints", Assert.Throws<LuaException>(() => Run("return T.Widget.Made(T.Cell, 'x')")).Message);
    }

    [Fact]
    public void HostDelegatesAndTypesPushedFromTheHostAreCallable()
    {
        int got = 0;
        // The delegate is called like a Lua function, so got becomes 2 + 3 = 5. A Type pushed from
        // the host compares equal to the class table found through T.
        _env.Global["inc"] = new Action<int>(v => got += v);
        _env.Global["W"] = typeof(Widget);
        object?[] r = Run("inc(2) inc(3) return W.Add(1, 2), W == T.Widget");
        Assert.Equal(5, got);
        Assert.Equal<object?>([3.0, true], r);
    }

    [Fact]
    public void DestroyedObjectsArriveAsNil()
    {
        var alive = new Entity { Id = "a" };
        var dead = new Entity { Id = "d", Destroyed = true };
        // The predicate must be set before the globals are, because an object already destroyed
        // becomes nil as it crosses. One destroyed later keeps its userdata in Lua, so later uses
        // need a check of their own.
        _env.IsDestroyed = o => o is Entity { Destroyed: true };
        _env.Global["alive"] = alive;
        _env.Global["dead"] = dead;
        Assert.Equal<object?>([false, true], Run("return alive == nil, dead == nil"));

        // The method is fetched while the object is alive, so the later call tests the check on
        // self and not the member lookup.
        Run("hash = alive.GetHashCode");
        alive.Destroyed = true;
        Assert.Contains("destroyed", Assert.Throws<LuaException>(() => Run("return alive.Id")).Message);
        Assert.Contains("'Entity.GetHashCode': the object was destroyed", Assert.Throws<LuaException>(() => Run("return hash(alive)")).Message);
        // As an argument, the destroyed object reaches Keep as null instead of raising an error. A
        // host member that returns it reads as nil.
        Assert.Equal("was nil", Run("return T.Entity.Keep(alive).Id")[0]);
        Entity.Last = alive;
        Assert.Equal(true, Run("return T.Entity.Last == nil")[0]);
    }

    [Fact]
    public void HostCallbacksMayCallBackIntoLuaAndErrorsNest()
    {
        // The error starts in a Lua callback, passes through the host's Apply and is caught by the
        // outer pcall with its text intact. In the nested call x is 1, the inner Apply returns 2,
        // and doubling gives 4.
        object?[] r = Run("""
            local ok, e = pcall(T.Widget.Apply, function(x) error('deep ' .. x) end, 5)
            return ok, e, T.Widget.Apply(function(x) return T.Widget.Apply(function(y) return y + 1 end, x) * 2 end, 1)
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("deep 5", (string)r[1]!);
        Assert.Equal(4L, r[2]);
    }

    private object?[] Run(string chunk) => _env.DoString(chunk, "test");
}
