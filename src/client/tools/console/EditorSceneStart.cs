using System.Collections;
using Engine.Asset;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// Starts the scripts without the launcher, and then a pretended server for them to talk to. As a component it does so
/// when its scene starts, whose <see cref="GameEngine.RunsLauncher"/> must be off.
/// </summary>
public sealed class EditorSceneStart : Component
{
    private static readonly string[] ServerFiles =
    [
        "/Scenes/TempEditorScene/SimulateSvr.lua",
        "/Scenes/TempEditorScene/InitSvrData.lua",
    ];

    public static void Startup()
    {
        NetworkMgr.CreateInstance();
        LuaHostManager.CreateInstance();
        GameEngine.Instance.StartRoutine(StartScripts(GameEngine.Instance));
    }

    /// <summary>Runs the pretended server's files, which lie beside the program and are no part of the package.</summary>
    public static void InitSvrData()
    {
        foreach (string file in ServerFiles)
            LuaHostManager.Instance.GetLuaEnv()?.DoString(File.ReadAllText(App.DataPath + file));
    }

    protected override void OnStart()
    {
        // What the launcher would have done: scripts and sheets are read from the player's folder.
        GameConfig.InitEditorData();
        GameEngine.Instance.StartupStep(Uncompress.UnpackNow);
        Startup();
    }

    private static IEnumerator StartScripts(GameEngine engine)
    {
        AssetManager.CreateInstance();
        yield return null;

        engine.StartupStep(AssetManager.Instance.InitPackages);
        yield return Wait.Until(AssetManager.Instance.IsInited);

        engine.StartupStep(LuaHostManager.Instance.InitLuaEnv);
        yield return null;

        engine.StartupStep(LuaHostManager.Instance.StartGame);
        yield return null;

        engine.StartupStep(InitSvrData);
    }
}
