using System.Reflection;

namespace Lanes.Scripting;

/// <summary>What scripts may not see, however they came by the object.</summary>
internal static class AccessPolicy
{
    private static readonly string[] ClosedNamespaces =
    [
        "System.Reflection",
        "System.Runtime",
        "System.Linq.Expressions",
        // These, and streams, would call a script's function on another thread.
        "System.Threading",
        "System.Net",
    ];

    private static readonly Type[] ClosedTypes =
    [
        typeof(AppDomain),
        typeof(Activator),
        typeof(Environment),
        typeof(Delegate),
        typeof(System.Diagnostics.Process),
        typeof(System.Diagnostics.ProcessStartInfo),
        typeof(Stream),
        typeof(LuaEnv),
    ];

    /// <summary>An opaque object can be held and handed back, but has no members. <see cref="Type"/> is one.</summary>
    public static bool IsOpaque(Type type)
    {
        for (Type? ancestor = type; ancestor is not null; ancestor = ancestor.BaseType)
        {
            string space = ancestor.Namespace ?? "";
            if (
                ClosedTypes.Contains(ancestor)
                || ClosedNamespaces.Any(closed => space.StartsWith(closed, StringComparison.Ordinal))
            )
                return true;
        }
        return false;
    }

    /// <summary>
    /// Without an object's type, a script can name only the types that were exposed to it. Native imports and the
    /// framework's "Unsafe" operations touch raw memory, and what a message inherits from its codec builds objects of any type.
    /// </summary>
    public static bool IsVisible(MemberInfo member) =>
        member.Name != nameof(GetType)
        && !member.Name.EndsWith("Unsafe", StringComparison.Ordinal)
        && !(member is MethodInfo method && method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
        && member.DeclaringType?.Namespace != nameof(ProtoBuf);

    /// <summary>Whether a value of the type can live outside a stack frame.</summary>
    public static bool CanCross(Type type) =>
        !(type.IsByRef || type.IsByRefLike || type.IsPointer || type.IsFunctionPointer);
}
