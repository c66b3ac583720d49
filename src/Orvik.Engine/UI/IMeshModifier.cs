namespace Orvik.Engine.UI;

/// <summary>A component that changes a graphic's mesh each time the graphic on its scene object rebuilds it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}
