/*
 * Runs each request on a scene object made for it. The static entry points pack their arguments
 * into an HttpInfo and hand it to Create, which puts the component on a new object. OnStart then
 * sends a POST, and OnFrame polls it until it is done or its time runs out. Both ends go through
 * Finish, which calls back once.
 */
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

internal enum HTTP_TYPE
{
    GET = 0,
    POST = 1,
}

/// <param name="formData">Sent as headers.</param>
/// <param name="callbackDel">Gets the finished request, or null when the time ran out.</param>
internal sealed record HttpInfo(
    string url,
    HTTP_TYPE type,
    Dictionary<string, string>? formData,
    byte[]? byteData,
    Action<WebCall?>? callbackDel,
    float timeOut
);

/// <summary>A single request on an object of its own, which destroys itself when the request is over.</summary>
internal sealed class SimpleHttp : Component
{
    private const float DefaultTimeOut = 10;

    private HttpInfo? m_info;
    private WebCall? m_www;
    private float m_during;

    public static void HttpPost(
        string url,
        Dictionary<string, string>? formData,
        byte[]? byteData,
        Action<WebCall?>? callback,
        float timeOut = DefaultTimeOut
    ) => Create(new HttpInfo(url, HTTP_TYPE.POST, formData, byteData, callback, timeOut));

    /// <summary>Sends nothing, and so always ends in its time-out.</summary>
    public static void HttpGet(string url, Action<WebCall?>? callback, float timeOut = DefaultTimeOut) =>
        Create(new HttpInfo(url, HTTP_TYPE.GET, null, null, callback, timeOut));

    protected override void OnStart()
    {
        if (m_info is not { type: HTTP_TYPE.POST })
            return;

        m_www = new WebCall(m_info.url, new ByteArrayContent(m_info.byteData ?? []));
        foreach ((string name, string value) in m_info.formData ?? [])
            m_www.RequestHeaders[name] = value;
        m_www.Send();
    }

    protected override void OnFrame()
    {
        // An answer that is done wins over a time-out due in the same frame. Done includes failed,
        // so the callback has to look at the call's error itself. With a limit of 10 and frames of
        // 0.5 seconds, the twentieth unfinished frame ends the wait.
        if (m_www is { IsDone: true })
            Finish(m_www, "complete");
        else if ((m_during += FrameTime.Delta) >= m_info?.timeOut)
            Finish(null, "timeout");
    }

    protected override void OnDestroyed() => m_www?.Dispose();

    private static void Create(HttpInfo info)
    {
        var holder = new SceneObject(nameof(SimpleHttp));
        holder.KeepAcrossScenes();
        // The info is set only once AddComponent has returned, so OnStart must not run before
        // that.
        holder.AddComponent<SimpleHttp>().m_info = info;
    }

    private void Finish(WebCall? result, string outcome)
    {
        // Before the callback, so that one that throws cannot leave the object behind.
        SceneObject.Destroy();
        try
        {
            m_info?.callbackDel?.Invoke(result);
        }
        catch (Exception error)
        {
            Debuger.LogError($"http {outcome} callback got exception {error.Message}\n{error.StackTrace}");
        }
    }
}
