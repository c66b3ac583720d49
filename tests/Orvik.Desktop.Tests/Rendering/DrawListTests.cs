using System.Numerics;
using Orvik.Desktop.Rendering;
using Orvik.Engine;

namespace Orvik.Desktop.Tests.Rendering;

public class DrawListTests
{
    private static void Quad(DrawList list, float x)
    {
        var v = new RenderVertex(new Vector3(x, 0, 0), Vector2.Zero, Color32.White);
        list.AddQuad(v, v, v, v);
    }

    [Fact]
    public void BatchesCloseOnlyWhenStateChangesAndPassesOwnTheirBatches()
    {
        var list = new DrawList();
        var screen = Matrix4x4.CreateScale(2);
        var clip = new ScissorRect(0, 0, 10, 10);
        list.BeginPass(new ScissorRect(0, 0, 100, 100), Color32.White);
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
        list.BeginPass(new ScissorRect(0, 50, 50, 50), null);
        Quad(list, 5); // a new pass starts a new batch even in the same state
        list.BeginPass(new ScissorRect(0, 0, 1, 1), null); // an empty pass is kept: it may still clear
        list.Finish();

        Assert.Equal(
            [(1u, (ScissorRect?)null, 0, 2), (2u, null, 8, 1), (2u, clip, 12, 1), (2u, clip, 16, 1), (5u, null, 20, 1)],
            list.Batches.Select(b => (b.TextureId, b.Scissor, b.FirstVertex, b.QuadCount)).ToArray());
        Assert.Equal([(0, 4), (4, 1), (5, 0)], list.Passes.Select(p => (p.FirstBatch, p.BatchCount)).ToArray());
        Assert.Equal(6, list.QuadCount);

        list.Clear();
        Assert.Empty(list.Passes);
        Assert.Throws<InvalidOperationException>(() => Quad(list, 0));
    }
}
