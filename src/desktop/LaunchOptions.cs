/*
 * Declares the command line with System.CommandLine and turns a parsed one into an immutable
 * record for the rest of the start. Command builds the options and the root command, whose action
 * makes the record and gives the exit code of the function handed in. Mistakes are caught in two
 * places: the parser refuses text that is no number or a stray word, while Problem judges the
 * values of a finished record, and must be asked before the record is followed.
 */
using System.CommandLine;
using System.Globalization;

namespace Lanes.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions(
    string? DataDir,
    string? PackageDir,
    string Scene,
    bool Headless,
    int? Frames,
    string? Screenshot,
    int? Seed
)
{
    /// <summary>
    /// Begins with a space because it is joined straight onto the command's first sentence.
    /// </summary>
    private const string DeveloperKeys =
        " In the game, F1 opens the GM line, F2 the statistics, and F3 the lanes' grids; the editor's sandbox has its"
        + " cheat panel under Cheats.";

    public const string FirstScene = Client.ClientApplication.FirstScene;

    /// <summary>The hall's last argument, as help and mistakes name it.</summary>
    public const string HallTokenForm = "KEY|ID|PARAMETER";

    public static RootCommand Command(Func<LaunchOptions, int> run)
    {
        var dataDir = Switch<string>(
            "--data-dir",
            "DIR",
            "Where the player's files are kept. Default: the user's data folder."
        );
        var packageDir = Switch<string>(
            "--package-dir",
            "DIR",
            "The built content. Default: 'package' beside the program."
        );
        var scene = Switch<string>(
            "--scene",
            "NAME",
            $"A scene of the package, or a scene file, to open in place of '{FirstScene}'."
        );
        var headless = Switch<bool>("--headless", null, "Run without a window or sound.");
        var frames = Count("--frames", "Quit after this many frames.");
        var screenshot = Switch<string>("--screenshot", "FILE", "Save the last frame as a PNG file.");
        var seed = Count("--seed", "Seed the battle's random numbers.");

        // The scripts have it read from the command line, through the hall's own class.
        var hallToken = new Argument<string>("hall-token")
        {
            Description = $"Given last by the game hall: {HallTokenForm}.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // Without this check the optional argument would swallow a mistyped word: 'headless' has
        // no bar and is refused, while 'a|b' passes, since the number of parts is not counted.
        hallToken.Validators.Add(given =>
        {
            if (given.Tokens is [var token] && !token.Value.Contains('|'))
                given.AddError($"Unrecognized command or argument '{token.Value}'.");
        });

        // An option must be listed here to be recognized, as well as read in the action below.
        var command = new RootCommand("Plays Lanes." + DeveloperKeys)
        {
            dataDir,
            packageDir,
            scene,
            headless,
            frames,
            screenshot,
            seed,
            hallToken,
        };
        // Only the scene gets its default here. Other texts and numbers stay null when left out,
        // so later code can tell that from a given value.
        command.SetAction(parsed =>
            run(
                new LaunchOptions(
                    parsed.GetValue(dataDir),
                    parsed.GetValue(packageDir),
                    parsed.GetValue(scene) ?? FirstScene,
                    parsed.GetValue(headless),
                    parsed.GetValue(frames),
                    parsed.GetValue(screenshot),
                    parsed.GetValue(seed)
                )
            )
        );
        return command;
    }

    /// <summary>Why these options cannot be followed, if they cannot.</summary>
    public string? Problem =>
        Frames < 1 ? "--frames must be 1 or more."
        : Headless && Screenshot is not null ? "--screenshot needs a window: leave out --headless."
        // As a shortcut gives it when the variable that it names is not set.
        : DataDir is "" ? NeedsName("--data-dir")
        : PackageDir is "" ? NeedsName("--package-dir")
        : Screenshot is "" ? NeedsName("--screenshot")
        : null;

    /// <summary>
    /// An option left out is null and takes its default; an empty text would pass that test, and
    /// Path.GetFullPath throws on it.
    /// </summary>
    private static string NeedsName(string option) => $"{option} needs a name, not an empty text.";

    private static Option<T> Switch<T>(string name, string? value, string description) =>
        new(name) { HelpName = value, Description = description };

    // The parser's own words for a value that is no number name the runtime's type; these name what is wanted.
    private static Option<int?> Count(string name, string description)
    {
        Option<int?> option = Switch<int?>(name, "N", description);
        // Signs are accepted, so '--seed -5' gives -5, and '--frames 0' parses too and is left to
        // Problem.
        option.CustomParser = given =>
        {
            string text = given.Tokens is [var token] ? token.Value : "";
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                return number;
            given.AddError($"{name} takes a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
            // The error just added fails the parse, so this null is not taken for an option left
            // out.
            return null;
        };
        return option;
    }
}
