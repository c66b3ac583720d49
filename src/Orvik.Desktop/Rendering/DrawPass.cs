using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>One view of the frame: where on the framebuffer it draws, whether it clears first, and its batches.</summary>
internal readonly record struct DrawPass(ScissorRect Viewport, Color32? Clear, int FirstBatch, int BatchCount);
