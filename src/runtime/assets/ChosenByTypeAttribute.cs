namespace Lanes.Runtime;

/// <summary>Marks the serialisable base of a family: content picks one of its subclasses with the key "type".</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ChosenByTypeAttribute : Attribute;
