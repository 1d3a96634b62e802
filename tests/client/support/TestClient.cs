using System.Numerics;
using Engine;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;
// The benchmark plays the game with this client too, where the battle's own vectors are in scope.
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client.Tests;

/// <summary>
/// The whole client in this process, without a window, stepped by hand. An error that is logged and was not allowed
/// fails the test at the next step, or at the end.
/// </summary>
internal sealed class TestClient : IDisposable
{
    private const string ErrorPrefix = "[LOG][E]:";

    private readonly HeadlessWorld world;
    private readonly TempFolder? ownData;
    private readonly Action<LogFlag, string> previousConsole = Debuger.ConsoleSink;
    private readonly (string Package, string Data) previousPaths = (App.PackagePath, App.PersistentDataPath);
    private readonly List<string> allowed = [];
    private readonly List<string> log = [];
    private readonly List<string> errors = [];
    private int errorsChecked;

    /// <summary>Prepares a run; <see cref="Boot"/> or <see cref="Launch"/> begins it.</summary>
    /// <param name="dataFolder">The player's folder, for a test that restarts; otherwise a new one.</param>
    public TestClient(TestContent? content = null, string? dataFolder = null)
    {
        string package = (content ?? new TestContent()).Build();
        DataFolder = dataFolder ?? (ownData = new TempFolder()).Root;

        world = new HeadlessWorld();
        Singletons.ForgetAll();
        ClientApplication.Prepare(package, DataFolder);
        EngineLog.Sink = (level, text) => Note(text, level >= EngineLogLevel.Error);
        Debuger.ConsoleSink = (_, _) => { };
        Debuger.LogDelegate += Hear;
    }

    public string DataFolder { get; }

    public SimulatedDevice Device => world.Device;

    /// <summary>Every line so far: the client's log, the engine's, and what scripts print.</summary>
    public string[] Log => Snapshot(log);

    /// <summary>Every error so far, allowed or not.</summary>
    public string[] Errors => Snapshot(errors);

    /// <summary>A client that has run through its launcher and whose script is being updated.</summary>
    public static TestClient Start(TestContent? content = null) => new TestClient(content).Boot();

    /// <summary>Like <see cref="Start"/>, with this main script in place of the game's.</summary>
    public static TestClient StartBare(string main = "") => Start(new TestContent().WithMain(main));

    /// <summary>Opens the first scene, and runs no frame yet.</summary>
    public TestClient Launch()
    {
        ClientApplication.MountBuiltIn();
        Scene.Load(ClientApplication.FirstScene);
        return this;
    }

    public TestClient Boot()
    {
        try
        {
            Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            return this;
        }
        catch
        {
            TearDown();
            throw;
        }
    }

    /// <summary>Errors that contain the text no longer fail the test.</summary>
    public TestClient AllowError(string text)
    {
        allowed.Add(text);
        return this;
    }

    /// <summary>Runs a chunk and gives its results. A script error is thrown.</summary>
    public object?[] Lua(string chunk)
    {
        object?[] results = LuaHostManager.Instance.GetLuaEnv()!.DoString(chunk, "test");
        CheckErrors();
        return results;
    }

    /// <summary>The value of a Lua expression.</summary>
    public T Eval<T>(string expression) => ((LuaTable)Lua($"return {{ ({expression}) }}")[0]!).Get<T>(1)!;

    public void Step(int frames = 1)
    {
        world.Step(frames);
        CheckErrors();
    }

    public void Run(float seconds)
    {
        world.Run(seconds);
        CheckErrors();
    }

    public void StepUntil(Func<bool> condition, int timeoutSeconds = 60)
    {
        try
        {
            world.StepUntil(
                () =>
                {
                    CheckErrors();
                    return condition();
                },
                timeoutSeconds
            );
        }
        catch (TimeoutException)
        {
            Assert.Fail($"The condition never held. The log ends:\n{string.Join('\n', Log.TakeLast(20))}");
        }
    }

    public void StepUntil(string luaCondition) => StepUntil(() => Eval<bool>($"not not ({luaCondition})"));

    /// <summary>Presses and releases the mouse at a screen point, a frame apart.</summary>
    public void Click(Vector2 point) => Drag(point, point, frames: 0);

    /// <summary>Clicks the middle of the active UI object with this name or path, through whatever lies over it.</summary>
    public void Click(string path) => Click(ScreenPointOf(path));

    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Input.Queue.MoveMouse(from);
        Input.Queue.SetButton(MouseButton.Left, down: true);
        Step();
        for (int frame = 1; frame <= frames; frame++)
        {
            Input.Queue.MoveMouse(Vector2.Lerp(from, to, (float)frame / frames));
            Step();
        }
        Input.Queue.SetButton(MouseButton.Left, down: false);
        Step();
    }

    public void Press(Key key)
    {
        Input.Queue.Tap(key);
        Step(2);
    }

    public static Vector2 ScreenPointOf(string path)
    {
        var rect = SceneObject.Find(path)?.Transform as RectTransform;
        Assert.True(rect is not null, $"No active UI object is called {path}.");
        Vector3 middle = (rect.WorldCorner(0) + rect.WorldCorner(2)) / 2;
        return (rect.GetComponentInParent<Canvas>()?.ViewCamera?.WorldToScreen(middle) ?? middle).XY;
    }

    /// <summary>Quits as the window's close button does.</summary>
    public void Dispose()
    {
        TearDown();
        CheckErrors();
    }

    private void TearDown()
    {
        World.Shutdown();
        world.Dispose();
        Debuger.LogDelegate -= Hear;
        (Debuger.ConsoleSink, Debuger.LogMask) = (previousConsole, LogFlag.All);
        (App.PackagePath, App.PersistentDataPath) = previousPaths;
        ownData?.Dispose();
    }

    /// <summary>Allocates nothing while nothing new was logged: the frames' byte counts are taken around a step.</summary>
    private void CheckErrors()
    {
        lock (log)
            if (errors.Count == errorsChecked)
                return;
        string[] fresh = Errors[errorsChecked..];
        errorsChecked += fresh.Length;
        if (fresh.Where(error => !allowed.Any(error.Contains)).ToArray() is [_, ..] unexpected)
            Assert.Fail($"The client logged an error:\n{string.Join('\n', unexpected.Distinct())}");
    }

    private void Hear(string line) => Note(line, line.StartsWith(ErrorPrefix, StringComparison.Ordinal));

    private void Note(string line, bool isError)
    {
        lock (log)
        {
            log.Add(line);
            if (isError)
                errors.Add(line);
        }
    }

    private string[] Snapshot(List<string> lines)
    {
        lock (log)
            return [.. lines];
    }
}
