namespace BattleManager;

/// <summary>Reads the tunables of <see cref="FightConstConfig"/>.</summary>
public static class FightConst
{
    /// <summary>Every value, to be read only; none when the tunable is missing.</summary>
    public static float[] Values(string name) => FightConstConfig.Instance.GetData(name)?.Value ?? [];

    /// <summary>The first value. A missing one is logged as an error and counts as 0.</summary>
    public static float Float(string name)
    {
        if (Values(name) is [var first, ..])
            return first;

        VNLog.Error($"The fight constant {name} has no value.");
        return 0f;
    }

    /// <summary>The first value, truncated.</summary>
    public static int Int(string name) => (int)Float(name);

    /// <summary>The first value of a tunable without which no battle can be built.</summary>
    public static float Require(string name) =>
        Values(name) is [var first, ..]
            ? first
            : throw new InvalidDataException($"The fight constant {name} has no value.");
}
