/*
 * Runs small Lua snippets against the engine's value types and compares what comes back in C#. The
 * constructor applies the exposure list to a fresh environment, which is what makes the Engine
 * table available to the snippets. Results cross back as boxed values: structs keep their type,
 * Lua floats arrive as double and Lua integers as long, so the expected literals must have the
 * matching type.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Tests.Host;

/// <summary>The engine's value types as Lua builds and combines them through the exposure list.</summary>
public sealed class LuaValueTypeTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { BuildRenderModel = false });
    private readonly LuaEnv _env = new();

    public LuaValueTypeTests() => LuaExposure.Apply(_env);

    /// <summary>
    /// Released in reverse order of creation, so the environment, which can hold engine objects
    /// such as the probe below, goes before the engine.
    /// </summary>
    public void Dispose()
    {
        _env.Dispose();
        _engine.Dispose();
    }

    private object? One(string lua) => _env.DoStringOne(lua);

    /// <summary>
    /// Scaling is tried with the number on either side, since Lua passes the operands in written
    /// order. The last case turns +Z by 90 degrees about Y, which gives +X.
    /// </summary>
    [Theory]
    [InlineData("return Engine.Vector3(1, 2, 3) + Engine.Vector3.One", 2f, 3f, 4f)]
    [InlineData("return Engine.Vector3(1, 2, 3) - Engine.Vector3(1, 1, 1)", 0f, 1f, 2f)]
    [InlineData("return Engine.Vector3(1, 2, 3) * 2", 2f, 4f, 6f)]
    [InlineData("return 2 * Engine.Vector3(1, 2, 3)", 2f, 4f, 6f)]
    [InlineData("return Engine.Vector3(2, 4, 6) / 2", 1f, 2f, 3f)]
    [InlineData("return -Engine.Vector3(1, -2, 3)", -1f, 2f, -3f)]
    [InlineData("return Engine.Vector3.Cross(Engine.Vector3.UnitX, Engine.Vector3.UnitY)", 0f, 0f, 1f)]
    [InlineData("return Engine.Vector3.Lerp(Engine.Vector3.Zero, Engine.Vector3(2, 4, 8), 0.5)", 1f, 2f, 4f)]
    [InlineData("return Engine.Vector3.Normalize(Engine.Vector3(0, 3, 0))", 0f, 1f, 0f)]
    [InlineData("local v = Engine.Vector3(1, 2, 3) v.Y = 7 return v", 1f, 7f, 3f)]
    [InlineData("return Engine.Vector3.Transform(Engine.Vector3.UnitZ, Engine.Quaternion.Euler(0, 90, 0))", 1f, 0f, 0f)]
    public void VectorsAreBuiltAndCombinedWithOperatorsAndStatics(string lua, float x, float y, float z)
    {
        var v = Assert.IsType<Vector3>(One(lua));
        // Four decimals, because the rotation goes through sine and cosine and does not land
        // exactly on 0 and 1.
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(z, v.Z, 4);
    }

    [Fact]
    public void EveryValueTypeIsConstructibleAndComparable()
    {
        object?[] r = _env.DoString("""
            local a, b = Engine.Vector2(1, 2), Engine.Vector2(1, 2)
            return a == b, a ~= Engine.Vector2.Zero, Engine.Vector3.Dot(Engine.Vector3(1, 2, 3), Engine.Vector3.One),
                   Engine.Vector4(1, 2, 3, 4).W, Engine.Quaternion.Identity.W, Engine.Matrix4x4.Identity.M44,
                   Engine.Color(1, 0, 0).A, Engine.Color.Red == Engine.Color(1, 0, 0, 1), Engine.Color32(255, 0, 0, 255).R,
                   Engine.Rect(0, 0, 4, 2):Contains(Engine.Vector2(1, 1)), Engine.Bounds(Engine.Vector3.Zero, Engine.Vector3.One).Max.X,
                   Engine.Ray(Engine.Vector3.Zero, Engine.Vector3.UnitZ).Direction.Z, type(tostring(a)),
                   (Engine.Matrix4x4.CreateTranslation(1, 2, 3) * Engine.Matrix4x4.Identity).M42
            """);
        // Bounds takes a centre and a full size, so size 1 around zero gives Max.X 0.5. M42 holds
        // the Y translation, 2. Color32.R is an integer and needs 255L, where the float members
        // need doubles.
        Assert.Equal<object?>([true, true, 6.0, 4.0, 1.0, 1.0, 1.0, true, 255L, true, 0.5, 1.0, "string", 2.0], r);
        Assert.Equal(new Orvik.Engine.Plane(Vector3.UnitY, 2f), One("return Engine.Plane(Engine.Vector3.UnitY, 2)"));
        // The angles pass through a quaternion and back, so they are compared by distance instead
        // of exactly.
        Assert.Equal(new Vector3(0, 90, 0), (Vector3)One("return Engine.Quaternion.ToEuler(Engine.Quaternion.Euler(0, 90, 0))")!,
            new ApproxVector());
    }

    [Fact]
    public void ValuesFromLuaReachHostParametersAsCopies()
    {
        _env.Global.Set("host", new SceneObject("probe"));
        object?[] r = _env.DoString("""
            local t = host.Transform
            local p = Engine.Vector3(1, 2, 3)
            t.LocalPosition = p
            p.X = 100
            return t.LocalPosition.X, p.X
            """);
        // The assignment copied p into the transform, so the later write of 100 changes only Lua's
        // own value.
        Assert.Equal<object?>([1.0, 100.0], r);
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Values that count as equal must share a hash code. With a distance tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
