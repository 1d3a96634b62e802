using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>How often a real run writes the player's preferences, and how a run ends whose last save failed.</summary>
public sealed class PreferenceSavingTests
{
    // The sound slider held and moved for 120 frames as the options screen sets it: the steps look at the file after
    // each frame and count the times that it changed. The frames take as long as the machine makes them, so the drag
    // is timed by the system's own clock: two marks written before its first change and after its last look, whose
    // times the file system keeps. A write waits a whole second after the first change since the last one, so the k-th
    // falls a full k seconds after the start at the soonest.
    [Fact]
    public void DraggingTheVolumeWritesThePreferencesAtMostOnceASecond()
    {
        using var data = new TempFolder();
        string file = data.PathOf("preferences.json");
        string began = data.PathOf("drag-began"),
            ended = data.PathOf("drag-ended");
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
            local function mark(path)
                local made = io.open(path, "wb")
                made:write("mark")
                made:close()
            end
            local seen, writes = contents(), 0
            mark([[{{began}}]])
            for frame = 1, 120 do
                audio:SetAudioVolume(frame / 120)
                wait()
                local now = contents()
                if now ~= seen then writes, seen = writes + 1, now end
            end
            mark([[{{ended}}]])
            print("WRITES " .. writes)
            """;

        GameRun run = GameRun.Play(new TestContent(), steps, dataFolder: data.Root).AssertClean();

        string counted = run.Said.Split('\n').Single(line => line.Contains("WRITES ", StringComparison.Ordinal));
        TimeSpan dragged = File.GetLastWriteTimeUtc(ended) - File.GetLastWriteTimeUtc(began);
        Assert.InRange(
            int.Parse(counted.Split("WRITES ")[1], CultureInfo.InvariantCulture),
            1,
            (int)Math.Floor(dragged.TotalSeconds)
        );
        // The last of the drag is written at quit.
        Dictionary<string, string> saved = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllBytes(file)
        )!;
        Assert.Equal("1", saved["___QRB_SoundVolume"]);
    }

    // A win set on a disk that has filled up is never saved: the run ends saying so on its last line, with exit code
    // 1, so that a launcher or a script that started it does not take the run for a good one. With room again the
    // next run saves and ends as a good one does.
    [Fact]
    public void ASaveThatAFullDiskRefusesAtQuitEndsTheRunWithExitCodeOne()
    {
        using var game = new Installation("full");
        Assert.Contains("STARTED full", game.Run());
        game.DataRoom = 0;

        (int exitCode, string said) = game.Attempt("Client.Preferences.SetInt('won_Full', 1)");

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            $"The game's progress was not saved: The preferences {Path.Combine(game.Data, "preferences.json")} could not be written: No space left on device.",
            lines[^1]
        );
        game.DataRoom = null;
        game.Run("Client.Preferences.SetInt('won_Full', 1)");
        Assert.Equal("1", new PreferenceFile(Path.Combine(game.Data, "preferences.json")).Read()["won_Full"]);
    }
}
