using System.Web;

namespace Lanes.Client;

/// <summary>Why a page did not load. The numbers reach the scripts.</summary>
internal enum PageError
{
    NoBrowser = -1,
    LoadFailed = -2,
    BrowserEnded = -3,
}

/// <summary>Something that happened in a web page.</summary>
internal abstract record PageEvent
{
    public sealed record Started(string Url) : PageEvent;

    public sealed record Finished(int StatusCode, string Url) : PageEvent;

    public sealed record Failed(PageError Code, string Reason) : PageEvent;

    public sealed record KeyReceived(int KeyCode) : PageEvent;

    /// <summary>The page called <c>window.close()</c>.</summary>
    public sealed record CloseRequested : PageEvent;

    /// <summary>A script has run: the code is "0" and the data its value, or another code and the error.</summary>
    public sealed record ScriptDone(string Label, string ResultCode, string Data) : PageEvent
    {
        public const string Success = "0";
        public const string Failure = "1";
    }

    /// <summary>The page spoke to the game, by going to <c>lanes://path?name=value</c>.</summary>
    public sealed record Message(string Raw) : PageEvent
    {
        public const string Scheme = "lanes";

        private const string Prefix = Scheme + "://";

        public string Path => Uri.UnescapeDataString(Raw[Prefix.Length..].Split('?')[0]);

        /// <summary>The values of a repeated name are joined by commas.</summary>
        public Dictionary<string, string> Args
        {
            get
            {
                var query = HttpUtility.ParseQueryString(Raw.Split('?', 2).ElementAtOrDefault(1) ?? "");
                return query.AllKeys.OfType<string>().ToDictionary(name => name, name => query[name] ?? "");
            }
        }

        public static bool IsOne(string url) => url.StartsWith(Prefix, StringComparison.Ordinal);
    }
}
