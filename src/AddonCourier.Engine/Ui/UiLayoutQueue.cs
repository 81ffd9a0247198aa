using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The layouts (<see cref="IUiLayout"/>: vertical layouts, scroll views) whose placing is out of date. The layout phase runs
/// only these, parents before their children, in a bounded number of passes: a layout run in a pass
/// may put a shallower one out of date again (a child grew), which then runs in the next pass, while
/// a deeper one it put out of date runs later in the same pass. Anything still out of date after the
/// last pass waits for the next frame.
/// </summary>
public sealed class UiLayoutQueue
{
    private readonly PriorityQueue<Component, int> current = new();
    private readonly HashSet<Component> pending = [];
    private readonly List<Component> next = [];
    private int runningDepth = -1;
    private Component? running;

    /// <summary>The number of layouts waiting.</summary>
    public int Count => pending.Count;

    /// <summary>Layouts run in the last <see cref="Run"/>, for tests and benchmarks.</summary>
    public int LastRunCount { get; private set; }

    /// <summary>Puts a layout (a component that is an <see cref="IUiLayout"/>) out of date.</summary>
    public void Invalidate(Component layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // A layout that fits its own height as it runs has placed its children already.
        if (layout.IsDestroyed || layout == running || !pending.Add(layout))
        {
            return;
        }

        var depth = Depth(layout.GameObject);
        if (runningDepth >= 0 && depth <= runningDepth)
        {
            next.Add(layout);
        }
        else
        {
            current.Enqueue(layout, depth);
        }
    }

    /// <summary>Puts the layouts of an object out of date: those of its components that lay out.</summary>
    public void InvalidateOn(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiLayout)
            {
                Invalidate(components[i]);
            }
        }
    }

    /// <summary>The queue of <paramref name="target"/>'s world puts the layout of its parent out of date, if the world has a UI.</summary>
    internal static void InvalidateParentOf(GameObject target)
    {
        if (target.Parent is { } parent && target.World.GetService<UiTree>() is { } tree)
        {
            tree.Layouts.InvalidateOn(parent);
        }
    }

    /// <summary>Runs the layouts that are out of date, at most <paramref name="passes"/> passes; returns how many ran.</summary>
    public int Run(int passes)
    {
        var ran = 0;
        for (var pass = 0; pass < passes && pending.Count > 0; pass++)
        {
            while (current.TryDequeue(out var layout, out var depth))
            {
                if (!pending.Remove(layout))
                {
                    continue;
                }

                runningDepth = depth;
                running = layout;
                try
                {
                    if (RunOne(layout))
                    {
                        ran++;
                    }
                }
                finally
                {
                    runningDepth = -1;
                    running = null;
                }
            }

            foreach (var layout in next)
            {
                current.Enqueue(layout, Depth(layout.GameObject));
            }

            next.Clear();
        }

        LastRunCount = ran;
        return ran;
    }

    private static bool RunOne(Component layout)
    {
        if (layout is not IUiLayout laysOut || !layout.IsActiveAndEnabled)
        {
            return false;
        }

        laysOut.LayOut();
        return true;
    }

    private static int Depth(GameObject target)
    {
        var depth = 0;
        for (var node = target.Parent; node is not null; node = node.Parent)
        {
            depth++;
        }

        return depth;
    }
}
