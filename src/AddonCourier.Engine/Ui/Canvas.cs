using System.Numerics;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A drawing layer. On a root object it is the root of a UI tree: its rectangle is the reference
/// resolution (1080 x 1920 canvas units), scaled uniformly to fit the window and centred there.
/// On a nested object it draws its subtree in its own place in the draw order when
/// <see cref="OverrideSorting"/> is on: higher <see cref="SortingOrder"/> draws later and is hit first.
/// Root canvases are always sorted by their order.
/// </summary>
public sealed class Canvas : UiComponent
{
    public const float DefaultReferenceWidth = 1080;
    public const float DefaultReferenceHeight = 1920;

    private Vector2 referenceSize = new(DefaultReferenceWidth, DefaultReferenceHeight);
    private bool overrideSorting;
    private int sortingOrder;

    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set => Change(ref referenceSize, value);
    }

    public bool OverrideSorting
    {
        get => overrideSorting;
        set => Change(ref overrideSorting, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => Change(ref sortingOrder, value);
    }

    /// <summary>True when the canvas sits on a root object (it then places the whole tree).</summary>
    public bool IsRootCanvas => GameObject.Parent is null;

    /// <summary>How the root canvas of this tree sits in the window now.</summary>
    public CanvasFit Fit
    {
        get
        {
            var root = IsRootCanvas ? this : GameObject.Root.GetComponent<Canvas>() ?? this;
            var tree = Tree;
            return CanvasFit.For(root.referenceSize, tree.WindowWidth, tree.WindowHeight);
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Fit.Scale;

    protected override void Awake() => UiSetup.Install(World);

    internal override void Shape(ref NodeShape shape)
    {
        if (GameObject.Parent is not null && overrideSorting)
        {
            shape.Order = sortingOrder;
        }
    }

    // The draw order and the canvas size shape the whole tree.
    protected override void MarkChanged()
    {
        if (IsAttached)
        {
            UiChanges.Mark(GameObject, UiChange.Structure);
        }
    }
}
