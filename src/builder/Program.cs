using System.CommandLine;

namespace Lanes.Builder;

internal static class Program
{
    internal static int Main(string[] args)
    {
        var root = new RootCommand("Turns the game's content into the files that the client reads.")
        {
            Verb.Create("sheets", "Writes the scrambled sheet files.", "artifacts/sheets", SheetFiles.Write),
            Verb.Create("rows", "Writes the sheets' row classes.", RowClasses.Folder, RowClasses.Write),
        };
        return root.Parse(args).Invoke();
    }
}
