using System.Collections.Frozen;

namespace Lanes.Runtime;

/// <summary>Where the preferences rest between runs.</summary>
public interface IPreferenceStore
{
    Dictionary<string, string> Read();

    /// <summary>What the last <see cref="Read"/> found.</summary>
    PreferenceState State => PreferenceState.Whole;

    /// <summary>What was wrong with the file at the last <see cref="Read"/>; null when nothing was.</summary>
    PreferenceDamage? Damage => null;

    /// <summary>The entries of the last <see cref="Read"/> that were kept as found, though the file did not vouch for them.</summary>
    IReadOnlySet<string> Unproven => FrozenSet<string>.Empty;

    void Write(IReadOnlyDictionary<string, string> values);
}

public sealed class MemoryPreferences : IPreferenceStore
{
    private Dictionary<string, string> _values = [];

    public Dictionary<string, string> Read() => new(_values);

    public void Write(IReadOnlyDictionary<string, string> values) => _values = new(values);
}
