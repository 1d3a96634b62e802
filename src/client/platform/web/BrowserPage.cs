using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;

namespace Lanes.Client;

/// <summary>
/// One page in a browser process of its own, driven through the DevTools protocol. No call waits: commands are queued
/// until the browser is up, and events and pictures until the main thread takes them.
/// </summary>
internal sealed partial class BrowserPage
{
    private const string CloseBinding = "lanesClose";

    private readonly Channel<Func<ICDPSession, Task>> commands = Channel.CreateUnbounded<Func<ICDPSession, Task>>();
    private readonly ConcurrentQueue<PageEvent> events = [];
    private readonly Task life;
    private Task lastInTurn = Task.CompletedTask;
    private volatile bool isOver;

    /// <param name="program">Null when no browser is installed, which the page reports as its only event.</param>
    public BrowserPage(string? program) => life = Task.Run(() => Live(program));

    /// <summary>The browser has ended or could not start: the page takes no more commands.</summary>
    public bool IsOver => isOver;

    public bool TryTakeEvent([NotNullWhen(true)] out PageEvent? happened) => events.TryDequeue(out happened);

    public void Load(string url) =>
        Post(
            async session =>
            {
                int load = Interlocked.Increment(ref loadsSent);
                JsonElement reply;
                try
                {
                    reply = await session.SendAsync<JsonElement>("Page.navigate", new { url });
                }
                catch
                {
                    OnLoadUnanswered(load);
                    throw;
                }
                OnLoadAnswered(load, url, reply);
            },
            reason => new PageEvent.Failed(PageError.LoadFailed, reason)
        );

    public void RunScript(string expression, string label) =>
        Post(
            InTurn(async session =>
            {
                var reply = await session.SendAsync<JsonElement>("Runtime.evaluate", new { expression });
                string code = reply.TryGetProperty("exceptionDetails", out _)
                    ? PageEvent.ScriptDone.Failure
                    : PageEvent.ScriptDone.Success;
                JsonElement result = reply.GetProperty("result");
                events.Enqueue(
                    new PageEvent.ScriptDone(label, code, Text(result, "description") ?? Text(result, "value") ?? "")
                );
            }),
            reason => new PageEvent.ScriptDone(label, PageEvent.ScriptDone.Failure, reason)
        );

    /// <summary>Completes when the browser has gone.</summary>
    public Task Close()
    {
        TryEnd();
        return life;
    }

    private static string? Text(JsonElement holder, string key) =>
        holder.TryGetProperty(key, out JsonElement value) ? value.ToString() : null;

    /// <summary>A command whose failure nobody needs to hear of.</summary>
    private void Post(string method, object parameters) => Post(session => session.SendAsync(method, parameters), null);

    private void Post(Func<ICDPSession, Task> command, Func<string, PageEvent>? failure) =>
        commands.Writer.TryWrite(async session =>
        {
            try
            {
                await command(session);
            }
            catch (Exception error) when (error is PuppeteerException or TimeoutException)
            {
                if (failure is not null)
                    events.Enqueue(failure(error.Message));
            }
        });

    /// <summary>Input and scripts take effect one after another: the browser keeps no order between their kinds.</summary>
    private Func<ICDPSession, Task> InTurn(Func<ICDPSession, Task> command)
    {
        return session => lastInTurn = After(lastInTurn, session);

        async Task After(Task earlier, ICDPSession session)
        {
            await earlier.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await command(session);
        }
    }

    private async Task Live(string? program)
    {
        try
        {
            await using IBrowser browser = await Browser.Start(
                program ?? throw new FileNotFoundException("Chromium is not installed.")
            );
            browser.Disconnected += (_, _) => OnBrowserEnded();
            ICDPSession session = await Attach(browser);

            // Not awaited: a slow server or script must not hold up the next page, or the closing.
            await foreach (var command in commands.Reader.ReadAllAsync())
                _ = command(session);
        }
        catch (Exception error)
        {
            if (TryEnd())
                events.Enqueue(new PageEvent.Failed(PageError.NoBrowser, error.Message));
        }
    }

    private async Task<ICDPSession> Attach(IBrowser browser)
    {
        IPage tab = (await browser.PagesAsync()).FirstOrDefault() ?? await browser.NewPageAsync();
        ICDPSession session = await tab.CreateCDPSessionAsync();
        mainFrame = tab.MainFrame.Id;
        session.MessageReceived += (_, message) => Hear(message.MessageID, message.MessageData);

        foreach (string domain in (string[])["Page", "Network", "Runtime", "Inspector"])
            await session.SendAsync(domain + ".enable");
        await session.SendAsync("Browser.setDownloadBehavior", new { behavior = "deny" });
        await session.SendAsync("Emulation.setFocusEmulationEnabled", new { enabled = true });
        await session.SendAsync("Runtime.addBinding", new { name = CloseBinding });
        await session.SendAsync(
            "Page.addScriptToEvaluateOnNewDocument",
            new { source = $"if (window === top) window.close = () => {CloseBinding}('');" }
        );
        await session.SendAsync("Page.startScreencast", new { format = "png" });
        return session;
    }

    private bool TryEnd()
    {
        isOver = true;
        return commands.Writer.TryComplete();
    }

    /// <summary>A load that had stopped before the browser ended is told to end before the browser is.</summary>
    private void OnBrowserEnded()
    {
        lock (loading)
        {
            if (!TryEnd())
                return;

            TellHeldEnd();
            events.Enqueue(new PageEvent.Failed(PageError.BrowserEnded, "The browser ended unexpectedly."));
        }
    }
}
