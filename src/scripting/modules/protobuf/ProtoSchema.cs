/*
 * Parses proto2 sources and keeps their types for lookup by full name. Load lets the parser
 * resolve imports through this object's own IFileSystem methods, checks the whole result, and only
 * then fills the three dictionaries. The fields it creates hold this schema and look up their
 * message or enum type at each use, so types may refer to each other in any order and a replaced
 * type is picked up by fields that name it.
 */
using Google.Protobuf.Reflection;

namespace Lanes.Scripting;

/// <summary>The message and enumeration types that scripts have loaded, by their full names.</summary>
internal sealed class ProtoSchema : IFileSystem
{
    private readonly Dictionary<string, string> _sources = [];
    private readonly Dictionary<string, ProtoMessageType> _messages = [];
    private readonly Dictionary<string, Dictionary<string, int>> _enums = [];

    /// <summary>
    /// Type names inside a parsed schema may start with a dot, as in .game.Item, while the keys
    /// here have none.
    /// </summary>
    public ProtoMessageType Message(string name) =>
        _messages.GetValueOrDefault(name.TrimStart('.'))
        ?? throw new LuaException($"no message type '{name}' is loaded");

    public Dictionary<string, int> Enum(string name) =>
        _enums.GetValueOrDefault(name.TrimStart('.')) ?? throw new LuaException($"no enum type '{name}' is loaded");

    /// <summary>A schema that is refused changes nothing. Types of the same name are replaced.</summary>
    public void Load(string source, string fileName)
    {
        var files = new FileDescriptorSet { FileSystem = this };
        files.AddImportPath("");
        if (!files.Add(fileName, includeInOutput: true, new StringReader(source)))
            throw new LuaException($"'{fileName}' is no name for a schema");
        files.Process();
        if (files.GetErrors().FirstOrDefault(error => error.IsError) is { } first)
            throw new LuaException($"{first.File}:{first.LineNumber}:{first.ColumnNumber}: {first.Message}");

        // Nested messages are in this list too, so the group check below reaches them at any
        // depth.
        List<(string Scope, DescriptorProto Type)> messages =
        [
            .. files.Files.SelectMany(file => Flatten(file.Package, file.MessageTypes)),
        ];
        // ProtoField.WireType has no case for a group and would treat it as a varint, so groups
        // are kept out here.
        if (
            files.Files.Any(file => file.Syntax is not ("" or "proto2"))
            || messages.Any(message => message.Type.Fields.Any(IsGroup))
        )
            throw new LuaException($"{fileName}: only proto2 without groups is supported");

        // From here on state changes, so every check that can refuse the schema belongs above. The
        // stored source is what a later import of this name reads.
        _sources[fileName] = source;
        foreach (FileDescriptorProto file in files.Files)
            AddEnums(file.Package, file.EnumTypes);
        // An enum declared inside a message is scoped by that message's full name.
        foreach ((string name, DescriptorProto type) in messages)
            AddEnums(name, type.EnumTypes);
        foreach ((string name, DescriptorProto type) in messages)
            _messages[name] = new ProtoMessageType(
                name,
                type.Fields.Select(field => new ProtoField(field, name, this))
            );
    }

    // An import finds the schemas loaded before it, and never a file.
    bool IFileSystem.Exists(string path) => _sources.ContainsKey(path);

    TextReader IFileSystem.OpenText(string path) => new StringReader(_sources[path]);

    private static bool IsGroup(FieldDescriptorProto field) => field.type == FieldDescriptorProto.Type.TypeGroup;

    private static string Qualify(string scope, string name) => scope.Length == 0 ? name : $"{scope}.{name}";

    /// <summary>
    /// Yields each message before the ones nested in it: for package a, a message B with C inside
    /// gives a.B, then a.B.C.
    /// </summary>
    private static IEnumerable<(string Name, DescriptorProto Type)> Flatten(
        string scope,
        List<DescriptorProto> types
    ) =>
        types.SelectMany(type =>
            Flatten(Qualify(scope, type.Name), type.NestedTypes).Prepend((Qualify(scope, type.Name), type))
        );

    private void AddEnums(string scope, List<EnumDescriptorProto> types)
    {
        foreach (EnumDescriptorProto type in types)
            _enums[Qualify(scope, type.Name)] = type.Values.ToDictionary(value => value.Name, value => value.Number);
    }
}
