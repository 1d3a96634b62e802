using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// Reads the JSON of a template or scene into dormant objects: first every object and component, then the fields,
/// so that a field can refer to anything in the tree.
/// </summary>
internal sealed class TreeReader(AssetSource source)
{
    private readonly ValueReader _values = new(source);
    private readonly List<(SceneObject Object, JsonElement Json)> _nodes = [];

    public static SceneObject Read(AssetSource source)
    {
        var reader = new TreeReader(source);
        var root = reader.Shape(source.Json, null);
        foreach (var (target, json) in reader._nodes)
            reader.Fill(target, json);
        reader._values.AnnounceLoaded();
        return root;
    }

    private static bool IsComponent(JsonProperty property) => property.Name is [var first, ..] && char.IsUpper(first);

    private static string Place(Transform? node, string key) => node is null ? key : $"{node.Path}: {key}";

    private SceneObject Shape(JsonElement json, Transform? parent)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw _values.Error(Place(parent, "object"), ShortForms.Expected("{ ... }", json).Message);
        var target = NewObject(json, parent);
        Extend(target, json);
        return target;
    }

    private SceneObject NewObject(JsonElement json, Transform? parent)
    {
        var target = json.TryGetProperty("include", out var included)
            ? new Copier().CopyTree(Value<Template>(included, parent, "include").Root)
            : new SceneObject("Object", new Transform());
        if (json.TryGetProperty("name", out var name))
            target.Name = Value<string>(name, parent, "name");
        else if (parent is null)
            target.Name = source.Name;
        if (parent is not null && included.ValueKind == JsonValueKind.Undefined)
            target.Layer = parent.SceneObject.Layer;
        target.Transform.Link(parent);
        return target;
    }

    private void Extend(SceneObject target, JsonElement json)
    {
        _nodes.Add((target, json));
        if (json.TryGetProperty("layer", out var layer))
            target.Layer = ReadLayer(layer, target.Transform);
        foreach (var property in json.EnumerateObject().Where(IsComponent))
        {
            var component = ComponentFor(target, property.Name);
            if (property.Value.ValueKind == JsonValueKind.Null)
                component.DestroyNow();
        }
        if (json.TryGetProperty("overrides", out var overrides))
            Override(target.Transform, overrides);
        if (!json.TryGetProperty("children", out var children))
            return;
        if (children.ValueKind != JsonValueKind.Array)
            throw _values.Error(Place(target.Transform, "children"), "expected a list");
        foreach (var child in children.EnumerateArray())
            Shape(child, target.Transform);
    }

    private void Override(Transform root, JsonElement overrides)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw _values.Error(Place(root, "overrides"), "expected paths with objects");
        foreach (var entry in overrides.EnumerateObject())
        {
            var place = Place(root, $"overrides.{entry.Name}");
            var target = root.Find(entry.Name)?.SceneObject ?? throw _values.Error(place, "there is no such object");
            if (entry.Value.ValueKind == JsonValueKind.Null)
                target.DestroyNow();
            else if (
                entry.Value.ValueKind != JsonValueKind.Object
                || entry.Value.EnumerateObject().Any(key => key.Name is "name" or "include")
            )
                throw _values.Error(place, "expected null, or an object without \"name\" and \"include\"");
            else
                Extend(target, entry.Value);
        }
    }

    /// <summary>The component that a key such as "AudioSource" or "AudioSource#2" stands for, added if need be.</summary>
    private Component ComponentFor(SceneObject target, string key)
    {
        try
        {
            var (name, rank) =
                key.Split('#') is [var bare, var digits] && int.TryParse(digits, out var n) ? (bare, n) : (key, 1);
            if (TypeCatalog.Find(name) is not { IsAbstract: false } type || !type.IsSubclassOf(typeof(Component)))
                throw new FormatException("there is no such component");
            var present = target.Components.ToArray().Where(component => component.GetType() == type).ToArray();
            if (rank < 1 || rank > present.Length + 1)
                throw new FormatException($"the next {name} would be #{present.Length + 1}");
            return rank <= present.Length ? present[rank - 1] : target.Attach(SceneObject.NewComponent(type));
        }
        catch (Exception exception) when (exception is FormatException or MissingMethodException)
        {
            throw _values.Error(Place(target.Transform, key), exception.Message);
        }
    }

    private void Fill(SceneObject target, JsonElement json)
    {
        var transform = _values.Holder = target.Transform;
        // Components go first: a kind of transform needs its own fields before it can take a position.
        foreach (var property in json.EnumerateObject().OrderByDescending(IsComponent))
        {
            var (key, value) = (property.Name, property.Value);
            switch (key)
            {
                case "name" or "include" or "layer" or "overrides" or "children":
                    break;
                case "tag":
                    target.Tag = Value<string>(value, transform, key);
                    break;
                case "active":
                    target.ActiveSelf = Value<bool>(value, transform, key);
                    break;
                case "position":
                    transform.LocalPosition = Value<Vector3>(value, transform, key);
                    break;
                case "rotation":
                    transform.LocalRotation = Value<Quaternion>(value, transform, key);
                    break;
                case "scale":
                    transform.LocalScale = Value<Vector3>(value, transform, key);
                    break;
                case var _ when !IsComponent(property):
                    throw _values.Error(
                        Place(transform, key),
                        "an object has no such key (components start with a capital)"
                    );
                case var _ when value.ValueKind != JsonValueKind.Null:
                    _values.ReadMembers(value, ComponentFor(target, key), Place(transform, key));
                    break;
            }
        }
    }

    private int ReadLayer(JsonElement json, Transform node)
    {
        var layer =
            json.ValueKind == JsonValueKind.String ? Layers.Find(json.ToString()) : Value<int>(json, node, "layer");
        return layer is >= 0 and < Layers.Count
            ? layer
            : throw _values.Error(Place(node, "layer"), $"there is no layer {json}");
    }

    private T Value<T>(JsonElement json, Transform? node, string key) =>
        _values.Read(json, typeof(T), null, Place(node, key)) is T value
            ? value
            : throw _values.Error(Place(node, key), "must not be null");
}
