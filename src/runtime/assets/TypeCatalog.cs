using System.Reflection;

namespace Lanes.Runtime;

/// <summary>The components, assets and asset kinds that content may name: the engine's, and those of registered assemblies.</summary>
public static class TypeCatalog
{
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, Type> ByFullName = [];
    private static readonly Dictionary<string, List<Type>> ByBareName = [];
    private static readonly List<AssetKind> AllKinds = [];

    static TypeCatalog() => Register(typeof(TypeCatalog).Assembly);

    internal static IReadOnlyList<AssetKind> Kinds => AllKinds;

    public static void Register(Assembly assembly)
    {
        if (!Assemblies.Add(assembly))
            return;
        foreach (var named in assembly.GetCustomAttributes<LayerAttribute>())
            Layers.Define(named.Layer, named.Name);
        foreach (var type in assembly.GetTypes().Where(type => !type.ContainsGenericParameters))
        {
            if (type.IsSubclassOf(typeof(AssetKind)) && !type.IsAbstract)
                AllKinds.Add((AssetKind)SerialType.Create(type));
            if (!type.IsSubclassOf(typeof(EngineObject)) && !type.IsDefined(typeof(ChosenByTypeAttribute)))
                continue;
            ByFullName[NameOf(type)] = type;
            ByBareName[type.Name] = [.. ByBareName.GetValueOrDefault(type.Name, []), type];
        }
    }

    /// <summary>By its full name, or by its bare name when no other type has it.</summary>
    /// <exception cref="FormatException">The name is ambiguous.</exception>
    public static Type? Find(string name) =>
        ByFullName.GetValueOrDefault(name)
        ?? ByBareName.GetValueOrDefault(name) switch
        {
            null => null,
            [var only] => only,
            var several => throw new FormatException(
                $"\"{name}\" could be {string.Join(" or ", several.Select(NameOf))}"
            ),
        };

    internal static string NameOf(Type type) => type.FullName ?? type.Name;
}
