using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// The client's HTTP requests. Every try ends in one of its two callbacks, on the main thread and in a later frame. Only
/// forms are sent again.
/// </summary>
public sealed class WebRequest : MonoSingleton<WebRequest>
{
    private const float NetworkCheckSeconds = 1;

    private readonly List<TesselWebRequestData> m_GetRequests = [];
    private readonly List<TesselWebRequestData> listReconnetData = [];
    private bool reconnecting;

    // When the pause began or last looked at the network, as the full clock: a float of the seconds since start-up a
    // month into the run moves in quarters of a second, and the pause's second would come a few frames early or late.
    private double lastTime;

    /// <summary>
    /// The clock of the requests' watches: real time, counted as time passed, so that setting the time of day neither
    /// cuts a request nor keeps one. A test that steps frames faster than that sets a clock of its own.
    /// </summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The scripts' own calls, and those of the game that name nothing of their own, are held to the floor rate of the
    /// outside services: an answer that trickles in would otherwise hold its caller for as long as the server went on.
    /// </summary>
    public void GET(string url, OnGetResponse? response, OnRequestError? error) =>
        SendMessage(
            new(url) { floorBytes = ServiceRequest.FloorBytes, floorSeconds = ServiceRequest.FloorSeconds },
            response,
            error
        );

    public void POST(
        string url,
        WWWFormData wwwdata,
        OnGetResponse? response,
        OnRequestError? error,
        int maxFailCount = 0,
        bool reconnect = false,
        int timeout = -1
    ) =>
        SendMessage(
            new(url, maxFailCount, reconnect, timeout)
            {
                data = wwwdata,
                floorBytes = ServiceRequest.FloorBytes,
                floorSeconds = ServiceRequest.FloorSecondsFor(timeout),
            },
            response,
            error
        );

    /// <summary>Posts JSON, once.</summary>
    public void POSTData(
        string url,
        string postdata,
        OnGetResponse? response,
        OnRequestError? error,
        int maxFailCount = 0,
        bool reconnect = false,
        int timeout = -1
    ) =>
        SendMessage(
            new(url, maxFailCount, reconnect, timeout)
            {
                json = postdata,
                floorBytes = ServiceRequest.FloorBytes,
                floorSeconds = ServiceRequest.FloorSecondsFor(timeout),
            },
            response,
            error
        );

    public void SendMessage(TesselWebRequestData request, OnGetResponse? response, OnRequestError? error)
    {
        (request.response, request.error) = (response, error);
        request.Send(Clock);
        m_GetRequests.Add(request);
    }

    public void POSTAgain(TesselWebRequestData request)
    {
        if (request.data is not null)
            SendMessage(request, request.response, request.error);
    }

    /// <summary>Aborts a request. It calls nobody back.</summary>
    public void ReleaseTesselWebRequest(TesselWebRequestData request)
    {
        m_GetRequests.Remove(request);
        request.webRequest?.Dispose();
    }

    public override void Dispose()
    {
        m_GetRequests.ToList().ForEach(ReleaseTesselWebRequest);
        listReconnetData.Clear();
    }

    protected override void OnFrame()
    {
        if (!reconnecting)
            DeliverAnswers();
        else if (FrameTime.PreciseRealNow - lastTime + FrameTime.Tolerance >= NetworkCheckSeconds)
            (reconnecting, lastTime) = (!AppConst.IsNetworkReachable, FrameTime.PreciseRealNow);

        if (reconnecting)
            return;

        foreach (TesselWebRequestData request in listReconnetData)
            POSTAgain(request);
        listReconnetData.Clear();
    }

    // Newest first. Callbacks may add and release requests meanwhile.
    private void DeliverAnswers()
    {
        for (int i = m_GetRequests.Count - 1; i >= 0; i = Math.Min(i, m_GetRequests.Count) - 1)
        {
            TesselWebRequestData request = m_GetRequests[i];
            if (!request.CheckOver(Clock))
                continue;

            ReleaseTesselWebRequest(request);
            try
            {
                if (request.Failure is { } failure)
                    OnFailed(request, failure);
                else
                    OnAnswered(request, request.webRequest?.Bytes ?? []);
            }
            catch (Exception error)
            {
                Debuger.LogError(error.ToString());
            }
        }
    }

    private static void OnAnswered(TesselWebRequestData request, byte[] body)
    {
        request.response?.Invoke(body);
        Debuger.WriteToLogFile($"接收http>{body.Length}");
    }

    private void OnFailed(TesselWebRequestData request, string failure)
    {
        Debuger.WriteToLogFile($"!接收http失败>次数：{++request.curFailCount},{failure}");
        if (request.reconnecting && request.IsNetworkError && !reconnecting)
            (reconnecting, lastTime) = (true, FrameTime.PreciseRealNow);
        if (request.curFailCount < request.maxFailCount)
            listReconnetData.Add(request);
        request.error?.Invoke(failure);
    }
}
