using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>Preferences in a JSON file that is replaced whole, so a kill during a write leaves the old one.</summary>
public sealed class PreferenceFile(string path) : IPreferenceStore
{
    public Dictionary<string, string> Read()
    {
        if (!File.Exists(path))
            return [];
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? [];
        }
        catch (JsonException)
        {
            File.Move(path, path + ".damaged", overwrite: true);
            EngineLog.Warning($"{path} is damaged and was set aside.");
            return [];
        }
    }

    public void Write(IReadOnlyDictionary<string, string> values)
    {
        new FileInfo(path).Directory?.Create();
        var draft = path + ".new";
        using (var stream = File.Create(draft))
        {
            // Accounts are remembered here too.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            JsonSerializer.Serialize(stream, values);
            stream.Flush(flushToDisk: true);
        }
        File.Move(draft, path, overwrite: true);
    }
}
