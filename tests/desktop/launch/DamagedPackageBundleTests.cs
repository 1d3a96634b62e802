namespace Lanes.Desktop.Tests;

/// <summary>
/// The scripts' templates, sprites and scenes come from bundles that are read where they lie in the package: a start
/// whose scripts find one of them missing or damaged ends naming that file, on the console and in the box, rather than
/// with the script's own words for the asset that it did not get.
/// </summary>
public sealed class DamagedPackageBundleTests
{
    // Loads a template as the game's first screen does, from the bundle that holds it after the one that it needs.
    private const string MainScript = """
        function Start()
            local manager = Client.Engine.Asset.AssetManager.Instance
            assert(manager:LoadPrefab("Common", "curtain"), "curtain")
            print("STARTED shown")
            Client.App.Quit()
        end
        """;

    [Theory]
    [InlineData("ui", "one byte changed", "is damaged", false)]
    [InlineData("ui", "emptied", "is damaged", false)]
    [InlineData("ui", "missing", "is missing", true)]
    [InlineData("battle", "one byte changed", "is damaged", false)]
    [InlineData("common-assettobundlemapping", "cut short", "is damaged", false)]
    // Each was told as damaged, and a pipe's place must never hold the start: it is not opened to wait for a writer.
    [InlineData("ui", "a pipe", "cannot be read: Is a pipe, not a file", true)]
    [InlineData("ui", "a link to a device", "cannot be read: Is a device, not a file", false)]
    [InlineData("ui", "a folder", "cannot be read: Is a directory", false)]
    [InlineData("common-assettobundlemapping", "a pipe", "cannot be read: Is a pipe, not a file", false)]
    public void ABundleNotWholeEndsTheStartNamingItsFile(string name, string how, string told, bool window)
    {
        using var game = new Installation(
            "one",
            files: new Dictionary<string, string> { ["lua/Main.lua"] = MainScript }
        );
        Assert.Contains("STARTED shown", game.Run());
        string bundle = Path.Combine(game.Package, "GameAssets/Common", name);
        byte[] honest = File.ReadAllBytes(bundle);
        switch (how)
        {
            case "missing":
                File.Delete(bundle);
                break;
            case "emptied":
                File.WriteAllBytes(bundle, []);
                break;
            case "cut short":
                File.WriteAllBytes(bundle, honest[..(honest.Length / 2)]);
                break;
            case "a pipe" or "a link to a device" or "a folder":
                File.Delete(bundle);
                PackageFilesInTheWayTests.Put(bundle, how);
                break;
            default:
                byte[] changed = [.. honest];
                changed[changed.Length / 2] ^= 0x20;
                File.WriteAllBytes(bundle, changed);
                break;
        }

        (int exitCode, string said) = game.Attempt(
            window ? "readDialog() wait(2) press('bntCancel')" : "",
            window: window
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal($"The game did not start: The game's file {bundle} {told}.", lines[^1]);
        if (window)
            Assert.Contains(
                $"The game file {bundle} {(told.StartsWith("cannot be read", StringComparison.Ordinal) ? "cannot be read" : told)}.",
                Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal))
            );

        if (Directory.Exists(bundle))
            Directory.Delete(bundle);
        File.Delete(bundle);
        File.WriteAllBytes(bundle, honest);
        Assert.Contains("STARTED shown", game.Run());
    }

    // What stands where a folder of the package belongs is told as that folder, rather than as the first file in it
    // that the start looked for, and left as it is. The box names that file, which cannot be read.
    [Theory]
    [InlineData("GameAssets/Common", "an empty file", "Is a file, not a folder", true)]
    [InlineData("GameAssets/Common", "a pipe", "Is a pipe, not a folder", false)]
    [InlineData("GameAssets/Common", "a link to nothing", "It is a link that leads nowhere", false)]
    [InlineData("GameAssets/Launch", "an empty file", "Is a file, not a folder", false)]
    [InlineData("GameAssets/Launch", "a link to nothing", "It is a link that leads nowhere", false)]
    [InlineData("GameAssets", "a pipe", "Is a pipe, not a folder", false)]
    [InlineData("BuiltIn", "an empty file", "Is a file, not a folder", false)]
    [InlineData("BuiltIn", "a link to a device", "Is a device, not a folder", false)]
    [InlineData("GameAssets/Launch", "a pipe", "Is a pipe, not a folder", false)]
    public void AFolderOfThePackageThatIsNoFolderEndsTheStartNamingIt(string name, string how, string told, bool window)
    {
        using var game = new Installation(
            "one",
            files: new Dictionary<string, string> { ["lua/Main.lua"] = MainScript }
        );
        Assert.Contains("STARTED shown", game.Run());
        string folder = Path.Combine(game.Package, name);
        Directory.Move(folder, folder + ".kept");
        PackageFilesInTheWayTests.Put(folder, how);

        (int exitCode, string said) = game.Attempt(
            window ? "readDialog() wait(2) press('bntCancel')" : "",
            window: window
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.EndsWith($"The game's folder {folder} cannot be read: {told}.", lines[^1]);
        if (window)
            Assert.Contains(
                $"The game file {Path.Combine(folder, "common-assettobundlemapping")} cannot be read.",
                Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal))
            );
        Assert.True(new FileInfo(folder) is { LinkTarget: not null } or { Exists: true }, said);

        File.Delete(folder);
        Directory.Move(folder + ".kept", folder);
        Assert.Contains("STARTED shown", game.Run());
    }

    // A sound that the game goes on without, whose bundle is gone, leads nowhere: a start that its scripts then end for
    // a fault of their own, in the script that is running or in one that it needs, says what it said with the sound.
    [Theory]
    [InlineData("error('own fault')")]
    [InlineData("require('Broken')")]
    public void ABundleTheGameGoesOnWithoutIsNoReasonForAScriptsOwnFault(string fault)
    {
        string main = $"""
            function Start()
                Client.Engine.AudioManager.Instance:PlayMusic("click")
                {fault}
            end
            """;
        using var game = new Installation(
            "one",
            files: new Dictionary<string, string>
            {
                ["lua/Main.lua"] = main,
                ["lua/Broken.lua"] = "error('broken as it loads')",
            }
        );
        (int exitCode, string said) = game.Attempt();
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        string told = said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("The game did not start: ", told);

        File.Delete(Path.Combine(game.Package, "GameAssets/Common/sounds"));
        (exitCode, said) = game.Attempt();

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains("sounds is missing or damaged", said);
        Assert.Equal(told, said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
    }
}
