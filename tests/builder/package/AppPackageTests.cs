namespace Lanes.Builder.Tests;

public sealed class AppPackageTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void OnlyWhatAnEditTouchesIsRebuiltAndAMistakeLeavesThePackageAlone()
    {
        folder.Write("content/bundles.json", """{ "Common": { "texts": ["hello.txt"] } }""");
        folder.Write("content/hello.txt", "hello");
        folder.Write("content/game_config.txt", "data_ver=1");
        folder.Write("content/sheets/names.csv", "ID:string\na\n");
        folder.Write("content/lua/Main.lua", "return 1");
        Assert.Contains("GameAssets/Common/texts", Build());
        Assert.Empty(Build());

        folder.Write("content/lua/Main.lua", "return 2");
        Assert.Equal([".stamp", "asset.zip", "game_config.txt", "hotfix_ver.txt"], Build());

        folder.Write("content/hello.txt", "goodbye");
        Assert.Contains("GameAssets/Common/texts", Build());

        folder.Write("content/lua/Main.lua", "\nreturn (");
        Assert.Contains("Main.lua:2", Assert.Throws<ContentException>(Build).Message);
        folder.Write("content/lua/Main.lua", "return 2");
        Assert.Empty(Build());
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Gives the files that the build wrote.</summary>
    private string[] Build()
    {
        var package = Directory.CreateDirectory(folder.PathOf("package"));
        foreach (FileInfo file in package.GetFiles("*", SearchOption.AllDirectories))
            file.LastWriteTimeUtc = DateTime.UnixEpoch;

        AppPackage.Write(folder.PathOf("content"), package.FullName);
        return
        [
            .. package
                .GetFiles("*", SearchOption.AllDirectories)
                .Where(file => file.LastWriteTimeUtc != DateTime.UnixEpoch)
                .Select(file => Path.GetRelativePath(package.FullName, file.FullName))
                .Order(StringComparer.Ordinal),
        ];
    }
}
