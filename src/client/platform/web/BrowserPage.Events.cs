using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Client;

// The browser's notifications, which arrive one at a time on a thread of the connection.
internal sealed partial class BrowserPage
{
    /// <summary>What a document of no network request reports, such as an empty page: it is there, and whole.</summary>
    private const int WholeStatus = 200;

    /// <summary>The browser's word for a load that it cancelled, refused or handed to another program.</summary>
    private const string Aborted = "net::ERR_ABORTED";

    // The answers to load commands arrive on another thread than the notifications.
    private readonly Lock loading = new();
    private string? mainFrame;
    private string? documentRequest;
    private PageEvent.Finished? answer;
    private bool isCommitted;
    private bool isEnded;
    private string? stopReason;
    private PageEvent? heldEnd;
    private int shownStatus = WholeStatus;
    private int loadsSent;
    private int loadsAnswered;
    private Texture? picture;

    /// <summary>The newest picture, if there is one that has not been taken.</summary>
    public Texture? TakePicture() => Interlocked.Exchange(ref picture, null);

    private void Hear(string notification, JsonElement data)
    {
        switch (notification)
        {
            case "Network.requestWillBeSent" when Text(data, "type") == "Document" && InMainFrame(data):
                OnDocumentRequested(Text(data, "requestId"), Text(data.GetProperty("request"), "url") ?? "");
                break;
            case "Network.responseReceived" when IsOfDocument(data):
                JsonElement response = data.GetProperty("response");
                answer = new(response.GetProperty("status").GetInt32(), Text(response, "url") ?? "");
                break;
            case "Network.loadingFailed" when IsOfDocument(data):
                OnDocumentFailed(Text(data, "errorText") ?? Aborted, Text(data, "canceled") == bool.TrueString);
                break;
            case "Page.frameNavigated" when Text(data.GetProperty("frame"), "id") == mainFrame:
                JsonElement frame = data.GetProperty("frame");
                OnCommitted(
                    Text(frame, "loaderId"),
                    Text(frame, "url") ?? "",
                    frame.TryGetProperty("unreachableUrl", out _)
                );
                break;
            case "Page.frameStoppedLoading" when InMainFrame(data):
                OnStoppedLoading();
                break;
            case "Page.frameRequestedNavigation" when Text(data, "url") is { } url && PageEvent.Message.IsOne(url):
                events.Enqueue(new PageEvent.Message(url));
                break;
            case "Page.screencastFrame":
                OnPicture(data);
                break;
            case "Page.javascriptDialogOpening":
                // Nobody could see it, and the page would wait for ever.
                Post("Page.handleJavaScriptDialog", new { accept = Text(data, "type") == "beforeunload" });
                break;
            case "Runtime.bindingCalled" when Text(data, "name") == CloseBinding:
                events.Enqueue(new PageEvent.CloseRequested());
                break;
            case "Inspector.targetCrashed":
                OnBrowserEnded();
                break;
        }
    }

    private bool InMainFrame(JsonElement data) => Text(data, "frameId") == mainFrame;

    private bool IsOfDocument(JsonElement data) => Text(data, "requestId") == documentRequest;

    // A redirect keeps its request, and a message is no page.
    private void OnDocumentRequested(string? request, string url)
    {
        lock (loading)
        {
            if (request == documentRequest || PageEvent.Message.IsOne(url))
                return;

            TellHeldEnd();
            (documentRequest, answer, isCommitted, isEnded, stopReason) = (request, null, false, false, null);
            events.Enqueue(new PageEvent.Started(url));
        }
    }

    /// <summary>A cancelled load may yet be committed, or taken over by the next: its end is told when the frame stops.</summary>
    private void OnDocumentFailed(string reason, bool isCancelled)
    {
        lock (loading)
        {
            if (isEnded)
                return;

            if (isCancelled)
                stopReason = reason;
            else
                End(new PageEvent.Failed(PageError.LoadFailed, reason));
        }
    }

    /// <param name="isErrorPage">The browser's page of a failed load, which may come after the next load has begun.</param>
    private void OnCommitted(string? loader, string url, bool isErrorPage)
    {
        lock (loading)
        {
            // An empty page, among others, comes with no request of the network.
            if (loader != documentRequest && !isErrorPage)
                OnDocumentRequested(loader, url);
            if (isEnded || loader != documentRequest)
                return;

            isCommitted = true;
            answer ??= new(WholeStatus, url);
        }
    }

    /// <summary>
    /// While a load command waits for its answer, the end is held: the answer comes on another thread, and may yet tell
    /// of a move within the page that takes the place of the load that stopped.
    /// </summary>
    private void OnStoppedLoading()
    {
        lock (loading)
        {
            if (documentRequest is null || isEnded)
                return;

            PageEvent ending =
                isCommitted && answer is { } finished
                    ? finished
                    : new PageEvent.Failed(PageError.LoadFailed, stopReason ?? Aborted);
            if (loadsAnswered == Volatile.Read(ref loadsSent))
                End(ending);
            else
                (isEnded, heldEnd) = (true, ending);
        }
    }

    /// <summary>
    /// The browser answers a load command once the load is committed or has come to nothing. Some of those come to
    /// nothing before they make a request, and some stay within the page shown: the notifications tell nothing of them.
    /// </summary>
    private void OnLoadAnswered(int load, string url, JsonElement reply)
    {
        lock (loading)
        {
            loadsAnswered = Math.Max(loadsAnswered, load);

            // A newer load has taken its place, and the scripts wait for that one.
            if (load != Volatile.Read(ref loadsSent))
                return;

            string? loader = Text(reply, "loaderId");
            bool isMove = loader is null && !reply.TryGetProperty("errorText", out _);
            if (isMove)
                heldEnd = null;
            else
                TellHeldEnd();

            if (Text(reply, "errorText") is { } reason)
            {
                if (loader is null || loader != documentRequest)
                    events.Enqueue(new PageEvent.Failed(PageError.LoadFailed, reason));
                else if (!isEnded)
                    End(new PageEvent.Failed(PageError.LoadFailed, reason));
            }
            else if (loader is null)
            {
                // The move takes the place of a load still under way, whose page may be the one it moves in.
                if (isCommitted && answer is { } shown)
                    shownStatus = shown.StatusCode;
                isEnded = true;
                events.Enqueue(new PageEvent.Started(url));
                events.Enqueue(new PageEvent.Finished(shownStatus, url));
            }
        }
    }

    /// <summary>A load command that the browser will not answer holds no end back.</summary>
    private void OnLoadUnanswered(int load)
    {
        lock (loading)
        {
            loadsAnswered = Math.Max(loadsAnswered, load);
            TellHeldEnd();
        }
    }

    private void TellHeldEnd()
    {
        if (heldEnd is not { } held)
            return;

        heldEnd = null;
        End(held);
    }

    private void End(PageEvent ending)
    {
        isEnded = true;
        if (ending is PageEvent.Finished finished)
            shownStatus = finished.StatusCode;
        events.Enqueue(ending);
    }

    private void OnPicture(JsonElement frame)
    {
        zoom = frame.GetProperty("metadata").GetProperty("pageScaleFactor").GetSingle();
        if (Texture.Decode(frame.GetProperty("data").GetBytesFromBase64()) is { } decoded)
            Volatile.Write(ref picture, decoded);
        Post("Page.screencastFrameAck", new { sessionId = frame.GetProperty("sessionId").GetInt32() });
    }
}
