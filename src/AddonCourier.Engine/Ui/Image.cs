using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A picture (or a plain colour when <see cref="Texture"/> is null) stretched over the rectangle,
/// tinted by <see cref="Graphic.Color"/>; <see cref="FillAmount"/> shows only its left part.
/// </summary>
public sealed class Image : Graphic
{
    private Texture? texture;
    private float fillAmount = 1;
    private bool preserveAspect;

    /// <summary>The picture; null draws a plain quad in <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture
    {
        get => texture;
        set => ChangeDrawing(ref texture, value);
    }

    /// <summary>The share of the width shown, from the left, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => ChangeDrawing(ref fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Fits the picture inside the rectangle with its own proportions, centred.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => ChangeDrawing(ref preserveAspect, value);
    }

    /// <summary>Sizes the rectangle to the picture's size in pixels, taken as canvas units.</summary>
    public void SetNativeSize()
    {
        if (texture is null)
        {
            return;
        }

        Rect.SetWidth(texture.Width);
        Rect.SetHeight(texture.Height);
    }

    /// <summary>Where the picture lies inside a rectangle, after keeping its proportions if asked.</summary>
    internal PixelRect PictureRect(PixelRect rect)
    {
        if (!preserveAspect || texture is null || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var aspect = (float)texture.Width / texture.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new PixelRect(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new PixelRect(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
    }

    internal override (int Weight, string Kind)? DumpKind => (20, "Image");

    internal override void Draw(DrawList list, UiNode node)
    {
        if (fillAmount <= 0)
        {
            return;
        }

        var rect = PictureRect(node.Rect);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        rect = rect with { Width = rect.Width * fillAmount };
        var color = DrawColor(Color, node);
        if (color.A <= 0)
        {
            return;
        }

        list.AddQuad(texture ?? Texture.White, rect, Vector2.Zero, new Vector2(fillAmount, 1), color, node.ClipOrNull);
    }
}
