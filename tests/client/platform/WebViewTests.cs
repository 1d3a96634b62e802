using System.Numerics;
using System.Text.Json;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

public sealed class WebViewTests : IDisposable
{
    /// <summary>The view is half as wide as the page's layout, with its top left corner here.</summary>
    private static readonly Vector2 TopLeft = new(100, 500);

    private readonly LuaWorld client = new();
    private readonly string? chosenBrowser = Environment.GetEnvironmentVariable(Browser.ProgramVariable);

    /// <summary>How many of the events that the scripts heard <see cref="Open"/> has compared.</summary>
    private int eventsChecked;

    public WebViewTests()
    {
        var root = new SceneObject("Screen", typeof(Canvas), typeof(GraphicRaycaster), typeof(PointerSystem));
        var frame = RectTransform.Create("Frame", root.Transform);
        (frame.Dock, frame.SizeDelta) = (Dock.BottomLeft, new Vector2(490, 300));
        frame.AnchoredPosition = TopLeft - new Vector2(0, 300);
        root.AddComponent<OpenURL>().viewImage = frame;
        File.Copy(Checkout.PathOf("tests/content/web/page.html"), AppConst.LocalDataPath + "新闻 #1.html");

        client.Lua.Global.Set("web", root.GetComponent<OpenURL>());
        client.Run(
            """
            json, Common, heard = require "rapidjson", Client.CommonFunction, {}
            function hear(text) table.insert(heard, text) end
            page = Common.GetPersistentPath(web, "新闻 #1.html")
            """
        );
    }

    private static WebView View => Scene.FindFirst<WebView>()!;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Browser.ProgramVariable, chosenBrowser);
        World.Shutdown();
        client.Dispose();
    }

    [Fact]
    public void ALocalPageReportsItsEventsRunsScriptsAndTakesInput()
    {
        string page = client.Eval<string>("page");
        client.Run("Common.OpenWebUrl(web, page, hear)");
        Assert.Equal($$"""{"type":"Started","url":"{{page}}"}""", Next());
        Assert.Equal($$"""{"type":"Finished","statusCode":"200","url":"{{page}}"}""", Next());

        client.Run(
            """
            Common.AddJavaScriptForTessel(web, "function paint(color) { alert('!'); document.body.style.background = color }")
            Common.OnCallJavaScriptForTessel(web, "missing()")
            Common.OnCallJavaScriptForTessel(web, "paint('#0000ff')")
            """
        );
        client.StepUntil(() => View.Picture?.GetPixel(10, 10) == new Color(0, 0, 1, 1));
        Assert.Equal((490, 300), (View.Picture!.Width, View.Picture.Height));
        client.StepUntil(() => client.Log.Contains("OnCallJavaScript Game Started!"));
        Assert.Contains("AddJavaScript Game Started!", client.Log);
        Assert.Contains("OnCallJavaScript Something goes wrong: ReferenceError: missing", client.Log);

        Click(820, 270);
        Assert.Equal(
            """{"type":"MessageReceived","path":"claim","scheme":"lanes","rawmessage":"lanes://claim"}""",
            Next()
        );

        Click(300, 270);
        Input.Queue.Type("a&文x");
        client.Step();
        Input.Queue.Tap(Key.Backspace);
        client.Step(2);
        Input.Queue.Tap(Key.Enter);
        client.Lua.Global.Set("typed", Next());
        Assert.Equal("""{"text":"a&文"}""", client.Eval<string>("json.decode(typed).args"));

        Input.Queue.Tap(Key.Escape);
        Assert.Equal("""{"type":"KeyCodeReceived","keyCode":"27"}""", Next());
        Input.Queue.Scroll(-Vector2.UnitY);
        Assert.Contains("scrolled", Next());

        client.Run("web:OnCallJavaScriptForTessel('window.close()')");
        client.StepUntil(() => !View);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public void AFailedLoadIsAnErrorEventAndAClosedViewIsSilent()
    {
        // A script before any page runs in a view that is made for it and not shown.
        client.Run("web:OnCallJavaScriptForTessel('1')");
        WebView first = View;
        client.StepUntil(() => client.Log.Contains("OnCallJavaScript Game Started!"));
        Assert.False(first.IsShown);

        client.Run("web:OpenUrl(web:GetStreamingPath('missing.html'), hear)");
        Assert.Contains("Started", Next());
        Assert.Equal("""{"type":"ErrorCode","errorCode":"-2","errorMessage":"net::ERR_FILE_NOT_FOUND"}""", Next());
        client.Run("web:OpenUrl('no address', hear)");
        Assert.Contains("ErrorCode", Next());
        Assert.Same(first, View);

        client.Run("web:OpenUrl(page, error); Common.CloseWebUrl(web); web:OpenUrl(page, hear)");
        Assert.Contains("Started", Next());
        Assert.Contains("Finished", Next());
        Assert.True(first.IsDestroyed);
        Assert.Empty(client.Errors);
    }

    /// <summary>
    /// Loads that the browser cancels, refuses, hands to another program or answers without a request of its own, each
    /// after the one before it in the same view, so that an ending told twice shows up among the next load's events.
    /// </summary>
    [Fact]
    public void EveryLoadEndsWithAWordToTheScripts()
    {
        string page = client.Eval<string>("page");

        // Loading when it goes on, so that only the second load ends, as any page that sends itself elsewhere.
        const string handsOver = "data:text/html,<script>onload = () => location.href = 'mailto:c@d.example'</script>";
        (string Url, string[] Heard)[] loads =
        [
            ("mailto:a@b.example", ["Started mailto:a@b.example", "ErrorCode -2"]),
            (page, [$"Started {page}", $"Finished 200 {page}"]),
            ("ftp://127.0.0.1:1/", ["Started ftp://127.0.0.1:1/", "ErrorCode -2"]),
            ("lanes://claim?x=1", ["ErrorCode -2"]),
            ("javascript:1", ["ErrorCode -2"]),
            ("about:blank", ["Started about:blank", "Finished 200 about:blank"]),
            ("data:application/octet-stream,saved", ["Started data:application/octet-stream,saved", "ErrorCode -2"]),
            ("http://127.0.0.1:1/", ["Started http://127.0.0.1:1/", "ErrorCode -2"]),
            (page, [$"Started {page}", $"Finished 200 {page}"]),
            (page + "#top", [$"Started {page}#top", $"Finished 200 {page}#top"]),
            (handsOver, [$"Started {handsOver}", "Started mailto:c@d.example", "ErrorCode -2"]),
            (page, [$"Started {page}", $"Finished 200 {page}"]),
        ];

        foreach (var (url, expected) in loads)
            Open(url, expected);
        Assert.Empty(client.Errors);
    }

    /// <summary>
    /// A move within the page shown takes the place of a load still under way: that load is told to end neither before it
    /// nor after it, however late the browser answers the move, and the move reports the status of the page it is made in.
    /// </summary>
    [Fact]
    public void AMoveWithinThePageTakesThePlaceOfALoadUnderWay()
    {
        string page = client.Eval<string>("page");
        var (rest, abandoned) = (new TaskCompletionSource(), new TaskCompletionSource());
        using var server = new ScriptedHttpServer(
            (_, line) =>
                line.Split(' ')[1] switch
                {
                    "/missing" => ScriptedHttpServer.Write(ScriptedHttpServer.Answer("gone", "404 Not Found")),
                    // Enough of the page to be shown, and the rest when the test allows.
                    "/streamed" => async (stream, token) =>
                    {
                        await ScriptedHttpServer.Write(
                            "HTTP/1.1 200 OK\r\nContent-Type: text/html\r\n\r\n<p>shown</p>" + new string(' ', 4096)
                        )(stream, token);
                        await stream.FlushAsync(token);
                        await rest.Task.WaitAsync(token);
                        await ScriptedHttpServer.Cut("<p>whole</p>")(stream, token);
                    },
                    _ => async (stream, token) =>
                    {
                        _ = await stream.ReadAsync(new byte[1], token);
                        abandoned.TrySetResult();
                    },
                }
        );
        string missing = server.Url + "/missing",
            streamed = server.Url + "/streamed",
            waiting = server.Url + "/waiting";

        // Shown while it is still loading, after a page whose status would be the wrong one.
        Open(missing, $"Started {missing}", $"Finished 404 {missing}");
        Open(streamed, $"Started {streamed}");
        StepUntilThePageHolds("shown");
        Open(streamed + "#end", $"Started {streamed}#end", $"Finished 200 {streamed}#end");
        rest.SetResult();
        StepUntilThePageHolds("whole");
        Open(page, $"Started {page}", $"Finished 200 {page}");

        // Not yet answered, when the move within the page shown cancels it.
        Open(waiting, $"Started {waiting}");
        Open(page + "#end", $"Started {page}#end", $"Finished 200 {page}#end");
        client.StepUntil(() => abandoned.Task.IsCompleted);
        Open(page, $"Started {page}", $"Finished 200 {page}");
        Assert.Empty(client.Errors);
    }

    [Fact]
    public void WithoutABrowserEveryLoadIsAnError()
    {
        Environment.SetEnvironmentVariable(Browser.ProgramVariable, "/nowhere/chromium");

        for (int attempt = 0; attempt < 2; attempt++)
        {
            client.Run("web:OpenUrl(page, hear)");
            Assert.Equal(
                """{"type":"ErrorCode","errorCode":"-1","errorMessage":"Chromium is not installed."}""",
                Next()
            );
        }
    }

    /// <summary>
    /// A name from a page's message or a table reaches these as it is: one that steps out of its folder, in either
    /// slash, or that holds a NUL, is the script's error, and gives no address that the view would open. One that
    /// steps back within the folder names the file it reaches, and the folder's own address stays as it was.
    /// </summary>
    [Theory]
    [InlineData("GetPersistentPath")]
    [InlineData("GetStreamingPath")]
    public void AFileAddressStaysInItsFolder(string function)
    {
        string folder = function == "GetPersistentPath" ? App.PersistentDataPath : App.PackagePath;
        string Address(string name) => new Uri(client.Eval<string>($"Common.{function}(web, {name})")).LocalPath;
        foreach (
            string outside in (string[])
                ["'../secret.html'", "'news/../../secret.html'", @"'..\\secret.html'", "'a\\0b.html'"]
        )
        {
            var refused = Assert.Throws<LuaException>(() => Address(outside));
            Assert.Contains("leads out of", refused.Message);
        }

        Assert.Equal(Path.Combine(folder, "page.html"), Address("'news/../page.html'"));
        Assert.Equal(Path.Combine(folder, "新闻 #1.html"), Address("'新闻 #1.html'"));
        Assert.Equal(folder + "/", Address("''"));
    }

    /// <summary>
    /// Opens the address, and waits until the scripts have heard what they should: an event told late of an earlier
    /// load comes before these.
    /// </summary>
    private void Open(string url, params string[] expected)
    {
        client.Lua.Global.Set("url", url);
        client.Run("web:OpenUrl(url, hear)");
        List<string> heard = [];
        try
        {
            client.StepUntil(() => (heard = [.. Summaries().Skip(eventsChecked)]).Count >= expected.Length);
        }
        catch (TimeoutException) { }
        Assert.True(expected.SequenceEqual(heard), $"{url} told: {string.Join(" | ", heard)}");
        eventsChecked += heard.Count;
    }

    /// <summary>Asks the page itself, since no event tells what it shows while it is still loading.</summary>
    private void StepUntilThePageHolds(string text)
    {
        client.Lua.Global.Set("probe", $"if (!document.body?.textContent.includes('{text}')) throw 0");
        int Count(string line) => client.Log.Split(line).Length - 1;
        var (answers, holds) = (Count("OnCallJavaScript "), Count("OnCallJavaScript Game Started!"));
        while (Count("OnCallJavaScript Game Started!") == holds)
        {
            client.Run("web:OnCallJavaScriptForTessel(probe)");
            client.StepUntil(() => Count("OnCallJavaScript ") > answers);
            answers = Count("OnCallJavaScript ");
        }
    }

    /// <summary>What the scripts have heard so far, each event with the keys that tell the loads apart.</summary>
    private List<string> Summaries() =>
        [
            .. client
                .Eval<string>("table.concat(heard, '\\n')")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(text => JsonSerializer.Deserialize<Dictionary<string, string>>(text)!)
                .Select(fields =>
                    string.Join(
                        ' ',
                        new[] { "type", "errorCode", "statusCode", "url" }
                            .Where(fields.ContainsKey)
                            .Select(key => fields[key])
                    )
                ),
        ];

    private string Next()
    {
        client.StepUntil("heard[1]");
        return client.Eval<string>("table.remove(heard, 1)");
    }

    private void Click(float pageX, float pageY)
    {
        Input.Queue.Click(TopLeft + new Vector2(pageX, -pageY) / 2);
        client.Step(3);
    }
}
