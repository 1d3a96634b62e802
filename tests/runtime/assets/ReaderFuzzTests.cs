using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using CsCheck;

namespace Lanes.Runtime.Tests;

/// <summary>
/// Damaged content, as a disk, a download or a hand leaves it: each reader refuses it as an <see cref="AssetException"/>,
/// never with another exception, a hang or an allocation far beyond the file.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable
{
    private const string Seed = "000000000001";
    private const string Interesting = "0123456789e.-+[]{}\",:# \n";

    private static readonly int[] HostileNumbers = [0, -1, int.MaxValue, int.MinValue, 1 << 30, 255];

    private readonly HeadlessWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void DamagedSoundsAndPicturesAreRefused()
    {
        Damaged(Wave()).Sample(bytes => ReadsOrRefuses("a.wav", bytes), seed: Seed, iter: 5000, threads: 1);
        Damaged(new Texture(3, 2).EncodePng())
            .Sample(bytes => ReadsOrRefuses("a.png", bytes), seed: Seed, iter: 2000, threads: 1);
    }

    // The digest is made anew for each case, as a stranger's builder would: the reading itself is on trial.
    [Fact]
    public void ABundleOfDamagedContentOpensOrIsRefusedAndItsAssetsLoadOrAreLeftOut()
    {
        byte[] body = new BundleFile(
            "b",
            ["c"],
            [
                new("x.txt", "hello"u8.ToArray(), [new("x", "Lanes.Runtime.TextAsset")]),
                new("y.wav", Wave(), [new("y", "Lanes.Runtime.AudioClip")]),
            ]
        ).ToBytes()[(8 + SHA256.HashSizeInBytes)..];

        Damaged(body)
            .Sample(
                damaged =>
                {
                    if (
                        BundleFile.FromBytes([.. "LANESBN1"u8, .. SHA256.HashData(damaged), .. damaged]) is not { } file
                    )
                        return;
                    var bundle = new Bundle(file);
                    bundle.LoadAll<Asset>();
                    foreach (var label in file.Files.SelectMany(bundled => bundled.Assets))
                        Assert.Same(bundle.Load(label.Name), Bundle.FindAnywhere<Asset>(label.Name));
                    bundle.Unload(destroyLoaded: true);
                },
                seed: Seed,
                iter: 5000,
                threads: 1
            );
    }

    // A bundle of another version of the game, whose list says that a file gives another kind of asset than it does
    // now: the asset asked for by that kind is not there, rather than one of the wrong kind.
    [Fact]
    public void AFileThatGivesAnotherKindThanItsBundleSaysGivesNone()
    {
        GivesNone<AudioClip>("x.txt", "hello");
        GivesNone<TextAsset>("x.template.json", "{}");

        static void GivesNone<T>(string path, string text)
            where T : Asset
        {
            AssetLabel label = new("x", typeof(T).FullName!);
            var bundle = new Bundle(new BundleFile("b", [], [new(path, Encoding.UTF8.GetBytes(text), [label])]));
            try
            {
                Assert.Null(bundle.Load<T>("x"));
                Assert.Null(Bundle.FindAnywhere<T>("x"));
            }
            finally
            {
                bundle.Unload(destroyLoaded: true);
            }
        }
    }

    // Files of the game itself, each of which loads on its own; a template that one includes is given as an empty one.
    [Theory]
    [InlineData("content/ui/battle/map_patch.template.json")]
    [InlineData("content/scenes/OneLane.scene.json")]
    [InlineData("content/art/effects/mesh_meteor.model")]
    [InlineData("content/art/models/parts/flower.shapes")]
    [InlineData("content/art/models/moves/flare_crystal.clip.json")]
    [InlineData("content/fonts/DIN-MediumAlternate.font.json")]
    [InlineData("content/shaders/showcase/StageDepth.shader")]
    [InlineData("content/art/sounds/music.sounds.json")]
    public void DamagedTextContentIsRefused(string file)
    {
        byte[] valid = File.ReadAllBytes(Path.Combine(Root(), file));
        var empty = Template.Parse("{}");
        AssetResolver resolve = (name, type) => type == typeof(Template) ? empty : Bundle.FindAnywhere(name, type);
        Assert.NotEmpty(new AssetSource(Path.GetFileName(file), valid, resolve).Load());

        Gen.OneOf(
                Damaged(valid),
                Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Char[Interesting])
                    .Select((at, letter) => Changed(valid, at, [(byte)letter])),
                Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[1, 12])
                    .Select(
                        (at, digits) =>
                            (byte[])[.. valid[..at], .. Enumerable.Repeat((byte)'9', digits), .. valid[at..]]
                    )
            )
            .Sample(bytes => ReadsOrRefuses(Path.GetFileName(file), bytes, resolve), seed: Seed, iter: 300, threads: 1);
    }

    private static void ReadsOrRefuses(string path, byte[] bytes, AssetResolver? resolve = null)
    {
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? failure = Record.Exception(() =>
        {
            foreach (var asset in new AssetSource(path, bytes, resolve).Load())
                asset.DestroyNow();
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(failure is null or AssetException, $"{path} {Convert.ToHexString(bytes)}: {failure}");
        Assert.InRange(allocated, 0, 50_000_000);
        // A load that goes round for ages, not a slow one: the bound leaves a busy machine its time many times over.
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(20));
    }

    // Cut short, a byte changed, a number of four bytes set to a hostile value, or more bytes after the end.
    private static Gen<byte[]> Damaged(byte[] valid) =>
        Gen.OneOf(
            Gen.Int[0, valid.Length].Select(length => valid[..length]),
            Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte).Select((at, value) => Changed(valid, at, [value])),
            Gen.Select(Gen.Int[0, valid.Length - 4], Gen.Int[0, HostileNumbers.Length - 1])
                .Select((at, which) => Changed(valid, at, BitConverter.GetBytes(HostileNumbers[which]))),
            Gen.Byte.Array[1, 40].Select(extra => (byte[])[.. valid, .. extra])
        );

    private static byte[] Changed(byte[] valid, int at, byte[] with)
    {
        byte[] changed = [.. valid];
        with.CopyTo(changed.AsSpan(at));
        return changed;
    }

    // Twenty silent 16-bit samples at 8000 Hz.
    private static byte[] Wave()
    {
        byte[] format = new byte[16];
        BitConverter.TryWriteBytes(format.AsSpan(0), (ushort)1);
        BitConverter.TryWriteBytes(format.AsSpan(2), (ushort)1);
        BitConverter.TryWriteBytes(format.AsSpan(4), 8000);
        BitConverter.TryWriteBytes(format.AsSpan(14), (ushort)16);
        return
        [
            .. "RIFF"u8,
            0,
            0,
            0,
            0,
            .. "WAVE"u8,
            .. "fmt "u8,
            16,
            0,
            0,
            0,
            .. format,
            .. "data"u8,
            40,
            0,
            0,
            0,
            .. new byte[40],
        ];
    }

    private static string Root([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../.."));
}
