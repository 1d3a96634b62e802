using System.CommandLine;
using System.Globalization;
using System.Text.Json;

namespace Lanes.Bench;

/// <summary>What the verbs share: their kind of option and their kind of output.</summary>
internal static class Verbs
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public static Option<int> Number(string name, string description, int fallback, int least, int most = int.MaxValue)
    {
        var option = new Option<int>(name) { Description = description, DefaultValueFactory = _ => fallback };
        option.Validators.Add(result =>
        {
            if (
                result.Tokens is [var token]
                && int.TryParse(token.Value, out int value)
                && (value < least || value > most)
            )
                result.AddError($"{name} must be between {least} and {most}.");
        });
        return option;
    }

    public static Option<int> UnitsPerLane() =>
        Number("--units", "The units on each lane.", fallback: 150, least: 2, Crowd.MostUnits);

    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The figure, named as the output names it, if it is over its goal.</summary>
    public static IEnumerable<string> Over(string figure, double value, double most) =>
        value > most ? [string.Create(CultureInfo.InvariantCulture, $"{figure} {value} over {most}")] : [];

    /// <summary>The figure, named as the output names it, if it is under its goal.</summary>
    public static IEnumerable<string> Under(string figure, double value, double least) =>
        value < least ? [string.Create(CultureInfo.InvariantCulture, $"{figure} {value} under {least}")] : [];

    /// <summary>Says on the error stream which figures missed their goals, if any did.</summary>
    public static void TellMissed(string[]? missed)
    {
        if (missed is [_, ..])
            Console.Error.WriteLine($"Missed the goal: {string.Join(", ", missed)}.");
    }

    public static void Print<T>(T line) => Console.WriteLine(JsonSerializer.Serialize(line, Json));
}
