/*
 * Resolves the references and event calls that JSON writes as text. ReadReference sends asset
 * types to the source and other types to FindObject, which follows a path from Holder or takes the
 * root of another template. ReadEvent builds its calls through ReadCall, which finds the target in
 * the same way and then looks for an overload that fits. Holder must be set before a path is read:
 * while it is null, every path without "@" fails as not found.
 */
using System.Text.Json;

namespace Lanes.Runtime;

internal sealed partial class ValueReader
{
    /// <summary>The object whose fields are being read: paths start from it.</summary>
    public Transform? Holder { get; set; }

    // "name" is an asset; "a/b", "../c" and "/d" are objects of the tree; "@name" is another template's root.
    // An object may be followed by ":Type" to choose one of its components.
    private EngineObject ReadReference(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw ShortForms.Expected($"the name or path of a {type.Name}", json);
        var text = json.ToString();
        // This comes before the split at the colon, so for an asset field a colon is part of the
        // name.
        if (type.IsAssignableTo(typeof(Asset)))
            return source.Find(text.TrimStart('@'), type, field);

        var (path, wanted) = text.Split(':', 2) is [var before, var typeName]
            ? (before, TypeCatalog.Find(typeName) ?? throw new FormatException($"there is no type \"{typeName}\""))
            : (text, type);
        // The type after the colon may only narrow the field's own type.
        if (!wanted.IsAssignableTo(type))
            throw new FormatException($"a {wanted.Name} is no {type.Name}");
        // Reached when the field's type is wider than Asset, such as EngineObject for a call's
        // target, and the text names an asset type after the colon.
        if (wanted.IsAssignableTo(typeof(Asset)))
            return source.Find(path.TrimStart('@'), wanted, field);

        var owner = FindObject(path, field);
        // A field that accepts a SceneObject gets the object itself; its components are searched
        // only otherwise.
        return wanted.IsInstanceOfType(owner)
            ? owner
            : owner.GetComponent(wanted) ?? throw new FormatException($"\"{path}\" has no {wanted.Name}");
    }

    private SceneObject FindObject(string path, string field)
    {
        if (path is ['@', .. var template])
            return ((Template)source.Find(template, typeof(Template), field)).Root;
        var found = path is ['/', .. var fromRoot] ? Holder?.Root.Find(fromRoot) : Holder?.Find(path);
        return found?.SceneObject ?? throw new FormatException($"there is no object at \"{path}\"");
    }

    private BoundEventBase ReadEvent(JsonElement json, BoundEventBase target, string field)
    {
        JsonElement[] calls = json.ValueKind == JsonValueKind.Array ? [.. json.EnumerateArray()] : [json];
        // The calls read here replace those that the event had; a single object counts as a list
        // of one.
        target.Calls = [.. calls.Select(call => ReadCall(call, target.GetType(), field))];
        return target;
    }

    private BoundCall ReadCall(JsonElement json, Type eventType, string field)
    {
        // Unknown names are refused, so a misspelt "argument" gives an error instead of a call
        // that lacks it.
        if (
            json.ValueKind != JsonValueKind.Object
            || !json.TryGetProperty("method", out var method)
            || json.EnumerateObject().Any(property => property.Name is not ("target" or "method" or "argument"))
        )
            throw ShortForms.Expected("a target, a method and perhaps an argument", json);

        var named = json.TryGetProperty("target", out var path)
            ? ReadReference(path, typeof(EngineObject), field)
            : FindObject(".", field);
        // The object is tried before its components, and the first overload that fits wins.
        EngineObject[] candidates = named is SceneObject owner ? [owner, .. owner.Components] : [named];
        var hasArgument = json.TryGetProperty("argument", out var argument);
        // The type of the value that the event passes when invoked, or null if it passes none.
        var carried = eventType.GetMethod(nameof(BoundEvent.Invoke))?.GetParameters().FirstOrDefault()?.ParameterType;
        foreach (var candidate in candidates)
        {
            foreach (var (_, parameter) in NamedMethod.Overloads(candidate.GetType(), method.ToString()))
            {
                // A written argument needs an overload with a parameter. If it cannot be read as
                // that parameter's type, the error ends the search and later overloads are not
                // tried.
                if (hasArgument && parameter is not null)
                    return new(candidate, method.ToString(), Read(argument, parameter, null, $"{field}.argument"));
                // IsAssignableFrom(null) is false, so for an event that passes no value only a
                // method without parameters fits.
                if (!hasArgument && (parameter is null || parameter.IsAssignableFrom(carried)))
                    return new(candidate, method.ToString(), null);
            }
        }
        throw new FormatException($"{named.Name} has no method \"{method}\" that fits");
    }
}
