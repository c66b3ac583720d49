namespace Orvik.Lua.Builtins;

/// <summary>Reads JSON text straight onto the Lua stack (no intermediate document).</summary>
internal static class JsonDecoder
{
    /// <summary>
    /// Pushes the value of <paramref name="json"/>. <paramref name="markers"/> is the absolute stack index of three
    /// consecutive slots: the object marker metatable, the array marker metatable and the null value. On failure the
    /// stack may hold partial values above its former top.
    /// </summary>
    public static void Push(IntPtr l, ReadOnlySpan<byte> json, int markers)
    {
        // A decode re-entered from a finalizer (a table allocation may run a collection step) finds no spare array.
        int[] counters = t_counters ?? new int[JsonReading.MaxDepth + 2];
        t_counters = null;
        try
        {
            var sink = new LuaSink(l, markers, counters);
            JsonReading.Read(json, ref sink);
        }
        finally
        {
            t_counters = counters;
        }
    }

    [ThreadStatic]
    private static int[]? t_counters;

    private struct LuaSink(IntPtr l, int markers, int[] counters) : IJsonSink
    {
        // _counters[d] < 0: the container at depth d is an object; otherwise the count of array items so far.
        private readonly int[] _counters = counters;
        private int _depth;

        public void StartObject() => Start(false);

        public void StartArray() => Start(true);

        public void End()
        {
            _depth--;
            Store();
        }

        public readonly void Name(ReadOnlySpan<byte> utf8) => BuiltinNative.PushBytes(l, utf8);

        public void String(ReadOnlySpan<byte> utf8)
        {
            BuiltinNative.PushBytes(l, utf8);
            Store();
        }

        public void Integer(long value)
        {
            BuiltinNative.PushInteger(l, value);
            Store();
        }

        public void Float(double value)
        {
            BuiltinNative.PushNumber(l, value);
            Store();
        }

        public void Boolean(bool value)
        {
            BuiltinNative.PushBoolean(l, value ? 1 : 0);
            Store();
        }

        public void Null()
        {
            BuiltinNative.PushValue(l, markers + 2);
            Store();
        }

        private void Start(bool isArray)
        {
            if (BuiltinNative.CheckStack(l, 4) == 0)
            {
                throw new LuaBuiltinException("The document is nested too deeply for the Lua stack");
            }
            BuiltinNative.CreateTable(l, isArray ? 4 : 0, isArray ? 0 : 4);
            BuiltinNative.PushValue(l, isArray ? markers + 1 : markers);
            BuiltinNative.SetMetatable(l, -2);
            _counters[++_depth] = isArray ? 0 : -1;
        }

        private void Store()
        {
            if (_depth == 0)
            {
                return;
            }
            int counter = _counters[_depth];
            if (counter >= 0)
            {
                _counters[_depth] = ++counter;
                BuiltinNative.RawSetI(l, -2, counter);
            }
            else
            {
                BuiltinNative.RawSet(l, -3);
            }
        }
    }
}
