/*
 * Draws four landscapes from rectangles, circles and sprites, and yields each with its output
 * path. Scenes are painted back to front, because later shapes cover earlier ones: sky first, then
 * ground, then the things standing on it. Ground, Tree, Spruce and Item share one grid of block
 * columns, so whatever stands on column n needs the height of column n. Random details come from
 * generators with fixed seeds, so adding, removing or reordering Next calls changes the picture.
 */
namespace AddonPacker;

/// <summary>The description popup's screenshots: the addon's items in four blocky landscapes.</summary>
public static class Screenshots
{
    public const int Width = 960;
    public const int Height = 540;
    /// <summary>
    /// Pixels per block side: the canvas is 32 columns by 18 rows, and Width should stay a multiple
    /// of this so the columns fill it exactly.
    /// </summary>
    private const int Block = 30;

    public static IEnumerable<(string Path, Canvas Picture)> All()
    {
        yield return ("images/screenshots/shot1.png", Meadow());
        yield return ("images/screenshots/shot2.png", Sunset());
        yield return ("images/screenshots/shot3.png", Night());
        yield return ("images/screenshots/shot4.png", Snow());
    }

    private static Canvas Meadow()
    {
        var c = new Canvas(Width, Height);
        c.FillBands(0, Height, Rgba.Hex("#6fb7f2"), Rgba.Hex("#cde9ff"), 6);
        c.FillRect(780, 50, 80, 80, Rgba.Hex("#fff2a0"));
        c.FillRect(790, 60, 60, 60, Rgba.Hex("#ffe45c"));
        Clouds(c, new Lcg(11), Rgba.White, 4);
        var heights = Terrain(new Lcg(7), 6, 3, 8);
        Ground(c, heights, Rgba.Hex("#5fae3e"), Rgba.Hex("#8a5b34"), Rgba.Hex("#7d7d7d"), new Lcg(3));
        Tree(c, 4, heights[4], Rgba.Hex("#6b4a2a"), Rgba.Hex("#3f8a2e"));
        Tree(c, 26, heights[26], Rgba.Hex("#6b4a2a"), Rgba.Hex("#3f8a2e"));
        Item(c, ItemSprites.Satchel, 15, heights, 10);
        Item(c, ItemSprites.Letter, 21, heights, 5);
        return c;
    }

    private static Canvas Sunset()
    {
        var c = new Canvas(Width, Height);
        c.FillBands(0, 330, Rgba.Hex("#3b3f8f"), Rgba.Hex("#ff9a5a"), 7);
        // The sun spans y 250 to 340, so the water painted next from 330 hides its lowest 10
        // pixels and it seems to sink behind the horizon.
        c.FillRect(120, 250, 90, 90, Rgba.Hex("#ffcf6a"));
        Clouds(c, new Lcg(5), Rgba.Hex("#ffc9a8"), 3);
        // A lake on the left with a sandy shore on the right.
        c.FillBands(330, Height - 330, Rgba.Hex("#3d6fb5"), Rgba.Hex("#24477a"), 4);
        var rng = new Lcg(21);
        for (var i = 0; i < 14; i++)
        {
            c.FillRect(rng.Next(480), 345 + rng.Next(180), 40 + rng.Next(60), 4, Rgba.Hex("#7ea6df"));
        }

        var heights = new int[Width / Block];
        for (var x = 0; x < heights.Length; x++)
        {
            // Columns 0 to 16 have height 0, so Ground draws nothing there and the lake stays
            // visible. The shore then rises one block every three columns: column 17 gives 3,
            // column 27 gives 3 + 10 / 3 = 6.
            heights[x] = x < 17 ? 0 : Math.Min(7, 3 + ((x - 17) / 3));
        }

        Ground(c, heights, Rgba.Hex("#e3d08a"), Rgba.Hex("#cdb66e"), Rgba.Hex("#9f8f5a"), new Lcg(9));
        // A wooden jetty reaching into the water.
        c.FillRect(300, 450, 270, 14, Rgba.Hex("#8a5f36"));
        // Five posts, at x 310 to 550, run from the underside of the deck (450 + 14) to the bottom
        // edge (464 + 76 = 540).
        for (var x = 310; x < 560; x += 60)
        {
            c.FillRect(x, 464, 12, 76, Rgba.Hex("#6b4a2a"));
        }

        // Item would place these by column height, which is 0 over the lake, so they are set on
        // the deck at y 450 by hand. The offsets are 16 sprite rows times the scale, 16 * 8 and 16
        // * 4, and must change with it.
        c.DrawSprite(ItemSprites.Satchel, 360, 450 - 128, 8);
        c.DrawSprite(ItemSprites.Letter, 480, 450 - 64, 4);
        Tree(c, 27, heights[27], Rgba.Hex("#6b4a2a"), Rgba.Hex("#4c7a2c"));
        return c;
    }

    private static Canvas Night()
    {
        var c = new Canvas(Width, Height);
        c.FillBands(0, Height, Rgba.Hex("#0c1430"), Rgba.Hex("#24305e"), 5);
        var rng = new Lcg(42);
        for (var i = 0; i < 70; i++)
        {
            var s = 3 + rng.Next(3);
            c.FillRect(rng.Next(Width), rng.Next(300), s, s, Rgba.Hex("#e8ecff"));
        }

        c.FillRect(120, 60, 70, 70, Rgba.Hex("#e9edf5"));
        c.FillRect(140, 80, 14, 14, Rgba.Hex("#c9cfdc"));
        var heights = Terrain(new Lcg(17), 5, 2, 7);
        Ground(c, heights, Rgba.Hex("#2f5e2a"), Rgba.Hex("#4f3620"), Rgba.Hex("#474a52"), new Lcg(4));
        foreach (var x in new[] { 7, 23 })
        {
            // The y of the column's surface; the torch parts are measured up from it. The glow
            // goes first so that it stays behind the post and flame.
            var top = Height - (heights[x] * Block);
            c.FillCircle((x * Block) + 15, top - 40, 70, Rgba.Hex("#ff9d2e").WithAlpha(45));
            c.FillRect((x * Block) + 12, top - 48, 6, 48, Rgba.Hex("#7a5430"));
            c.FillRect((x * Block) + 10, top - 60, 10, 12, Rgba.Hex("#ffb52e"));
            c.FillRect((x * Block) + 12, top - 58, 6, 6, Rgba.Hex("#fff2a0"));
        }

        // Centres the glow on column 15, which must match the satchel's column below. The two
        // translucent circles overlap, so the inner one looks brighter.
        var cx = (15 * Block) + 15;
        var cy = Height - (heights[15] * Block) - 80;
        c.FillCircle(cx, cy, 120, Rgba.Hex("#ffb347").WithAlpha(45));
        c.FillCircle(cx, cy, 85, Rgba.Hex("#ffb347").WithAlpha(45));
        Item(c, ItemSprites.Satchel, 15, heights, 10);
        return c;
    }

    private static Canvas Snow()
    {
        var c = new Canvas(Width, Height);
        c.FillBands(0, Height, Rgba.Hex("#b8cde0"), Rgba.Hex("#eef4fa"), 5);
        var heights = Terrain(new Lcg(29), 5, 3, 8);
        Ground(c, heights, Rgba.Hex("#f4f8fc"), Rgba.Hex("#8a6a4a"), Rgba.Hex("#8c8f96"), new Lcg(6));
        foreach (var x in new[] { 3, 9, 25, 29 })
        {
            Spruce(c, x, heights[x]);
        }

        // Flakes are drawn after the spruces and before the items, so snow falls in front of the
        // trees but does not cover the items.
        var rng = new Lcg(77);
        for (var i = 0; i < 90; i++)
        {
            c.FillRect(rng.Next(Width), rng.Next(Height - 120), 5, 5, Rgba.White);
        }

        Item(c, ItemSprites.Satchel, 16, heights, 10);
        Item(c, ItemSprites.Letter, 12, heights, 4);
        Item(c, ItemSprites.Letter, 20, heights, 4);
        return c;
    }

    /// <summary>Column heights in blocks: a random walk kept between <paramref name="min"/> and <paramref name="max"/>.</summary>
    private static int[] Terrain(Lcg rng, int start, int min, int max)
    {
        var heights = new int[Width / Block];
        var h = start;
        for (var x = 0; x < heights.Length; x++)
        {
            if (x % 3 == 0)
            {
                // Steps by -1, 0 or 1 on every third column, which gives flat ledges three columns
                // wide. Column 0 also takes a step, so the first height can differ from the start
                // value.
                h = Math.Clamp(h + rng.Next(3) - 1, min, max);
            }

            heights[x] = h;
        }

        return heights;
    }

    private static void Ground(Canvas c, int[] heights, Rgba top, Rgba soil, Rgba stone, Lcg rng)
    {
        for (var x = 0; x < heights.Length; x++)
        {
            for (var b = 0; b < heights[x]; b++)
            {
                var px = x * Block;
                var py = Height - ((b + 1) * Block);
                // Blocks count up from 0 at the bottom. The top three are soil and deeper ones
                // stone: at height 6, blocks 0 to 2 are stone and 3 to 5 soil; at height 3 or less
                // there is no stone.
                var fill = b == heights[x] - 1 ? soil : b < heights[x] - 3 ? stone : soil;
                c.FillRect(px, py, Block, Block, fill);
                for (var s = 0; s < 3; s++)
                {
                    // Darker specks sit on a 6 pixel grid, and the largest offset, 6 + 18, plus
                    // their size just fills the 30 pixel block. The draws per block are fixed, so
                    // changing one column's height shifts the specks of all later columns.
                    c.FillRect(px + (rng.Next(4) * 6), py + 6 + (rng.Next(4) * 6), 6, 6, fill.Mix(Rgba.Hex("#000000"), 0.15));
                }

                if (b == heights[x] - 1)
                {
                    c.FillRect(px, py, Block, 9, top);
                    c.FillRect(px + (rng.Next(5) * 6), py + 9, 6, 6, top);
                }
            }
        }
    }

    private static void Clouds(Canvas c, Lcg rng, Rgba color, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next(Width - 200);
            // The added 20 leaves room for the puff, whose top is 20 pixels above the cloud's
            // body.
            var y = 20 + rng.Next(140);
            c.FillRect(x, y, 150 + rng.Next(60), 30, color);
            c.FillRect(x + 30, y - 20, 80, 20, color);
        }
    }

    private static void Tree(Canvas c, int column, int height, Rgba trunk, Rgba leaves)
    {
        var x = column * Block;
        var ground = Height - (height * Block);
        c.FillRect(x, ground - (3 * Block), Block, 3 * Block, trunk);
        // The crown starts where the three-block trunk ends and reaches two blocks to either side,
        // so only columns 2 to 29 show it whole.
        c.FillRect(x - (2 * Block), ground - (5 * Block), 5 * Block, 2 * Block, leaves);
        c.FillRect(x - Block, ground - (6 * Block), 3 * Block, Block, leaves);
        c.FillRect(x - Block + 6, ground - (5 * Block) + 12, 12, 12, leaves.Mix(Rgba.White, 0.2));
    }

    private static void Spruce(Canvas c, int column, int height)
    {
        var x = column * Block;
        var ground = Height - (height * Block);
        c.FillRect(x, ground - (2 * Block), Block, 2 * Block, Rgba.Hex("#5a3d24"));
        var needles = Rgba.Hex("#2d5a3c");
        for (var row = 0; row < 4; row++)
        {
            // Rows narrow upwards from the top of the two-block trunk: half runs 3, 2, 1, 0,
            // giving widths of 7, 5, 3 and 1 blocks, each with a strip of snow on top.
            var half = 3 - row;
            c.FillRect(x - (half * Block), ground - ((3 + row) * Block), ((2 * half) + 1) * Block, Block, needles);
            c.FillRect(x - (half * Block), ground - ((3 + row) * Block), ((2 * half) + 1) * Block, 8, Rgba.Hex("#f4f8fc"));
        }
    }

    /// <summary>Puts an item on the ground above <paramref name="column"/>, hovering a little with a shadow below.</summary>
    private static void Item(Canvas c, Sprite sprite, int column, int[] heights, int scale)
    {
        // The width also serves as the height below, so the sprite is taken to be square. A 16
        // pixel sprite at scale 10 is 160 wide; on column 15 its left edge is 450 + 15 - 80 = 385,
        // and it hovers 20 pixels, two sprite pixels, above the ground.
        var size = sprite.Width * scale;
        var ground = Height - (heights[column] * Block);
        var x = (column * Block) + (Block / 2) - (size / 2);
        c.FillEllipse((column * Block) + (Block / 2), ground - 4, size * 0.4, 8, Rgba.Hex("#00000055"));
        c.DrawSprite(sprite, x, ground - size - (scale * 2), scale);
    }
}
