using System.CommandLine;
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
        return root.Parse(args).Invoke();
    }
}
