/*
 * Runs a headless world over a temporary data folder and gives tests the Lua environment, the logs
 * and the frame stepping to work it with. The constructor prepares the client on that folder and
 * adds a component that calls the updater on each frame, so its work moves on as a test steps.
 * Dispose puts back the process-wide paths, so worlds must not overlap.
 */
using System.Runtime.CompilerServices;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>A world with the Lua host and no content, for testing one service as the scripts see it.</summary>
internal class LuaWorld : IDisposable
{
    private readonly HeadlessWorld world;
    private readonly LogCapture log = new();
    private readonly TempFolder data = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the paths as they were
    /// before Prepare is called.
    /// </summary>
    private readonly (string Data, string Package) previousPaths = (App.PersistentDataPath, App.PackagePath);
    private readonly List<string> console = [];

    public LuaWorld()
    {
        RuntimeHelpers.RunClassConstructor(typeof(ClientApplication).TypeHandle);
        world = new HeadlessWorld();
        ClientApplication.Prepare(data.PathOf("package"), data.Root);
        EngineLog.Sink += (_, text) => console.Add(text);
        new SceneObject("Updater").AddComponent<UpdaterPump>();
    }

    public SimulatedDevice Device => world.Device;

    public LuaEnv Lua => LuaHostManager.Instance.GetLuaEnv()!;

    /// <summary>All that reached the game's log and the engine's console.</summary>
    public string Log => string.Join('\n', log.Heard.Concat(console));

    public string LogFile =>
        string.Concat(
            Directory
                .GetFiles(data.Root, "*", SearchOption.AllDirectories)
                .Where(file => file.Contains("/Log/"))
                .Select(File.ReadAllText)
        );

    /// <summary>What the engine reported as errors, uncaught exceptions among them.</summary>
    public List<string> Errors => world.Errors;

    public void Run(string chunk) => Lua.DoString(chunk);

    /// <summary>
    /// The value passes through the Lua global named result, which each call overwrites, so a chunk
    /// must not keep a value of its own there.
    /// </summary>
    public T Eval<T>(string expression)
    {
        Run("result = " + expression);
        return Lua.Global.Get<T>("result")!;
    }

    public void Step(int frames = 1) => world.Step(frames);

    public void StepUntil(Func<bool> condition) => world.StepUntil(condition);

    /// <summary>
    /// The double negation turns any Lua value into a boolean: nil and false give false, while 0
    /// and an empty string give true.
    /// </summary>
    public void StepUntil(string luaCondition) => StepUntil(() => Eval<bool>($"not not ({luaCondition})"));

    /// <summary>Neither as they are nor percent-encoded, in any log.</summary>
    public void AssertNeverLogged(string[] secrets)
    {
        // With an empty log file the search below would pass without proving anything.
        Assert.NotEqual("", LogFile);
        string everything = Log + LogFile;
        Assert.All(
            secrets.Concat(secrets.Select(Uri.EscapeDataString)),
            secret => Assert.DoesNotContain(secret, everything)
        );
    }

    public virtual void Dispose()
    {
        world.Dispose();
        log.Dispose();
        (App.PersistentDataPath, App.PackagePath) = previousPaths;
        data.Dispose();
    }

    private sealed class UpdaterPump : Component
    {
        protected override void OnFrame() => Updater.Instance.OnUpdate();
    }
}
