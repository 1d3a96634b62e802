using System.Text;

namespace Lanes.Client.Tests;

/// <summary>
/// The HTTP client's rules written out once more on their own: the bytes of each request that it and the web-service
/// calls send, and what a caller is handed for each answer a server may give. A try either hands its caller the body
/// or tells it an error; a failed form is sent again while its failures stay below its limit, and nothing else is
/// ever sent again.
/// </summary>
internal static class WebRulesReference
{
    /// <summary>How one request reaches the server: the method, the path with its query, the type and the body.</summary>
    public sealed record Sent(string Method, string Target, string? ContentType, byte[] Body)
    {
        public override string ToString() => $"{Method} {Target} [{ContentType}] {Encoding.UTF8.GetString(Body)}";
    }

    /// <summary>One thing a caller hears: an answer with its body, or an error.</summary>
    public sealed record Heard(bool Answered, byte[] Body)
    {
        public static Heard Error { get; } = new(false, []);

        public override string ToString() => Answered ? $"answer {Convert.ToHexString(Body)}" : "error";
    }

    public const string JsonType = "application/json;charset=utf-8";
    public const string FormType = "application/x-www-form-urlencoded";

    public static Sent Get(string target) => new("GET", target, null, []);

    public static Sent Form(string target, IReadOnlyList<(string Key, string Value)> fields) =>
        new(
            "POST",
            target,
            FormType,
            Encoding.ASCII.GetBytes(
                string.Join("&", fields.Select(field => $"{FormEscape(field.Key)}={FormEscape(field.Value)}"))
            )
        );

    public static Sent Json(string target, string text) => new("POST", target, JsonType, Encoding.UTF8.GetBytes(text));

    /// <summary>The version check's query, in its order; a first package asks for its download address too.</summary>
    public static string VersionTarget(
        int dataVersion,
        int gameVersion,
        string channel,
        string subChannel,
        bool first
    ) =>
        $"/server_version.get?pf=android&data_ver={dataVersion}&game_ver={gameVersion}&channel_no={channel}"
        + $"&son_channel={subChannel}"
        + (first ? "&get_cdn=1" : "");

    public static string ReviewTarget(int dataVersion) => $"/get_ios_audit_info?ver={dataVersion}";

    public static string LoginTarget(string? account, string? pass) =>
        string.IsNullOrEmpty(pass) ? "/login.cgi" : $"/login.cgi?account_id={account}&passport={pass}";

    public static IReadOnlyList<(string, string)> ReportFields(string func, string x, string y, string ext) =>
        [("func", func), ("datax", x), ("datay", y), ("ext", ext)];

    public static IReadOnlyList<(string, string)> FeedbackFields(string uid, string content) =>
        [("func", "feedback"), ("datax", uid), ("datay", content)];

    /// <summary>What one try's answer hands its caller, or none for an error.</summary>
    public static byte[]? Outcome(Answer answer) =>
        answer.Kind switch
        {
            // Anything from 200 to 299 with its whole body is an answer, but a part of one where no range was asked
            // (206); the body is what the length said.
            AnswerKind.Whole or AnswerKind.Chunked or AnswerKind.Gzip => answer.Body,
            AnswerKind.ShortLength => answer.Body[..(answer.Body.Length / 2)],
            AnswerKind.Status when answer.Code is >= 200 and < 300 and not 206 => answer.Body,
            // An error status, a body that ends before it said it would, a packed body that does not unpack, and a
            // redirect of any kind are each a failed try. The rules name no redirect, and the client checked only the
            // address that its caller gave: one within the service, a loop and one to the device's own files alike
            // are the server's word that it did not answer.
            _ => null,
        };

    /// <summary>Whether a failed try is one of the network rather than of the server's word.</summary>
    public static bool IsNetworkError(Answer answer) =>
        answer.Kind
            is not (
                AnswerKind.Status
                or AnswerKind.RedirectHere
                or AnswerKind.RedirectLoop
                or AnswerKind.RedirectToFile
            )
        && Outcome(answer) is null;

    /// <summary>
    /// What a caller hears from a request whose tries are answered in turn, and how many tries are sent: a form tries
    /// again after each failure while its failures stay below its limit; a GET and a JSON post try once.
    /// </summary>
    public static (List<Heard> Heard, int Tries) Play(bool isForm, int failureLimit, IReadOnlyList<Answer> answers)
    {
        var heard = new List<Heard>();
        int failures = 0;
        for (int i = 0; i < answers.Count; i++)
        {
            if (Outcome(answers[i]) is { } body)
            {
                heard.Add(new(true, body));
                return (heard, i + 1);
            }
            heard.Add(Heard.Error);
            failures++;
            if (!isForm || failures >= failureLimit)
                return (heard, i + 1);
        }
        throw new ArgumentException("More tries than answers.", nameof(answers));
    }

    public enum AnswerKind
    {
        Whole,
        Chunked,
        Gzip,
        GzipDamaged,
        ShortLength,
        LongLength,
        ChunkedCut,
        CutAt,
        Status,
        RedirectHere,
        RedirectLoop,
        RedirectToFile,
    }

    public sealed record Answer(AnswerKind Kind, byte[] Body, int Code = 200, int Cut = 0)
    {
        public override string ToString() => $"{Kind} {Code} cut {Cut} body {Convert.ToHexString(Body)}";
    }

    // The form encoding of a text: letters, digits and "*-._" stand, a space is "+", every other byte of its UTF-8 is
    // "%" and two hex digits.
    private static string FormEscape(string text)
    {
        var escaped = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '*' or '-' or '.' or '_')
                escaped.Append(c);
            else if (c == ' ')
                escaped.Append('+');
            else
                escaped.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}
