namespace Lanes.Battle.Tests;

/// <summary>A test that shows what a buff type does. <see cref="BuffEngineTests"/> insists on one for every type.</summary>
public sealed class BuffFactAttribute(params eBuffType[] types) : FactAttribute
{
    public IReadOnlyList<eBuffType> Types => types;
}
