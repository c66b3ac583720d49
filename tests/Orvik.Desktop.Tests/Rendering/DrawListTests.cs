using System.Numerics;
using Orvik.Desktop.Rendering;

namespace Orvik.Desktop.Tests.Rendering;

public class DrawListTests
{
    private static void Quad(DrawList list, float x)
    {
        var v = new DrawVertex(new Vector3(x, 0, 0), Vector2.Zero, 255, 255, 255, 255);
        list.AddQuad(v, v, v, v);
    }

    [Fact]
    public void BatchesCloseOnlyWhenStateChanges()
    {
        var list = new DrawList();
        var screen = ClipSpace.Screen(100, 100);
        var clip = new ScissorRect(0, 0, 10, 10);
        list.SetState(screen, 1, null);
        Quad(list, 0);
        list.SetState(screen, 1, null); // same state: same batch
        Quad(list, 1);
        list.SetState(screen, 2, null); // texture
        Quad(list, 2);
        list.SetState(screen, 2, clip); // clip
        Quad(list, 3);
        list.SetState(Matrix4x4.Identity, 2, clip); // projection
        Quad(list, 4);
        list.SetState(screen, 5, null); // a state with no quads leaves no batch
        list.Finish();

        Assert.Equal(
            [(1u, (ScissorRect?)null, 0, 2), (2u, null, 8, 1), (2u, clip, 12, 1), (2u, clip, 16, 1)],
            list.Batches.Select(b => (b.TextureId, b.Scissor, b.FirstVertex, b.QuadCount)).ToArray());
        Assert.Equal(5, list.QuadCount);

        list.Clear();
        Quad(list, 0);
        list.Finish();
        Assert.Equal(Matrix4x4.Identity, Assert.Single(list.Batches).ViewProjection);
    }
}
