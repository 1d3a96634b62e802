namespace Lanes.Runtime;

/// <summary>Names a layer from the moment its assembly joins the <see cref="TypeCatalog"/>, for the builder too.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LayerAttribute(int layer, string name) : Attribute
{
    public int Layer => layer;
    public string Name => name;
}

/// <summary>The 32 layers that an object can be on, and the masks by which cameras and rays choose among them.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;
    public const int Everything = ~0;

    private static readonly Dictionary<string, int> Named = new() { ["Default"] = Default, ["UI"] = UI };

    public static void Define(int layer, string name) => Named[name] = Checked(layer);

    /// <summary>The layer of that name, or -1.</summary>
    public static int Find(string name) => Named.GetValueOrDefault(name, -1);

    public static int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
            if (Named.TryGetValue(name, out var layer))
                mask |= 1 << layer;
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    internal static int Checked(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(null, $"There is no layer {layer}.");
}
