using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>Shows web pages in a rectangle of a screen, and tells a script of their events, each as a JSON object of texts.</summary>
public sealed class OpenURL : Component
{
    // The texts go to a script, never into a page.
    private static readonly JsonSerializerOptions Readable = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private WebView? view;
    private LuaFunction? openUrlCb;

    /// <summary>What the web view covers; without one it covers this object.</summary>
    public RectTransform? viewImage { get; set; }

    /// <summary>The web view: on first use one that is in the scene, or else a new, hidden one.</summary>
    public WebView GetPageView
    {
        get
        {
            if (view)
                return view;

            view = Scene.FindFirst<WebView>() ?? WebView.Create(viewImage.OrNull() ?? Transform);
            view.Happened += OnPageEvent;
            return view;
        }
    }

    public void OpenUrl(string url, LuaFunction? cb)
    {
        openUrlCb = cb;
        GetPageView.Load(url);
        GetPageView.Show();
    }

    public void CloseUrl()
    {
        openUrlCb = null;
        view.OrNull()?.Close();
        view = null;
    }

    public void AddJavaScriptForTessel(string key) => RunScript(key, "AddJavaScript");

    public void OnCallJavaScriptForTessel(string key) => RunScript(key, "OnCallJavaScript");

    public string GetPersistentPath(string key) => FileUrl(App.PersistentDataPath, key);

    public string GetStreamingPath(string key) => FileUrl(App.PackagePath, key);

    protected override void OnDestroyed() => view?.Happened -= OnPageEvent;

    /// <exception cref="ArgumentException">The name leads out of the folder, or holds a NUL.</exception>
    private static string FileUrl(string folder, string name)
    {
        // The name may come from a page's message: the view is given no address of a file beside the folder, which a
        // page opened from the player's own files could then read. Leading slashes stay below the folder, as before.
        string below = FileUtil.WithForwardSlashes(name).TrimStart('/');
        string? path = $"{folder}/";
        if (below.Length > 0 && !PathGuard.TryResolve(folder, below, out path))
            throw new ArgumentException($"The name leads out of its folder, or holds a NUL: '{name}'.", nameof(name));
        string[] steps = FileUtil.WithForwardSlashes(path).TrimStart('/').Split('/');

        // A drive letter keeps its colon.
        return "file:///"
            + string.Join('/', steps.Select(Uri.EscapeDataString)).Replace("%3A", ":", StringComparison.Ordinal);
    }

    private static string Decimal(int number) => number.ToString(CultureInfo.InvariantCulture);

    private void RunScript(string script, string label)
    {
        if (GetPageView.IsActiveAndEnabled)
            GetPageView.RunScript(script, label);
    }

    private void OnPageEvent(PageEvent happened)
    {
        switch (happened)
        {
            case PageEvent.Started(var url):
                Report("OnPageStarted", new { type = "Started", url });
                break;
            case PageEvent.Finished(var status, var url):
                Report(
                    "OnPageFinished",
                    new
                    {
                        type = "Finished",
                        statusCode = Decimal(status),
                        url,
                    }
                );
                break;
            case PageEvent.Failed(var code, var errorMessage):
                Report(
                    "OnPageErrorReceived",
                    new
                    {
                        type = "ErrorCode",
                        errorCode = Decimal((int)code),
                        errorMessage,
                    }
                );
                break;
            case PageEvent.KeyReceived(var key):
                Report("OnKeyCodeReceived", new { type = "KeyCodeReceived", keyCode = Decimal(key) });
                break;
            case PageEvent.Message message:
                Report("OnMessageReceived", FieldsOf(message));
                break;
            case PageEvent.CloseRequested:
                // The cache goes with the view.
                view.OrNull()?.Close();
                break;
            case PageEvent.ScriptDone(var label, var code, var data):
                bool succeeded = code == PageEvent.ScriptDone.Success;
                EngineLog.Info(succeeded ? $"{label} Game Started!" : $"{label} Something goes wrong: {data}");
                break;
        }
    }

    private static OrderedDictionary<string, string> FieldsOf(PageEvent.Message message)
    {
        OrderedDictionary<string, string> fields = new()
        {
            ["type"] = "MessageReceived",
            ["path"] = message.Path,
            ["scheme"] = PageEvent.Message.Scheme,
            ["rawmessage"] = message.Raw,
        };
        if (message.Args is { Count: > 0 } args)
            fields["args"] = JsonSerializer.Serialize(args, Readable);
        return fields;
    }

    private void Report(string eventName, object fields)
    {
        string json = JsonSerializer.Serialize(fields, Readable);
        EngineLog.Info($"WebViewController {eventName} jsonStr=={json}");
        openUrlCb?.Invoke(json);
    }
}
