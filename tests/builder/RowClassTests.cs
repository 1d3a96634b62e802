/*
 * Guards the C# row classes generated from sheet headers. One test compares the checkout's own
 * classes with its sheets and fails for stale ones that code or scripts mention; the other
 * generates a class in a temporary folder, then edits the sheet to see which edits make it stale.
 */
using System.Text.RegularExpressions;

namespace Lanes.Builder.Tests;

public sealed class RowClassTests
{
    // A class that nothing names may lag behind its sheet: the battle's JSON and the scripts' tables do not need it.
    [Fact]
    public void TheRowClassesThatCodeOrScriptsNameAreCurrent()
    {
        // Files named DataEntry_ are skipped because a row class's file contains its own name,
        // which would make it count as used.
        var named = Directory
            .EnumerateFiles(Checkout.PathOf("src"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Checkout.PathOf("content"), "*.lua", SearchOption.AllDirectories))
            .Where(file => !Path.GetFileName(file).StartsWith("DataEntry_", StringComparison.Ordinal))
            .SelectMany(file => Regex.Matches(File.ReadAllText(file), @"DataEntry_\w+"))
            .Select(match => match.Value);

        var stale = RowClasses.FindStale(Checkout.PathOf("content"), Checkout.PathOf(RowClasses.Folder));

        string[] due = [.. stale.Select(table => table.RowClassName).Intersect(named)];
        Assert.True(due is [], $"Out of date: {string.Join(", ", due)}. Run: dotnet run --project src/builder -- rows");
    }

    [Fact]
    public void AClassFollowsItsSheetsHeaderButNotItsRows()
    {
        using var folder = new TempFolder();
        string rows = folder.PathOf("rows");
        folder.Write("sheets/Sub/Item.csv", "ID:string,params:float[]");
        RowClasses.Write(folder.Root, rows);

        string source = File.ReadAllText(folder.PathOf("rows/DataEntry_Item.cs"));
        Assert.StartsWith("//File Generate By ExcelTranslator, Don't Modify It!\n", source);
        // The column params is a C# keyword, so its field needs the @. The subfolder Sub appears
        // in neither the class's file name nor its sheetName.
        Assert.EndsWith("sheetName = \"Item\";\n\n    public string ID;\n    public float[] @params;\n}\n", source);

        // The class is not written again after this, so both checks compare the edited sheet with
        // the first output: a new row leaves it current, a changed column type does not.
        folder.Write("sheets/Sub/Item.csv", "ID:string,params:float[]\n1,2");
        Assert.Empty(RowClasses.FindStale(folder.Root, rows));
        folder.Write("sheets/Sub/Item.csv", "ID:string,params:int[]");
        Assert.Single(RowClasses.FindStale(folder.Root, rows));
    }
}
