using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanes.Desktop.Tests;

/// <summary>One finished run of the real executable: how it ended, what it wrote to the console, and its last picture.</summary>
internal sealed record GameRun(int ExitCode, string Said, Texture? Picture)
{
    private const string MouseMark = "@click ";
    private const string DisplayEndMark = "@end-display";
    private const string SignalMark = "@signal ";
    private const string WindowCloseMark = "@close-window";
    private const string ClosedDragMark = "@drag-from-closed-window";
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Starts the game, runs the Lua steps beside its own "Update", and quits after them. The steps may call
    /// <c>wait(frames)</c>, <c>waitUntil(function)</c> and <c>click(screenPoint)</c>, which has the display's own
    /// mouse click there, print "@end-display" to have the display's server end under the game, "@close-window" to have
    /// another program take the game's window away, "@drag-from-closed-window" to have a drag over the window begin
    /// from a program that closes, and "@signal NAME" (such as "@signal HUP") to have the game sent that signal. Their
    /// error ends the game with exit code 1.
    /// </summary>
    /// <param name="screenshot">A name under artifacts/screenshots for the last frame; without one there is no window.</param>
    public static GameRun Play(
        TestContent content,
        string steps,
        string? screenshot = null,
        string? dataFolder = null
    ) => Start(content.Append("lua/Main.lua", Driver(steps)), screenshot, dataFolder);

    /// <summary>Runs the game until it quits by itself.</summary>
    /// <param name="dataFolder">The player's data folder; without one the run has an empty one of its own.</param>
    public static GameRun Start(
        TestContent content,
        string? screenshot,
        string? dataFolder,
        params string[] switches
    ) => Start(content, screenshot, dataFolder, new Dictionary<string, string>(), switches);

    /// <param name="environment">Variables laid over the test's own environment for the game.</param>
    public static GameRun Start(
        TestContent content,
        string? screenshot,
        string? dataFolder,
        IReadOnlyDictionary<string, string> environment,
        params string[] switches
    ) => Run(content, screenshot, dataFolder, environment, beside: null, switches);

    /// <summary>Plays the steps in a window, as <see cref="Play"/> does, beside another program on the game's display.</summary>
    /// <param name="beside">Starts the other program on the display of the given name, before the game starts.</param>
    public static GameRun PlayBeside(
        TestContent content,
        string steps,
        string screenshot,
        Func<string, IDisposable> beside
    ) =>
        Run(
            content.Append("lua/Main.lua", Driver(steps)),
            screenshot,
            null,
            new Dictionary<string, string>(),
            beside,
            []
        );

    private static GameRun Run(
        TestContent content,
        string? screenshot,
        string? dataFolder,
        IReadOnlyDictionary<string, string> environment,
        Func<string, IDisposable>? beside,
        string[] switches
    )
    {
        using var scratch = new TempFolder();
        string? picture = screenshot is null ? null : Pictures.PathOf(screenshot);
        string[] window = picture is null ? ["--headless"] : ["--screenshot", picture];
        string[] folders = ["--package-dir", content.Build(), "--data-dir", dataFolder ?? scratch.Root];
        if (File.Exists(picture))
            File.Delete(picture);

        using OwnDisplay? display = picture is null ? null : new OwnDisplay();
        string[] command = [typeof(Window).Assembly.Location, .. folders, .. window, .. switches];
        var start = new ProcessStartInfo("dotnet", command) { RedirectStandardError = true };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using IDisposable? other = display is null ? null : beside?.Invoke(display.Name);
        using Process game = Process.Start(OwnDisplay.Lend(display, start))!;
        Task<string> said = Task.Run(() => Listen(game, display, game.Id));
        if (!game.WaitForExit(Patience))
        {
            game.Kill();
            Assert.Fail($"The game did not quit. It said:\n{said.Result}");
        }
        return new(
            game.ExitCode,
            said.Result,
            File.Exists(picture) ? Texture.Decode(File.ReadAllBytes(picture)) : null
        );
    }

    /// <summary>The game ended well and logged no error.</summary>
    public GameRun AssertClean()
    {
        string[] signs = ["[LOG][E]", "Error: ", "Exception: "];
        Assert.True(ExitCode == 0 && !signs.Any(Said.Contains), $"Exit code {ExitCode}. The game said:\n{Said}");
        return this;
    }

    private static string Listen(Process game, OwnDisplay? display, int id)
    {
        var said = new StringBuilder();
        while (game.StandardError.ReadLine() is { } line)
        {
            said.AppendLine(line);
            ClickIfAsked(line, display);
            if (line.Contains(DisplayEndMark))
                display?.Dispose();
            if (line.Contains(WindowCloseMark))
                RunToEnd(OwnDisplay.Lend(display, new("xdotool", "search --name ^Lanes$ windowclose")));
            if (line.Contains(ClosedDragMark) && display is not null)
                ClosedDragSource.Over(display.Name);
            if (line.Split(SignalMark) is [_, var signal])
                RunToEnd(new("kill", ["-s", signal.Trim(), id.ToString(CultureInfo.InvariantCulture)]));
        }
        return said.ToString();
    }

    private static void RunToEnd(ProcessStartInfo start)
    {
        using Process done = Process.Start(start)!;
        done.WaitForExit();
    }

    /// <summary>
    /// Has the mouse of the game's display click where a line that the game printed asks: "@click X Y", from the top left.
    /// </summary>
    internal static void ClickIfAsked(string line, OwnDisplay? display)
    {
        if (line.Split(MouseMark) is not [_, var point])
            return;
        var click = new ProcessStartInfo("xdotool", $"search --name ^Lanes$ mousemove --window %1 {point} click 1");
        using Process clicked = Process.Start(OwnDisplay.Lend(display, click))!;
        clicked.WaitForExit();
    }

    private static string Driver(string steps) =>
        $$"""
            do
                local function wait(frames) for _ = 1, frames or 1 do coroutine.yield() end end
                local function waitUntil(condition) while not condition() do coroutine.yield() end end
                local function click(point)
                    print(("{{MouseMark}}%.0f %.0f"):format(point.X, Client.Screen.Height - point.Y))
                    waitUntil(function() return Client.Input.ButtonWentDown(Client.MouseButton.Left) end)
                end
                -- Lets what was pressed last come to rest before the next look.
                local function settle(seconds)
                    local time = Client.FrameTime.UnscaledNow + (seconds or 0.7)
                    waitUntil(function() return Client.FrameTime.UnscaledNow > time end)
                end
                -- Clicks the middle of an interface element, once it is there.
                local function press(path)
                    local find = Client.SceneObject.Find
                    waitUntil(function() return find(path) end)
                    settle()
                    local rect = find(path).Transform
                    local middle = rect:TransformPoint(Client.Vector3(rect.Rect.Center, 0))
                    click(require("Framework/Panel").root.camera_normal:WorldToScreen(middle))
                end
                -- Clicks a point of the ground.
                local function tapAt(x, z)
                    settle()
                    click(Client.Camera.Main:WorldToScreen(Client.Vector3(x, 0, z)))
                end
                local steps, update = coroutine.create(function() {{steps}}
                end), Update
                function Update(...)
                    if update then update(...) end
                    local ok, problem = coroutine.resume(steps)
                    if not ok then print(debug.traceback(steps, problem)) end
                    if coroutine.status(steps) == "dead" then Client.App.Quit(ok and 0 or 1) end
                end
            end
            """;
}
