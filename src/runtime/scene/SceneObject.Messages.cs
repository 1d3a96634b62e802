using System.Reflection;

namespace Lanes.Runtime;

public sealed partial class SceneObject
{
    /// <summary>
    /// Calls the method of that name on every component of an active object that has one, with the argument or
    /// without. A receiver's exception is logged.
    /// </summary>
    /// <returns>Whether anything received the message.</returns>
    public bool SendMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy)
            return false;
        var received = false;
        foreach (var component in _components.ToArray())
            received |= !component.IsDestroyed && NamedMethod.TryCall(component, method, argument);
        return received;
    }

    public static bool SendMessageTo(string objectName, string method, object? argument = null) =>
        Find(objectName)?.SendMessage(method, argument) ?? false;
}

/// <summary>Calls an instance method, private or not, that data or an outside caller names.</summary>
internal static class NamedMethod
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Type, string), (MethodInfo, Type?)[]> Known = [];

    /// <summary>The methods of that name with at most one parameter, those with one first.</summary>
    public static (MethodInfo Method, Type? Parameter)[] Overloads(Type type, string name)
    {
        if (Known.TryGetValue((type, name), out var known))
            return known;
        List<(MethodInfo Method, Type? Parameter)> found = [];
        for (var level = type; level is not null; level = level.BaseType)
            foreach (var method in level.GetMethods(Declared))
                if (method.Name == name && !method.IsGenericMethod && method.GetParameters() is { Length: <= 1 } taken)
                    found.Add((method, taken.FirstOrDefault()?.ParameterType));
        return Known[(type, name)] = [.. found.OrderBy(overload => overload.Parameter is null)];
    }

    public static bool TryCall(object target, string name, object? argument)
    {
        var overloads = Overloads(target.GetType(), name);
        var prefersBare = argument is null && overloads is [.., (_, null)];
        foreach (var (method, parameter) in overloads)
        {
            if (parameter is not null && (prefersBare || !Accepts(parameter, argument)))
                continue;
            try
            {
                method.Invoke(
                    target,
                    BindingFlags.DoNotWrapExceptions,
                    null,
                    parameter is null ? null : [argument],
                    null
                );
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, target);
            }
            return true;
        }
        return false;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument is null ? !parameter.IsValueType : parameter.IsInstanceOfType(argument);
}
