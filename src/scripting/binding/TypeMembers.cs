/*
 * Finds what scripts may use on one host type and groups it into overload sets by name. Reflection
 * runs on first use and fills one lookup, already filtered by AccessPolicy, which the queries for
 * methods, fields and events share. Properties and indexers are reached through their accessor
 * methods, and fields through overloads that read or write them, so a caller gets an OverloadSet
 * in either case. An instance serves one side of the type; operators, being static, are fetched
 * through a second instance made for the static side.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Lanes.Scripting;

/// <summary>One side of a type as scripts see it: the members of its instances, or its static members.</summary>
internal sealed class TypeMembers(Type type, bool isStatic, ExtensionTable extensions)
{
    public const string Getter = "get_";
    public const string Setter = "set_";

    /// <summary>
    /// A null is stored too, so a name without an operator is searched for only once.
    /// </summary>
    private readonly Dictionary<string, OverloadSet?> _operators = [];
    private readonly bool _isOpaque = AccessPolicy.IsOpaque(type);

    public Type Type => type;

    public OverloadSet? ItemGetter => field ??= Methods(Getter + IndexerName);

    public OverloadSet? ItemSetter => field ??= Methods(Setter + IndexerName);

    /// <summary>Calls an instance that is a delegate.</summary>
    public OverloadSet? Invoker =>
        field ??=
            type.IsSubclassOf(typeof(Delegate)) && type.GetMethod(nameof(Action.Invoke)) is { } invoke
                ? OverloadSet.Of(type.Name, Overload.Of(invoke))
                : null;

    public OverloadSet? Constructors => field ??= OverloadSet.Of(type.Name, FindConstructors());

    /// <summary>
    /// C# records an indexer's name in this attribute. For string it is "Chars", so the getter
    /// sought is get_Chars.
    /// </summary>
    private string IndexerName => type.GetCustomAttribute<DefaultMemberAttribute>()?.MemberName ?? "Item";

    /// <summary>The nearest declaration comes first; what an interface adds comes last.</summary>
    private ILookup<string, MemberInfo> ByName =>
        field ??= FindMembers().Where(AccessPolicy.IsVisible).ToLookup(member => member.Name);

    /// <summary>
    /// The type's own methods come before extensions. An opaque type gets neither, since
    /// FindMembers gives nothing for it.
    /// </summary>
    public OverloadSet? Methods(string name)
    {
        IEnumerable<MethodInfo> methods = ByName[name].OfType<MethodInfo>();
        if (!_isOpaque)
            methods = methods.Concat(isStatic ? extensions.FindStatic(type, name) : extensions.Find(type, name));
        return OverloadSet.Of(Qualified(name), methods.Select(Overload.Of));
    }

    /// <summary>
    /// Constants and enumeration members are static literal fields, so GetValue needs no instance,
    /// and the instance side finds none.
    /// </summary>
    public object? Constant(string name) =>
        Field(name) is { IsLiteral: true } constant ? constant.GetValue(null) : null;

    public bool IsEvent(string name) => ByName[name].FirstOrDefault() is EventInfo;

    /// <summary>
    /// A field goes before an accessor. One whose type cannot cross counts as no field, and the
    /// search goes on to get_ plus the name.
    /// </summary>
    public OverloadSet? Reader(string name) =>
        Field(name) is { } field ? OverloadSet.Of(Qualified(name), Overload.Reading(field)) : Methods(Getter + name);

    /// <summary>
    /// A readonly or constant field fails the pattern, which leaves only a set_ method of that
    /// name.
    /// </summary>
    public OverloadSet? Writer(string name) =>
        Field(name) is { IsInitOnly: false, IsLiteral: false } field
            ? OverloadSet.Of(Qualified(name), Overload.Writing(field))
            : Methods(Setter + name);

    /// <summary>
    /// The name is the full method name, such as op_Addition, because no prefix is added here.
    /// </summary>
    public OverloadSet? Operator(string name)
    {
        if (!_operators.TryGetValue(name, out OverloadSet? found))
            _operators[name] = found = new TypeMembers(type, isStatic: true, extensions).Methods(name);
        return found;
    }

    private string Qualified(string name) => $"{type.Name}.{name}";

    private FieldInfo? Field(string name) =>
        ByName[name].FirstOrDefault() is FieldInfo field && AccessPolicy.CanCross(field.FieldType) ? field : null;

    private IEnumerable<MemberInfo> FindMembers()
    {
        if (_isOpaque)
            return [];
        // Without FlattenHierarchy, reflection would leave out the static members of base classes.
        if (isStatic)
            return type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);

        // A hidden class is often known only by its interfaces, which it may implement explicitly.
        MemberInfo[] own = type.GetMembers(BindingFlags.Public | BindingFlags.Instance);
        // A name the type has itself shuts out all interface members of that name, even with other
        // parameters: a public Add(int) hides an interface's Add(object).
        HashSet<string> taken = [.. own.Select(member => member.Name)];
        IEnumerable<MemberInfo> inherited = type.GetInterfaces()
            .Where(contract => !AccessPolicy.IsOpaque(contract))
            .SelectMany(contract => contract.GetMembers(BindingFlags.Public | BindingFlags.Instance));
        return own.Concat(inherited.Where(member => !taken.Contains(member.Name)));
    }

    private IEnumerable<Overload?> FindConstructors()
    {
        // Interfaces and static classes count as abstract as well, so they offer no constructors.
        if (_isOpaque || type.IsAbstract)
            return [];
        IEnumerable<Overload?> declared = type.GetConstructors().Select(Overload.Of);
        // Reflection does not list a struct's implicit parameterless constructor, so an overload
        // that makes the default value is added.
        return type.IsValueType ? declared.Append(new Overload([], _ => Expression.New(type))) : declared;
    }
}
