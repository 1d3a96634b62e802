namespace Lanes.Client;

/// <summary>What a <see cref="Variant"/> holds. The integer kinds, and then the floating kinds, lie together.</summary>
public enum VariantType
{
    Unknown,
    Bool,
    Int8,
    Int16,
    Int32,
    Int64,
    UInt8,
    UInt16,
    UInt32,
    UInt64,
    Float,
    Double,
    String,
    Object,
}
