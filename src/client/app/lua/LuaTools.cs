using System.Numerics;
using Engine.Asset;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine;

/// <summary>What scripts cannot do by themselves: make host collections, add their component, load scenes.</summary>
public static class LuaTools
{
    private const string LoginScene = "LoginScene";

    /// <summary>The callback of the latest load. It stays, so it also hears of later loads.</summary>
    private static LuaFunction? s_onSceneLoaded;

    static LuaTools()
    {
        Scene.SceneLoaded += scene =>
            OnSceneLoaded(scene, scene == Scene.Active ? SceneLoadMode.Single : SceneLoadMode.Additive);
        World.Resetting += () => s_onSceneLoaded = null;
    }

    /// <summary>The module, when it is a table.</summary>
    public static LuaTable? RequireLua(string fileName) =>
        LuaHostManager.Instance.RequireLua(fileName)?.FirstOrDefault() as LuaTable;

    /// <summary>Calls a function of a module. The results are dropped: this always gives null.</summary>
    public static object?[]? CallFuntion(string luaTableName, string funcName, params object?[]? args)
    {
        RequireLua(luaTableName)?.Call(funcName, args);
        return null;
    }

    public static float[] CreateFloatArray(int length) => new float[length];

    public static Vector3[] CreateVector3Array(int count) => new Vector3[count];

    public static List<LuaTable> CreateLuaTableList() => [];

    public static List<Vector3> CreateVector3List() => [];

    public static LuaComponent AddLuaComponent(SceneObject go) => go.AddComponent<LuaComponent>();

    /// <summary>Bottom-left, top-left, top-right, bottom-right.</summary>
    public static Vector3[] GetRectTransformWorldCorners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    public static void LoadSceneAsync(string sceneName, LuaFunction? onSceneLoaded) =>
        LoadScene(sceneName, onSceneLoaded, SceneLoadMode.Single);

    public static void LoadSceneAdditive(string sceneName, LuaFunction? onSceneLoaded) =>
        LoadScene(sceneName, onSceneLoaded, SceneLoadMode.Additive);

    public static void OnSceneLoaded(Scene scene, SceneLoadMode mode) => s_onSceneLoaded?.Invoke(scene, mode);

    private static void LoadScene(string sceneName, LuaFunction? onSceneLoaded, SceneLoadMode mode)
    {
        s_onSceneLoaded = onSceneLoaded;
        bool additive = mode == SceneLoadMode.Additive;
        if (additive || sceneName != LoginScene)
            AssetManager.Instance.LoadAssetBundleSync(
                AssetPackage.Scene,
                "scene_scenes_" + sceneName.ToLowerInvariant()
            );
        Scene.LoadLater(sceneName, additive);
    }
}
