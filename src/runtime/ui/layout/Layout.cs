namespace Lanes.Runtime.UI;

/// <summary>
/// Runs fitters and layout groups. Every canvas is laid out in every frame, just before it is drawn,
/// so nothing has to be marked as changed.
/// </summary>
public static class Layout
{
    private static int _running;

    public static bool IsRunning => _running > 0;

    /// <summary>Fits every canvas to its view and lays it out, for code that needs the sizes at once.</summary>
    public static void UpdateNow()
    {
        if (IsRunning)
            return;
        foreach (Canvas canvas in Canvas.Live)
        {
            if (!canvas.IsRoot)
                continue;
            canvas.FitToView();
            Rebuild(canvas.Transform);
        }
    }

    /// <summary>Lays out one object and what is below it: all widths from the top down, then all heights.</summary>
    public static void Rebuild(Transform root)
    {
        using var steps = Scratch<Component>.Borrow();
        Collect(root, steps.Items);
        _running++;
        try
        {
            Run(steps.Span, Axis.Horizontal);
            Run(steps.Span, Axis.Vertical);
        }
        finally
        {
            _running--;
        }
    }

    /// <summary>What the object's components ask for together; no figure is negative.</summary>
    public static LayoutSize Measure(RectTransform rect, Axis axis)
    {
        Vector3 figures = Vector3.Zero;
        var priorities = new Vector3(float.MinValue);
        foreach (Component component in rect.SceneObject.Components)
        {
            if (component is not ILayoutSized sized || !component.Enabled)
                continue;
            var (min, preferred, flexible) = sized.Measure(axis);
            var wish = new Vector3(min, preferred, flexible);
            for (int i = 0; i < 3; i++)
            {
                if (
                    wish[i] >= 0
                    && (
                        sized.LayoutPriority > priorities[i]
                        || (sized.LayoutPriority == priorities[i] && wish[i] > figures[i])
                    )
                )
                    (figures[i], priorities[i]) = (wish[i], sized.LayoutPriority);
            }
        }
        return new LayoutSize(figures.X, Math.Max(figures.X, figures.Y), figures.Z);
    }

    private static void Collect(Transform node, List<Component> steps)
    {
        if (!node.SceneObject.ActiveSelf)
            return;

        // An object gets its own size before it arranges its children.
        int first = steps.Count;
        foreach (Component component in node.SceneObject.Components[1..])
        {
            if (component is ContentFitter { Enabled: true })
                steps.Insert(first, component);
            else if (component is ILayoutArranger && component.Enabled)
                steps.Add(component);
        }
        foreach (Transform child in node.Children)
            Collect(child, steps);
    }

    private static void Run(ReadOnlySpan<Component> steps, Axis axis)
    {
        foreach (Component step in steps)
        {
            (step as ContentFitter)?.Resize(axis);
            (step as ILayoutArranger)?.Arrange(axis);
        }
    }
}
