namespace Orvik.Content;

/// <summary>Drains the content system's completion queue once per frame on the engine's main thread.</summary>
internal sealed class ContentPump : Behaviour
{
    public ContentSystem? System { get; set; }

    protected override void Update() => System?.Update();
}
