namespace Lanes.Runtime.Tests;

/// <summary>
/// A folder that is no longer needed goes one name at a time, each a step that a kill may follow, what a folder holds
/// before the folder; and a link in it, or in its place, goes itself, never what it leads to, which may be the player's.
/// </summary>
public sealed class KeptFileRemoveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _steps = [];

    public KeptFileRemoveTests() => KeptFile.Stepped = _steps.Add;

    public void Dispose()
    {
        KeptFile.Stepped = null;
        _folder.Dispose();
    }

    [Theory]
    [InlineData("the folder")]
    [InlineData("a link to it")]
    public void ATreeGoesWithItsLinksButWhatTheyLeadToStays(string removed)
    {
        string outside = _folder.PathOf("mine");
        _folder.Write("mine/keep.txt", "kept");
        _folder.Write("mine/inner/deep.txt", "kept too");
        string tree = _folder.PathOf("Staged");
        _folder.Write("Staged/sub/a.txt", "a");
        File.CreateSymbolicLink(Path.Combine(tree, "to-file"), Path.Combine(outside, "keep.txt"));
        Directory.CreateSymbolicLink(Path.Combine(tree, "to-folder"), outside);
        Directory.CreateSymbolicLink(Path.Combine(tree, "sub", "to-inner"), Path.Combine(outside, "inner"));
        File.CreateSymbolicLink(Path.Combine(tree, "to-nothing"), _folder.PathOf("gone"));
        string link = _folder.PathOf("Staged.link");
        Directory.CreateSymbolicLink(link, tree);

        KeptFile.RemoveTree(removed == "the folder" ? tree : link);

        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal("kept too", File.ReadAllText(Path.Combine(outside, "inner", "deep.txt")));
        if (removed == "a link to it")
        {
            Assert.Null(new FileInfo(link).LinkTarget);
            Assert.True(File.Exists(Path.Combine(tree, "sub", "a.txt")));
            Assert.Equal([$"unlink {link}"], _steps);
            return;
        }
        Assert.False(Directory.Exists(tree));
        string[] names = ["sub/a.txt", "sub/to-inner", "sub", "to-file", "to-folder", "to-nothing", ""];
        Assert.Equal(
            names.Select(name => $"unlink {Path.TrimEndingDirectorySeparator(Path.Combine(tree, name))}").Order(),
            _steps.Order()
        );
        Assert.True(
            _steps.IndexOf($"unlink {Path.Combine(tree, "sub", "a.txt")}")
                < _steps.IndexOf($"unlink {Path.Combine(tree, "sub")}")
        );
        Assert.Equal($"unlink {tree}", _steps[^1]);
    }
}
