/*
 * Draws the demo ad pictures in code and pairs each with a relative path. All walks the product
 * table and calls one layout method per ad format; the layout paints background and frame, then
 * hands a corner and a square size to the product's Motif delegate. Motifs derive their geometry
 * from that size, so one drawing serves both a 68-pixel banner slot and a 340-pixel interstitial.
 * Backgrounds must be drawn before details.
 */
namespace AddonPacker;

/// <summary>
/// Pictures of the demo ads: three made-up products of ours (a puzzle game, a weather app and a
/// drawing app), each with an icon, a native ad image and an interstitial, and two banners.
/// </summary>
public static class AdPictures
{
    /// <summary>
    /// The order matters: All picks the banners by index, so moving a row would put another
    /// product's art under the puzzle or weather banner path.
    /// </summary>
    private static readonly Product[] products =
    [
        new("puzzle", Rgba.Hex("#5b3fa8"), Rgba.Hex("#8a6fe0"), Puzzle),
        new("weather", Rgba.Hex("#1f78c8"), Rgba.Hex("#7cc4ff"), Weather),
        new("drawing", Rgba.Hex("#e0564a"), Rgba.Hex("#ffb08a"), Drawing),
    ];

    /// <summary>
    /// This is an iterator: nothing is drawn until the caller enumerates, and each enumeration
    /// draws again. Three products in three formats plus two banners give 11 pictures.
    /// </summary>
    public static IEnumerable<(string Path, Canvas Picture)> All()
    {
        foreach (var p in products)
        {
            yield return ($"ads/icons/{p.Name}.png", Icon(p));
        }

        foreach (var p in products)
        {
            yield return ($"ads/native/{p.Name}.png", Native(p));
        }

        foreach (var p in products)
        {
            yield return ($"ads/interstitial/{p.Name}.png", Interstitial(p));
        }

        yield return ("ads/banners/puzzle.png", Banner(products[0]));
        yield return ("ads/banners/weather.png", Banner(products[1]));
    }

    private static Canvas Icon(Product p)
    {
        var c = new Canvas(128, 128);
        c.FillRoundedRect(0, 0, 128, 128, 26, p.Dark);
        // The inset of 6 on each side (128 - 2 * 6 = 116) leaves a dark rim, and the motif's 14 is
        // (128 - 100) / 2, which centres it.
        c.FillRoundedRect(6, 6, 116, 116, 22, p.Light.Mix(p.Dark, 0.35));
        p.Motif(c, 14, 14, 100);
        return c;
    }

    private static Canvas Native(Product p)
    {
        var c = new Canvas(600, 314);
        c.FillBands(0, 314, p.Light, p.Dark, 5);
        c.FillCircle(470, 60, 120, Rgba.White.WithAlpha(30));
        c.FillCircle(80, 300, 90, Rgba.White.WithAlpha(30));
        // The 37 is (314 - 240) / 2, so the motif sits in the middle of the height.
        p.Motif(c, 200, 37, 240);
        return c;
    }

    private static Canvas Interstitial(Product p)
    {
        var c = new Canvas(540, 960);
        c.FillBands(0, 960, p.Light, p.Dark, 8);
        c.FillCircle(450, 120, 180, Rgba.White.WithAlpha(28));
        c.FillCircle(60, 760, 140, Rgba.White.WithAlpha(28));
        // The panel is centred, (540 - 400) / 2 = 70, and the motif is inset by 30 on each side of
        // it, so the two must be moved or resized together.
        c.FillRoundedRect(70, 230, 400, 400, 60, Rgba.White.WithAlpha(60));
        p.Motif(c, 100, 260, 340);
        // Where the call-to-action sits; its words come from creatives.json.
        c.FillRoundedRect(120, 770, 300, 90, 45, Rgba.White);
        // Inset by 8 all round, with the radius reduced by the same 8 (45 to 37) so that the white
        // border keeps an even width.
        c.FillRoundedRect(128, 778, 284, 74, 37, p.Light.Mix(Rgba.White, 0.6));
        return c;
    }

    private static Canvas Banner(Product p)
    {
        var c = new Canvas(640, 100);
        c.FillRect(0, 0, 640, 100, p.Dark);
        c.FillRect(0, 0, 640, 50, p.Dark.Mix(p.Light, 0.2));
        c.FillRoundedRect(10, 10, 80, 80, 16, p.Light.Mix(p.Dark, 0.35));
        p.Motif(c, 16, 16, 68);
        for (var i = 0; i < 5; i++)
        {
            // Alpha falls from 200 to 80 over the five pills, and the last ends at x = 446, left
            // of the button at 500. With eight or more, the alpha would go below zero and no
            // longer fit a byte.
            c.FillRoundedRect(110 + (i * 70), 38, 56, 24, 12, p.Light.WithAlpha((byte)(200 - (i * 30))));
        }

        c.FillRoundedRect(500, 25, 124, 50, 25, Rgba.White);
        c.FillPolygon(p.Dark, (552, 38), (574, 50), (552, 62));
        return c;
    }

    /// <summary>Block Bloom: coloured tiles on a board with a falling L piece.</summary>
    private static void Puzzle(Canvas c, double x, double y, double size)
    {
        var cell = size / 4;
        // Rows run top to bottom and a dot is an empty cell. The loops read exactly four rows of
        // four, and any other letter needs an entry in colours or the lookup throws.
        string[] board = ["..y.", "r.yb", "rggb", "rgpb"];
        var colours = new Dictionary<char, Rgba>
        {
            ['r'] = Rgba.Hex("#ff5a7a"),
            ['g'] = Rgba.Hex("#45d483"),
            ['b'] = Rgba.Hex("#3fa9ff"),
            ['y'] = Rgba.Hex("#ffd23f"),
            ['p'] = Rgba.Hex("#ff8a3f"),
        };
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var ch = board[row][col];
                // A margin of 6% on both sides plus the 88% tile fills the cell: at size 100 a
                // cell is 25, the tile 22 and the margin 1.5.
                var cx = x + (col * cell) + (cell * 0.06);
                var cy = y + (row * cell) + (cell * 0.06);
                var s = cell * 0.88;
                if (ch == '.')
                {
                    c.FillRoundedRect(cx, cy, s, s, s * 0.2, Rgba.White.WithAlpha(50));
                    continue;
                }

                c.FillRoundedRect(cx, cy, s, s, s * 0.2, colours[ch]);
                c.FillRoundedRect(cx + (s * 0.15), cy + (s * 0.12), s * 0.7, s * 0.25, s * 0.12, Rgba.White.WithAlpha(90));
            }
        }
    }

    /// <summary>Skylark Weather: a sun behind a cloud, with rain.</summary>
    private static void Weather(Canvas c, double x, double y, double size)
    {
        // One unit is a hundredth of the size, so the numbers below read as percentages of the
        // motif's square.
        var u = size / 100;
        var sunX = x + (62 * u);
        var sunY = y + (34 * u);
        for (var i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart, run from 22 to 32 units from the centre, outside the
            // disc of radius 17.
            var a = i * Math.PI / 4;
            c.Line(sunX + (Math.Cos(a) * 22 * u), sunY + (Math.Sin(a) * 22 * u), sunX + (Math.Cos(a) * 32 * u), sunY + (Math.Sin(a) * 32 * u), 5 * u, Rgba.Hex("#ffd23f"));
        }

        c.FillCircle(sunX, sunY, 17 * u, Rgba.Hex("#ffd23f"));
        var cloud = Rgba.White;
        // The cloud comes after the sun so that it covers the sun's lower part. The bar below
        // spans 14 to 84 and ends at 74, matching the outer edges and the bottom of the two side
        // circles.
        c.FillCircle(x + (30 * u), y + (58 * u), 16 * u, cloud);
        c.FillCircle(x + (50 * u), y + (48 * u), 20 * u, cloud);
        c.FillCircle(x + (70 * u), y + (60 * u), 14 * u, cloud);
        c.FillRoundedRect(x + (14 * u), y + (58 * u), 70 * u, 16 * u, 8 * u, cloud);
        foreach (var dx in new[] { 26.0, 46, 66 })
        {
            c.FillEllipse(x + (dx * u), y + (88 * u), 4 * u, 7 * u, Rgba.Hex("#bfe4ff"));
        }
    }

    /// <summary>Doodle Pond: a paint palette, a brush and a wavy stroke.</summary>
    private static void Drawing(Canvas c, double x, double y, double size)
    {
        var u = size / 100;
        c.Polyline(8 * u, Rgba.Hex("#3fa9ff"), (x + (8 * u), y + (84 * u)), (x + (26 * u), y + (72 * u)), (x + (44 * u), y + (86 * u)), (x + (62 * u), y + (72 * u)), (x + (80 * u), y + (86 * u)));
        c.FillEllipse(x + (42 * u), y + (38 * u), 36 * u, 28 * u, Rgba.Hex("#f6e7c8"));
        var dots = new[] { ("#ff5a7a", 24.0, 30.0), ("#ffd23f", 40, 22), ("#45d483", 56, 28), ("#3fa9ff", 26, 48) };
        foreach (var (hex, dx, dy) in dots)
        {
            c.FillCircle(x + (dx * u), y + (dy * u), 6 * u, Rgba.Hex(hex));
        }

        c.Line(x + (92 * u), y + (8 * u), x + (66 * u), y + (50 * u), 7 * u, Rgba.Hex("#8a5b34"));
        // Drawn after the handle so that the tip covers its lower end at (66, 50).
        c.FillCircle(x + (64 * u), y + (54 * u), 7 * u, Rgba.Hex("#2b2b2b"));
    }

    /// <summary>
    /// Name becomes the file name in the picture paths; Motif receives the canvas, left, top and
    /// side length.
    /// </summary>
    private sealed record Product(string Name, Rgba Dark, Rgba Light, Action<Canvas, double, double, double> Motif);
}
