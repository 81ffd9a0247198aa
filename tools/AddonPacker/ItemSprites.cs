/*
 * Keeps the item art as rows of characters with a palette that gives each letter its colour. The
 * sprites are shared: Icons enlarges them for the menu and program icons, and PackIcon sets the
 * satchel on a coloured tile. Row lengths and palette keys have to be kept in step when the art is
 * edited.
 */
namespace AddonPacker;

/// <summary>The 16 x 16 pixel art of the addon's items.</summary>
public static class ItemSprites
{
    public static readonly Sprite Satchel = new(
        [
            "................",
            "....oooooooo....",
            "...os......so...",
            "..os........so..",
            "..o..........o..",
            ".oooooooooooooo.",
            ".ollllllllllllo.",
            ".olbbbbbbbbbblo.",
            ".obbbbbggbbbbbo.",
            ".oddddgyygddddo.",
            ".obbbbbggbbbbbo.",
            ".obbbbbbbbbbbbo.",
            ".obdbbbbbbbbdbo.",
            ".obbbbbbbbbbbbo.",
            "..oooooooooooo..",
            "................",
        ],
        new Dictionary<char, Rgba>
        {
            ['o'] = Rgba.Hex("#3b2412"),
            ['s'] = Rgba.Hex("#5a3a1c"),
            ['l'] = Rgba.Hex("#b07a3f"),
            ['b'] = Rgba.Hex("#8a5a2b"),
            ['d'] = Rgba.Hex("#6b4220"),
            ['g'] = Rgba.Hex("#e8c04a"),
            ['y'] = Rgba.Hex("#fff1a8"),
        });

    /// <summary>
    /// Palette keys are case-sensitive: 'r' and 'R' are two different reds of the seal.
    /// </summary>
    public static readonly Sprite Letter = new(
        [
            "................",
            "................",
            "................",
            ".eeeeeeeeeeeeee.",
            ".efppppppppppfe.",
            ".epfppppppppfpe.",
            ".eppfppppppfppe.",
            ".epppfppppfpppe.",
            ".eppppfrrfppppe.",
            ".epppprRRrppppe.",
            ".epppprRRrppppe.",
            ".eppppprrpppppe.",
            ".eppppppppppppe.",
            ".eeeeeeeeeeeeee.",
            "................",
            "................",
        ],
        new Dictionary<char, Rgba>
        {
            ['e'] = Rgba.Hex("#8c7d5f"),
            ['p'] = Rgba.Hex("#f2ead8"),
            ['f'] = Rgba.Hex("#cfc2a4"),
            ['r'] = Rgba.Hex("#c0392b"),
            ['R'] = Rgba.Hex("#8e2418"),
        });

    /// <summary>A pack icon: the satchel on a rounded tile of the pack's colour.</summary>
    public static Canvas PackIcon(Rgba tile)
    {
        var c = new Canvas(128, 128);
        c.FillRoundedRect(0, 0, 128, 128, 20, tile);
        // Inset by 8 pixels, so the plain tile colour remains as a rim around the lighter face.
        c.FillRoundedRect(8, 8, 112, 112, 14, tile.Mix(Rgba.White, 0.18));
        // 16 pixels at scale 6 make 96, which leaves a margin of 16 on every side of the 128-pixel
        // tile.
        c.DrawSprite(Satchel, 16, 16, 6);
        return c;
    }
}
