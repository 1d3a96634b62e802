namespace Lanes.Scripting;

/// <summary>A message of a loaded schema, with its fields in tag order.</summary>
internal sealed class ProtoMessageType
{
    private readonly Dictionary<long, ProtoField> _byTag;

    public ProtoMessageType(string name, IEnumerable<ProtoField> fields)
    {
        Name = name;
        Fields = [.. fields.OrderBy(field => field.Tag)];
        _byTag = Fields.ToDictionary(field => (long)field.Tag);
    }

    public string Name { get; }

    public ProtoField[] Fields { get; }

    public ProtoField? FieldOf(long tag) => _byTag.GetValueOrDefault(tag);
}
