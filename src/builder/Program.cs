using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Reflection;
using Lanes.Runtime;

namespace Lanes.Builder;

internal static class Program
{
    internal static int Main(string[] args)
    {
        TypeCatalog.Register(Assembly.Load("Lanes.Client"));
        var root = new RootCommand("Turns the game's content into the files that the client reads.")
        {
            Verb.Create(
                "package",
                "Writes the application package.",
                "artifacts/package",
                (content, output, key) => AppPackage.Write(content, output, key)
            ),
            Verb.Create(
                "update",
                "Writes the files for a content server, the list signed.",
                "artifacts/update",
                UpdateFiles.Write
            ),
            Verb.Sign(),
            Verb.Create("sheets", "Writes the scrambled sheet files.", "artifacts/sheets", SheetFiles.Write),
            Verb.Create("rows", "Writes the sheets' row classes.", RowClasses.Folder, RowClasses.Write),
            Verb.Create(
                "bundles",
                "Checks the assets and writes their bundles.",
                "artifacts/bundles",
                BundleFiles.Write
            ),
        };
        ParseResult parsed = root.Parse(args, Parsing);
        return parsed.Errors.Count > 0 ? Refuse(parsed, args) : parsed.Invoke();
    }

    // An argument that begins with "@" is a name like any other: were it read as a file of more arguments, a key's file
    // named so by mistake would have its text told back as arguments that no command takes.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    // The parser's errors repeat every argument that no command or option takes, and a build job whose shell split the
    // key's text into words, as an unquoted secret is, would have the key told whole where the build log keeps it: such
    // an argument is told by its place alone. The other errors, and the command's help, are said as the parser says
    // them.
    private static int Refuse(ParseResult parsed, string[] args)
    {
        TextWriter error = parsed.InvocationConfiguration.Error;
        bool[] placed = new bool[args.Length];
        foreach (string unmatched in parsed.UnmatchedTokens)
        {
            int at = Enumerable.Range(0, args.Length).FirstOrDefault(i => !placed[i] && args[i] == unmatched, -1);
            if (at >= 0)
                placed[at] = true;
            string which = at >= 0 ? $"Argument {at + 1} of the command line" : "An argument";
            error.WriteLine(
                $"{which} is one that no command or option here takes; it is not repeated, in case it holds a key's text."
            );
        }
        string[] unrepeated = [.. parsed.UnmatchedTokens.Where(token => token.Length > 0)];
        foreach (ParseError refusal in parsed.Errors)
        {
            if (!unrepeated.Any(token => refusal.Message.Contains(token, StringComparison.Ordinal)))
                error.WriteLine(refusal.Message);
        }
        error.WriteLine();
        new HelpAction().Invoke(parsed);
        return 1;
    }
}
