namespace Lanes.Runtime.UI;

/// <summary>Hands pointer events to the components that listen.</summary>
public static class PointerDispatch
{
    /// <summary>The object itself, or its nearest ancestor, with an enabled listener of that kind.</summary>
    public static SceneObject? ListenerOf<T>(SceneObject? start)
    {
        for (Transform? node = start.OrNull()?.Transform; node is not null; node = node.Parent)
        {
            foreach (Component component in node.SceneObject.Components)
            {
                if (component is T && component.IsActiveAndEnabled)
                    return node.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Calls the object's listeners. One that throws is logged, and the rest go on.</summary>
    public static void Send<T>(SceneObject? target, PointerEvent pointer, Action<T, PointerEvent> call)
    {
        if (!target)
            return;
        using var components = Scratch<Component>.Borrow();
        components.Items.AddRange(target.Components);
        foreach (Component component in components.Span)
        {
            try
            {
                if (component is T listener && component.IsActiveAndEnabled)
                    call(listener, pointer);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, component);
            }
        }
    }

    /// <summary>Sends to <see cref="ListenerOf"/>, and gives that object.</summary>
    public static SceneObject? SendUpwards<T>(SceneObject? start, PointerEvent pointer, Action<T, PointerEvent> call)
    {
        SceneObject? target = ListenerOf<T>(start);
        Send(target, pointer, call);
        return target;
    }
}
