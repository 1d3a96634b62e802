using System.Globalization;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Whole numbers as a developer types them: perhaps signed, perhaps with spaces around.</summary>
internal static class TypedNumber
{
    // The framework's reader passes over zero bytes at the end, which are no white space: "12\0" is no number.
    public static int? Read(string? text) =>
        text?.Contains('\0') != true
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
            ? number
            : null;

    /// <summary>Like <see cref="Read"/>, but any other text is logged as an error.</summary>
    public static int? Expect(string? text)
    {
        int? number = Read(text);
        if (number is null)
            EngineLog.Error($"\"{text}\" is not a number.");
        return number;
    }

    public static string Write(int number) => number.ToString(CultureInfo.InvariantCulture);
}
