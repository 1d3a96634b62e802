using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Builder.Tests;

public sealed class AppPackageTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void OnlyWhatAnEditTouchesIsRebuiltAndAMistakeLeavesThePackageAlone()
    {
        WriteContent("data_ver=1");
        Assert.Contains("GameAssets/Common/texts", Build());
        Assert.Empty(Build());

        folder.Write("content/lua/Main.lua", "return 2");
        Assert.Equal(
            [".stamp", "asset.zip", "game_config.txt", "hotfix_ver.txt", "hotfix_ver.txt.sig", "publisher_key.pem"],
            Build()
        );

        folder.Write("content/hello.txt", "goodbye");
        Assert.Contains("GameAssets/Common/texts", Build());

        folder.Write("content/lua/Main.lua", "\nreturn (");
        Assert.Contains("Main.lua:2", Assert.Throws<ContentException>(Build).Message);
        folder.Write("content/lua/Main.lua", "return 2");
        Assert.Empty(Build());
    }

    [Theory]
    [InlineData("asset.zip", false)]
    [InlineData("GameAssets/Common/texts", false)]
    [InlineData("hotfix_ver.txt", true)]
    public void AFileOfThePackageRemovedOrDamagedByHandIsBuiltAgain(string file, bool damaged)
    {
        WriteContent("data_ver=1");
        Build();
        string path = Path.Combine(folder.PathOf("package"), file);
        byte[] sound = File.ReadAllBytes(path);

        if (damaged)
            File.WriteAllBytes(path, [.. sound.Take(sound.Length / 2)]);
        else
            File.Delete(path);
        Assert.Contains(file, Build());
        Assert.Equal(sound, File.ReadAllBytes(path));
        Assert.Empty(Build());
    }

    [Fact]
    public void ThePackageListsEveryFileItShipsAndItsConfigurationReadsAsTheClientReadsIt()
    {
        WriteContent("game_ver=0\ndata_ver=3");
        Build();
        string package = folder.PathOf("package");

        Dictionary<string, string> settings = Settings(package);
        Assert.Equal(("0", "3"), (settings["game_ver"], settings["data_ver"]));

        Dictionary<string, byte[]> shipped = [];
        using (ZipArchive archive = ZipFile.OpenRead(Path.Combine(package, "asset.zip")))
        {
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                using var bytes = new MemoryStream();
                entry.Open().CopyTo(bytes);
                shipped[entry.FullName] = bytes.ToArray();
            }
        }
        string assets = Path.Combine(package, "GameAssets");
        foreach (string file in Directory.GetFiles(assets, "*", SearchOption.AllDirectories))
            shipped[FileUtil.WithForwardSlashes(Path.GetRelativePath(assets, file))] = File.ReadAllBytes(file);
        Assert.Contains("LuaCode/Main.byte", shipped.Keys);
        Assert.Contains(shipped.Keys, name => name.StartsWith("Configs/", StringComparison.Ordinal));

        string text = FileUtil.DecryptToString(File.ReadAllBytes(Path.Combine(package, "hotfix_ver.txt")));
        var list = new FileList(text, _ => true);
        Assert.Equal(shipped.Keys.Order(StringComparer.Ordinal), list.Compared.Keys.Order(StringComparer.Ordinal));
        Assert.All(
            shipped,
            file =>
                Assert.Equal(
                    $"{Convert.ToHexString(MD5.HashData(file.Value))}@={file.Value.Length}",
                    list.Compared[file.Key].md5,
                    ignoreCase: true
                )
        );

        // An edit that keeps the versions must still tell an installed copy that its files are old.
        folder.Write("content/lua/Main.lua", "return 2");
        Build();
        Assert.NotEqual(settings["content_md5"], Settings(package)["content_md5"]);
    }

    // The signature is checked here as a stranger who read only the format would: ECDSA P-256 over SHA-256 of the list's
    // exact bytes, base64 text beside it, against the public key that the package carries.
    [Fact]
    public void APackageCarriesItsKeysPublicHalfAndAListItProvesAndAnotherKeySignsItAnew()
    {
        WriteContent("data_ver=1");
        using PublisherKey first = PublisherKey.Create();
        using PublisherKey second = PublisherKey.Create();
        Build(first);
        string package = folder.PathOf("package");
        Assert.True(IsProven(package));
        Assert.Equal(first.PublicPem, File.ReadAllText(Path.Combine(package, "publisher_key.pem")));
        Assert.Empty(Build(first));

        // Signed anew, and the bundles, the slow part, left alone.
        string[] rewritten = Build(second);
        Assert.Contains("hotfix_ver.txt.sig", rewritten);
        Assert.DoesNotContain(rewritten, file => file.StartsWith("GameAssets", StringComparison.Ordinal));
        Assert.True(IsProven(package));
        Assert.Equal(second.PublicPem, File.ReadAllText(Path.Combine(package, "publisher_key.pem")));

        byte[] list = File.ReadAllBytes(Path.Combine(package, "hotfix_ver.txt"));
        list[^1] ^= 1;
        File.WriteAllBytes(Path.Combine(package, "hotfix_ver.txt"), list);
        Assert.False(IsProven(package));
    }

    // The package's key file is named as though it were the publisher's key, and one kept there, given to the build,
    // was replaced by its public half: the only copy of what signs every update, lost.
    [Fact]
    public void APrivateKeyKeptInThePackageIsNeverWrittenOver()
    {
        WriteContent("data_ver=1");
        Build();
        string kept = folder.PathOf("package/publisher_key.pem");
        File.Delete(kept);
        using (PublisherKey made = PublisherKey.Create())
            made.Save(kept);
        string pem = File.ReadAllText(kept);
        folder.Write("content/lua/Main.lua", "return 2");

        using (PublisherKey given = PublisherKey.Read(kept))
            Assert.Contains(kept, Assert.Throws<ContentException>(() => Build(given)).Message);
        Assert.Equal(pem, File.ReadAllText(kept));

        File.Delete(kept);
        Build();
        Assert.True(IsProven(folder.PathOf("package")));
    }

    // Every file of "videos" and "lua" is packed, and the package is served to every player: a signing key kept among
    // the content, or linked from it, would hand whoever has the game the power to sign its updates. Another key's
    // file, public or private, is the content's own business. The videos are copied as they lie, a hidden file or a
    // note among them too, and a key's tools write it in binary or as base64 on one line as readily as in PEM.
    [Theory]
    [InlineData("videos/publisher.pem", "the key", true)]
    [InlineData("videos/.publisher.pem", "the key", true)]
    [InlineData("videos/keys.md", "the key", true)]
    [InlineData("lua/keys/publisher.pem", "a link to the key", true)]
    [InlineData("lua/publisher.pem", "the key written by another tool", true)]
    [InlineData("lua/publisher.der", "the key in binary", true)]
    [InlineData("videos/publisher.der", "the key in its curve's own binary form", true)]
    [InlineData("lua/publisher.txt", "the key as base64 on one line", true)]
    [InlineData("lua/publisher.pem", "its public half", false)]
    [InlineData("videos/other.pem", "another key", false)]
    public void TheSigningKeyAmongTheContentStopsTheBuildNamingIt(string place, string what, bool refused)
    {
        WriteContent("data_ver=1");
        using PublisherKey key = PublisherKey.Create();
        key.Save(folder.PathOf("publisher.pem"));
        using PublisherKey signer = PublisherKey.Read(folder.PathOf("publisher.pem"));
        string file = folder.PathOf($"content/{place}");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        switch (what)
        {
            case "the key":
                File.Copy(folder.PathOf("publisher.pem"), file);
                break;
            case "a link to the key":
                File.CreateSymbolicLink(file, folder.PathOf("publisher.pem"));
                break;
            case "the key written by another tool":
                using (var same = ECDsa.Create())
                {
                    same.ImportFromPem(File.ReadAllText(folder.PathOf("publisher.pem")));
                    File.WriteAllText(file, "a note\n" + same.ExportECPrivateKeyPem() + "\n");
                }
                break;
            case "the key in binary":
                File.WriteAllBytes(file, Pkcs8Of(folder.PathOf("publisher.pem")));
                break;
            case "the key in its curve's own binary form":
                using (var same = ECDsa.Create())
                {
                    same.ImportFromPem(File.ReadAllText(folder.PathOf("publisher.pem")));
                    File.WriteAllBytes(file, same.ExportECPrivateKey());
                }
                break;
            case "the key as base64 on one line":
                File.WriteAllText(file, $"key={Convert.ToBase64String(Pkcs8Of(folder.PathOf("publisher.pem")))}\n");
                break;
            case "its public half":
                File.WriteAllText(file, signer.PublicPem);
                break;
            default:
                using (PublisherKey other = PublisherKey.Create())
                    other.Save(file);
                break;
        }

        if (!refused)
        {
            Build(signer);
            Assert.True(IsProven(folder.PathOf("package")));
            return;
        }
        string message = Assert.Throws<ContentException>(() => Build(signer)).Message;
        Assert.Contains(place, message);
        Assert.Contains("move it out of the content", message);
        Assert.False(File.Exists(folder.PathOf("package/asset.zip")));
        Assert.False(Directory.Exists(folder.PathOf("package/GameAssets")));
    }

    [Fact]
    public void AKeyIsSavedForItsOwnerOnlyAndNeverOverAnother()
    {
        using PublisherKey key = PublisherKey.Create();
        string file = folder.PathOf("publisher.pem");
        key.Save(file);

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        using (PublisherKey read = PublisherKey.Read(file))
            Assert.Equal(key.PublicPem, read.PublicPem);
        byte[] before = File.ReadAllBytes(file);
        using PublisherKey other = PublisherKey.Create();
        Assert.Throws<IOException>(() => other.Save(file));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Single(Directory.GetFiles(folder.Root));

        File.WriteAllText(file, key.PublicPem);
        Assert.Contains(
            "not a publisher's key",
            Assert.Throws<ContentException>(() => PublisherKey.Read(file)).Message
        );
    }

    // A build that fails half-way, on a full disk or at a name it cannot write, has replaced some of the package's
    // files and not the others: a start must refuse what is left rather than run it against the old list.
    [Fact]
    public void APackageThatABuildLeftHalfWrittenIsRefusedByTheStart()
    {
        WriteContent("data_ver=1");
        Build();
        folder.Write("content/hello.txt", "goodbye");
        folder.Write("content/lua/Main.lua", "return 2");
        string archive = folder.PathOf("package/asset.zip");
        File.Delete(archive);
        folder.Write("package/asset.zip/in-the-way", "");

        Assert.True(Record.Exception(Build) is IOException or UnauthorizedAccessException);
        string started = App.PackagePath;
        App.PackagePath = folder.PathOf("package");
        try
        {
            Assert.Throws<InvalidDataException>(ListSignature.CheckPackageKey);
        }
        finally
        {
            App.PackagePath = started;
        }

        Directory.Delete(archive, recursive: true);
        Build();
        Assert.True(IsProven(folder.PathOf("package")));
    }

    [Theory]
    [InlineData("videos/long.mp4", "of three gigabytes")]
    [InlineData("sheets/names.csv", "of bytes that are no UTF-8 text")]
    public void AContentFileThatCannotBeTakenStopsTheBuildNamingIt(string file, string what)
    {
        WriteContent("data_ver=1");
        string path = folder.Write($"content/{file}", "ID:string\n");
        using (var written = new FileStream(path, FileMode.Append))
        {
            if (what == "of three gigabytes")
                written.SetLength(3L << 30);
            else
                written.Write([(byte)'n', 0xE9, (byte)'e', (byte)'\n']);
        }

        AssertRefusedNaming(file);
    }

    // A line of the list is "name|digest@=size": a name that holds the separator or a line break would be read as
    // another file's, or as none.
    [Theory]
    [InlineData("lua/a|b.lua")]
    [InlineData("lua/a\nb.lua")]
    [InlineData("lua/ab\r.lua")]
    [InlineData("videos/a|b.mp4")]
    public void AFileWhoseNameTheListCannotHoldStopsTheBuildNamingIt(string file)
    {
        WriteContent("data_ver=1");
        folder.Write($"content/{file}", "return 3");

        AssertRefusedNaming(file);
    }

    // The list's header carries the data version, by which the game refuses an older release: a list that gives none
    // would be taken over any release, however new, so a slip in the configuration must not be signed and shipped.
    [Theory]
    [InlineData("game_ver=1")]
    [InlineData("data_ver=")]
    [InlineData("data_ver=5a")]
    [InlineData("data_ver=-3")]
    [InlineData("data_ver=2.5")]
    [InlineData("data_ver=4294967296")]
    [InlineData("data_ver=3\ndata_ver=x")]
    public void ADataVersionThatIsNoWholeNumberStopsTheBuildNamingIt(string config)
    {
        WriteContent(config);

        AssertRefusedNaming("game_config.txt", "data_ver");
    }

    // Else the bundle holds a file of which the build keeps no track, whose edits would never reach the package.
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("lua/../../outside.txt")]
    [InlineData("{root}/outside.txt")]
    public void APlacedFileOutsideTheContentStopsTheBuildNamingIt(string place)
    {
        WriteContent("data_ver=1");
        folder.Write("outside.txt", "kept apart");
        place = place.Replace("{root}", folder.Root);
        folder.Write("content/bundles.json", $$"""{ "Common": { "texts": ["hello.txt"], "apart": ["{{place}}"] } }""");

        AssertRefusedNaming("bundles.json", place);
    }

    // The archive is unpacked onto the player's disk, which on some systems ignores case: one of the two would be lost
    // there, and the list would name a file that is not as listed.
    [Theory]
    [InlineData("lua/main.lua", "lua/Main.lua")]
    [InlineData("sheets/Names.csv", "sheets/names.csv")]
    public void TwoFilesWhoseNamesDifferOnlyInCaseStopTheBuildNamingBoth(string added, string existing)
    {
        WriteContent("data_ver=1");
        folder.Write($"content/{added}", File.ReadAllText(folder.PathOf($"content/{existing}")));

        AssertRefusedNaming(added, existing);
    }

    // A content folder laid out by hand may hold what no build can read through: each must stop the build at once,
    // naming the odd entry, whichever step meets it first.
    [Theory]
    [InlineData("package", "a pipe", "lua/pipe.lua")]
    [InlineData("package", "a pipe", "notes.txt")]
    [InlineData("package", "two links to the folder above", "lua/up")]
    [InlineData("bundles", "a pipe", "art/pipe.txt")]
    [InlineData("bundles", "two links to the folder above", "art/up")]
    [InlineData("bundles", "a pipe", "bundles.json")]
    public async Task AnEntryThatCannotBeReadThroughStopsTheBuildNamingIt(string step, string what, string entry)
    {
        WriteContent("data_ver=1");
        folder.Write("content/art/a.txt", "a");
        folder.Write("content/bundles.json", """{ "Common": { "texts": ["hello.txt"], "art": ["art"] } }""");
        string path = folder.PathOf($"content/{entry}");
        if (what == "a pipe")
        {
            File.Delete(path);
            Assert.Equal(0, MakePipe(path, Convert.ToInt32("600", 8)));
        }
        else
            foreach (string link in (string[])[path, path + "2"])
                Directory.CreateSymbolicLink(link, "..");

        Task<Exception?> building = Task.Run<Exception?>(() =>
            Record.Exception(() =>
            {
                if (step == "package")
                    Build();
                else
                    BundleFiles.Build(folder.PathOf("content"));
            })
        );
        bool ended = await Task.WhenAny(building, Task.Delay(TimeSpan.FromSeconds(20))) == building;
        if (!ended && what == "a pipe")
            // Lets the reader go, so that the test's process can end.
            new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();

        Assert.True(ended, $"The {step} step did not end on {what}.");
        Assert.Contains(entry, Assert.IsType<ContentException>(await building).Message);
        Assert.False(File.Exists(folder.PathOf("package/hotfix_ver.txt")));
    }

    // Else each build reads the one before it as content, and packs it into itself.
    [Theory]
    [InlineData("package", "content/lua/out")]
    [InlineData("package", "content")]
    [InlineData("package", ".")]
    [InlineData("update", "content/lua/out")]
    [InlineData("update", "content")]
    public void AnOutputFolderThatLiesInTheContentOrHoldsItIsRefusedBeforeAnythingIsWritten(string step, string output)
    {
        WriteContent("data_ver=1");
        string[] before = Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories);

        string content = folder.PathOf("content");
        string message = Assert
            .Throws<ContentException>(() =>
            {
                if (step == "package")
                    AppPackage.Write(content, folder.PathOf(output));
                else
                    UpdateFiles.Write(content, folder.PathOf(output), PublisherKey.Current);
            })
            .Message;
        Assert.Contains("outside the content folder", message);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    private static byte[] Pkcs8Of(string pem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(pem));
        return key.ExportPkcs8PrivateKey();
    }

    private static bool IsProven(string package)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(package, "publisher_key.pem")));
        byte[] signature = Convert.FromBase64String(File.ReadAllText(Path.Combine(package, "hotfix_ver.txt.sig")));
        return key.VerifyData(
            File.ReadAllBytes(Path.Combine(package, "hotfix_ver.txt")),
            signature,
            HashAlgorithmName.SHA256
        );
    }

    /// <summary>The least content that makes a package: a bundle, a sheet, a script and the given configuration.</summary>
    private void WriteContent(string config)
    {
        folder.Write("content/bundles.json", """{ "Common": { "texts": ["hello.txt"] } }""");
        folder.Write("content/hello.txt", "hello");
        folder.Write("content/game_config.txt", config);
        folder.Write("content/sheets/names.csv", "ID:string\na\n");
        folder.Write("content/lua/Main.lua", "return 1");
    }

    public void Dispose() => folder.Dispose();

    private static Dictionary<string, string> Settings(string package)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(package, "game_config.txt"));
        string text = FileUtil.DecryptFileForByte(bytes, Encoding.UTF8.GetString(bytes));
        return GameConfig.Entries(text).ToDictionary();
    }

    // The build stops with a message that names each of these, before it has packed anything.
    private void AssertRefusedNaming(params string[] names)
    {
        string message = Assert.Throws<ContentException>(Build).Message;
        Assert.All(names, name => Assert.Contains(name, message));
        Assert.False(File.Exists(folder.PathOf("package/asset.zip")));
    }

    /// <summary>Gives the files that the build wrote.</summary>
    private string[] Build() => Build(PublisherKey.Current);

    private string[] Build(PublisherKey key)
    {
        var package = Directory.CreateDirectory(folder.PathOf("package"));
        foreach (FileInfo file in package.GetFiles("*", SearchOption.AllDirectories))
            file.LastWriteTimeUtc = DateTime.UnixEpoch;

        AppPackage.Write(folder.PathOf("content"), package.FullName, key);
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
