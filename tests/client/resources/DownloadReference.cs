namespace Lanes.Client.Tests;

/// <summary>
/// The download engine's rules written out once more on their own, as a stranger who read only its rules would:
/// what one try of one file comes to for each answer a server may give, and what the player's disk and the caller
/// hold after a list has run. It knows nothing of the engine's code; the tests hold the engine to it.
/// </summary>
internal static class DownloadReference
{
    /// <summary>What a server does with one request for a file.</summary>
    internal abstract record Served
    {
        /// <summary>200 with the body, with or without its Content-Length.</summary>
        internal sealed record Whole(byte[] Body, bool SaysLength = true) : Served;

        /// <summary>200 that promises a length of its own, writes the body and closes.</summary>
        internal sealed record Promising(byte[] Body, long Declared) : Served;

        /// <summary>A reply of this status with a short body.</summary>
        internal sealed record Status(int Code) : Served;

        /// <summary>The whole body promised, the connection closed after this many of its bytes.</summary>
        internal sealed record Cut(byte[] Body, int At) : Served;

        /// <summary>The connection closed before a byte of an answer.</summary>
        internal sealed record Hangup : Served;

        /// <summary>206 with the body from this offset on, though no range was asked for.</summary>
        internal sealed record Unasked(byte[] Body, int From) : Served;

        /// <summary>The body gzip-encoded, its Content-Length that of the encoded bytes.</summary>
        internal sealed record Gzipped(byte[] Body) : Served;

        /// <summary>A redirect to the same address again, for ever.</summary>
        internal sealed record Loop : Served;

        /// <summary>A redirect to another host that answers with this body.</summary>
        internal sealed record Elsewhere(byte[] Body) : Served;

        /// <summary>Headers, then body bytes that never end.</summary>
        internal sealed record Endless : Served;
    }

    /// <summary>One try: the file it leaves at the final name, or a failure that counts or does not.</summary>
    internal readonly record struct Try(byte[]? Placed, bool Counted, bool Failed)
    {
        public static Try Accept(byte[] file) => new(file, false, false);

        public static Try Fail(bool counted) => new(null, counted, true);
    }

    /// <summary>
    /// A try as the rules read: the body arrives through a downloader that decompresses gzip, its length is compared
    /// with the reply's Content-Length (none accepts any length), and only a whole file is moved to its final name.
    /// Connection, receive and send failures do not count towards the failure prompt and start its count again;
    /// server errors, a file shorter or longer than its stated length, a cancelled stall and a time-out count.
    /// <para>
    /// Beyond the length the list's check field is a digest and a size: a file that does not match both never
    /// takes its final name, since the game would read a wrong file there. That is a failure that counts.
    /// </para>
    /// </summary>
    public static Try OneTry(Served served, byte[] listed) =>
        served switch
        {
            Served.Whole w => Placed(w.Body, listed),
            // A promise longer than the body ends in a close before its end: a file shorter than its stated length.
            Served.Promising p when p.Declared > p.Body.Length => Try.Fail(counted: true),
            // One shorter leaves the downloader with the promised bytes, which the list's size and digest refuse.
            Served.Promising p => Placed(p.Body[..(int)p.Declared], listed),
            Served.Status => Try.Fail(counted: true),
            Served.Cut c when c.At < c.Body.Length => Try.Fail(counted: true),
            Served.Cut c => Placed(c.Body, listed),
            Served.Hangup => Try.Fail(counted: false),
            // Part of a file is not the file, whatever the reply calls itself; and as no download asks for a range, a
            // part is refused as an error is, even one that runs from the first byte to the last.
            Served.Unasked => Try.Fail(counted: true),
            // Read to the letter, the unpacked bytes are held to the packed length and never match, so a server that
            // packs its files could deliver none of them, for ever. The unpacked file is what the list describes:
            // it is checked by its size and digest like any other.
            Served.Gzipped g => Placed(g.Body, listed),
            // The downloader is the implementer's choice; ours follows no redirect, wherever it leads, and says so.
            Served.Loop => Try.Fail(counted: true),
            Served.Elsewhere => Try.Fail(counted: true),
            // Nothing beyond the listed size is taken: what is cut there is not the listed file.
            Served.Endless => Try.Fail(counted: true),
            _ => throw new ArgumentOutOfRangeException(nameof(served)),
        };

    private static Try Placed(byte[] file, byte[] listed) =>
        file.AsSpan().SequenceEqual(listed) ? Try.Accept(file) : Try.Fail(counted: true);

    /// <summary>What one file's answers come to: the requests that the server sees, the tries, the questions.</summary>
    internal readonly record struct Outcome(
        int Requests,
        int Tries,
        int CountedFailures,
        int FailurePrompts,
        bool Finished
    );

    /// <summary>
    /// Every failed try is queued again; every tenth counted failure opens the failure prompt once, and the job
    /// waits until the player's retry. A list ends once, when each of its jobs has finished.
    /// <para>
    /// A close before a byte of an answer is asked again at once, once, within the same try, as a connection that the
    /// transport may have taken for a live one: the request is a plain GET, which is safe to send twice. A second such
    /// close in a row is the try's receive failure.
    /// </para>
    /// </summary>
    public static Outcome Run(IReadOnlyList<Served> answers, byte[] listed)
    {
        int counted = 0;
        int prompts = 0;
        int tries = 0;
        for (int i = 0; i < answers.Count; i++)
        {
            tries++;
            if (answers[i] is Served.Hangup && i + 1 < answers.Count)
                i++;
            Try one = OneTry(answers[i], listed);
            if (!one.Failed)
                return new Outcome(i + 1, tries, counted, prompts, true);
            // A connection, receive or send failure starts the count again.
            if (!one.Counted)
            {
                counted = 0;
                continue;
            }
            counted++;
            if (counted % 10 == 0)
                prompts++;
        }
        return new Outcome(answers.Count, tries, counted, prompts, false);
    }
}
