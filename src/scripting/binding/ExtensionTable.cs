using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanes.Scripting;

/// <summary>The extension methods and the accessors of the extension properties of the exposed classes.</summary>
internal sealed class ExtensionTable
{
    private readonly Dictionary<string, List<MethodInfo>> _byName = [];
    private readonly List<(Type Extended, MethodInfo Method)> _statics = [];

    public void Add(Type type)
    {
        if (!type.IsDefined(typeof(ExtensionAttribute), inherit: false))
            return;
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(IsExtension))
        {
            if (!_byName.TryGetValue(method.Name, out List<MethodInfo>? namesakes))
                _byName[method.Name] = namesakes = [];
            namesakes.Add(method);
        }
        foreach (Type block in type.GetNestedTypes().Where(nested => nested.IsSpecialName))
            AddStatics(type, block);
    }

    public IEnumerable<MethodInfo> FindStatic(Type extended, string name) =>
        _statics.Where(entry => entry.Extended == extended && entry.Method.Name == name).Select(entry => entry.Method);

    public IEnumerable<MethodInfo> Find(Type receiver, string name) =>
        _byName.GetValueOrDefault(name)?.Select(method => ApplyTo(receiver, method)).OfType<MethodInfo>() ?? [];

    // An extension block compiles to a nested type that only declares its members, with a marker inside that names
    // the extended type. Their bodies are the namesakes in the outer class.
    private void AddStatics(Type outer, Type block)
    {
        const BindingFlags Statics = BindingFlags.Public | BindingFlags.Static;
        MethodInfo? marker = block
            .GetNestedTypes()
            .Select(nested => nested.GetMethod("<Extension>$", Statics | BindingFlags.NonPublic))
            .FirstOrDefault();
        if (block.ContainsGenericParameters || marker?.GetParameters() is not [var extended])
            return;
        foreach (MethodInfo declared in block.GetMethods(Statics))
        {
            Type[] parameters = [.. declared.GetParameters().Select(parameter => parameter.ParameterType)];
            if (outer.GetMethod(declared.Name, Statics, parameters) is { } body)
                _statics.Add((extended.ParameterType, body));
        }
    }

    // An extension property compiles to plain static methods that take the receiver first.
    private static bool IsExtension(MethodInfo method) =>
        method.IsDefined(typeof(ExtensionAttribute))
        || (method.Name.StartsWith(TypeMembers.Getter, StringComparison.Ordinal) && method.GetParameters().Length == 1)
        || (method.Name.StartsWith(TypeMembers.Setter, StringComparison.Ordinal) && method.GetParameters().Length == 2);

    private static MethodInfo? ApplyTo(Type receiver, MethodInfo method)
    {
        Type extended = method.GetParameters()[0].ParameterType;
        if (!method.IsGenericMethodDefinition)
            return (extended.IsByRef ? extended.GetElementType() : extended)?.IsAssignableFrom(receiver) == true
                ? method
                : null;

        // Of the generic ones, only "this T" can be closed without knowing the other arguments.
        if (method.GetGenericArguments() is not [Type only] || only != extended)
            return null;
        try
        {
            return method.MakeGenericMethod(receiver);
        }
        catch (ArgumentException)
        {
            return null; // The receiver does not meet the constraints.
        }
    }
}
