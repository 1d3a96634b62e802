namespace Lanes.Builder.Tests;

/// <summary>
/// A build holds the output folder's lock while it looks at the folder and writes it, and lets go of it however it
/// ends: the lock's file, which lies beside the folder, is gone with it, so that a published folder or the folder that
/// holds a package keeps nothing that a build left behind.
/// </summary>
public sealed class OutputLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Theory]
    [InlineData("package", "return 1")]
    [InlineData("package", "return (")]
    [InlineData("update", "return 1")]
    [InlineData("update", "return (")]
    public void ABuildThatEndsOrFailsLeavesNothingBesideItsOutputFolder(string verb, string script)
    {
        WriteContent(script);
        string output = folder.PathOf("release/out");

        Exception? failed = Record.Exception(() =>
        {
            if (verb == "package")
                AppPackage.Write(folder.PathOf("content"), output);
            else
                UpdateFiles.Write(folder.PathOf("content"), output, PublisherKey.Current);
        });

        Assert.Equal(script == "return (", failed is ContentException);
        Assert.Equal(
            Directory.Exists(output) ? [output] : [],
            Directory.GetFileSystemEntries(folder.PathOf("release"))
        );
    }

    // A killed build leaves its lock's file, empty and held by nobody, since the system lets the lock go with the
    // process: the next build takes it as its own and leaves nothing.
    [Fact]
    public void TheLockFileThatAKilledBuildLeftNeitherHoldsTheNextBuildNorStaysAfterIt()
    {
        WriteContent("return 1");
        string output = folder.PathOf("release/out");
        folder.Write("release/out.lock", "");

        AppPackage.Write(folder.PathOf("content"), output);

        Assert.Equal([output], Directory.GetFileSystemEntries(folder.PathOf("release")));
    }

    // Builds that come and go take the lock one at a time, also when one takes it as the one before it lets it go and
    // takes its file away.
    [Fact]
    public async Task TheLockIsHeldByOneBuildAtATime()
    {
        string output = folder.PathOf("out");
        int holding = 0;
        int most = 0;

        await Task.WhenAll(
            Enumerable
                .Range(0, 8)
                .Select(_ =>
                    Task.Run(() =>
                    {
                        for (int turn = 0; turn < 400; turn++)
                        {
                            using OutputLock held = OutputLock.Take(output);
                            int now = Interlocked.Increment(ref holding);
                            InterlockedMax(ref most, now);
                            Thread.Yield();
                            Interlocked.Decrement(ref holding);
                        }
                    })
                )
        );

        Assert.Equal(1, most);
        Assert.False(File.Exists(output + ".lock"));
    }

    private static void InterlockedMax(ref int most, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref most)) < value && Interlocked.CompareExchange(ref most, value, seen) != seen)
        { }
    }

    private void WriteContent(string script)
    {
        folder.Write("content/bundles.json", """{ "Common": { "texts": ["hello.txt"] } }""");
        folder.Write("content/hello.txt", "hello");
        folder.Write("content/game_config.txt", "data_ver=1");
        folder.Write("content/sheets/names.csv", "ID:string\na\n");
        folder.Write("content/lua/Main.lua", script);
    }

    public void Dispose() => folder.Dispose();
}
