using System.Numerics;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Tweens;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Paging;

/// <summary>
/// A horizontal page-snapping view. The active children of <see cref="Content"/> are its panels,
/// placed side by side one view width (plus <see cref="Spacing"/>) apart and sized to the view; the
/// view is the content's parent. A horizontal drag moves the panels with the pointer; on release they
/// snap, over <see cref="SnapDuration"/>, to the panel nearest the centre, or to the next one in the
/// drag's direction after a quick swipe. <see cref="PreviousButton"/> and <see cref="NextButton"/>
/// page one panel back or forward. <see cref="OnPanelSelected"/> is raised whenever another panel
/// becomes the centred one, by a drag, a swipe, a control or <see cref="GoToPage"/>. A drag that
/// starts mostly vertical is handed to the nearest drag handler above the view (a scroll view).
/// Give the view a <see cref="RectMask"/> to clip the panels beside the centred one. While
/// <see cref="PrefetchPictures"/> is on, the pictures of the panels next to the centred one are
/// decoded ahead on the thread pool, so that a drag does not wait for them.
/// </summary>
public sealed class PageView : UiComponent, IDragHandler, IKeyTarget
{
    private RectTransform? content;
    private Button? previousButton;
    private Button? nextButton;
    private float spacing;
    private int laidOutCount = -1;
    private Vector2 laidOutView;
    private float laidOutSpacing;
    private DragMode dragMode;
    private Vector2 dragMoved;
    private IDragHandler? outerDrag;
    private float dragStartX;
    private int dragStartPage;
    private double dragStartTime;
    private float dragScale = 1;
    private bool prefetchPictures;
    private bool besideWaiting;

    /// <summary>The rectangle whose active children are the panels; a child of the view.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            if (content != value)
            {
                content = value;
                laidOutCount = -1;
                MarkChanged();
            }
        }
    }

    /// <summary>The control that pages one panel back.</summary>
    public Button? PreviousButton
    {
        get => previousButton;
        set => Rewire(ref previousButton, value, PreviousPage);
    }

    /// <summary>The control that pages one panel forward.</summary>
    public Button? NextButton
    {
        get => nextButton;
        set => Rewire(ref nextButton, value, NextPage);
    }

    /// <summary>Canvas units between two panels.</summary>
    public float Spacing
    {
        get => spacing;
        set => spacing = Math.Max(0, value);
    }

    /// <summary>Seconds a snap to a panel takes.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>A drag at least this long (canvas units) that ends within <see cref="SwipeTime"/> is a swipe.</summary>
    public float SwipeDistance { get; set; } = 40;

    /// <summary>Seconds from the start of a drag within which its release counts as a swipe.</summary>
    public float SwipeTime { get; set; } = 0.3f;

    /// <summary>Whether panels are sized to the view.</summary>
    public bool ResizePanels { get; set; } = true;

    /// <summary>
    /// While true, the pictures of the centred panel and of the panels beside it have their pixels
    /// made ahead (see <see cref="Rendering.Texture.Prefetch"/>): the centred panel's at once, the
    /// others' once those have been drawn, and so again whenever another panel is centred. Turn it on
    /// while the view is shown; turning it off lets go of the pixels made ahead for the other panels
    /// and not drawn.
    /// </summary>
    public bool PrefetchPictures
    {
        get => prefetchPictures;
        set
        {
            prefetchPictures = value;
            if (value)
            {
                PrefetchNearPictures();
            }
            else
            {
                ReleaseFarPictures();
            }
        }
    }

    /// <summary>The index of the panel in the centre (or on its way there), counted from 0.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The number of panels: the content's active children.</summary>
    public int PanelCount
    {
        get
        {
            if (content is null)
            {
                return 0;
            }

            var count = 0;
            foreach (var child in content.GameObject.Children)
            {
                if (child.ActiveSelf && !child.IsDestroyed)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Raised with the panel's index whenever another panel has been selected.</summary>
    public PanelSelectedEvent OnPanelSelected { get; } = new();

    /// <summary>True while the panels snap towards <see cref="CurrentPage"/>.</summary>
    public bool IsSnapping => content?.GameObject.GetComponent<PositionTween>() is { IsPlaying: true };

    /// <summary>Left and Right page back and forward.</summary>
    bool IKeyTarget.HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Right:
                NextPage();
                return true;
            case Key.Left:
                PreviousPage();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Pages one panel forward; does nothing at the last panel.</summary>
    public void NextPage()
    {
        if (CurrentPage + 1 < PanelCount)
        {
            GoToPage(CurrentPage + 1);
        }
    }

    /// <summary>Pages one panel back; does nothing at the first panel.</summary>
    public void PreviousPage()
    {
        if (CurrentPage > 0)
        {
            GoToPage(CurrentPage - 1);
        }
    }

    /// <summary>Selects a panel (clamped to those there are) and moves it to the centre, animated or at once.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (content is null)
        {
            return;
        }

        EnsureLayout();
        var count = PanelCount;
        if (count == 0)
        {
            return;
        }

        Select(Math.Clamp(index, 0, count - 1));
        MoveTo(ContentXFor(CurrentPage), animate);
    }

    /// <summary>Places the panels again now (they are also placed when their number or the view's size changes).</summary>
    public void Relayout()
    {
        laidOutCount = -1;
        EnsureLayout();
    }

    void IDragHandler.OnBeginDrag(PointerEvent pointer)
    {
        // The direction is decided on the first movement.
        dragMode = content is null || PanelCount == 0 ? DragMode.Ignored : DragMode.Undecided;
        dragMoved = Vector2.Zero;
        dragStartTime = World.Time;
    }

    void IDragHandler.OnDrag(PointerEvent pointer, float deltaX, float deltaY)
    {
        dragMoved += new Vector2(deltaX, deltaY);
        if (dragMode == DragMode.Undecided)
        {
            if (MathF.Abs(dragMoved.Y) > MathF.Abs(dragMoved.X))
            {
                // Mostly vertical: the enclosing scroll (if any) follows it instead.
                outerDrag = FindOuterDragHandler();
                dragMode = DragMode.Passed;
                outerDrag?.OnBeginDrag(pointer);
            }
            else
            {
                BeginPaging();
            }
        }

        switch (dragMode)
        {
            case DragMode.Passed:
                outerDrag?.OnDrag(pointer, deltaX, deltaY);
                break;
            case DragMode.Paging when content is not null:
                var first = ContentXFor(0);
                var last = ContentXFor(Math.Max(0, PanelCount - 1));
                var step = Step;
                var x = Math.Clamp(dragStartX + (dragMoved.X / dragScale), last - (step / 4), first + (step / 4));
                SetContentX(x);
                Select(NearestTo(x));
                break;
        }
    }

    void IDragHandler.OnEndDrag(PointerEvent pointer)
    {
        var mode = dragMode;
        dragMode = DragMode.Ignored;
        if (mode == DragMode.Passed)
        {
            outerDrag?.OnEndDrag(pointer);
            outerDrag = null;
            return;
        }

        if (mode != DragMode.Paging || content is null)
        {
            return;
        }

        var moved = dragMoved.X / dragScale;
        var target = NearestTo(content.LocalPosition.X);
        var quick = World.Time - dragStartTime <= SwipeTime && MathF.Abs(moved) >= SwipeDistance;
        if (quick && target == dragStartPage)
        {
            target = dragStartPage + (moved < 0 ? 1 : -1);
        }

        GoToPage(target);
    }

    protected override void Start() => EnsureLayout();

    protected override void Update()
    {
        EnsureLayout();
        PrefetchBesideOnceCentredDrawn();
    }

    protected override void OnDestroy()
    {
        previousButton?.OnClick.RemoveListener(PreviousPage);
        nextButton?.OnClick.RemoveListener(NextPage);
    }

    private float Step => ViewSize.X + spacing;

    private Vector2 ViewSize => content?.GameObject.Parent?.Rect.Size ?? Vector2.Zero;

    /// <summary>The content position (relative to the view's pivot) that puts panel <paramref name="page"/> in the view's centre.</summary>
    private float ContentXFor(int page)
    {
        var view = content?.GameObject.Parent?.Rect;
        var centre = view is null ? 0 : (0.5f - view.Pivot.X) * view.Size.X;
        return centre - (page * Step);
    }

    private int NearestTo(float contentX)
    {
        var count = PanelCount;
        var step = Step;
        if (count == 0 || step <= 0)
        {
            return 0;
        }

        var page = (int)MathF.Round((ContentXFor(0) - contentX) / step);
        return Math.Clamp(page, 0, count - 1);
    }

    private void Select(int index)
    {
        if (index == CurrentPage)
        {
            return;
        }

        CurrentPage = index;
        if (prefetchPictures)
        {
            PrefetchNearPictures();
        }

        OnPanelSelected.Invoke(index, World);
    }

    // The centred panel's pictures at once, and those of the panels a drag from it shows first once
    // the centred ones have been drawn: the renderer has then taken their pixels, which are not held
    // while the others are being made.
    private void PrefetchNearPictures()
    {
        foreach (var texture in PanelTextures(distance => distance == 0))
        {
            texture.Prefetch();
        }

        besideWaiting = true;
    }

    private void PrefetchBesideOnceCentredDrawn()
    {
        if (!besideWaiting || World.GetService<Rendering.DrawList>() is not { } list)
        {
            return;
        }

        foreach (var texture in PanelTextures(distance => distance == 0))
        {
            if (!IsListed(list, texture))
            {
                return;
            }
        }

        besideWaiting = false;
        foreach (var texture in PanelTextures(distance => distance == 1))
        {
            texture.Prefetch();
        }
    }

    private static bool IsListed(Rendering.DrawList list, Rendering.Texture texture)
    {
        foreach (var batch in list.Batches)
        {
            if (batch.Texture == texture)
            {
                return true;
            }
        }

        return false;
    }

    private void ReleaseFarPictures()
    {
        besideWaiting = false;
        foreach (var texture in PanelTextures(distance => distance > 0))
        {
            if (texture.HasPrefetch)
            {
                texture.ReleasePixels();
            }
        }
    }

    private IEnumerable<Rendering.Texture> PanelTextures(Func<int, bool> atDistance)
    {
        if (content is null)
        {
            yield break;
        }

        var i = 0;
        foreach (var child in content.GameObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var distance = Math.Abs(i - CurrentPage);
            i++;
            if (!atDistance(distance))
            {
                continue;
            }

            foreach (var image in child.GetComponentsInChildren<Image>(includeInactive: true))
            {
                if (image.Texture is { } texture)
                {
                    yield return texture;
                }
            }
        }
    }

    private void EnsureLayout()
    {
        if (content is null)
        {
            return;
        }

        var count = PanelCount;
        var view = ViewSize;
        if (count == laidOutCount && view == laidOutView && spacing == laidOutSpacing)
        {
            return;
        }

        laidOutCount = count;
        laidOutView = view;
        laidOutSpacing = spacing;
        var i = 0;
        foreach (var child in content.GameObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var rect = child.Rect;
            if (ResizePanels)
            {
                rect.SetWidth(view.X);
                rect.SetHeight(view.Y);
            }

            rect.LocalPosition = new Vector3(i * Step, 0, rect.LocalPosition.Z);
            i++;
        }

        if (count > 0 && CurrentPage >= count)
        {
            Select(count - 1);
        }

        if (dragMode != DragMode.Paging)
        {
            MoveTo(ContentXFor(CurrentPage), animate: false);
        }
    }

    private void MoveTo(float x, bool animate)
    {
        if (content is null)
        {
            return;
        }

        if (!animate || SnapDuration <= 0 || content.LocalPosition.X == x)
        {
            StopSnap();
            SetContentX(x);
            return;
        }

        var tween = content.GameObject.GetComponent<PositionTween>() ?? content.GameObject.AddComponent<PositionTween>();
        var from = content.LocalPosition;
        tween.From = from;
        tween.To = new Vector3(x, from.Y, from.Z);
        tween.Duration = SnapDuration;
        tween.Easing = EaseOut;
        tween.OnFinished = null;
        tween.PlayForward();
    }

    private void StopSnap()
    {
        if (content?.GameObject.GetComponent<PositionTween>() is { IsPlaying: true } tween)
        {
            tween.Stop();
        }
    }

    private void SetContentX(float x)
    {
        if (content is not null)
        {
            var p = content.LocalPosition;
            content.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    private void Rewire(ref Button? slot, Button? value, Action action)
    {
        if (slot == value)
        {
            return;
        }

        slot?.OnClick.RemoveListener(action);
        slot = value;
        value?.OnClick.AddListener(action);
    }

    private void BeginPaging()
    {
        EnsureLayout();
        StopSnap();
        dragMode = DragMode.Paging;
        dragStartX = content?.LocalPosition.X ?? 0;
        dragStartPage = CurrentPage;
        dragScale = Tree.Find(GameObject)?.Scale is > 0 and var s ? s : 1;
    }

    /// <summary>The nearest enabled drag handler above the view (a scroll view holding it).</summary>
    private IDragHandler? FindOuterDragHandler()
    {
        for (var node = GameObject.Parent; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is IDragHandler handler && component.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static float EaseOut(float t)
    {
        var u = 1 - t;
        return 1 - (u * u * u);
    }

    private enum DragMode
    {
        Ignored,
        Undecided,
        Paging,
        Passed,
    }
}
