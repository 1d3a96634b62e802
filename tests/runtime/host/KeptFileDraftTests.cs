using System.Text;

namespace Lanes.Runtime.Tests;

/// <summary>A kept file written in two steps: its draft counts for nothing until it is placed.</summary>
public sealed class KeptFileDraftTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A link at the name is replaced by the file, and what it led to stays as it was.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyThePlacingCountsAndNothingIsWrittenThroughALink(bool isLink)
    {
        string path = _folder.PathOf("res_list");
        string elsewhere = _folder.PathOf("elsewhere");
        File.WriteAllText(isLink ? elsewhere : path, "old\n");
        if (isLink)
            File.CreateSymbolicLink(path, elsewhere);

        using KeptFile.Draft draft = KeptFile.Prepare(path, "new\n"u8);
        Assert.Equal("old\n", File.ReadAllText(path));

        draft.Place();

        Assert.Equal("new\n", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(isLink ? "old\n" : null, File.Exists(elsewhere) ? File.ReadAllText(elsewhere) : null);
        Assert.Equal([path], Directory.GetFiles(_folder.Root).Where(file => file != elsewhere));
    }

    [Fact]
    public void ADraftGivenUpLeavesTheFileAndNoDraft()
    {
        string path = _folder.PathOf("commit.txt");
        File.WriteAllText(path, "old\n");

        using (KeptFile.Draft draft = KeptFile.Prepare(path, "new\n"u8))
            Assert.Equal(2, Directory.GetFiles(_folder.Root).Length);
        KeptFile.Discard(KeptFile.PrepareAside(path, () => Encoding.UTF8.GetBytes("newer\n")));

        Assert.Equal("old\n", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder.Root));
    }

    // The reason names the kept file, never its draft; and a writer that failed aside is given up without a word, as
    // its caller's own failure is the one told.
    [Fact]
    public void AFailedDraftNamesTheFile()
    {
        string path = _folder.PathOf("missing/res_list");

        var refused = Assert.ThrowsAny<IOException>(() => KeptFile.Prepare(path, "new\n"u8));

        Assert.Contains(path, refused.Message);
        Assert.DoesNotContain(".draft", refused.Message);
        Task<KeptFile.Draft?> failing = KeptFile.PrepareAside(path, () => [1]);
        KeptFile.Discard(failing);
        Assert.True(failing.IsFaulted);
    }
}
