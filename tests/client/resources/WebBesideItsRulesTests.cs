/*
 * Checks the client's web requests against WebRulesReference on both sides: what the caller hears
 * and what reaches the server. The seeded test draws a request kind, a limit and six answers, has
 * Play predict the outcome, and sends the real request to a recording server whose Script picks
 * the answer for each try. Once the client has had time to fall quiet, the heard answers are
 * compared, then the recorded tries, which Parse turns into Sent values. The second class sends
 * four HttpHelper calls to a server with one fixed answer and compares them regardless of arrival
 * order. Callbacks are awaited by stepping the client.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Engine;
using static Lanes.Client.Tests.WebRulesReference;

namespace Lanes.Client.Tests;

// Seeded requests of every kind sent to a stranger's server that answers each try in its own way, beside the client's
// rules written out once more on their own: whole bodies, empty ones, chunked ones, packed ones, lengths that say too
// little or too much, chunks and connections cut at any byte, packing that is damaged, error statuses, redirects that
// stay, loop or lead to the device's own files. Compared on the bytes of every try that reaches the server and on what
// the caller hears, in order; nothing more is heard and nothing more is sent after the last try.
public sealed class WebBesideItsRulesTests : IDisposable
{
    private const int Seeds = 120;
    /// <summary>
    /// Marks the requests that count as tries: Script serves /final and /loop apart from it, and
    /// the recorded requests are filtered by it.
    /// </summary>
    private const string Path = "/service";

    private readonly TestClient client = TestClient.StartBare();

    [Fact]
    public void StrangersAnswersAreHandedToTheCallerAsTheRulesSay()
    {
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var random = new Random(seed);
            // Kind 0 is a GET, 1 a form post and 2 a post of JSON text. The limit, 0 to 5, is
            // passed to the two posts only.
            int kind = random.Next(3);
            int limit = random.Next(0, 6);
            Answer[] answers = [.. Enumerable.Range(0, 6).Select(_ => RandomAnswer(random))];
            // A last try that is answered, so that the play always ends within the answers.
            answers[^1] = new(AnswerKind.Whole, [1, 2, 3]);
            (List<Heard> expectedHeard, int expectedTries) = Play(kind == 1, limit, answers);

            // The count sits in an array so that all calls of Script for this server raise the
            // same cell; a new one per seed starts the answers from the first again.
            var counter = new int[1];
            using var server = new RecordingHttpServer((number, target) => Script(answers, target, counter));
            var heard = new List<Heard>();
            string query = $"?seed={seed}";
            (string Key, string Value)[] fields = [.. RandomFields(random)];
            // Holds a space, "&", "=" and a non-ASCII character, so a body that was escaped like a
            // form would differ from the expected bytes.
            string json = $$"""{"seed":{{seed}},"name":"中 &="}""";
            Sent expectedSent;
            OnGetResponse answered = body => heard.Add(new(true, body));
            // The error's own text is dropped, so only the fact and the place of a failure among
            // the answers are compared.
            OnRequestError failed = _ => heard.Add(Heard.Error);
            switch (kind)
            {
                case 0:
                    expectedSent = Get(Path + query);
                    WebRequest.Instance.GET(server.Url + Path + query, answered, failed);
                    break;
                case 1:
                    expectedSent = Form(Path + query, fields);
                    WebRequest.Instance.POST(
                        server.Url + Path + query,
                        new WWWFormData([.. fields.Select(f => f.Key)], [.. fields.Select(f => f.Value)]),
                        answered,
                        failed,
                        limit
                    );
                    break;
                default:
                    expectedSent = Json(Path + query, json);
                    WebRequest.Instance.POSTData(server.Url + Path + query, json, answered, failed, limit);
                    break;
            }

            string which = $"seed {seed}, kind {kind}, limit {limit}, answers:\n  {string.Join("\n  ", answers)}";
            // Reaching the expected count does not show that nothing follows. The extra steps and
            // the pause give a surplus answer or a further try time to arrive, so that the
            // comparisons below catch it.
            client.StepUntil(() => heard.Count >= expectedHeard.Count);
            client.Step(5);
            Thread.Sleep(30);
            client.Step(5);

            Assert.True(
                expectedHeard.SequenceEqual(heard, HeardComparer.Instance),
                $"{which}\nexpected {string.Join(", ", expectedHeard)}\nheard    {string.Join(", ", heard)}"
            );
            // Requests that follow a redirect to /final or /loop are recorded too, but belong to
            // the try that was redirected and must not be counted.
            List<Sent> sent =
            [
                .. server.Heard.Select(Parse).Where(s => s.Target.StartsWith(Path, StringComparison.Ordinal)),
            ];
            Assert.True(expectedTries == sent.Count, $"{which}\n{expectedTries} tries expected, {sent.Count} sent");
            // Every try is held against the same expected request, so a retry that lost its body,
            // type or query fails.
            foreach (Sent one in sent)
                Assert.True(SameRequest(expectedSent, one), $"{which}\nexpected {expectedSent}\nsent     {one}");
        }
    }

    public void Dispose() => client.Dispose();

    private static Answer RandomAnswer(Random random)
    {
        byte[] body = random.Next(4) switch
        {
            0 => [],
            1 => Encoding.UTF8.GetBytes("{\"a\":\"中\"}"),
            _ => [.. Enumerable.Range(0, random.Next(1, 300)).Select(_ => (byte)random.Next(256))],
        };
        // The cast from a drawn index works as long as the enum's values run from 0 without gaps;
        // a new kind is then drawn by itself, and Script needs an arm for it.
        var kind = (AnswerKind)random.Next(Enum.GetValues<AnswerKind>().Length);
        // The cut is below the full length, so at least the last byte is missing, and it may fall
        // inside the head. The guarded kinds need two bytes or more: half or twice an empty body's
        // length is still 0, which would be no wrong length at all, so four bytes take its place.
        return kind switch
        {
            AnswerKind.Status => new(kind, body, new[] { 101, 200, 201, 206, 400, 404, 500, 503 }[random.Next(8)]),
            AnswerKind.CutAt => new(kind, body, Cut: random.Next(0, Whole(body).Length)),
            AnswerKind.ShortLength
            or AnswerKind.LongLength
            or AnswerKind.GzipDamaged
            or AnswerKind.ChunkedCut when body.Length < 2 => new(kind, [7, 8, 9, 10]),
            _ => new(kind, body),
        };
    }

    private static IEnumerable<(string, string)> RandomFields(Random random)
    {
        // Each has something for form escaping to get wrong: separators, plus and percent signs, a
        // line break, or nothing at all. The numbered start of each key keeps the keys distinct
        // even when the same text is drawn twice.
        string[] texts = ["", "a", "a b", "a&b=c", "中", "+%", "x\r\ny", "~!*'()"];
        int count = random.Next(0, 5);
        for (int i = 0; i < count; i++)
            yield return ($"k{i}{texts[random.Next(texts.Length)]}", texts[random.Next(texts.Length)]);
    }

    // Each try's answer is the one for its number among the tries, counted on the service's own path.
    private static Func<Stream, CancellationToken, Task> Script(Answer[] answers, string target, int[] counter)
    {
        // The digits after the seven characters of "/final/" name the answer that redirected:
        // "/final/2" returns the body of answers[2], whole. The last answer never redirects, so
        // the number stays within the array.
        if (target.StartsWith("/final", StringComparison.Ordinal))
            return Write(
                Whole(answers[int.Parse(target[7..], System.Globalization.CultureInfo.InvariantCulture)].Body)
            );
        if (target.StartsWith("/loop", StringComparison.Ordinal))
            return Write(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: /loop\r\nContent-Length: 0\r\n\r\n"));
        // The increment is atomic and returns the new count, so the first try gets index 0. Tries
        // beyond the array get the last answer again.
        int index = Interlocked.Increment(ref counter[0]) - 1;
        Answer answer = answers[Math.Min(index, answers.Length - 1)];
        byte[] body = answer.Body;
        // For a body of 10 bytes, ShortLength announces 5 and LongLength 20, while both send all
        // 10. ChunkedCut differs from Chunked only in lacking the closing zero chunk.
        return answer.Kind switch
        {
            AnswerKind.Whole => Write(Whole(body)),
            AnswerKind.Chunked => Write([.. Head("Transfer-Encoding: chunked"), .. Chunks(body), .. "0\r\n\r\n"u8]),
            AnswerKind.ChunkedCut => Write([.. Head("Transfer-Encoding: chunked"), .. Chunks(body)]),
            AnswerKind.Gzip => Packed(Gzip(body)),
            AnswerKind.GzipDamaged => Packed(Damage(Gzip(body))),
            AnswerKind.ShortLength => Write([.. Head($"Content-Length: {body.Length / 2}"), .. body]),
            AnswerKind.LongLength => Write([.. Head($"Content-Length: {body.Length * 2}"), .. body]),
            AnswerKind.CutAt => Write(Whole(body)[..answer.Cut]),
            AnswerKind.Status => Write([
                .. Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {answer.Code} Code\r\nConnection: close\r\nContent-Length: {body.Length}\r\n\r\n"
                ),
                .. body,
            ]),
            AnswerKind.RedirectHere => Write(Redirect($"/final/{index}")),
            AnswerKind.RedirectLoop => Write(Redirect("/loop")),
            _ => Write(Redirect("file:///etc/hostname")),
        };
    }

    private static byte[] Whole(byte[] body) => [.. Head($"Content-Length: {body.Length}"), .. body];

    /// <summary>
    /// The framing goes in without a final line break, since the blank line that ends the head is
    /// added here; several headers can be passed when joined by a line break, as Packed does.
    /// </summary>
    private static byte[] Head(string framing) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\n{framing}\r\n\r\n");

    private static byte[] Redirect(string location) =>
        Encoding.ASCII.GetBytes(
            $"HTTP/1.1 302 Found\r\nConnection: close\r\nLocation: {location}\r\nContent-Length: 0\r\n\r\n"
        );

    /// <summary>
    /// Ten bytes become a chunk of 7 and one of 3, each with its length in hex before it and a line
    /// break after. The closing zero chunk is left to the caller, and an empty body gives no bytes.
    /// </summary>
    private static byte[] Chunks(byte[] body)
    {
        var chunks = new List<byte>();
        for (int at = 0; at < body.Length; at += 7)
        {
            byte[] piece = body[at..Math.Min(body.Length, at + 7)];
            chunks.AddRange(Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n"));
            chunks.AddRange(piece);
            chunks.AddRange("\r\n"u8.ToArray());
        }
        return [.. chunks];
    }

    /// <summary>
    /// The announced length is that of the packed bytes, as they travel, not of the body they
    /// unpack to.
    /// </summary>
    private static Func<Stream, CancellationToken, Task> Packed(byte[] packed) =>
        Write([.. Head($"Content-Encoding: gzip\r\nContent-Length: {packed.Length}"), .. packed]);

    private static byte[] Gzip(byte[] plain)
    {
        var packed = new MemoryStream();
        // The stream must be closed before the bytes are taken, because closing it writes the
        // remaining data and the gzip trailer.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
            gzip.Write(plain);
        return packed.ToArray();
    }

    // Its length and its check at the end are changed, so that no reader can take it for whole.
    private static byte[] Damage(byte[] packed)
    {
        // Works on a copy. Gzip ends with a four-byte checksum and a four-byte length, so these
        // are the last byte of each; XOR with a non-zero value is sure to change them. The input
        // needs at least five bytes.
        byte[] damaged = [.. packed];
        damaged[^1] ^= 0x5a;
        damaged[^5] ^= 0xa5;
        return damaged;
    }

    private static Func<Stream, CancellationToken, Task> Write(byte[] bytes) =>
        (stream, token) => stream.WriteAsync(bytes, token).AsTask();

    private static Sent Parse((string Head, byte[] Body) request)
    {
        string[] lines = request.Head.Split("\r\n");
        string[] first = lines[0].Split(' ');
        // Header names are matched in any case and the value is trimmed; a request without the
        // header gives null, which differs from an empty type.
        string? type = lines
            .Skip(1)
            .Where(line => line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
            .Select(line => line["Content-Type:".Length..].Trim())
            .FirstOrDefault();
        return new(first[0], first[1], type, request.Body);
    }

    // A form is the same when it names the same fields in the same order, however its bytes escape them.
    private static bool SameRequest(Sent expected, Sent sent)
    {
        if ((expected.Method, expected.Target, expected.ContentType) != (sent.Method, sent.Target, sent.ContentType))
            return false;
        // Anything but a form must match byte for byte.
        if (expected.ContentType != FormType)
            return expected.Body.AsSpan().SequenceEqual(sent.Body);
        return Fields(expected.Body).SequenceEqual(Fields(sent.Body));
    }

    /// <summary>
    /// Splitting at the first "=" only keeps later ones in the value, and a name without one gets
    /// an empty value. Decoding makes "a+b" and "a%20b" equal; an empty body gives no fields.
    /// </summary>
    private static List<(string, string)> Fields(byte[] body) =>
        [
            .. Encoding
                .ASCII.GetString(body)
                .Split('&', StringSplitOptions.RemoveEmptyEntries)
                .Select(pair => pair.Split('=', 2))
                .Select(pair => (WebUtility.UrlDecode(pair[0]), WebUtility.UrlDecode(pair.Length > 1 ? pair[1] : ""))),
        ];

    private sealed class HeardComparer : IEqualityComparer<Heard>
    {
        public static HeardComparer Instance { get; } = new();

        /// <summary>
        /// Arrays compare by reference on their own, so the bodies are compared by content. Null
        /// entries are not expected and would throw.
        /// </summary>
        public bool Equals(Heard? x, Heard? y) => x!.Answered == y!.Answered && x.Body.AsSpan().SequenceEqual(y.Body);

        /// <summary>
        /// Leaves the body out, which keeps the contract that equal entries have equal hashes.
        /// </summary>
        public int GetHashCode(Heard obj) => obj.Answered.GetHashCode();
    }
}

// Each web-service call's request as its rules write it, from the addresses that the configuration and the scripts
// give, with values that need no escaping.
public sealed class WebServiceRequestsBesideTheirRulesTests : IDisposable
{
    private readonly TestClient client = TestClient.StartBare();
    private readonly RecordingHttpServer server = new(
        (_, _) =>
            (stream, token) =>
                stream
                    .WriteAsync(
                        "HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: 2\r\n\r\n{}"u8.ToArray(),
                        token
                    )
                    .AsTask()
    );

    [Fact]
    public void EachCallSendsWhatItsRulesSay()
    {
        // Both base addresses must point at the server before the first call, since the four calls
        // are built from them.
        AppConst.AmsUrl = Game.Launcher.VerDataManager.UpdownUrl = server.Url;
        int answers = 0;
        OnGetResponse answered = _ => answers++;
        HttpHelper.Instance.RequestVer(7, 3, "000123", "sub", answered, null);
        HttpHelper.Instance.GetIsExamine(9, answered, null);
        HttpHelper.Instance.Updown("f", "x", "y", "e", answered, null);
        HttpHelper.Instance.SendFeedback("u1", "words", null, null);
        // Four requests but three answers: the feedback call is given no callbacks, so its arrival
        // shows only in the server's record.
        client.StepUntil(() => server.Heard.Count == 4 && answers == 3);

        Sent[] expected =
        [
            Get(VersionTarget(7, 3, "000123", "sub", first: false)),
            Get(ReviewTarget(9)),
            Form("/qrb/2/log.report", ReportFields("f", "x", "y", "e")),
            Form("/qrb/2/log.report", FeedbackFields("u1", "words")),
        ];
        // The calls may arrive in any order, so both sides are sorted ordinally as texts; unlike
        // in the seeded test, the forms are not decoded into fields first.
        List<string> sent = [.. server.Heard.Select(Describe).Order(StringComparer.Ordinal)];
        Assert.Equal(expected.Select(s => s.ToString()).Order(StringComparer.Ordinal), sent);
        Assert.Equal("", HttpHelper.Instance.GetUrl(0));
    }

    public void Dispose()
    {
        server.Dispose();
        client.Dispose();
    }

    private static string Describe((string Head, byte[] Body) request)
    {
        string[] lines = request.Head.Split("\r\n");
        string[] first = lines[0].Split(' ');
        string? type = lines
            .Where(line => line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
            .Select(line => line["Content-Type:".Length..].Trim())
            .FirstOrDefault();
        return new Sent(first[0], first[1], type, request.Body).ToString();
    }
}
