using System.Text;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The download record as a kill leaves it, cut at any byte, and the next start's notes after it.</summary>
public sealed class DownloadRecordTests
{
    private static readonly (string Name, string Check)[] Before =
    [
        ("LuaCode/Main.byte", "0c4b2f1e9a7d3c5b8e6f0a1b2c3d4e5f@=1234"),
        ("Configs/unit.byte", "ffeeddccbbaa99887766554433221100@=7"),
        ("界面/图.png", "00112233445566778899aabbccddeeff@=65536"),
    ];

    private static readonly (string Name, string Check)[] After =
    [
        ("LuaCode/Battle.byte", "1234567890abcdef1234567890abcdef@=99"),
        ("Configs/god.byte", "abcdefabcdefabcdefabcdefabcdefab@=5"),
    ];

    // Every note that was written whole reads as written, and the next start's too; the one that the cut runs through
    // reads as no note of its file, or as one that no file's entry matches; nothing else is read.
    [Fact]
    public void ARecordCutAtAnyByteLosesOnlyTheNoteThatTheCutRunsThrough()
    {
        using var client = new TestClient(new TestContent().WithMain());
        string path = LoadDownSuccessFile.filePath;
        Write(Before);
        byte[] whole = File.ReadAllBytes(path);

        for (int cut = 0; cut <= whole.Length; cut++)
        {
            File.WriteAllBytes(path, whole[..cut]);
            Write(After);
            Dictionary<string, string> read = Read();

            string kept = TextOf(whole[..cut]);
            string open = kept[(kept.LastIndexOf('\n') + 1)..];
            var expected = Before
                .Where(note => kept.Contains($"{note.Name}|{note.Check}\n") || open == $"{note.Name}|{note.Check}")
                .Concat(After)
                .ToDictionary(note => note.Name, note => note.Check);
            Assert.All(
                expected,
                note =>
                    Assert.True(
                        read.GetValueOrDefault(note.Key) == note.Value,
                        $"cut at {cut}: {note.Key} reads as {read.GetValueOrDefault(note.Key) ?? "not fetched"}"
                    )
            );
            Assert.All(
                read.Where(note => !expected.ContainsKey(note.Key)),
                note =>
                    Assert.True(
                        open.StartsWith($"{note.Key}|{note.Value}", StringComparison.Ordinal),
                        $"cut at {cut}: {note.Key}|{note.Value}"
                    )
            );
        }
    }

    private static void Write((string Name, string Check)[] notes)
    {
        var record = new LoadDownSuccessFile();
        foreach (var (name, check) in notes)
            record.SetSuccessData(name, check);
        record.WritePending();
    }

    // As the next start reads it.
    private static Dictionary<string, string> Read()
    {
        Dictionary<string, string>? read = null;
        ThreadParseSuccessFileEventMediator mediator = ThreadParseSuccessFileEventMediator.Instance;
        mediator.actionCallBack = record => read = record;
        new ThreadParseSuccessFileEvent().OnUpdate();
        mediator.OnUpdateCheck();
        mediator.Remove();
        return read!;
    }

    // The kept bytes as the reader takes them, without the mark that the writer puts first.
    private static string TextOf(byte[] bytes) =>
        Encoding.UTF8.GetString(
            bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes
        );
}
