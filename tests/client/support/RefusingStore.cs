using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>Preferences whose saves fail, as on a full disk; the file is read as the game's own.</summary>
internal sealed class RefusingStore(PreferenceFile file) : IPreferenceStore
{
    public Dictionary<string, string> Read() => file.Read();

    public PreferenceState State => file.State;

    public PreferenceDamage? Damage => file.Damage;

    public void Write(IReadOnlyDictionary<string, string> values) =>
        throw new IOException($"The preferences {file.FilePath} could not be written: No space left on device.");
}
