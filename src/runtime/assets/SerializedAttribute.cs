namespace Lanes.Runtime;

/// <summary>
/// Makes a member part of templates and of copies. Public fields, and public settable properties with a
/// compiler-made backing field, are part of them without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute;

/// <summary>Keeps a public member out of templates and copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;

/// <summary>Told when its serialised members have been read or copied, before any wake call.</summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}
