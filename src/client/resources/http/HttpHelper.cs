using System.Text;
using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Engine;

public enum eHttpEventType
{
    HET_GetVertion = 1,
    HET_Bury = 2,
    HET_Login = 3,
    HET_Examine = 4,
}

/// <summary>The calls of the game's web services. Their base addresses come from the configuration and the scripts.</summary>
public sealed partial class HttpHelper : Singleton<HttpHelper>
{
    private const int ReportTries = 5;
    private const int ReportTimeoutSeconds = 5;

    // Failed tries in a row of each question to the version service. Each try is a request of its own, so its log line
    // counts on from these.
    private readonly Dictionary<eHttpEventType, int> failedTries = [];

    public string ams_url => AppConst.AmsUrl;

    public string GetUrl(eHttpEventType type) =>
        type switch
        {
            eHttpEventType.HET_GetVertion => ams_url + "/server_version.get?",
            eHttpEventType.HET_Bury => VerDataManager.UpdownUrl + "/qrb/2/log.report",
            eHttpEventType.HET_Login => ams_url + "/login.cgi",
            eHttpEventType.HET_Examine => ams_url + "/get_ios_audit_info?",
            _ => "",
        };

    public void SetLocalServerUrl() { }

    /// <param name="localZip">The newest data version at hand.</param>
    /// <param name="channelGroupID">The channel.</param>
    /// <param name="channelID">The sub-channel.</param>
    public void RequestVer(
        int localZip,
        int gameVer,
        string? channelGroupID,
        string? channelID,
        OnGetResponse? callBack,
        OnRequestError? errorCallBack
    )
    {
        string query = FormattableString.Invariant(
            $"pf=android&data_ver={localZip}&game_ver={gameVer}&channel_no={Escape(channelGroupID)}&son_channel={Escape(channelID)}"
        );
        if (VerDataManager.Instance.IsFirstPackage)
            query += "&get_cdn=1";
        AskVersionService(eHttpEventType.HET_GetVertion, query, callBack, errorCallBack);
    }

    public void GetIsExamine(int ver, OnGetResponse? callBack, OnRequestError? errorCallBack)
    {
        string query = FormattableString.Invariant($"ver={ver}");
        Debuger.Log(GetUrl(eHttpEventType.HET_Examine) + query);
        AskVersionService(eHttpEventType.HET_Examine, query, callBack, errorCallBack);
    }

    public void Updown(
        string? func,
        string? datax,
        string? datay,
        string? ext,
        OnGetResponse? response,
        OnRequestError? error
    ) => Report(new WWWFormData(["func", "datax", "datay", "ext"], [func, datax, datay, ext]), response, error);

    /// <summary>The answer is only logged: neither callback is used.</summary>
    public void SendFeedback(string? uid, string? content, OnGetResponse? response, OnRequestError? error) =>
        Report(
            new WWWFormData(["func", "datax", "datay"], ["feedback", uid, content]),
            body => Debuger.Log("反馈回复：{0}", Encoding.UTF8.GetString(body)),
            reason => Debuger.LogError("反馈失败：" + reason)
        );

    public void GET(string url, OnGetResponse? callBack, OnRequestError? errorCallBack) =>
        WebRequest.Instance.GET(url, callBack, errorCallBack);

    public void POSTData(
        string url,
        string postdata,
        OnGetResponse? response,
        OnRequestError? error,
        int maxFailCount = 0,
        bool reconnect = false,
        int timeout = -1
    ) => WebRequest.Instance.POSTData(url, postdata, response, error, maxFailCount, reconnect, timeout);

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    // An address that is refused ends the start-up before anything is sent, and neither callback runs. Only the
    // launcher's steps ask the version service: what their callbacks throw ends the start as a step's failure would.
    private void AskVersionService(
        eHttpEventType question,
        string query,
        OnGetResponse? callBack,
        OnRequestError? errorCallBack
    )
    {
        if (UpdateChannel.Refusal(UpdateChannel.VersionService, AppConst.AmsUrl) is { } refusal)
        {
            GameEngine.Instance.StopStartup(refusal, LaunchCommands.InsecureAddress, null, AppConst.AmsUrl);
            return;
        }
        var request = new TesselWebRequestData(GetUrl(question) + query)
        {
            maxBytes = UpdateLimits.VersionReplyBytes,
            deadline = UpdateLimits.RequestSeconds,
            curFailCount = failedTries.GetValueOrDefault(question),
        };
        WebRequest.Instance.SendMessage(
            request,
            body =>
            {
                failedTries.Remove(question);
                if (callBack is not null)
                    LauncherNodeManager.Guarded(() => callBack(body));
            },
            reason =>
            {
                failedTries[question] = request.curFailCount;
                if (errorCallBack is not null)
                    LauncherNodeManager.Guarded(() => errorCallBack(reason));
            }
        );
    }

    // The answer is a short text, held to the floor rate of the outside services: one that trickles in would hold its
    // try, and the tries after it, for as long as it went on.
    private void Report(WWWFormData form, OnGetResponse? response, OnRequestError? error) =>
        WebRequest.Instance.SendMessage(
            new(GetUrl(eHttpEventType.HET_Bury), ReportTries, reconnect: true, ReportTimeoutSeconds)
            {
                data = form,
                floorBytes = ServiceRequest.FloorBytes,
                floorSeconds = ServiceRequest.FloorSeconds,
            },
            response,
            error
        );
}
