using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Client;

// The browser's notifications, which arrive one at a time on a thread of the connection.
internal sealed partial class BrowserPage
{
    private string? mainFrame;
    private string? documentRequest;
    private PageEvent.Finished? answer;
    private bool isCommitted;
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
            case "Network.loadingFailed" when IsOfDocument(data) && Text(data, "canceled") != bool.TrueString:
                answer = null;
                events.Enqueue(new PageEvent.Failed(PageError.LoadFailed, Text(data, "errorText") ?? ""));
                break;
            case "Page.frameNavigated" when Text(data.GetProperty("frame"), "loaderId") == documentRequest:
                isCommitted = true;
                break;
            case "Page.frameStoppedLoading" when InMainFrame(data) && isCommitted && answer is not null:
                events.Enqueue(answer);
                answer = null;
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
        if (request == documentRequest || PageEvent.Message.IsOne(url))
            return;

        (documentRequest, answer, isCommitted) = (request, null, false);
        events.Enqueue(new PageEvent.Started(url));
    }

    private void OnPicture(JsonElement frame)
    {
        zoom = frame.GetProperty("metadata").GetProperty("pageScaleFactor").GetSingle();
        if (Texture.Decode(frame.GetProperty("data").GetBytesFromBase64()) is { } decoded)
            Volatile.Write(ref picture, decoded);
        Post("Page.screencastFrameAck", new { sessionId = frame.GetProperty("sessionId").GetInt32() });
    }
}
