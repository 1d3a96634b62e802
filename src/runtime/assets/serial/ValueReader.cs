/*
 * Builds values of a given type from JSON, going down through records, collections, events and
 * references. Read wraps ReadValue, which tries the possible forms in a fixed order, and turns
 * failures into an AssetException with the field's path. ReadMembers fills an object that already
 * exists and notes it in _loaded if it implements IAfterLoad. Whoever calls Read or ReadMembers
 * directly must call AnnounceLoaded once everything is read; ReadWhole does this itself.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>Turns JSON into serialised values. Every error names the file and the field.</summary>
internal sealed partial class ValueReader(AssetSource source)
{
    private const string TypeKey = "type";

    private readonly List<IAfterLoad> _loaded = [];

    /// <summary>Reads a value that stands alone, and tells those in it who want to know.</summary>
    public object? ReadWhole(JsonElement json, Type type, string field)
    {
        var value = Read(json, type, null, field);
        AnnounceLoaded();
        return value;
    }

    public void AnnounceLoaded()
    {
        // A listener must not read more through this reader: adding to the list during the loop
        // would make the loop throw.
        foreach (var listener in _loaded)
            listener.OnAfterLoad();
        // Without this, the next call would announce the same objects again.
        _loaded.Clear();
    }

    /// <summary>A record keeps, from <paramref name="current"/>, the members that the JSON leaves out.</summary>
    public object? Read(JsonElement json, Type type, object? current, string field)
    {
        try
        {
            return ReadValue(json, type, current, field);
        }
        catch (Exception exception) when (exception is not AssetException)
        {
            // An AssetException from deeper down passes through unchanged, so the message keeps
            // the innermost path. GetBaseException takes the real cause out of the wrapper that
            // reflection puts around errors thrown in FromJson.
            throw Error(field, exception.GetBaseException().Message);
        }
    }

    public void ReadMembers(JsonElement json, object target, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(field, ShortForms.Expected($"the fields of a {target.GetType().Name}", json).Message);
        foreach (var property in json.EnumerateObject())
        {
            // ChosenType has already used this key to pick the class. For types without the
            // attribute, "type" is a field like any other.
            if (property.NameEquals(TypeKey) && target.GetType().IsDefined(typeof(ChosenByTypeAttribute)))
                continue;
            // The path grows with each level: "speed" at the top, "body.speed" inside "body".
            var place = field.Length == 0 ? property.Name : $"{field}.{property.Name}";
            var member =
                SerialType.Member(target.GetType(), property.Name) ?? throw NoSuchField(target.GetType(), place);
            // The present value goes along so that a nested record keeps what the JSON leaves out.
            // The result must be set back, because ReadRecord fills a copy and not the value
            // itself.
            member.Set(target, Read(property.Value, member.Type, member.Get(target), place));
        }
        if (target is IAfterLoad listener)
            _loaded.Add(listener);
    }

    public AssetException Error(string field, string message) => new($"{source.Place(field)}: {message}");

    private AssetException NoSuchField(Type type, string field) =>
        Error(
            field,
            $"no such field; {type.Name} has {string.Join(", ", SerialType.Members(type).Select(m => m.Name))}"
        );

    private object? ReadValue(JsonElement json, Type type, object? current, string field)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is accepted for classes and nullable values; for other value types it goes on to
        // the readers below.
        if (json.ValueKind == JsonValueKind.Null && (!type.IsValueType || underlying is not null))
            return null;
        type = underlying ?? type;

        if (ShortForms.Read(json, type) is { } plain)
            return plain;
        // A type with a public static FromJson that takes a JsonElement reads itself, ahead of the
        // general rules below.
        if (type.GetMethod("FromJson", BindingFlags.Public | BindingFlags.Static, [typeof(JsonElement)]) is { } ownForm)
            return ownForm.Invoke(null, [json]);
        if (type.IsAssignableTo(typeof(BoundEventBase)))
            return ReadEvent(json, (BoundEventBase)(current ?? SerialType.Create(type)), field);
        if (SerialType.ElementOf(type) is { } element)
            return ReadCollection(json, type, element, field);
        // An asset may be written out in place; everything else of the engine's is referred to.
        if (
            type.IsAssignableTo(typeof(EngineObject))
            && !(json.ValueKind == JsonValueKind.Object && type.IsSubclassOf(typeof(Asset)))
        )
            return ReadReference(json, type, field);
        // The present value is dropped, since it may be of another class of the family; members
        // left out keep the defaults of a new instance.
        if (type.IsDefined(typeof(ChosenByTypeAttribute)))
            return ReadRecord(json, ChosenType(json, type), null, field);
        // An asset written in place starts as a new one, not as a copy of the asset that the field
        // holds now.
        return ReadRecord(json, type, current is EngineObject ? null : current, field);
    }

    private static Type ChosenType(JsonElement json, Type family)
    {
        // Without a "type" the family itself is made, unless it is abstract.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(TypeKey, out var name))
            return family.IsAbstract ? throw ShortForms.Expected($"a {family.Name} with its \"type\"", json) : family;
        return TypeCatalog.Find(name.ToString()) is { IsAbstract: false } chosen && chosen.IsAssignableTo(family)
            ? chosen
            : throw new FormatException($"there is no {family.Name} of the type \"{name}\"");
    }

    private object ReadRecord(JsonElement json, Type type, object? current, string field)
    {
        // The present value may be a default that others share.
        var record = (current is null ? null : new Copier().CopyRecord(current)) ?? SerialType.Create(type);
        // Only structs have the list form; a list given for a class goes to ReadMembers, which
        // refuses it.
        if (json.ValueKind != JsonValueKind.Array || !type.IsValueType)
        {
            ReadMembers(json, record, field);
            return record;
        }
        var members = SerialType.Members(type);
        if (json.GetArrayLength() != members.Length)
            throw ShortForms.Expected($"[{string.Join(", ", members.Select(member => member.Name))}]", json);
        // Values go by position in the order of SerialType.Members: for a struct with the fields
        // Min and Max, [1, 5] sets Min to 1 and Max to 5. The struct is boxed, so each Set changes
        // this same box, which is then returned.
        foreach (var (i, member) in members.Index())
            member.Set(record, Read(json[i], member.Type, null, $"{field}[{i}]"));
        return record;
    }

    private object ReadCollection(JsonElement json, Type type, Type element, string field)
    {
        if (type.IsAssignableTo(typeof(IDictionary)))
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw ShortForms.Expected("names with values", json);
            var table = (IDictionary)SerialType.Create(type);
            // A name that occurs twice keeps its last value, where Add would throw. Entries are
            // read without a present value, so the table replaces the old one and is not merged
            // with it.
            foreach (var entry in json.EnumerateObject())
                table[entry.Name] = Read(entry.Value, element, null, $"{field}.{entry.Name}");
            return table;
        }

        if (json.ValueKind != JsonValueKind.Array)
            throw ShortForms.Expected("a list", json);
        var items = Array.CreateInstance(element, json.GetArrayLength());
        foreach (var (i, item) in json.EnumerateArray().Index())
            items.SetValue(Read(item, element, null, $"{field}[{i}]"), i);
        // The brackets make the array the one constructor argument; passed bare, an array of a
        // reference type would be taken as the list of arguments.
        return type.IsArray ? items : Activator.CreateInstance(type, [items])!;
    }
}
