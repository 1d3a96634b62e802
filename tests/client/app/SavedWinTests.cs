using System.Text.Json;

namespace Lanes.Client.Tests;

/// <summary>What a player would miss most after a crash is on the disk before the next frame.</summary>
public sealed class SavedWinTests
{
    [Fact]
    public void AWinIsWrittenAtOnceAndASettingWithinASecond()
    {
        using TestClient client = TestClient.Start();
        string file = Path.Combine(client.DataFolder, "preferences.json");

        client.Lua("""require("GameLogic/Battles").noteWon("Tutorial")""");
        Assert.Equal("1", Saved(file).GetValueOrDefault("won_Tutorial"));

        client.Lua("Client.Engine.AudioManager.Instance:SetAudioVolume(0.5)");
        client.Step();
        // Gathered with whatever follows it.
        Assert.NotEqual("0.5", Saved(file).GetValueOrDefault("___QRB_SoundVolume"));
        client.Run(1.1f);
        Assert.Equal("0.5", Saved(file)["___QRB_SoundVolume"]);
    }

    private static Dictionary<string, string> Saved(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file))!;
}
