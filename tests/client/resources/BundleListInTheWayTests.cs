using Game.Launcher;

namespace Lanes.Client.Tests;

// The list of downloaded bundles where a hand put something else: a link to a file outside the data folder, a link to
// nothing, a folder, or a list damaged at any byte. Reading and adding never crash, never write through a link and never
// take away what stands there; a damaged list keeps what can be read.
public sealed class BundleListInTheWayTests : IDisposable
{
    private readonly TestClient client = TestClient.StartBare();
    private readonly string outside = Directory.CreateTempSubdirectory().FullName;

    [Theory]
    [InlineData("link to a file")]
    [InlineData("link to nothing")]
    [InlineData("folder")]
    public void SomethingElseInTheListsPlaceIsNeitherWrittenThroughNorTakenAway(string what)
    {
        string list = AppConst.LocalSandBoxResPath;
        string target = Path.Combine(outside, "elsewhere");
        const string Elsewhere = "a player's own words\n";
        File.Delete(list);
        switch (what)
        {
            case "link to a file":
                File.WriteAllText(target, Elsewhere);
                File.CreateSymbolicLink(list, target);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(list, target);
                break;
            default:
                Directory.CreateDirectory(Path.Combine(list, "inside"));
                break;
        }
        client.AllowError("沙盒文件");

        var versions = new VerDataManager();
        versions.ReadSandBoxData();
        versions.AddSandBoxData(["Common/ui.bundle"]);
        versions.AddSandBoxData("Common/model.bundle");

        switch (what)
        {
            case "link to a file":
                Assert.Equal(Elsewhere, File.ReadAllText(target));
                break;
            case "link to nothing":
                Assert.False(File.Exists(target), "a file was made through the link");
                break;
            default:
                Assert.True(Directory.Exists(Path.Combine(list, "inside")));
                break;
        }
    }

    [Fact]
    public void AListCutOrDamagedAtAnyByteKeepsEveryWholeName()
    {
        byte[] whole = "Common/a.bundle\nCommon/b.bundle\n中文/c.bundle\n"u8.ToArray();
        client.AllowError("沙盒文件");
        for (int at = 0; at < whole.Length; at++)
        {
            foreach (byte[] stored in new[] { whole[..at], Damaged(whole, at) })
            {
                File.WriteAllBytes(AppConst.LocalSandBoxResPath, stored);
                var versions = new VerDataManager();
                versions.ReadSandBoxData();
                versions.AddSandBoxData(["Common/d.bundle"]);

                // Every line that the damage left whole is still named, in the list and on disk.
                string[] untouched = [.. LinesIntact(whole, stored)];
                Assert.Superset(untouched.ToHashSet(), versions.setResList);
                string written = File.ReadAllText(AppConst.LocalSandBoxResPath);
                foreach (string name in untouched.Append("Common/d.bundle"))
                    Assert.Contains(name + "\n", written);
            }
        }
    }

    public void Dispose()
    {
        client.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    private static byte[] Damaged(byte[] whole, int at)
    {
        byte[] damaged = [.. whole];
        damaged[at] ^= 0xff;
        return damaged;
    }

    // The lines of the stored bytes that are lines of the whole list too, ended by their line feed.
    private static IEnumerable<string> LinesIntact(byte[] whole, byte[] stored)
    {
        string[] wholeLines = System.Text.Encoding.UTF8.GetString(whole).Split('\n');
        string text = System.Text.Encoding.UTF8.GetString(stored);
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n').Where(line => line.Length > 0 && wholeLines.Contains(line));
    }
}
