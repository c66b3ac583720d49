using System.Collections;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// A Lua table standing in for a list of objects: each operation calls the table's function of the same name
/// with the table first (<c>t:Add(item)</c>); <c>Count</c> and <c>IsReadOnly</c> are plain fields.
/// </summary>
public sealed class LuaList : IList<object?>, IDisposable
{
    private readonly LuaTable _table;

    /// <summary>Fields and functions of the list protocol; a table holding any of them is meant as a list object.</summary>
    private static readonly string[] ProtocolKeys = ["Count", "IsReadOnly", "Add", "get_Item", "GetEnumerator"];

    public LuaList(LuaTable table) => _table = table;

    /// <summary>
    /// The adapter the bridge uses where the host expects a list of objects: a table that carries the list protocol
    /// (any of its fields or functions, found through its metatable too) is wrapped, so the host's operations reach
    /// it; for a plain array this returns null and the bridge copies its elements as before.
    /// </summary>
    public static LuaList? TryWrap(LuaTable table)
    {
        foreach (var key in ProtocolKeys)
        {
            var value = table.GetIndexed(key);
            (value as IDisposable)?.Dispose();
            if (value is not null)
                return new LuaList(table);
        }
        return null;
    }

    /// <summary>The wrapped table.</summary>
    public LuaTable Table => _table;

    public int Count => _table.Get<object>("Count") switch
    {
        null => 0,
        long n => (int)n,
        double d => (int)d,
        var other => Convert.ToInt32(other, System.Globalization.CultureInfo.InvariantCulture),
    };

    public bool IsReadOnly => _table.Get<object>("IsReadOnly") is not (null or false);

    public object? this[int index]
    {
        get => Call("get_Item", index);
        set => Call("set_Item", index, value);
    }

    public int IndexOf(object? item) => ToInt(Call("IndexOf", item));

    public void Insert(int index, object? item) => Call("Insert", index, item);

    public void RemoveAt(int index) => Call("RemoveAt", index);

    public void Add(object? item) => Call("Add", item);

    public void Clear() => Call("Clear");

    public bool Contains(object? item) => ToBool(Call("Contains", item));

    public void CopyTo(object?[] array, int arrayIndex) => Call("CopyTo", array, arrayIndex);

    public bool Remove(object? item) => ToBool(Call("Remove", item));

    public IEnumerator<object?> GetEnumerator() => Call("GetEnumerator") switch
    {
        IEnumerator<object?> typed => typed,
        IEnumerator untyped => Adapt(untyped),
        var other => throw new InvalidCastException($"Failed to enumerate a Lua list: GetEnumerator returned {other?.GetType().Name ?? "nil"}."),
    };

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => _table.Dispose();

    private object? Call(string key, params object?[] args)
    {
        var value = _table.GetIndexed(key);
        if (value is not LuaFunctionRef function)
            throw new LuaException("no such function " + key);
        var callArgs = new object?[args.Length + 1];
        callArgs[0] = _table;
        args.CopyTo(callArgs, 1);
        try
        {
            var results = function.Call(callArgs);
            return results.Length > 0 ? results[0] : null;
        }
        finally
        {
            function.Dispose();
        }
    }

    private static int ToInt(object? value) => value switch
    {
        null => 0,
        long n => (int)n,
        double d => (int)d,
        _ => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
    };

    private static bool ToBool(object? value) => value is not (null or false);

    private static IEnumerator<object?> Adapt(IEnumerator source)
    {
        while (source.MoveNext())
            yield return source.Current;
    }
}
