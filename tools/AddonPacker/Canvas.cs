/*
 * Holds an RGBA picture in one byte array and draws on it in software. A shape is a yes/no test on
 * points plus a bounding box: FillShape samples the test, turns the hits into coverage and passes
 * the pixel to Blend, which lays the colour over what is there. Rectangles, bands and sprites
 * reach Blend through FillRect at full coverage. Later calls therefore cover earlier ones, and
 * drawing with a transparent colour erases nothing. Resized and CopyRow read the bytes directly.
 */
namespace AddonPacker;

/// <summary>An RGBA picture with the few drawing operations our pictures need.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Rows from the top, four bytes per pixel in the order R, G, B, A, the colour not multiplied
    /// by alpha. A new canvas is all zero, so it starts fully transparent.
    /// </summary>
    private readonly byte[] pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// x and y must lie inside the picture: unlike Blend, which ignores points outside, this
    /// indexes straight into the array.
    /// </summary>
    public Rgba this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return new Rgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
    }

    /// <summary>
    /// The picture scaled to <paramref name="width"/> x <paramref name="height"/>, each new pixel the
    /// average of the area it covers (alpha-weighted, so transparent pixels lend no colour).
    /// </summary>
    public Canvas Resized(int width, int height)
    {
        var result = new Canvas(width, height);
        // Source pixels per new pixel: going from 256 to 48 gives 5.333, so new column 0 covers
        // source columns 0 to 4 whole and a third of column 5.
        var sx = (double)Width / width;
        var sy = (double)Height / height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                // Visits each source row the new pixel touches; the Min with Height guards against
                // the product rounding up past the last row.
                for (var yy = (int)(y * sy); yy < Math.Min(Height, (int)Math.Ceiling((y + 1) * sy)); yy++)
                {
                    // The part of source row yy that lies within the new pixel: for a span of 0 to
                    // 5.333, row 5 counts 0.333.
                    var wy = Math.Min(yy + 1, (y + 1) * sy) - Math.Max(yy, y * sy);
                    for (var xx = (int)(x * sx); xx < Math.Min(Width, (int)Math.Ceiling((x + 1) * sx)); xx++)
                    {
                        var w = wy * (Math.Min(xx + 1, (x + 1) * sx) - Math.Max(xx, x * sx));
                        var i = ((yy * Width) + xx) * 4;
                        var pa = pixels[i + 3] * w;
                        r += pixels[i] * pa;
                        g += pixels[i + 1] * pa;
                        b += pixels[i + 2] * pa;
                        a += pa;
                        area += w;
                    }
                }

                var o = ((y * width) + x) * 4;
                // Dividing by the summed alpha gives the colour, dividing by the area gives the
                // alpha: half opaque red and half transparent becomes full red at alpha 128. Where
                // all is transparent there is nothing to divide by, so the colour stays zero.
                if (a > 0)
                {
                    result.pixels[o] = (byte)Math.Round(r / a);
                    result.pixels[o + 1] = (byte)Math.Round(g / a);
                    result.pixels[o + 2] = (byte)Math.Round(b / a);
                }

                result.pixels[o + 3] = (byte)Math.Round(a / area);
            }
        }

        return result;
    }

    /// <summary>
    /// The destination needs room for Width * 4 bytes, or CopyTo throws.
    /// </summary>
    public void CopyRow(int y, byte[] destination) => pixels.AsSpan(y * Width * 4, Width * 4).CopyTo(destination);

    /// <summary>Lays <paramref name="color"/> over the pixel, scaled by <paramref name="coverage"/> (0 to 1).</summary>
    public void Blend(int x, int y, Rgba color, double coverage = 1)
    {
        // Lets callers draw partly off the picture.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var sa = color.A / 255.0 * coverage;
        // Leaving here also keeps oa above zero for the division in Channel.
        if (sa <= 0)
        {
            return;
        }

        var da = pixels[i + 3] / 255.0;
        // Alpha after laying source over destination. Opaque white at coverage 0.5 on a
        // transparent pixel gives oa 0.5 and stays white at alpha 128; on opaque black it gives oa
        // 1 and a grey of 128.
        var oa = sa + (da * (1 - sa));
        pixels[i] = Channel(color.R, pixels[i], sa, da, oa);
        pixels[i + 1] = Channel(color.G, pixels[i + 1], sa, da, oa);
        pixels[i + 2] = Channel(color.B, pixels[i + 2], sa, da, oa);
        pixels[i + 3] = (byte)Math.Round(oa * 255);
    }

    /// <summary>
    /// Blends rather than overwrites, so a translucent colour lets the old picture show through.
    /// </summary>
    public void Fill(Rgba color) => FillRect(0, 0, Width, Height, color);

    public void FillRect(int x, int y, int w, int h, Rgba color)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
        {
            for (var xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
            {
                Blend(xx, yy, color);
            }
        }
    }

    /// <summary>Fills horizontal bands from <paramref name="top"/> to <paramref name="bottom"/>: a stepped gradient that still compresses well.</summary>
    public void FillBands(int y, int h, Rgba top, Rgba bottom, int bands)
    {
        for (var b = 0; b < bands; b++)
        {
            // Both edges are computed from the full height, so neighbouring bands meet without
            // gaps and the last ends at y + h: 10 rows in 3 bands split at 0, 3, 6 and 10.
            var y0 = y + (h * b / bands);
            var y1 = y + (h * (b + 1) / bands);
            // The share runs from 0 in the first band to 1 in the last (0, 0.5, 1 for three); a
            // single band uses 0, as the formula would be 0 / 0.
            FillRect(0, y0, Width, y1 - y0, top.Mix(bottom, bands == 1 ? 0 : b / (double)(bands - 1)));
        }
    }

    /// <summary>
    /// Fills the region where <paramref name="inside"/> holds, sampled 4 x 4 times per pixel so edges are smooth.
    /// The predicate takes pixel coordinates; the pixel (x, y) covers [x, x+1) x [y, y+1).
    /// </summary>
    public void FillShape(Func<double, double, bool> inside, Rgba color, double minX, double minY, double maxX, double maxY)
    {
        ArgumentNullException.ThrowIfNull(inside);
        const int n = 4;
        // The box must enclose the shape, because nothing outside it is sampled. Each pixel is
        // blended at most once per call, so a translucent colour lies evenly.
        for (var y = Math.Max(0, (int)Math.Floor(minY)); y < Math.Min(Height, (int)Math.Ceiling(maxY)); y++)
        {
            for (var x = Math.Max(0, (int)Math.Floor(minX)); x < Math.Min(Width, (int)Math.Ceiling(maxX)); x++)
            {
                var hits = 0;
                for (var sy = 0; sy < n; sy++)
                {
                    for (var sx = 0; sx < n; sx++)
                    {
                        // Samples sit at the centres of the 16 cells, at offsets 0.125, 0.375,
                        // 0.625 and 0.875; 4 hits give a coverage of 0.25.
                        if (inside(x + ((sx + 0.5) / n), y + ((sy + 0.5) / n)))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    Blend(x, y, color, hits / (double)(n * n));
                }
            }
        }
    }

    /// <summary>
    /// Coordinates count pixel edges, not centres: a circle at (2, 2) with radius 2 just fits a 4 x
    /// 4 picture.
    /// </summary>
    public void FillCircle(double cx, double cy, double r, Rgba color) =>
        FillShape((x, y) => Sq(x - cx) + Sq(y - cy) <= r * r, color, cx - r, cy - r, cx + r, cy + r);

    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba color) =>
        FillShape((x, y) => (Sq((x - cx) / rx) + Sq((y - cy) / ry)) <= 1, color, cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>An elliptic ring of the given stroke width, centred on the ellipse's outline.</summary>
    public void StrokeEllipse(double cx, double cy, double rx, double ry, double width, Rgba color)
    {
        // Half the stroke goes to each side: radius 50 with width 9 runs from 45.5 to 54.5. The
        // width should stay below twice the smaller radius, so the inner radii remain positive.
        var h = width / 2;
        FillShape(
            (x, y) => Sq((x - cx) / (rx + h)) + Sq((y - cy) / (ry + h)) <= 1 && Sq((x - cx) / (rx - h)) + Sq((y - cy) / (ry - h)) > 1,
            color, cx - rx - h, cy - ry - h, cx + rx + h, cy + ry + h);
    }

    public void FillRoundedRect(double x, double y, double w, double h, double r, Rgba color) =>
        FillShape((px, py) => InRoundedRect(px, py, x, y, w, h, r), color, x, y, x + w, y + h);

    /// <summary>
    /// The stroke lies wholly inside the rectangle, unlike StrokeEllipse's. The hole's corner
    /// radius shrinks by the width to keep the corners evenly thick, and stops at 0.
    /// </summary>
    public void StrokeRoundedRect(double x, double y, double w, double h, double r, double width, Rgba color) =>
        FillShape(
            (px, py) => InRoundedRect(px, py, x, y, w, h, r) && !InRoundedRect(px, py, x + width, y + width, w - (2 * width), h - (2 * width), Math.Max(0, r - width)),
            color, x, y, x + w, y + h);

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(double x0, double y0, double x1, double y1, double width, Rgba color)
    {
        var h = width / 2;
        FillShape((x, y) => SegmentDistanceSq(x, y, x0, y0, x1, y1) <= h * h, color,
            Math.Min(x0, x1) - h, Math.Min(y0, y1) - h, Math.Max(x0, x1) + h, Math.Max(y0, y1) + h);
    }

    /// <summary>
    /// The round ends of neighbouring lines form the joints. They overlap there, so a translucent
    /// colour is laid on twice; fewer than two points draw nothing.
    /// </summary>
    public void Polyline(double width, Rgba color, params (double X, double Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        for (var i = 1; i < points.Length; i++)
        {
            Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, width, color);
        }
    }

    /// <summary>Fills a polygon by the even-odd rule.</summary>
    public void FillPolygon(Rgba color, params (double X, double Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        // Needs at least one point, since Min and Max throw on an empty array.
        FillShape((x, y) => InPolygon(points, x, y), color,
            points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    /// <summary>Draws a sprite with each of its pixels as a <paramref name="scale"/> x <paramref name="scale"/> square.</summary>
    public void DrawSprite(Sprite sprite, int x, int y, int scale)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        for (var sy = 0; sy < sprite.Height; sy++)
        {
            for (var sx = 0; sx < sprite.Width; sx++)
            {
                var c = sprite[sx, sy];
                if (c.A != 0)
                {
                    FillRect(x + (sx * scale), y + (sy * scale), scale, scale, c);
                }
            }
        }
    }

    private static byte Channel(byte src, byte dst, double sa, double da, double oa) =>
        oa <= 0 ? (byte)0 : (byte)Math.Round(((src * sa) + (dst * da * (1 - sa))) / oa);

    private static double Sq(double v) => v * v;

    private static bool InRoundedRect(double px, double py, double x, double y, double w, double h, double r)
    {
        if (px < x || py < y || px >= x + w || py >= y + h)
        {
            return false;
        }

        // The nearest point of the rectangle inset by r; only near the corners do both coordinates
        // differ from it, so only they are rounded. With r = 10 at the origin, (3, 4) is inside
        // (85 <= 100) and (1, 1) is not (162). Clamp throws if r exceeds half the width or height.
        var cx = Math.Clamp(px, x + r, x + w - r);
        var cy = Math.Clamp(py, y + r, y + h - r);
        return Sq(px - cx) + Sq(py - cy) <= r * r;
    }

    private static double SegmentDistanceSq(double px, double py, double x0, double y0, double x1, double y1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = (dx * dx) + (dy * dy);
        // Position of the nearest point along the segment. Clamping measures from an end point
        // beyond the ends, which makes them round; a zero-length segment becomes a dot.
        var t = len == 0 ? 0 : Math.Clamp((((px - x0) * dx) + ((py - y0) * dy)) / len, 0, 1);
        return Sq(px - (x0 + (t * dx))) + Sq(py - (y0 + (t * dy)));
    }

    public static bool InPolygon((double X, double Y)[] points, double x, double y)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            // Counts the edges crossed to the right of the point; an odd count means inside. The
            // one-sided Y comparison counts a shared corner consistently and skips horizontal
            // edges, so the division never meets zero.
            if ((points[i].Y > y) != (points[j].Y > y)
                && x < ((points[j].X - points[i].X) * (y - points[i].Y) / (points[j].Y - points[i].Y)) + points[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
