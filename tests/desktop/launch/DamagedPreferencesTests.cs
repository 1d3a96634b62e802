using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>A preference file that another writer, or a hand, has damaged keeps the player's entries across a start.</summary>
public sealed class DamagedPreferencesTests
{
    [Fact]
    public void AValueOfTheWrongKindKeepsWinsAndSettingsAcrossARealStart()
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run());
        string file = Path.Combine(game.Data, "preferences.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, object>>(File.ReadAllText(file))!;
        (values["won_OneLane"], values["_game_quality_level_"], values["IsFirstPlay"]) = ("1", "1", 1);
        File.WriteAllText(file, JsonSerializer.Serialize(values));

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Contains($"{file} had entries that could not be read (IsFirstPlay)", said);
        Dictionary<string, string> kept = new PreferenceFile(file).Read();
        Assert.Equal(("1", "1", "1"), (kept["won_OneLane"], kept["_game_quality_level_"], kept["IsFirstPlay"]));
        Assert.Contains("\"IsFirstPlay\":1", File.ReadAllText(file + ".damaged"));
    }
}
