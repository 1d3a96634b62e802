namespace Game.Launcher;

public sealed partial class GameConfig
{
    /// <summary>The "key=value" lines of a configuration's text, in order.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Entries(string text) =>
        text.Split('\r', '\n')
            .Select(line => line.Split('=', 2))
            .Where(parts => parts is [{ Length: > 0 }, _])
            .Select(parts => KeyValuePair.Create(parts[0], parts[1]));
}
