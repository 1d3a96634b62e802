using System.CommandLine;
using Engine.ThreadModule;
using Lanes.Base;

namespace Lanes.Builder;

/// <summary>Makes a build step, which reads the content folder and writes an output folder, into a command.</summary>
internal static class Verb
{
    public delegate void Step(string contentFolder, string outputFolder);

    public delegate void SignedStep(string contentFolder, string outputFolder, PublisherKey key);

    public static Command Create(string name, string description, string defaultOutput, Step step) =>
        Create(name, description, defaultOutput, (content, output, _) => step(content, output), signs: false);

    /// <summary>A step that signs what it writes, with the key of <c>--key</c> or of its defaults.</summary>
    public static Command Create(string name, string description, string defaultOutput, SignedStep step) =>
        Create(name, description, defaultOutput, step, signs: true);

    /// <summary>Signs a list given to it, which may have been written by hand, and writes "LIST.sig" beside it.</summary>
    public static Command Sign()
    {
        var list = new Argument<string>("list") { Description = "The file list to sign, as it is to be served." };
        Option<string?> key = KeyOption();
        var command = new Command("sign", "Signs a file list with the publisher's key.") { list, key };
        command.SetAction(arguments =>
            Run(() =>
            {
                string file = arguments.GetRequiredValue(list);
                if (file.Length == 0)
                    throw new ContentException(list.Name, "names no file");
                CheckRelease(file);
                using PublisherKey signer = Chosen(arguments.GetValue(key));
                Console.WriteLine(signer.SignFile(file));
            })
        );
        return command;
    }

    // The game refuses a list of an older release than it has by the version that the list's header gives. A list
    // whose header gives none proves no release and is taken over any, however new: once signed, it would stay a way
    // back to its files for as long as the key lives. One whose version is a sign, letters or nothing the game refuses
    // whatever is installed, so it would never be taken. One that gives its release in parts is ordered by them, but the
    // release installed is recorded by its first part alone, under the version service's whole number, so once the
    // player's list is damaged a list of that number signed earlier could come back in its place.
    private static void CheckRelease(string file)
    {
        string text = FileUtil.DecryptToString(File.ReadAllBytes(ContentFiles.Checked(file)));
        const string WriteIt = "write it as \"version=N\", N a whole number from 0 to ";
        var list = new FileList(text, _ => true);
        if (list.UnnamedRelease is { } unnamed)
            throw new ContentException(
                file,
                $"its first line gives \"{unnamed}\" for its release, which names none, so the game refuses the list: "
                    + $"{WriteIt}{int.MaxValue}"
            );
        switch (list.Release)
        {
            case null:
                throw new ContentException(
                    file,
                    "its first line gives no release as \"version=N\", N a whole number from 0 to "
                        + $"{int.MaxValue}, so the game would take the list over any release, however new"
                );
            case { IsWhole: false } inParts:
                throw new ContentException(
                    file,
                    $"its first line gives its release in parts, as \"{inParts}\", and the game records the "
                        + $"release installed by its first part alone, {inParts.Whole}, so once a player's list is "
                        + $"damaged a list of {inParts.Whole} signed before it could come back in its place: "
                        + $"{WriteIt}{int.MaxValue}, the version service's number"
                );
        }
    }

    private static Command Create(string name, string description, string defaultOutput, SignedStep step, bool signs)
    {
        var content = new Option<string>("--content")
        {
            Description = "The content folder.",
            DefaultValueFactory = _ => "content",
        };
        var output = new Option<string>("--out")
        {
            Description = "The folder to write.",
            DefaultValueFactory = _ => defaultOutput,
        };
        Option<string?> key = KeyOption();
        var command = new Command(name, description) { content, output };
        if (signs)
            command.Options.Add(key);
        command.SetAction(arguments =>
            Run(() =>
            {
                string contentFolder = Named(content, arguments.GetRequiredValue(content));
                string outputFolder = Named(output, arguments.GetRequiredValue(output));
                using PublisherKey? signer = signs ? Chosen(arguments.GetValue(key)) : null;
                step(contentFolder, outputFolder, signer!);
            })
        );
        return command;
    }

    // An empty name would be taken as the folder where the build was started, and written into.
    private static string Named(Option<string> option, string folder) =>
        folder.Length > 0 ? folder : throw new ContentException(option.Name, "names no folder");

    // Said on every run, the build machine's included, so that a release is never signed with a key nobody chose.
    private static PublisherKey Chosen(string? file)
    {
        PublisherKey key = PublisherKey.Given(file);
        Console.Error.WriteLine($"Signing with {key.Said}.");
        return key;
    }

    private static Option<string?> KeyOption() =>
        new("--key")
        {
            Description =
                $"The publisher's private key, a PEM file; else the file that {PublisherKey.EnvironmentVariable} names, "
                + "else, when that is not set, a development key beside the build output.",
        };

    private static int Run(Action work)
    {
        try
        {
            work();
            return 0;
        }
        catch (Exception error) when (error is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(error.Message);
            return 1;
        }
    }
}
