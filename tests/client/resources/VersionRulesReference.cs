using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanes.Client.Tests;

/// <summary>
/// The version step's reading of the service's reply, and the package check after it, written out once more from their
/// rules alone. A reply is read member by member in a fixed order and stops at the first that is missing, keeping what
/// came before; the package is then compared with the lowest game version the service accepts and the one it suggests.
/// </summary>
internal static class VersionRulesReference
{
    /// <summary>What the reading leaves: the data versions, the service's game version and the three texts.</summary>
    public sealed record Reading(
        int ServiceData,
        int ServiceGame,
        string? Cdn,
        string? Store,
        string? Words,
        bool Failed,
        int DataVersion
    );

    /// <summary>The package check's outcome: "go on", or the kind of question it asks (3 forced, 4 suggested).</summary>
    public static string Check(int packageGame, int lowest, int suggested)
    {
        if (packageGame >= Math.Max(lowest, suggested))
            return "go on";
        return packageGame < lowest ? "forced" : "suggested";
    }

    /// <param name="body">The reply's bytes.</param>
    /// <param name="packageData">The package's data version.</param>
    /// <param name="localData">The data version stored on the device, -1 when none.</param>
    /// <param name="before">The texts held before the reply.</param>
    public static Reading Read(
        byte[] body,
        int packageData,
        int localData,
        (string? Cdn, string? Store, string? Words) before
    )
    {
        JsonDocument document;
        try
        {
            // The mark of UTF-8 that may lead the bytes is the encoding's, not the reply's.
            document = JsonDocument.Parse(Encoding.UTF8.GetString(body).TrimStart('\uFEFF'));
        }
        catch (JsonException)
        {
            // Not read at all: the service offers nothing, and its game version stays as no reply left it.
            return new(-1, 0, before.Cdn, before.Store, before.Words, true, Math.Max(packageData, localData));
        }
        using (document)
        {
            int game = -1;
            int data = -1;
            (string? cdn, string? store, string? words) = before;
            bool failed = true;
            JsonElement root = document.RootElement;
            if (
                Member(root, "version") is { ValueKind: JsonValueKind.Object } version
                && Member(version, "game_ver") is { } gameElement
            )
            {
                game = Integer(gameElement);
                if (Member(version, "data_ver") is { } dataElement)
                {
                    data = Integer(dataElement);
                    if (Member(version, "cdn") is { } cdnElement)
                    {
                        cdn = cdnElement.GetString();
                        if (Member(version, "force_url") is { } storeElement)
                        {
                            store = storeElement.GetString();
                            if (Member(version, "desc") is { } wordsElement)
                            {
                                words = wordsElement.GetString();
                                failed = false;
                            }
                        }
                    }
                }
            }
            return new(data, game, cdn, store, words, failed, Math.Max(Math.Max(packageData, localData), data));
        }
    }

    private static JsonElement? Member(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out JsonElement found) ? found : null;

    // An integer given as a number or as a text; anything else reads as 0.
    private static int Integer(JsonElement element) =>
        element.ValueKind switch
        {
            JsonValueKind.Number when element.TryGetInt32(out int number) => number,
            JsonValueKind.String
                when int.TryParse(
                    element.GetString(),
                    NumberStyles.Integer,
                    CultureInfo.InvariantCulture,
                    out int number
                ) => number,
            _ => 0,
        };
}
