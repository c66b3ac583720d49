using Orvik.Engine;

namespace Orvik.Desktop.Rendering;

/// <summary>
/// One view of the frame: where on the framebuffer it draws, whether it clears first, its batches, and the
/// colour grading it is drawn through when its camera's post-processing is on.
/// </summary>
internal readonly record struct DrawPass(ScissorRect Viewport, Color32? Clear, int FirstBatch, int BatchCount, ColorGrading? Grading = null);
