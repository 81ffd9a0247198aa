/*
 * Draws the icons in code and pairs them with their paths under the assets folder. All yields them
 * one by one as the caller enumerates, so a picture is drawn only when it is reached. Menu icons
 * go through Draw, which hands a new 128 x 128 canvas to one of the art methods; item pictures go
 * through Scaled, and AppIcon paints the program icon, which AppIconFiles also calls for its
 * larger sizes. No canvas is shared, so the pictures do not depend on each other or on their
 * order.
 */
namespace AddonPacker;

/// <summary>The window icon and the white-on-transparent 128 x 128 button icons of the menus.</summary>
public static class Icons
{
    /// <summary>
    /// Side of a menu icon, and the width about which Arrow mirrors. The art methods' coordinates
    /// are written for 128, so changing this alone would not rescale them.
    /// </summary>
    private const double S = 128;

    public static IEnumerable<(string Path, Canvas Picture)> All()
    {
        yield return ("images/icon.png", AppIcon());
        yield return ("images/items/satchel.png", Scaled(ItemSprites.Satchel, 4));
        yield return ("images/items/letter.png", Scaled(ItemSprites.Letter, 4));
        yield return ("images/ui/install.png", Draw(Install));
        yield return ("images/ui/save.png", Draw(Save));
        yield return ("images/ui/description.png", Draw(Description));
        yield return ("images/ui/manual.png", Draw(Manual));
        yield return ("images/ui/language.png", Draw(Language));
        yield return ("images/ui/privacy.png", Draw(Privacy));
        yield return ("images/ui/close.png", Draw(Close));
        yield return ("images/ui/check.png", Draw(Check));
        yield return ("images/ui/arrow_left.png", Draw(c => Arrow(c, -1)));
        yield return ("images/ui/arrow_right.png", Draw(c => Arrow(c, 1)));
        yield return ("images/ui/video.png", Draw(Video));
    }

    /// <summary>The program's icon, drawn on a 256-unit grid at <paramref name="scale"/> pixels a unit,
    /// so the large sizes the macOS bundle wants are drawn sharp rather than enlarged.</summary>
    public static Canvas AppIcon(int scale = 1)
    {
        // Every position, size and radius below must be multiplied by k, or the larger icons stop
        // matching the 256 px one. A scale of 4 gives 1024 x 1024.
        var k = scale;
        var c = new Canvas(256 * k, 256 * k);
        c.FillRoundedRect(0, 0, 256 * k, 256 * k, 48 * k, Rgba.Hex("#2f7d5b"));
        c.FillRoundedRect(12 * k, 12 * k, 232 * k, 232 * k, 40 * k, Rgba.Hex("#3f9a70"));
        // A black ellipse at about a quarter opacity (0x40 of 255), painted before the sprites so
        // that they lie over it.
        c.FillEllipse(128 * k, 214 * k, 84 * k, 14 * k, Rgba.Hex("#00000040"));
        c.DrawSprite(ItemSprites.Satchel, 40 * k, 24 * k, 11 * k);
        c.DrawSprite(ItemSprites.Letter, 150 * k, 140 * k, 6 * k);
        return c;
    }

    /// <summary>An item's texture enlarged with hard pixel edges, for inline pictures in texts.</summary>
    private static Canvas Scaled(Sprite sprite, int scale)
    {
        var c = new Canvas(sprite.Width * scale, sprite.Height * scale);
        c.DrawSprite(sprite, 0, 0, scale);
        return c;
    }

    /// <summary>
    /// The canvas is not filled first, so what the art leaves unpainted stays transparent.
    /// </summary>
    private static Canvas Draw(Action<Canvas> art)
    {
        var c = new Canvas((int)S, (int)S);
        art(c);
        return c;
    }

    private static void Install(Canvas c)
    {
        var w = Rgba.White;
        c.Line(64, 14, 64, 74, 14, w);
        c.Polyline(14, w, (36, 50), (64, 80), (92, 50));
        // The tray is one open line: down the left side, along the bottom and up the right,
        // leaving the top free for the arrow.
        c.Polyline(14, w, (18, 80), (18, 108), (110, 108), (110, 80));
    }

    /// <summary>
    /// All parts are the same white, so the transparent gaps between frame, upper block and lower
    /// block make the shape readable.
    /// </summary>
    private static void Save(Canvas c)
    {
        var w = Rgba.White;
        c.StrokeRoundedRect(14, 14, 100, 100, 12, 10, w);
        c.FillRect(38, 20, 46, 30, w);
        c.FillRoundedRect(34, 66, 60, 40, 6, w);
    }

    private static void Description(Canvas c)
    {
        var w = Rgba.White;
        c.StrokeRoundedRect(22, 10, 84, 108, 10, 9, w);
        // Writing 36.0 makes the inferred array type double; the other two values convert to it.
        foreach (var y in new[] { 36.0, 56, 76 })
        {
            c.Line(40, y, 88, y, 8, w);
        }

        c.Line(40, 96, 70, 96, 8, w);
    }

    private static void Manual(Canvas c)
    {
        var w = Rgba.White;
        // The two pages mirror each other about x = 64 (10 and 118, 40 and 88, 60 and 68), with an
        // 8-unit gap as the spine. Move a point on one side and its partner must move too.
        c.FillPolygon(w, (10, 26), (40, 20), (60, 30), (60, 110), (40, 100), (10, 106));
        c.FillPolygon(w, (118, 26), (88, 20), (68, 30), (68, 110), (88, 100), (118, 106));
    }

    private static void Language(Canvas c)
    {
        var w = Rgba.White;
        c.StrokeEllipse(64, 64, 50, 50, 9, w);
        c.StrokeEllipse(64, 64, 22, 50, 8, w);
        c.Line(14, 64, 114, 64, 8, w);
        // At 24 units from the centre a circle of radius 50 reaches about 44 to each side, x = 20
        // to 108, so lines from 24 to 104 end within the outline.
        c.Line(24, 40, 104, 40, 7, w);
        c.Line(24, 88, 104, 88, 7, w);
    }

    private static void Privacy(Canvas c)
    {
        (double X, double Y)[] outer = [(64, 8), (112, 24), (108, 72), (64, 122), (20, 72), (16, 24)];
        (double X, double Y)[] inner = [(64, 22), (100, 34), (97, 68), (64, 106), (31, 68), (28, 34)];
        // White goes where a point is in the outer polygon but not the inner: (64, 15) is painted,
        // (64, 64) stays clear. The hole is left out rather than painted over, which gives the
        // tick a transparent background to show against.
        c.FillShape((x, y) => Canvas.InPolygon(outer, x, y) && !Canvas.InPolygon(inner, x, y), Rgba.White, 0, 0, S, S);
        c.Polyline(10, Rgba.White, (44, 64), (58, 78), (86, 48));
    }

    private static void Close(Canvas c)
    {
        c.Line(26, 26, 102, 102, 16, Rgba.White);
        c.Line(102, 26, 26, 102, 16, Rgba.White);
    }

    private static void Check(Canvas c) => c.Polyline(16, Rgba.White, (20, 66), (50, 96), (108, 34));

    private static void Arrow(Canvas c, int direction)
    {
        // Mirrors x for the left arrow, so both directions share one set of coordinates: the tip
        // at 106 moves to 128 - 106 = 22. A direction of 0 would also point left.
        double X(double x) => direction > 0 ? x : S - x;
        c.Line(X(18), 64, X(104), 64, 14, Rgba.White);
        c.Polyline(14, Rgba.White, (X(68), 26), (X(106), 64), (X(68), 102));
    }

    private static void Video(Canvas c)
    {
        c.StrokeRoundedRect(8, 22, 112, 84, 16, 9, Rgba.White);
        // The triangle is centred on y = 64, the middle of the frame, which runs from 22 to 106.
        c.FillPolygon(Rgba.White, (52, 44), (86, 64), (52, 84));
    }
}
