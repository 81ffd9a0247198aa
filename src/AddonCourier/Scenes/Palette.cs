using AddonCourier.Engine.Rendering;

namespace AddonCourier.Scenes;

/// <summary>The one palette of the app: deep blue-green night, grass green actions, warm gold accents.</summary>
internal static class Palette
{
    public static readonly Color Night = Color.FromHex("#0E1A1F");
    public static readonly Color Dim = Color.FromHex("#050B0DCC");
    public static readonly Color Card = Color.FromHex("#173038");
    public static readonly Color CardEdge = Color.FromHex("#24464F");
    public static readonly Color Inset = Color.FromHex("#0F2329");
    public static readonly Color Grass = Color.FromHex("#5E9E36");
    public static readonly Color GrassTop = Color.FromHex("#7CC04A");
    public static readonly Color Dirt = Color.FromHex("#6B4A2E");
    public static readonly Color Slate = Color.FromHex("#2D5260");
    public static readonly Color Danger = Color.FromHex("#9A3D35");
    /// <summary>The gold as colour markup writes it, for texts that colour their links with markup.</summary>
    public const string GoldHex = "#E8C547";

    public static readonly Color Gold = Color.FromHex(GoldHex);
    public static readonly Color Text = Color.FromHex("#F1F5EA");
    public static readonly Color Muted = Color.FromHex("#A9C1B8");
}
