/*
 * Gives Lua the functions through which it reaches host types: member lookup, construction, calls,
 * operators, equality and text. The constructor passes them to Binder.lua and keeps the two
 * functions that come back. Expose registers the static side of a type under a script name, while
 * MetatableOf builds the instance side when it is first asked for. Both kinds of side are
 * TypeMembers in one list, and Lua sends back a side's index when it asks about a member,
 * constructs an object or wants the type.
 */
namespace Lanes.Scripting;

/// <summary>
/// Makes host types usable from Lua. The metatables are built by Binder.lua, which asks here once for each name that
/// a script uses and remembers the answer.
/// </summary>
internal sealed partial class Binder
{
    /// <summary>
    /// Lua evaluates a &gt; b as b &lt; a, and &gt;= likewise, so the two less-than operators cover
    /// all four comparisons. Equality goes through AreEqual instead.
    /// </summary>
    private static readonly (string Metamethod, string Method, int Operands)[] Operators =
    [
        ("__add", "op_Addition", 2),
        ("__sub", "op_Subtraction", 2),
        ("__mul", "op_Multiply", 2),
        ("__div", "op_Division", 2),
        ("__mod", "op_Modulus", 2),
        ("__unm", "op_UnaryNegation", 1),
        ("__lt", "op_LessThan", 2),
        ("__le", "op_LessThanOrEqual", 2),
    ];

    private readonly ExtensionTable _extensions = new();

    /// <summary>Lua names a side of a type by its place in this list.</summary>
    private readonly List<TypeMembers> _sides = [];
    /// <summary>
    /// Keyed by exact runtime type. MembersOf indexes it directly, so InstancesOf must have run for
    /// a type before a script uses one of its objects; ObjectStore sees to that by asking for the
    /// metatable when it makes a handle.
    /// </summary>
    private readonly Dictionary<Type, (TypeMembers Members, int Metatable)> _instances = [];
    private readonly LuaFunction _newMetatable;
    private readonly LuaFunction _expose;

    public Binder(LuaEnv env, string rootName)
    {
        using LuaTable host = env.NewTable();
        (string, HostFunction)[] functions =
        [
            ("collect", env.Objects.Collect),
            ("describe", DescribeMember),
            ("construct", Construct),
            ("typeOf", TypeOf),
            ("invoke", Invoke),
            ("equals", AreEqual),
            ("toString", ToText),
            ("getItem", GetItem),
            ("setItem", SetItem),
            ("refuseWrite", RefuseWrite),
            ("count", Count),
            ("iterate", Iterate),
            ("step", Step),
        ];
        foreach ((string name, HostFunction function) in functions)
            host.Set(name, env.NewFunction(function));

        using LuaTable operators = env.NewTable();
        foreach ((string metamethod, string method, int operands) in Operators)
            operators.Set(metamethod, env.NewFunction(stack => Operate(stack, method, operands)));

        using LuaTable exports = env.RunBuiltIn("Binder.lua", host, operators, rootName);
        _newMetatable = exports.Expect<LuaFunction>("newMetatable");
        _expose = exports.Expect<LuaFunction>("expose");
    }

    public void Expose(string scriptName, Type type)
    {
        if (AccessPolicy.IsOpaque(type) || type.ContainsGenericParameters || !AccessPolicy.CanCross(type))
            throw new ArgumentException($"{type} cannot be exposed to scripts.", nameof(type));

        _expose.Invoke(scriptName, AddSide(type, isStatic: true));
        _extensions.Add(type);
        // Nested types that cannot be exposed are filtered out first, because the recursive call
        // would throw for them. A type exposed as Map with a public nested type Cell also gives
        // Map.Cell.
        foreach (Type nested in type.GetNestedTypes().Where(IsExposable))
            Expose($"{scriptName}.{nested.Name}", nested);

        static bool IsExposable(Type nested) =>
            !nested.IsSpecialName
            && !nested.ContainsGenericParameters
            && AccessPolicy.CanCross(nested)
            && !AccessPolicy.IsOpaque(nested);
    }

    public int MetatableOf(Type type) => InstancesOf(type).Metatable;

    /// <summary>
    /// Equals lets two handles to equal structs count as equal. A null on the left gives false,
    /// even against another null.
    /// </summary>
    private static int AreEqual(LuaStack stack) => Result(stack, stack.ToObject(1)?.Equals(stack.ToObject(2)) ?? false);

    private static int ToText(LuaStack stack) =>
        Result(
            stack,
            stack.ToObject(1) is { } target
                ? Convert.ToString(target, System.Globalization.CultureInfo.InvariantCulture) ?? ""
                : "null"
        );

    private static int Result<T>(LuaStack stack, T value)
    {
        stack.Push(value);
        return 1;
    }

    private static object Self(LuaStack stack) =>
        stack.ToObject(1) ?? throw new LuaException($"attempt to use {stack.Describe(1)}");

    private static void PushCaller(LuaStack stack, OverloadSet? overloads)
    {
        if (overloads is null)
            stack.PushNil();
        else
            stack.Env.PushFunction(stack, overloads.Call);
    }

    private int AddSide(Type type, bool isStatic)
    {
        // Sides are appended and never removed, so an index that Lua remembers stays valid.
        _sides.Add(new TypeMembers(type, isStatic, _extensions));
        return _sides.Count - 1;
    }

    private TypeMembers MembersOf(object target) => _instances[target.GetType()].Members;

    private (TypeMembers Members, int Metatable) InstancesOf(Type type)
    {
        if (_instances.TryGetValue(type, out var known))
            return known;

        // Not through Invoke: a script that has just disposed the environment may still be handed objects.
        int side = AddSide(type, isStatic: false);
        LuaStack stack = _newMetatable.Env.Running;
        stack.Reserve(8);
        stack.Push(_newMetatable).Push(side).Push(type.Name);
        // The call replaces the function and its two arguments with one metatable, which Pin turns
        // into the number that ObjectStore pushes it by. The type is recorded last, so a call that
        // throws leaves it unknown.
        stack.Env.Call(stack, arguments: 2, results: 1);
        return _instances[type] = (_sides[side], stack.Pin());
    }

    /// <summary>Takes the first argument off the stack, as the number of a side.</summary>
    private TypeMembers TakeSide(LuaStack stack)
    {
        TypeMembers side = _sides[stack.ReadChecked<int>(1)];
        // The remaining values move down by one, so a member name or the first constructor
        // argument is now at 1, where Overload starts to read.
        stack.Remove(1);
        return side;
    }

    /// <summary>(side, name) → method or constant, reader, writer, whether it is an event</summary>
    private int DescribeMember(LuaStack stack)
    {
        TypeMembers side = TakeSide(stack);
        string name = stack.ToText(1);
        // A constant is a single result. Anything else gives four, with nil for a missing part so
        // that the others keep their positions.
        if (side.Constant(name) is { } constant)
            return Result(stack, constant);

        PushCaller(stack, side.Methods(name));
        PushCaller(stack, side.Reader(name));
        PushCaller(stack, side.Writer(name));
        stack.PushBoolean(side.IsEvent(name));
        return 4;
    }

    private int Construct(LuaStack stack)
    {
        TypeMembers side = TakeSide(stack);
        return side.Constructors?.Call(stack)
            ?? throw new LuaException($"{side.Type.Name} has no constructor for scripts");
    }

    private int TypeOf(LuaStack stack) => Result(stack, TakeSide(stack).Type);

    private int RefuseWrite(LuaStack stack) => throw NotWritable(TakeSide(stack), stack, key: 1);

    private static LuaException NotWritable(TypeMembers side, LuaStack stack, int key) =>
        new($"{side.Type.Name} has no writable member '{stack.ToText(key)}'");

    private int Invoke(LuaStack stack) =>
        MembersOf(Self(stack)).Invoker?.Call(stack) ?? throw new LuaException($"attempt to call a {stack.Describe(1)}");

    /// <summary>The operator may be declared by either operand's type.</summary>
    private int Operate(LuaStack stack, string name, int operands)
    {
        // Choose counts everything up to Top as arguments, so the second copy would be one too
        // many for op_UnaryNegation.
        stack.Top = operands; // Lua passes a lone operand twice.
        for (int operand = 1; operand <= stack.Top; operand++)
        {
            // Choose returns null where Call would throw, so an operand whose type has no fitting
            // overload passes the turn to the next. Both operands stay in place, and an overload
            // found through the second still reads them in order.
            if (
                stack.ToObject(operand) is { } target
                && MembersOf(target).Operator(name)?.Choose(stack) is { } overload
            )
                return overload.Call(stack);
        }
        throw new LuaException(
            $"no {name} for {string.Join(" and ", Enumerable.Range(1, stack.Top).Select(stack.Describe))}"
        );
    }
}
