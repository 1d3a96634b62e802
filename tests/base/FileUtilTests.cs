using System.Text;
using CsCheck;

namespace Lanes.Base.Tests;

public sealed class FileUtilTests
{
    private static readonly string tail = new('\n', 8);

    [Fact]
    public void ThePayloadMovesToTheFrontAndLineFeedsFillTheRest()
    {
        // A payload of zeros descrambles to the key itself.
        byte[] file = [.. FileUtil.CompanyNameKey, 1, 2, 3, 4, .. new byte[10]];
        byte[] expected =
        [
            .. FileUtil.DecryptHeadKey,
            1,
            2,
            3,
            4,
            FileUtil.DecryptHeadKey[0],
            .. Encoding.ASCII.GetBytes(tail),
        ];

        Assert.Same(file, FileUtil.DecryptToBytes(file));
        Assert.Equal(expected, file);
    }

    [Fact]
    public void AnyBytesSurviveScramblingAndForeignOrCutOnesAreLeftAlone() =>
        Gen
            .Byte.Array[0, 40]
            .Sample(bytes =>
            {
                byte[] scrambled = FileUtil.Scramble(bytes);
                byte[] cut = scrambled[..7];
                byte[] foreign = [0, .. bytes];
                Assert.Equal(cut, FileUtil.DecryptToBytes([.. cut]));
                Assert.Equal(foreign, FileUtil.DecryptToBytes([.. foreign]));
                Assert.Equal(bytes, FileUtil.DecryptToBytes(scrambled)[..^8]);
            });

    // The key part is the start of the payload's digest: any one byte changed in the payload shows, and data that is
    // not scrambled passes as it is.
    [Fact]
    public void AChangedByteOfAScrambledFileShows() =>
        Gen
            .Byte.Array[1, 40]
            .Select(Gen.Int.Positive, Gen.Byte[1, 255])
            .Sample(
                (bytes, at, change) =>
                {
                    byte[] scrambled = FileUtil.Scramble(bytes);
                    byte[] damaged = [.. scrambled];
                    damaged[8 + at % bytes.Length] ^= change;
                    Assert.True(FileUtil.DecryptWhole(scrambled));
                    Assert.Equal(bytes, scrambled[..^8]);
                    Assert.False(FileUtil.DecryptWhole(damaged));
                    Assert.True(FileUtil.DecryptWhole([0, .. bytes]));
                }
            );

    // Another producer may choose any key part. Such a file still descrambles to its payload, and what cannot prove
    // itself is given with the MD5 of its bytes as they were, for a record kept elsewhere to judge; payloads longer
    // than the pieces that digest is taken in show that each piece starts at the key's first byte.
    [Fact]
    public void AFileWithAnotherKeyPartGivesItsPayloadAndTheDigestOfItsBytes() =>
        Gen
            .Byte.Array[1, 5000]
            .Select(Gen.Byte.Array[4])
            .Sample(
                (payload, keyPart) =>
                {
                    byte[] key = [.. FileUtil.DecryptHeadKey, .. keyPart];
                    byte[] file = [.. FileUtil.CompanyNameKey, .. keyPart, .. payload];
                    for (int i = 0; i < payload.Length; i++)
                        file[8 + i] ^= key[i % key.Length];
                    byte[] given = [.. file];
                    bool proven = FileUtil.DecryptWhole(file, out byte[]? md5);

                    Assert.Equal(payload, file[..^8]);
                    Assert.Equal(proven ? null : System.Security.Cryptography.MD5.HashData(given), md5);
                    Assert.Equal(
                        System.Security.Cryptography.SHA256.HashData(payload).AsSpan(0, 4).SequenceEqual(keyPart),
                        proven
                    );
                }
            );

    [Theory]
    [InlineData("版本@")]
    [InlineData("\uFEFF版本@")]
    public void AClearPartStaysInFrontOfTheScrambledBody(string clear)
    {
        using var folder = new TempFolder();
        string path = folder.Write("config", [.. Encoding.UTF8.GetBytes(clear), .. FileUtil.Scramble("a=1"u8)]);

        Assert.Equal("版本@a=1" + tail, FileUtil.DecryptFileForByte(File.ReadAllBytes(path), File.ReadAllText(path)));
        Assert.Equal("a=1", FileUtil.DecryptFileForByte(null, "a=1"));
    }

    [Fact]
    public void ListsAndCopiesLeaveOutMetaFiles()
    {
        using var folder = new TempFolder();
        foreach (string name in (string[])["from/z", "from/z.meta", "from/sub/a", "from/sub/a.meta"])
            folder.Write(name, "abc");

        FileUtil.CopyDictionary(folder.PathOf("from"), folder.PathOf("to"));

        Assert.Equal(["from/z", "from/z.meta", "from/sub/a"], List("from"));
        Assert.Equal(["to/z", "to/sub/a"], List("to"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileUtil.GetMD5(folder.PathOf("to/sub/a")));
        Assert.Equal("", FileUtil.GetMD5(folder.PathOf("missing")));

        IEnumerable<string> List(string name) =>
            FileUtil
                .GetAllFilesAtDirectory(folder.PathOf(name), withoutMeta: false)
                .Select(file => file[(folder.Root.Length + 1)..]);
    }
}
