// The UI's font library and glyph rasteriser are process-wide, and some tests swap the default font; the whole
// suite runs in about a second, so it runs serially rather than tracking which tests read text.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
