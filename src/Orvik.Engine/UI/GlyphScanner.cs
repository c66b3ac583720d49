namespace Orvik.Engine.UI;

/// <summary>
/// Fills a flattened outline with exact area coverage (non-zero winding): each line adds its signed area to the
/// cells it crosses, and a running sum along each row gives the coverage.
/// </summary>
internal static class GlyphScanner
{
    /// <summary>Alpha, top row first, of the lines shifted by (dx, dy) into a width × height box.</summary>
    public static byte[] Fill(GlyphPath path, float dx, float dy, int width, int height)
    {
        int stride = width + 2;
        var cells = new float[stride * height];
        foreach (var (a, b) in path.Lines)
        {
            Line(cells, stride, width, height, a.X + dx, a.Y + dy, b.X + dx, b.Y + dy);
        }

        var alpha = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            float sum = 0;
            int row = y * stride;
            for (int x = 0; x < width; x++)
            {
                sum += cells[row + x];
                float coverage = MathF.Min(1f, MathF.Abs(sum));
                alpha[y * width + x] = (byte)(coverage * 255f + 0.5f);
            }
        }

        return alpha;
    }

    private static void Line(float[] cells, int stride, int width, int height, float x0, float y0, float x1, float y1)
    {
        if (!(float.IsFinite(x0) && float.IsFinite(y0) && float.IsFinite(x1) && float.IsFinite(y1)) || y0 == y1)
        {
            return;
        }

        float dir = 1;
        if (y0 > y1)
        {
            (x0, y0, x1, y1) = (x1, y1, x0, y0);
            dir = -1;
        }

        // The box holds the outline; clamping only guards rounding at its edges.
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        if (y0 < 0)
        {
            x = Math.Clamp(x - y0 * dxdy, 0, width);
        }

        int yStart = Math.Max(0, (int)MathF.Floor(y0));
        int yEnd = Math.Min(height, (int)MathF.Ceiling(y1));
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = Math.Clamp(x + dxdy * dy, 0, width);
            float d = dy * dir;
            float left = MathF.Min(x, xNext), right = MathF.Max(x, xNext);
            float leftFloor = MathF.Floor(left);
            int li = (int)leftFloor;
            float rightCeil = MathF.Ceiling(right);
            int ri = (int)rightCeil;
            if (ri <= li + 1)
            {
                // Within one cell: split by the segment's mean x.
                float xm = 0.5f * (x + xNext) - leftFloor;
                cells[row + li] += d - d * xm;
                cells[row + li + 1] += d * xm;
            }
            else
            {
                float s = 1 / (right - left);
                float lf = left - leftFloor;
                float a0 = 0.5f * s * (1 - lf) * (1 - lf);
                float rf = right - rightCeil + 1;
                float am = 0.5f * s * rf * rf;
                cells[row + li] += d * a0;
                if (ri == li + 2)
                {
                    cells[row + li + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - lf);
                    cells[row + li + 1] += d * (a1 - a0);
                    for (int xi = li + 2; xi < ri - 1; xi++)
                    {
                        cells[row + xi] += d * s;
                    }

                    float a2 = a1 + (ri - li - 3) * s;
                    cells[row + ri - 1] += d * (1 - a2 - am);
                }

                cells[row + ri] += d * am;
            }

            x = xNext;
        }
    }
}
