namespace Lanes.Runtime;

/// <summary>A call that a template binds to an event: a method of a target, with a fixed argument or the event's own.</summary>
internal sealed record BoundCall(EngineObject Target, string Method, object? Argument);

/// <summary>An event that code listens to and that a template can bind to methods. Only the bindings are copied.</summary>
public abstract class BoundEventBase
{
    internal BoundCall[] Calls { get; set; } = [];

    private protected void MakeBoundCalls(object? value)
    {
        foreach (var call in Calls)
            if (call.Target)
                NamedMethod.TryCall(call.Target, call.Method, call.Argument ?? value);
    }
}

/// <inheritdoc cref="BoundEventBase"/>
public class BoundEvent : BoundEventBase
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Leaves the template's bindings.</summary>
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke()
    {
        MakeBoundCalls(null);
        _listeners?.Invoke();
    }
}

/// <inheritdoc cref="BoundEventBase"/>
public class BoundEvent<T> : BoundEventBase
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    /// <summary>Leaves the template's bindings.</summary>
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T value)
    {
        if (Calls.Length > 0)
            MakeBoundCalls(value);
        _listeners?.Invoke(value);
    }
}
