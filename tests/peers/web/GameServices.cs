namespace Lanes.Peers;

/// <summary>A deployment's web services: version, review, login list, queue ticket, reports and the content server.</summary>
public sealed class GameServices : WebServer
{
    public const string VersionPath = "/server_version.get";
    public const string ReviewPath = "/get_ios_audit_info";
    public const string LoginListPath = "/login.cgi";
    public const string TicketPath = "/check_ticket";
    public const string ReportPath = "/qrb/2/log.report";
    public const string FilesPath = "/files/";

    public GameServices()
    {
        Cdn = Url + FilesPath;
        Map(VersionPath, _ => Reply.Json(new { version = Version(), maintenance = Maintenance() }));
        Map(ReviewPath, _ => ReviewService is null ? Reply.Text("") : Reply.Json(new { audit_ip = ReviewService }));
        Map(LoginListPath, request => Reply.Json(new { data = LoginList(request["passport"]) }));
        Map(
            TicketPath,
            _ =>
                Reply.Json(
                    new
                    {
                        errCode = 0,
                        ticket_id = QueueLength,
                        now_enter_id = 1,
                        passport = Pass,
                    }
                )
        );
        Map(ReportPath, _ => Reply.Text("ok"));
        Map(FilesPath, request => File(request.Path[FilesPath.Length..]));
    }

    public int GameVersion { get; set; } = 1;
    public int SuggestedGameVersion { get; set; } = 1;
    public int DataVersion { get; set; } = 1;
    public string Cdn { get; set; }
    public string StoreUrl { get; set; } = "https://store.invalid/lanes";
    public string StoreText { get; set; } = "A new version of Lanes is out.";
    public bool UnderMaintenance { get; set; }

    /// <summary>The version service for builds under review, if there is one.</summary>
    public string? ReviewService { get; set; }

    /// <summary>Above 0, players without the <see cref="Pass"/> are sent to the queue, which is this server too.</summary>
    public int QueueLength { get; set; }
    public string? Pass { get; set; }
    public List<int> LoginPorts { get; } = [];

    /// <summary>The folder that the content server serves.</summary>
    public string? FilesFolder { get; set; }

    /// <summary>The names asked of the content server so far, oldest first.</summary>
    public string[] FilesAskedFor =>
        [
            .. Requests
                .Where(request => request.Path.StartsWith(FilesPath, StringComparison.Ordinal))
                .Select(request => request.Path[FilesPath.Length..]),
        ];

    private object Version() =>
        new
        {
            game_ver = GameVersion,
            suggest_game_ver = SuggestedGameVersion,
            data_ver = $"{DataVersion}",
            cdn = Cdn,
            force_url = StoreUrl,
            desc = StoreText,
        };

    private object Maintenance() => new { on_off = UnderMaintenance ? 1 : 0 };

    private object LoginList(string? pass)
    {
        bool mustWait = QueueLength > 0 && (pass is null || pass != Pass);
        return new
        {
            maintenance = Maintenance(),
            open_queue = mustWait ? QueueLength : 0,
            server_list = mustWait ? Address(Port) : LoginPorts.Select(Address),
        };

        static object Address(int port) => new { ip = "127.0.0.1", port = $"{port}" };
    }

    // The request's path arrives as the client wrote it, so a name that climbs out of the folder finds nothing.
    private Reply File(string name)
    {
        if (FilesFolder is null)
            return Reply.NotFound;

        string root = Path.GetFullPath(FilesFolder + "/");
        string path = Path.GetFullPath(Path.Combine(root, name));
        return path.StartsWith(root, StringComparison.Ordinal) && System.IO.File.Exists(path)
            ? new Reply(System.IO.File.ReadAllBytes(path))
            : Reply.NotFound;
    }
}
