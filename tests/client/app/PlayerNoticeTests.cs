using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>What the player must know of the files kept for him reaches the window once, over every screen.</summary>
public sealed class PlayerNoticeTests
{
    private const string WriteFailure = "No space left on device";

    [Fact]
    public void ADamagedFileAndAFailingSaveAreEachToldOnceAndTheNoticeGoes()
    {
        using var data = new TempFolder();
        new TestClient(dataFolder: data.Root).Boot().Dispose();
        // As another writer, or a hand, would leave a file of the earlier form, without checks: a win added, and a
        // number where a text is kept.
        string file = Path.Combine(data.Root, "preferences.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, object>>(File.ReadAllText(file))!;
        values.Remove("~checks");
        (values["won_lane"], values["IsFirstPlay"]) = ("1", 1);
        File.WriteAllText(file, JsonSerializer.Serialize(values));
        using var client = new TestClient(dataFolder: data.Root).Boot().AllowError(WriteFailure);

        Assert.Equal(PreferenceState.Mended, Preferences.State);
        Assert.Equal("1", Preferences.GetString("won_lane"));
        string damage = Assert.Single(PlayerNotice.Showing!.Lines);
        Assert.Contains(file, damage);
        Assert.Contains("kept beside it as preferences.json.damaged", damage);

        Preferences.Store = new FullDisk();
        for (int change = 0; change < 3; change++)
        {
            Preferences.SetInt("volume", change);
            client.Run(1.5f);
        }
        Assert.Equal([damage, $"Your progress could not be saved: {WriteFailure}"], PlayerNotice.Showing!.Lines);

        client.Run(PlayerNotice.Seconds + 1);
        Assert.Null(PlayerNotice.Showing);
    }

    private sealed class FullDisk : IPreferenceStore
    {
        public Dictionary<string, string> Read() => [];

        public void Write(IReadOnlyDictionary<string, string> values) => throw new IOException(WriteFailure);
    }
}
