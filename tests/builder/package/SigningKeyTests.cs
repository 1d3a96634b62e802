using System.Diagnostics;
using System.Security.Cryptography;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Builder.Tests;

/// <summary>
/// The key that signs a release decides which updates its players take, so the builder, run as a build machine runs
/// it, says on every run which key it signs with, and refuses a key that nobody chose or that no package could use.
/// </summary>
public sealed class SigningKeyTests : IDisposable
{
    private const string Variable = PublisherKey.EnvironmentVariable;

    private readonly TempFolder folder = new();

    public static TheoryData<string, string?, string?, string> Refused =>
        new()
        {
            // What it is, the variable, the file given with --key, and what the builder says.
            { "an empty variable", "", null, $"{Variable}: it is set but empty, so it names no key" },
            { "a variable of blanks", "  ", null, $"{Variable}: it is set but empty, so it names no key" },
            {
                "a key of another curve",
                null,
                "secp256k1.pem",
                "not a publisher's key: it is not a key of the curve P-256"
            },
            {
                "a variable naming a key of another curve",
                "secp256k1.pem",
                null,
                $"the file that {Variable} names: not a publisher's key: it is not a key of the curve P-256"
            },
            {
                "a variable naming no file",
                "missing.pem",
                null,
                $"{Variable}: it names no file that is there, so it names no key"
            },
            { "a public key", null, "public.pem", "not a publisher's key: it is not a private key" },
            { "an empty file", null, "empty.pem", "empty.pem: not a publisher's key: it is empty" },
            { "a key cut short", null, "cut.pem", "not a publisher's key: it holds no whole key in PEM" },
            {
                "a key locked with a password",
                null,
                "locked.pem",
                "not a publisher's key: it is locked with a password, which the builder does not ask for: write it "
                    + "out without one"
            },
            { "an RSA key", null, "rsa.pem", "not a publisher's key: it is not a key of ECDSA" },
            {
                "two keys in one file",
                null,
                "two.pem",
                "not a publisher's key: it holds 2 keys, where it must hold one"
            },
            { "a folder", null, "folder.pem", "--key: it names a folder, not the file of a key" },
        };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AKeyThatNobodyChoseOrNoPackageCanUseIsRefused(string what, string? variable, string? given, string said)
    {
        using (var other = ECDsa.Create(ECCurve.CreateFromFriendlyName("secp256k1")))
            folder.Write("secp256k1.pem", other.ExportPkcs8PrivateKeyPem());
        using (PublisherKey key = PublisherKey.Create())
        {
            folder.Write("public.pem", key.PublicPem);
            key.Save(folder.PathOf("publisher.pem"));
        }
        string pem = File.ReadAllText(folder.PathOf("publisher.pem"));
        folder.Write("empty.pem", "");
        folder.Write("cut.pem", pem[..100]);
        folder.Write("two.pem", pem + pem);
        using (var locked = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            var encryption = new PbeParameters(PbeEncryptionAlgorithm.Aes256Cbc, HashAlgorithmName.SHA256, 1000);
            folder.Write("locked.pem", locked.ExportEncryptedPkcs8PrivateKeyPem("secret", encryption));
        }
        using (var rsa = RSA.Create(2048))
            folder.Write("rsa.pem", rsa.ExportPkcs8PrivateKeyPem());
        Directory.CreateDirectory(folder.PathOf("folder.pem"));
        string list = folder.Write("hotfix_ver.txt", "dataTime=1,version=2,svn=0\n");

        (int exitCode, string told) = Builder(Named(variable), ["sign", list, .. Key(given)]);

        Assert.True(exitCode == 1, $"{what}: exit code {exitCode}, and it said:\n{told}");
        Assert.Contains(said, told);
        // Said in the builder's own words, with what the key must be, never in those of the library that reads it.
        Assert.DoesNotContain("(Parameter", told);
        if (told.Contains("not a publisher's key", StringComparison.Ordinal))
            Assert.Contains("The publisher's key is a private key of ECDSA over the curve P-256, in PEM", told);
        Assert.DoesNotContain("Signing with", told);
        Assert.False(File.Exists(list + ".sig"));
    }

    // A key or a list named by hand may be a pipe with no writer, which would hold the build for ever, or a device that
    // never ends, which would fill its memory.
    [Theory]
    [InlineData("--key", "a pipe")]
    [InlineData("--key", "/dev/zero")]
    [InlineData("sign", "a pipe")]
    public void AKeyOrListThatIsNoFileIsRefusedAtOnceNamingIt(string given, string what)
    {
        string odd = what == "a pipe" ? folder.PathOf("odd") : what;
        if (what == "a pipe")
            Assert.Equal(0, MakePipe(odd, Convert.ToInt32("600", 8)));
        string list = folder.Write("hotfix_ver.txt", "dataTime=1,version=2,svn=0\n");

        (int exitCode, string said) = Builder(null, given == "sign" ? ["sign", odd] : ["sign", list, "--key", odd]);

        Assert.True(exitCode == 1, $"Exit code {exitCode}, and it said:\n{said}");
        Assert.Contains($"{odd}: ", said);
        Assert.DoesNotContain("Unhandled", said);
        Assert.False(File.Exists(list + ".sig"));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    // A build job that hands the secret itself to the variable or to --key, as a key's text rather than its file's
    // name, or whose secret for --key is missing: refused as a missing key is, and nothing of the key is written where
    // a build log keeps it.
    // A job's script that leaves the secret unquoted has the shell split it into words, which the command line takes
    // for arguments of their own; and an argument that begins with "@" is a name like any other, not a file whose words
    // are read in as arguments.
    [Theory]
    [InlineData("the key's text in the variable", "names no key")]
    [InlineData("the key's text in base64 on one line in the variable", "names no key")]
    [InlineData("the key's text in --key", "names no key")]
    [InlineData("the key's text in base64 on one line in --key", "names no key")]
    [InlineData("an empty --key", "names no key")]
    [InlineData("the key's text split into words after --key", "Argument 5 of the command line")]
    [InlineData("the key's text in base64 after the list", "Argument 3 of the command line")]
    [InlineData("the key's file after an @ as the list", "@")]
    public void AKeyGivenByItsTextOrByNoNameIsRefusedWithoutShowingIt(string how, string said)
    {
        using PublisherKey key = PublisherKey.Create();
        key.Save(folder.PathOf("publisher.pem"));
        string pem = File.ReadAllText(folder.PathOf("publisher.pem"));
        string list = folder.Write("hotfix_ver.txt", "dataTime=1,version=2,svn=0\n");

        string base64 = Convert.ToBase64String(System.Text.Encoding.ASCII.GetBytes(pem));

        (int exitCode, string told) = how switch
        {
            "an empty --key" => Builder(null, ["sign", list, "--key", ""]),
            "the key's text in the variable" => Builder(pem, ["sign", list]),
            "the key's text in --key" => Builder(null, ["sign", list, "--key", pem]),
            "the key's text in base64 on one line in --key" => Builder(null, ["sign", list, "--key", base64]),
            "the key's text split into words after --key" => Builder(
                null,
                ["sign", list, "--key", .. pem.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)]
            ),
            "the key's text in base64 after the list" => Builder(null, ["sign", list, base64]),
            "the key's file after an @ as the list" => Builder(null, ["sign", "@" + folder.PathOf("publisher.pem")]),
            _ => Builder(base64, ["sign", list]),
        };

        Assert.True(exitCode == 1, $"{how}: exit code {exitCode}, and it said:\n{told}");
        Assert.All(
            pem.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(line => !line.StartsWith("-----", StringComparison.Ordinal)),
            line => Assert.DoesNotContain(line, told)
        );
        Assert.DoesNotContain(base64[..40], told);
        Assert.Contains(said, told);
        Assert.DoesNotContain("Signing with", told);
        Assert.False(File.Exists(list + ".sig"));
    }

    // Whatever a publisher's file is called, and however it is named from where the build starts, its key is the one
    // that signs: a name with spaces, one from the current folder, one that begins with a dash or an "@", one that is
    // a link to the key, and a long one.
    [Theory]
    [InlineData("with spaces/the publisher's key.pem", "--key")]
    [InlineData("./publisher.pem", "--key")]
    [InlineData("-publisher.pem", "--key")]
    [InlineData("@publisher.pem", "--key")]
    [InlineData("@publisher.pem", Variable)]
    [InlineData("a link to the key.pem", "--key")]
    [InlineData("long", "--key")]
    public void AKeyIsTakenByAnyNameOfItsFile(string name, string givenBy)
    {
        if (name == "long")
            name = string.Join('/', Enumerable.Repeat(new string('k', 200), 8)) + "/publisher.pem";
        string file = folder.PathOf(name == "a link to the key.pem" ? "publisher.pem" : name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (PublisherKey key = PublisherKey.Create())
            key.Save(file);
        if (name == "a link to the key.pem")
            File.CreateSymbolicLink(file = folder.PathOf(name), "publisher.pem");
        string list = folder.Write("hotfix_ver.txt", "dataTime=1,version=2,svn=0\n");

        (int exitCode, string said) =
            givenBy == Variable
                ? Builder(name, ["sign", list], folder.Root)
                : Builder(null, ["sign", list, "--key", name], folder.Root);

        Assert.True(exitCode == 0, $"{name}: exit code {exitCode}, and it said:\n{said}");
        Assert.Contains($"Signing with the publisher's key {Path.GetFullPath(file)}.", said);
        using PublisherKey given = PublisherKey.Read(file);
        using var publicHalf = ECDsa.Create();
        publicHalf.ImportFromPem(given.PublicPem);
        byte[] signature = Convert.FromBase64String(File.ReadAllText(list + ".sig"));
        Assert.True(publicHalf.VerifyData(File.ReadAllBytes(list), signature, HashAlgorithmName.SHA256));
    }

    // The game refuses a list of an older release than it has by the version that the list's header gives; a list
    // whose header gives none proves no release and is taken over any, so signing one written so by hand would leave a
    // way back to its files for as long as the key lives. One that gives it in parts is ordered, but the release
    // installed is recorded by its first part alone, so it is refused too, and told as what it is; so is one whose
    // version is a sign, letters or nothing, which the game refuses whatever is installed. A header that names
    // its release as a whole number is signed, in any form that the game reads, scrambled as the builder writes it
    // included.
    [Theory]
    [InlineData("dataTime=1,svn=0", false)]
    [InlineData("dataTime=1,version=2.0,svn=0", false)]
    [InlineData("dataTime=1,version=02.10.20270102175156,svn=0", false)]
    [InlineData("dataTime=1,version=,svn=0", false)]
    [InlineData("dataTime=1,version=-2,svn=0", false)]
    [InlineData("dataTime=1,version=2147483648,svn=0", false)]
    [InlineData("LuaCode/Main.byte|0123456789abcdef0123456789abcdef@=3", false)]
    [InlineData("\uFEFFDataTime = 1, Version = 2 ,svn=0", true)]
    [InlineData("scrambled", true)]
    public void AListIsSignedOnlyWhenItsHeaderNamesItsRelease(string header, bool signed)
    {
        string text =
            $"{(header == "scrambled" ? "dataTime=1,version=2,svn=0" : header)}\nnews.txt|{new string('0', 32)}@=4\n";
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        string list = folder.PathOf("hotfix_ver.txt");
        File.WriteAllBytes(list, header == "scrambled" ? Lanes.Base.FileUtil.Scramble(bytes) : bytes);

        (int exitCode, string said) = Builder(null, ["sign", list]);

        Assert.True(exitCode == (signed ? 0 : 1), $"Exit code {exitCode}, and it said:\n{said}");
        Assert.Equal(signed, File.Exists(list + ".sig"));
        if (!signed)
        {
            string? inParts =
                header.Contains("version=2.0", StringComparison.Ordinal) ? "2.0"
                : header.Contains("version=02.10.", StringComparison.Ordinal) ? "2.10.20270102175156"
                : null;
            string? unnamed =
                header.Contains("version=,", StringComparison.Ordinal) ? ""
                : header.Contains("version=-2", StringComparison.Ordinal) ? "-2"
                : null;
            Assert.Contains(
                unnamed is not null
                        ? $"{list}: its first line gives \"{unnamed}\" for its release, which names none, so the game refuses"
                    : inParts is null ? $"{list}: its first line gives no release"
                    : $"{list}: its first line gives its release in parts, as \"{inParts}\"",
                said
            );
            Assert.DoesNotContain(inParts is null ? "in parts" : "over any release", said);
            if (unnamed is not null)
                Assert.DoesNotContain("over any release", said);
            Assert.DoesNotContain("Signing with", said);
        }
    }

    // A package that is up to date is still said to be of its key, so that a build machine's log always tells it.
    [Fact]
    public void EveryRunSaysWhichKeyItSignsWith()
    {
        using (PublisherKey key = PublisherKey.Create())
            key.Save(folder.PathOf("publisher.pem"));
        string file = folder.PathOf("publisher.pem");
        string list = folder.Write("hotfix_ver.txt", "dataTime=1,version=2,svn=0\n");
        string development =
            $"Signing with the development key at {PublisherKey.DevelopmentPath}, which only this machine has.";

        Assert.Contains($"Signing with the publisher's key {file}.", Run(null, "sign", list, "--key", file));
        Assert.Contains($"Signing with the publisher's key {file}.", Run(file, "sign", list));
        Assert.Contains(development, Run(null, "sign", list));

        WriteContent();
        string[] package = ["package", "--content", folder.PathOf("content"), "--out", folder.PathOf("package")];
        Assert.Contains($"Signing with the publisher's key {file}.", Run(file, package));
        Assert.Contains($"Signing with the publisher's key {file}.", Run(file, package));
        Assert.Contains(development, Run(null, package));
    }

    // The step of "dotnet publish" that packs the content, run as the README gives it: from a folder of the
    // publisher's, the variable naming the key by its path from there.
    [Fact]
    public void APublishedFolderIsSignedWithTheKeyThatTheVariableNamesFromWhereTheBuildStarted()
    {
        string key = folder.PathOf("publisher.pem");
        using (PublisherKey made = PublisherKey.Create())
            made.Save(key);
        string published = folder.PathOf("published") + "/";
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = folder.PathOf(""),
            Environment = { [Variable] = "publisher.pem" },
        };
        string[] arguments =
        [
            "msbuild",
            Checkout.PathOf("src/desktop/Lanes.Desktop.csproj"),
            "-t:PackContent",
            "-p:Configuration=Release",
            $"-p:PublishDir={published}",
            "-nologo",
        ];
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);

        (int exitCode, string said) = Ran(start);

        Assert.True(exitCode == 0, $"Exit code {exitCode}, and it said:\n{said}");
        Assert.Contains($"Signing with the publisher's key {key}.", said);
        using PublisherKey given = PublisherKey.Read(key);
        Assert.Equal(given.PublicPem, File.ReadAllText(Path.Combine(published, "package", AppPackage.KeyFileName)));
    }

    // A key whose bytes the disk refused to take is no key: the builder would sign with it, and a crash could leave an
    // empty file at its name. The save fails with the disk's reason, and leaves neither the key's file nor a draft.
    [Theory]
    [InlineData(5)]
    [InlineData(28)]
    public void AKeyThatTheDiskFailsToFlushIsNotSaved(int error)
    {
        string file = folder.PathOf("publisher.pem");
        KeptFile.FlushFailing = flushed =>
            flushed.StartsWith(folder.PathOf(""), StringComparison.Ordinal) && File.Exists(flushed) ? error : 0;
        try
        {
            using PublisherKey key = PublisherKey.Create();
            var thrown = Assert.Throws<IOException>(() => key.Save(file));

            Assert.Contains(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), thrown.Message);
        }
        finally
        {
            KeptFile.FlushFailing = null;
        }
        Assert.Empty(Directory.GetFiles(folder.PathOf("")));
    }

    // A key is never written over one that is there: the save fails, and the first key stays.
    [Fact]
    public void AKeyIsNotSavedOverAnother()
    {
        string file = folder.PathOf("publisher.pem");
        using PublisherKey first = PublisherKey.Create();
        first.Save(file);
        using PublisherKey second = PublisherKey.Create();

        Assert.Throws<IOException>(() => second.Save(file));

        using PublisherKey kept = PublisherKey.Read(file);
        Assert.Equal(first.PublicPem, kept.PublicPem);
        Assert.Equal([file], Directory.GetFiles(folder.PathOf("")));
    }

    // Two builds into one folder at once, as two terminals or two jobs of a build machine start them, each with its
    // own content and key. Each must end as it says: one that says it is done leaves its files whole until another
    // replaces them, so the one that ends last leaves what a lone build of its content gives, proven by its key. Run
    // side by side, both said done while their files were laid over each other, a list of one build served with the
    // scripts of the other, and one of them at times failed half-way on a file that the other had taken away.
    [Theory]
    [InlineData("package")]
    [InlineData("update")]
    public async Task TwoBuildsIntoOneFolderAtOnceEachEndAsTheySay(string verb)
    {
        string[] builds = ["first", "second"];
        foreach (string build in builds)
        {
            WriteContent(build);
            folder.Write($"{build}/lua/Main.lua", $"return '{build}'");
            folder.Write($"{build}/hello.txt", $"hello from the {build}");
            using PublisherKey key = PublisherKey.Create();
            key.Save(folder.PathOf($"{build}.pem"));
        }
        string output = folder.PathOf("output");

        for (int round = 0; round < 5; round++)
        {
            FileUtil.DeleteFolder(output);
            int ended = 0;
            var ran = await Task.WhenAll(
                builds.Select(build =>
                    Task.Run(() =>
                    {
                        (int exitCode, string said) = Builder(
                            null,
                            [verb, "--content", folder.PathOf(build), "--out", output, "--key", KeyOf(build)]
                        );
                        return (Build: build, exitCode, said, Order: Interlocked.Increment(ref ended));
                    })
                )
            );

            foreach (var (build, exitCode, said, _) in ran)
                Assert.True(exitCode == 0, $"Round {round}, the {build}: exit code {exitCode}, and it said:\n{said}");
            string last = ran.MaxBy(run => run.Order).Build;
            string alone = folder.PathOf($"{last}-alone");
            FileUtil.DeleteFolder(alone);
            Run(null, verb, "--content", folder.PathOf(last), "--out", alone, "--key", KeyOf(last));
            Assert.Equal(Packed(alone), Packed(output));
            using PublisherKey signer = PublisherKey.Read(KeyOf(last));
            Assert.True(IsProvenBy(signer, output), $"Round {round}: the list is not proven by the {last}'s key");
        }
    }

    // What a build writes is shipped or served whole, and a package's assets are cleared before they are written: the
    // key's own file in the output folder, named there or through a link, or there as the output folder is a link,
    // would go to every player with the rest, or be deleted by the build that it signs.
    [Theory]
    [InlineData("package", "out/secret.pem", "out")]
    [InlineData("package", "out/GameAssets/secret.pem", "out")]
    [InlineData("update", "out/secret.pem", "out")]
    [InlineData("package", "a link to out/secret.pem", "out")]
    [InlineData("update", "keys/secret.pem", "a link to keys")]
    public void AKeyWhoseFileLiesInTheOutputFolderIsRefusedBeforeAnythingIsWritten(
        string verb,
        string keyFile,
        string output
    )
    {
        WriteContent();
        bool linked = keyFile.StartsWith("a link to ", StringComparison.Ordinal);
        string file = folder.PathOf(linked ? keyFile["a link to ".Length..] : keyFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (PublisherKey made = PublisherKey.Create())
            made.Save(file);
        if (linked)
            File.CreateSymbolicLink(file = folder.PathOf("link.pem"), folder.PathOf(keyFile["a link to ".Length..]));
        if (output.StartsWith("a link to ", StringComparison.Ordinal))
        {
            Directory.CreateSymbolicLink(folder.PathOf("out"), folder.PathOf(output["a link to ".Length..]));
            output = "out";
        }
        byte[] key = File.ReadAllBytes(file);
        string[] before = Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories);

        using PublisherKey given = PublisherKey.Read(file);
        string message = Assert
            .Throws<ContentException>(() =>
            {
                if (verb == "package")
                    AppPackage.Write(folder.PathOf("content"), folder.PathOf(output), given);
                else
                    UpdateFiles.Write(folder.PathOf("content"), folder.PathOf(output), given);
            })
            .Message;

        Assert.Contains("lies in the output folder", message);
        Assert.Equal(key, File.ReadAllBytes(file));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Root, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("package", "--content")]
    [InlineData("package", "--out")]
    [InlineData("sheets", "--out")]
    [InlineData("sign", "list")]
    public void AnEmptyFolderOrListIsRefusedInALineThatNamesIt(string verb, string option)
    {
        WriteContent();
        string[] folders = ["--content", folder.PathOf("content"), "--out", folder.PathOf("out")];
        if (verb == "sign")
            folders = [""];
        else
            folders[Array.IndexOf(folders, option) + 1] = "";

        (int exitCode, string said) = Builder(null, [verb, .. folders]);
        Assert.Equal(1, exitCode);
        Assert.Contains(option, said);
        Assert.DoesNotContain("Unhandled", said);
        Assert.False(Directory.Exists(folder.PathOf("out")));
    }

    public void Dispose() => folder.Dispose();

    private string Run(string? variable, params string[] arguments)
    {
        (int exitCode, string said) = Builder(variable, arguments);
        Assert.True(exitCode == 0, $"Exit code {exitCode}, and it said:\n{said}");
        return said;
    }

    private string? Named(string? variable) =>
        variable is { Length: > 0 } && !string.IsNullOrWhiteSpace(variable) ? folder.PathOf(variable) : variable;

    private string[] Key(string? given) => given is null ? [] : ["--key", folder.PathOf(given)];

    // The builder as a build machine runs it, with the variable set as given, or not at all.
    private static (int ExitCode, string Said) Builder(
        string? variable,
        string[] arguments,
        string? workingDirectory = null
    )
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workingDirectory ?? Checkout.PathOf(""),
        };
        start.ArgumentList.Add(typeof(PublisherKey).Assembly.Location);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment.Remove(Variable);
        if (variable is not null)
            start.Environment[Variable] = variable;
        return Ran(start);
    }

    // A run that hangs is ended, and told as one that did not end, so that the test fails rather than waits.
    private static (int ExitCode, string Said) Ran(ProcessStartInfo start)
    {
        using Process run = Process.Start(start)!;
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> said = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            run.Kill(entireProcessTree: true);
            run.WaitForExit();
            return (-1, $"It did not end, and it said:\n{said.Result}{output.Result}");
        }
        return (run.ExitCode, said.Result + output.Result);
    }

    private void WriteContent(string content = "content")
    {
        folder.Write($"{content}/bundles.json", """{ "Common": { "texts": ["hello.txt"] } }""");
        folder.Write($"{content}/hello.txt", "hello");
        folder.Write($"{content}/game_config.txt", "data_ver=1");
        folder.Write($"{content}/sheets/names.csv", "ID:string\na\n");
        folder.Write($"{content}/lua/Main.lua", "return 1");
    }

    private string KeyOf(string build) => folder.PathOf($"{build}.pem");

    // Every file that a build wrote, by its path, but those that differ between two builds of the same content with the
    // same key: the stamp, which digests the rest, and the signature, which is drawn anew each time.
    private static Dictionary<string, string> Packed(string output) =>
        Directory
            .GetFiles(output, "*", SearchOption.AllDirectories)
            .Select(file => FileUtil.WithForwardSlashes(Path.GetRelativePath(output, file)))
            .Where(path => path is not (".stamp" or "hotfix_ver.txt.sig"))
            .ToDictionary(path => path, path => Convert.ToHexString(File.ReadAllBytes(Path.Combine(output, path))));

    private static bool IsProvenBy(PublisherKey key, string output)
    {
        using var half = ECDsa.Create();
        half.ImportFromPem(key.PublicPem);
        return half.VerifyData(
            File.ReadAllBytes(Path.Combine(output, "hotfix_ver.txt")),
            Convert.FromBase64String(File.ReadAllText(Path.Combine(output, "hotfix_ver.txt.sig"))),
            HashAlgorithmName.SHA256
        );
    }
}
