using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanes.Desktop.Tests;

/// <summary>How often a real run writes the player's preferences.</summary>
public sealed class PreferenceSavingTests
{
    // The sound slider held and moved for 120 frames, four seconds, as the options screen sets it: the steps look at
    // the file after each frame and count the times that it changed.
    [Fact]
    public void DraggingTheVolumeWritesThePreferencesAtMostOnceASecond()
    {
        using var data = new TempFolder();
        string file = data.PathOf("preferences.json");
        string steps = $$"""
            local function contents()
                local kept = io.open([[{{file}}]], "rb")
                if not kept then return nil end
                local text = kept:read("a")
                kept:close()
                return text
            end
            local audio = Client.Engine.AudioManager.Instance
            -- From a saved file, so that only the drag is counted.
            Client.Preferences.Save()
            wait()
            local seen, writes = contents(), 0
            for frame = 1, 120 do
                audio:SetAudioVolume(frame / 120)
                wait()
                local now = contents()
                if now ~= seen then writes, seen = writes + 1, now end
            end
            print("WRITES " .. writes)
            """;

        GameRun run = GameRun.Play(new TestContent(), steps, dataFolder: data.Root).AssertClean();

        string counted = run.Said.Split('\n').Single(line => line.Contains("WRITES ", StringComparison.Ordinal));
        Assert.InRange(int.Parse(counted.Split("WRITES ")[1], CultureInfo.InvariantCulture), 1, 3);
        // The last of the drag is written at quit.
        Dictionary<string, string> saved = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllBytes(file)
        )!;
        Assert.Equal("1", saved["___QRB_SoundVolume"]);
    }
}
