using Engine;
using Engine.Asset;
using Lanes.Base;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>Owns the one Lua environment, runs the launch and main scripts, and calls the main script's entry functions.</summary>
public sealed partial class LuaHostManager : MonoSingleton<LuaHostManager>
{
    private const string LaunchScript = "LuaLaunch";
    private const string MainScript = "Main";

    private LuaEnv? luaEnv;
    private LuaFunction? _luaUpdate;
    private LuaFunction? _luaApplicationFocus;

    public static string luaAssetbundleAssetName { get; set; } = "Lua";

    public static string luaScriptsFolder => App.DataPath + "/../../GameClient_Lua/";

    /// <summary>Scripts come from the script package; before, they come from the launch bundle.</summary>
    public bool IsInitLuaEnv { get; private set; }

    /// <summary>
    /// The script file for want of which the main script could not be loaded, when that was why: the launch screen
    /// names it to the player.
    /// </summary>
    public GameFileFailure? UnloadedScriptFile { get; private set; }

    /// <summary>The script's "Start" has run, and "Update" is called every frame.</summary>
    public bool HasGameStart { get; private set; }

    /// <summary>Null once the host is torn down.</summary>
    public LuaEnv? GetLuaEnv() => luaEnv;

    /// <summary>The chunk's results; null when it fails, which is written to the error console.</summary>
    public object?[]? SafeDoString(string chunk) => Guarded(env => env.DoString(chunk));

    /// <summary>The module as the only result; null when it fails, which is written to the error console.</summary>
    public object?[]? RequireLua(string name) => Guarded(env => [env.Require(name)]);

    /// <summary>Runs a file, if it exists, with the table as its globals; a folder at the path is no file, and is skipped.</summary>
    /// <exception cref="IOException">Something is at the path that cannot be read as a file.</exception>
    public LuaTable InlineDoString(LuaTable table, string path)
    {
        if (Directory.Exists(path))
            return table;
        // Read whole, a pipe at the path would wait for a writer and a device would never end: the frame would hang.
        FileFound found = KeptFile.Read(path);
        if (found.Unreadable is { } why)
            throw new IOException($"The script {path} cannot be read: {why}.");
        if (found.TooLarge)
            throw new IOException($"The script {path} is too large to be read.");
        if (found.Bytes is { } source)
            luaEnv?.DoString(source, path, table);
        return table;
    }

    public void InitLuaLaunch() => RequireLua(LaunchScript);

    /// <summary>The launch script's own way of building the launch screen, if it has one.</summary>
    public LuaFunction? GetGameLauncherPanel() => GetGlobal<LuaTable>(LaunchScript)?.Function("InitGameLauncherPanel");

    /// <summary>Null when the global is missing or of another type.</summary>
    public TValue? GetGlobal<TValue>(string name)
        where TValue : class => luaEnv is not null && luaEnv.Global.TryGet(name, out TValue? value) ? value : null;

    /// <summary>Makes scripts come from the launch bundle again.</summary>
    public void UnpackAll() => IsInitLuaEnv = false;

    /// <summary>Runs the main script and its "Init". An error of either is thrown on.</summary>
    public void InitLuaEnv()
    {
        if (IsInitLuaEnv)
            return;

        (IsInitLuaEnv, HasGameStart) = (true, false);
        if (luaEnv is null)
        {
            this.LogError("InitLuaEnv null!!!");
            return;
        }

        unloadable.Clear();
        UnloadedScriptFile = null;
        try
        {
            luaEnv.Require(MainScript);
        }
        catch (LuaException error)
        {
            // Lua's message begins with the script and line where loading failed, which may be a script that Main needs.
            // A script that is not there is told by its file first, since the start's reason shows its first line.
            UnloadedScriptFile = WhyNotFound(error);
            string reason = UnloadedScriptFile is { } why ? $"{why}.\n{error.Message}" : error.Message;
            throw new LuaException($"The script {MainScript} could not be loaded: {reason}", error);
        }
        _luaUpdate = GetGlobal<LuaFunction>("Update");
        _luaApplicationFocus = GetGlobal<LuaFunction>("OnApplicationFocus");
        GetGlobal<LuaFunction>("Init")?.Invoke();
    }

    public void StartGame()
    {
        this.Log("Starting the scripts");
        if (GetGlobal<LuaFunction>("Start") is not { } start)
            return;

        start.Invoke();
        HasGameStart = true;
    }

    public void ApplicationFocus(bool focus) => _luaApplicationFocus?.Invoke(focus);

    protected override void OnInit()
    {
        luaEnv = new LuaEnv
        {
            IsDestroyed = value => value is EngineObject { IsDestroyed: true },
            Print = line => Debuger.Log(line),
        };
        luaEnv.AddLoader(LoadScript);
        foreach (var (name, type) in ScriptTypes.All)
            luaEnv.Expose(name, type);
    }

    protected override void OnFrame()
    {
        if (!HasGameStart || luaEnv is null)
            return;

        luaEnv.Tick();
        // An error of the scripts' Update is not caught here: it ends this frame's call, which the engine reports as
        // uncaught (to the game's log as well, see ClientApplication), and the next frame calls Update again.
        _luaUpdate?.Invoke(FrameTime.Delta, FrameTime.UnscaledDelta);
    }

    protected override void BeforeDestroy()
    {
        try
        {
            GetGlobal<LuaFunction>("Destroy")?.Invoke();
        }
        catch (LuaException exception)
        {
            this.LogError(exception.Message);
        }

        HasGameStart = false;
        _luaUpdate = null;
        this.Log("The scripts have ended");
        try
        {
            luaEnv?.Dispose();
            luaEnv = null;
        }
        catch (Exception exception)
        {
            this.LogWarning("{0}\n{1}", exception.Message, exception.StackTrace);
        }
    }

    private object?[]? Guarded(Func<LuaEnv, object?[]> run)
    {
        try
        {
            return luaEnv is null ? null : run(luaEnv);
        }
        catch (Exception exception)
        {
            EngineLog.Error(exception.Message);
            return null;
        }
    }
}
