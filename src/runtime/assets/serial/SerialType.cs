using System.Reflection;

namespace Lanes.Runtime;

/// <summary>A field or property that templates set and copies carry over.</summary>
internal sealed record SerialMember(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set)
{
    /// <summary>Its value can be handed to a copy as it is.</summary>
    public bool IsPlain { get; } = SerialType.IsPlain(Type);
}

/// <summary>Decides which types and members are serialised.</summary>
internal static class SerialType
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, SerialMember[]> Known = [];

    public static object Create(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ?? throw new ArgumentException($"Cannot make a {type.Name}.");

    /// <summary>Those of base types first, each type's fields before its properties.</summary>
    public static SerialMember[] Members(Type type)
    {
        if (Known.TryGetValue(type, out var known))
            return known;
        var inherited = type.BaseType is { } parent ? Members(parent) : [];
        var own = type.GetFields(Declared).Select(FromField).Concat(type.GetProperties(Declared).Select(FromProperty));
        return Known[type] = [.. inherited, .. own.OfType<SerialMember>()];
    }

    /// <summary>Case, underscores and a leading "m_" do not matter; the exact spelling wins over a loose one.</summary>
    public static SerialMember? Member(Type type, string name) =>
        Array.FindLast(Members(type), member => member.Name == name)
        ?? Array.FindLast(
            Members(type),
            member => Bare(member.Name).Equals(Bare(name), StringComparison.OrdinalIgnoreCase)
        );

    public static bool IsPlain(Type type) =>
        type.IsPrimitive
        || type.IsEnum
        || type == typeof(string)
        || type == typeof(Color)
        || type == typeof(Curve)
        || type == typeof(Gradient)
        || (type.IsValueType && type.Namespace == typeof(Vector3).Namespace)
        || type.IsAssignableTo(typeof(Asset))
        || (Nullable.GetUnderlyingType(type) is { } inner && IsPlain(inner));

    /// <summary>A value made of serialised members: any struct of ours, and any class of ours marked serializable.</summary>
    public static bool IsRecord(Type type) =>
        type.Namespace?.StartsWith(nameof(System), StringComparison.Ordinal) != true
        && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false));

    /// <summary>What an array, a list or a dictionary with text keys holds; null for any other type.</summary>
    public static Type? ElementOf(Type type) =>
        type.IsSZArray ? type.GetElementType()
        : !type.IsGenericType ? null
        : type.GenericTypeArguments switch
        {
            [var item] when type.GetGenericTypeDefinition() == typeof(List<>) => item,
            [var key, var item]
                when key == typeof(string) && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) => item,
            _ => null,
        };

    private static bool IsSupported(Type type) =>
        IsPlain(type)
        || IsRecord(type)
        || type.IsAssignableTo(typeof(EngineObject))
        || type.IsAssignableTo(typeof(BoundEventBase))
        || ((ElementOf(type) ?? Nullable.GetUnderlyingType(type)) is { } inner && IsSupported(inner));

    private static SerialMember? FromField(FieldInfo field) =>
        Takes(field, field.FieldType, field.IsPublic)
            ? new(field.Name, field.FieldType, field.GetValue, field.SetValue)
            : null;

    private static SerialMember? FromProperty(PropertyInfo property)
    {
        var type = property.PropertyType;
        var backing = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField", Declared);
        var accessor = type.IsAssignableTo(typeof(BoundEventBase)) ? property.GetMethod : property.SetMethod;
        if (!Takes(property, type, backing is not null && accessor is { IsPublic: true }))
            return null;
        return backing is null
            ? new(property.Name, type, property.GetValue, property.SetValue)
            : new(property.Name, type, backing.GetValue, backing.SetValue);
    }

    private static bool Takes(MemberInfo member, Type type, bool byDefault)
    {
        if (!member.IsDefined(typeof(SerializedAttribute)))
            return byDefault && !member.IsDefined(typeof(NotSerializedAttribute)) && IsSupported(type);
        if (!IsSupported(type))
            throw new NotSupportedException(
                $"{member.DeclaringType?.Name}.{member.Name}: a {type.Name} cannot be serialised."
            );
        return true;
    }

    private static string Bare(string name) => (name is ['m', '_', .. var rest] ? rest : name).Replace("_", "");
}
