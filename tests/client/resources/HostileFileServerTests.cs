/*
 * Runs DownloadManager against a small HTTP server on the loopback address and compares the
 * outcome with DownloadReference. For each seed, Run draws a list of files and a script of answers
 * for each, starts the download and steps the client until the list is done. Meanwhile Serve takes
 * the connections, and AnswerFile picks the next answer of a script by counting the requests for
 * that name. The scripts and counts are shared between the test and the server's tasks, hence the
 * concurrent dictionaries and interlocked counters. A second listener only notes whether a
 * redirect was followed.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using static Lanes.Client.Tests.DownloadReference;

namespace Lanes.Client.Tests;

/// <summary>
/// Lists fetched from a file server that answers each try of each file as a seeded script says: wrongly, cut short,
/// with a length or a range of its own, packed, redirected or without end, before it gives the file at last. Each run
/// is held to the download rules written out on their own: the tries that each file takes, the failure questions that
/// the player is asked, what the caller is told, and what stands at each file's name at every frame.
/// </summary>
public sealed class HostileFileServerTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which the address properties read back once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener files = new(IPAddress.Loopback, 0);
    private readonly TcpListener elsewhere = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Served[]> scripts = new();
    private readonly ConcurrentDictionary<string, int> asked = new();
    /// <summary>
    /// This and the count below run on over all seeds, as both must still be zero at the end of
    /// each.
    /// </summary>
    private int rangesAsked;
    private int askedElsewhere;

    public HostileFileServerTests()
    {
        files.Start();
        elsewhere.Start();
        // Not awaited: the loop runs beside the test until Dispose stops the listener.
        _ = Serve(files, AnswerFile);
        _ = Serve(
            elsewhere,
            _ =>
            {
                Interlocked.Increment(ref askedElsewhere);
                return Task.CompletedTask;
            }
        );
    }

    private string FilesUrl => $"http://127.0.0.1:{((IPEndPoint)files.LocalEndpoint).Port}/";

    private string ElsewhereUrl => $"http://127.0.0.1:{((IPEndPoint)elsewhere.LocalEndpoint).Port}/";

    [Fact]
    public void EachFileTakesTheTriesAndQuestionsThatTheRulesGiveAndNothingWrongEverStandsAtItsName()
    {
        for (int seed = 1; seed <= 32; seed++)
            Run(seed);
    }

    /// <summary>
    /// Hides the Run that the static using brings in, which is why the reference's is called by its
    /// full name below.
    /// </summary>
    private void Run(int seed)
    {
        var random = new Random(seed);
        scripts.Clear();
        asked.Clear();
        var listed = new Dictionary<string, byte[]>();
        // The bound is drawn anew at each pass: the first file is certain, a second follows two
        // times in three, a third after that one time in three, and a fourth never.
        for (int i = 0; i < random.Next(1, 4); i++)
        {
            string name = $"Strange/s{seed}/f{i}.bin";
            byte[] body = new byte[random.Next(1, 3000)];
            random.NextBytes(body);
            listed[name] = body;
            // Up to 12 drawn answers, then the right file, so each script can finish. Twelve is
            // enough for a file to reach the tenth counted failure and its question.
            scripts[name] =
            [
                .. Enumerable.Range(0, random.Next(0, 13)).Select(_ => Hostile(random, body)),
                new Served.Whole(body),
            ];
        }

        using var client = TestClient.StartBare().AllowError("失败次数");
        VerDataManager.CdnUrl = FilesUrl;
        DownloadManager downloads = DownloadManager.Instance;
        // Retries come at once, so long scripts do not hold up the test.
        downloads.RetryWait = _ => TimeSpan.Zero;
        List<string> told = [];
        int prompts = 0;
        downloads.SetCallBack(() => told.Add("done"), job => told.Add(job.file), null);
        // The player answers each question at once, so that every file meets its own tries alone.
        downloads.SetFailCallBack(
            retry => retry(),
            retry =>
            {
                prompts++;
                retry();
            }
        );
        downloads.SetAttriData(bNeedBytesProgress: seed % 2 == 0, bNeedObProgress: seed % 2 == 0, 0);

        // The last argument goes through 1, 2 and 3 with the seed, and the progress flags above
        // follow its parity, so any six seeds in a row cover each pairing.
        downloads.Execute(
            [.. listed.Select(file => new DownloadBaseData(file.Key, CheckFieldOf(file.Value), file.Value.Length))],
            eDownloadType.hotfixFile,
            1 + seed % 3
        );
        client.StepUntil(() =>
        {
            // At every frame a file's name holds nothing or the listed file.
            foreach ((string name, byte[] body) in listed)
            {
                string path = AppConst.LocalDownPath + name;
                if (File.Exists(path))
                    Assert.Equal(body, ReadShared(path));
            }
            return told.Contains("done");
        });

        var expected = listed.ToDictionary(
            file => file.Key,
            file => DownloadReference.Run(scripts[file.Key], file.Value)
        );
        string Case(string name) =>
            $"seed {seed}, {name}: {string.Join(", ", scripts[name].Select(s => s.GetType().Name))}";
        foreach ((string name, Outcome outcome) in expected)
        {
            Assert.True(outcome.Finished, Case(name));
            // Requests, not tries: a close without an answer followed by the right file is one try
            // but two requests.
            Assert.True(
                asked.GetValueOrDefault(name) == outcome.Requests,
                $"{Case(name)}: asked {asked.GetValueOrDefault(name)}, rules {outcome.Requests}"
            );
            Assert.Equal(listed[name], File.ReadAllBytes(AppConst.LocalDownPath + name));
        }
        int promptsByRules = expected.Values.Sum(outcome => outcome.FailurePrompts);
        Assert.True(
            promptsByRules == prompts,
            $"seed {seed}: {prompts} questions, rules {promptsByRules}; {string.Join("; ", listed.Keys.Select(Case))}"
        );
        // Files may finish in any order, so their names are sorted; the last call is kept in its
        // place. This holds each file to being told once, and the end of the list to coming once,
        // after them.
        Assert.Equal([.. listed.Keys.Order(), "done"], told.Take(told.Count - 1).Order().Append(told[^1]));
        Assert.Equal("done", told[^1]);
        // Nothing is left beside the files: no partial download, and no folder of them.
        Assert.Equal(
            listed.Keys.Select(name => Path.GetFullPath(AppConst.LocalDownPath + name)).Order(),
            Directory
                .EnumerateFiles(AppConst.LocalDownPath, "*", SearchOption.AllDirectories)
                .Select(Path.GetFullPath)
                .Order()
        );
        Assert.Equal(0, Volatile.Read(ref rangesAsked));
        Assert.Equal(0, Volatile.Read(ref askedElsewhere));
    }

    /// <summary>
    /// Not each of these is refused: the right body without a length, or packed, is accepted and
    /// ends the file's tries early. For a body of 100 bytes a false promise is 101 to 149 or 0 to
    /// 99, and a cut comes after 0 to 99, so never at the end. A part may start at 0 and so hold
    /// the whole body.
    /// </summary>
    private static Served Hostile(Random random, byte[] body) =>
        random.Next(11) switch
        {
            0 => new Served.Whole(Changed(random, body)),
            1 => new Served.Whole(body, SaysLength: false),
            2 => new Served.Promising(
                body,
                random.Next(0, 2) == 0 ? body.Length + random.Next(1, 50) : random.Next(0, body.Length)
            ),
            3 => new Served.Status(random.GetItems<int>([403, 404, 416, 500, 503], 1)[0]),
            4 => new Served.Cut(body, random.Next(0, body.Length)),
            5 => new Served.Hangup(),
            6 => new Served.Unasked(body, random.Next(0, body.Length)),
            7 => new Served.Gzipped(random.Next(0, 2) == 0 ? body : Changed(random, body)),
            8 => new Served.Loop(),
            9 => new Served.Elsewhere(body),
            _ => new Served.Endless(),
        };

    /// <summary>
    /// Alters one byte and keeps the length, so only the digest can tell the file from the listed
    /// one. The mask is 1 to 255, never 0, so the byte does change. The body must not be empty.
    /// </summary>
    private static byte[] Changed(Random random, byte[] body)
    {
        byte[] changed = [.. body];
        changed[random.Next(changed.Length)] ^= (byte)random.Next(1, 256);
        return changed;
    }

    /// <summary>
    /// The digest in lower-case hex, then "@=" and the size: a body of 5 bytes ends in "@=5".
    /// </summary>
    private static string CheckFieldOf(byte[] body) => $"{Convert.ToHexStringLower(MD5.HashData(body))}@={body.Length}";

    /// <summary>
    /// Shares the file for writing and deletion, so that the test's look at it in mid-download does
    /// not block the engine from writing, moving or deleting it.
    /// </summary>
    private static byte[] ReadShared(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        file.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Accepts until the listener is stopped, which makes the pending accept throw and ends the
    /// loop.
    /// </summary>
    private static async Task Serve(TcpListener listener, Func<Request, Task> answer)
    {
        while (true)
        {
            TcpClient peer;
            try
            {
                peer = await listener.AcceptTcpClientAsync();
            }
            catch (Exception)
            {
                return;
            }
            // Each connection has its own task, so an endless answer to one file does not keep the
            // others waiting.
            _ = Task.Run(async () =>
            {
                // The connection closes when the answer returns. Cut and Hangup depend on this, as
                // does a body without a stated length, whose end is the close.
                using (peer)
                {
                    try
                    {
                        NetworkStream stream = peer.GetStream();
                        var head = new StringBuilder();
                        var one = new byte[1];
                        // Reads byte by byte up to the blank line that ends the headers; a GET has
                        // nothing after it. A peer that closes earlier is dropped without being
                        // counted.
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                        {
                            if (await stream.ReadAsync(one) == 0)
                                return;
                            head.Append((char)one[0]);
                        }
                        await answer(new Request(head.ToString(), stream));
                    }
                    catch (IOException) { }
                }
            });
        }
    }

    private sealed record Request(string Head, NetworkStream Stream)
    {
        /// <summary>
        /// The second word of the request line, unescaped and without its slash: "GET
        /// /Strange/s1/f0.bin HTTP/1.1" gives "Strange/s1/f0.bin", the key of its script.
        /// </summary>
        public string Path => Uri.UnescapeDataString(Head.Split(' ')[1].TrimStart('/'));
    }

    private async Task AnswerFile(Request request)
    {
        if (request.Head.Contains("\r\nRange:", StringComparison.OrdinalIgnoreCase))
            Interlocked.Increment(ref rangesAsked);
        string name = request.Path;
        if (!scripts.TryGetValue(name, out Served[]? script))
        {
            await Write(request.Stream, Head("404 Not Found", 0));
            return;
        }
        // Counts from 1 and stays on the last answer: with a script of three, requests 1, 2 and 3
        // get answers 0, 1 and 2, and a fourth gets 2 again.
        int number = asked.AddOrUpdate(name, 1, (_, count) => count + 1);
        Served served = script[Math.Min(number, script.Length) - 1];
        await Answer(request, served);
    }

    private async Task Answer(Request request, Served served)
    {
        NetworkStream stream = request.Stream;
        switch (served)
        {
            case Served.Whole w:
                await Write(stream, Head("200 OK", w.SaysLength ? w.Body.Length : null), w.Body);
                break;
            case Served.Promising p:
                // The whole body is written whatever was declared, so a promise that is too short
                // leaves bytes beyond it on the connection.
                await Write(stream, Head("200 OK", p.Declared), p.Body);
                break;
            case Served.Status s:
                await Write(stream, Head($"{s.Code} Refused", 2), "no"u8.ToArray());
                break;
            case Served.Cut c:
                await Write(stream, Head("200 OK", c.Body.Length), c.Body[..c.At]);
                break;
            case Served.Hangup:
                break;
            case Served.Unasked u:
                // For a body of 100 bytes from offset 40 the length is 60 and the range reads
                // "bytes 40-99/100", as the last position is inclusive.
                await Write(
                    stream,
                    Head(
                        "206 Partial Content",
                        u.Body.Length - u.From,
                        $"Content-Range: bytes {u.From}-{u.Body.Length - 1}/{u.Body.Length}\r\n"
                    ),
                    u.Body[u.From..]
                );
                break;
            case Served.Gzipped g:
                byte[] packed = Packed(g.Body);
                await Write(stream, Head("200 OK", packed.Length, "Content-Encoding: gzip\r\n"), packed);
                break;
            case Served.Loop:
                // Sends back the path as it came, still escaped, since it goes into an address
                // again.
                await Write(
                    stream,
                    Head("302 Found", 0, $"Location: {FilesUrl}{request.Head.Split(' ')[1].TrimStart('/')}\r\n")
                );
                break;
            case Served.Elsewhere:
                await Write(
                    stream,
                    Head("302 Found", 0, $"Location: {ElsewhereUrl}{request.Head.Split(' ')[1].TrimStart('/')}\r\n")
                );
                break;
            case Served.Endless:
                await Write(stream, Head("200 OK", null));
                var block = new byte[4096];
                // 16,384 blocks of 4,096 bytes are 64 MiB, far beyond the listed files of under
                // 3,000 bytes, yet finite, so the task ends even if the client keeps reading.
                for (int i = 0; i < 16 << 10; i++)
                    await stream.WriteAsync(block);
                break;
        }
    }

    /// <summary>
    /// A null length leaves the header out. Lines passed in more must each end in their own line
    /// break, as the last one written here is the blank line that closes the headers.
    /// </summary>
    private static byte[] Head(string status, long? length, string more = "") =>
        Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nConnection: close\r\n{(length is { } n ? $"Content-Length: {n}\r\n" : "")}{more}\r\n"
        );

    private static async Task Write(NetworkStream stream, byte[] head, byte[]? body = null)
    {
        await stream.WriteAsync(head);
        if (body is not null)
            await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private static byte[] Packed(byte[] body)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, since it writes its last
        // block and trailer only then.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(body);
        return packed.ToArray();
    }

    public void Dispose()
    {
        files.Stop();
        elsewhere.Stop();
    }
}
