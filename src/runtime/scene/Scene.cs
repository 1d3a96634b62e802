namespace Lanes.Runtime;

/// <summary>A named group of root objects that are loaded and unloaded together.</summary>
public sealed partial class Scene
{
    private static readonly List<Scene> LoadedScenes = [];

    private Scene(string name) => Name = name;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public static Scene Persistent { get; } = new("Persistent");

    /// <summary>Where new objects go.</summary>
    public static Scene Active { get; set; } = Create("");

    public static IReadOnlyList<Scene> Loaded => LoadedScenes;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = [];

    public static Scene Create(string name)
    {
        var scene = new Scene(name);
        LoadedScenes.Add(scene);
        return scene;
    }

    public static IEnumerable<SceneObject> AllRoots() =>
        LoadedScenes.Append(Persistent).SelectMany(scene => scene.RootList);

    /// <summary>The number of scenes that <see cref="AllRoots"/> walks: the loaded ones, then the persistent one.</summary>
    internal static int WalkedCount => LoadedScenes.Count + 1;

    internal static Scene Walked(int index) => index < LoadedScenes.Count ? LoadedScenes[index] : Persistent;

    /// <summary>Walks every loaded scene: not for every frame.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        List<T> found = [];
        foreach (var root in AllRoots())
            root.CollectComponents(found, includeInactive);
        return found;
    }

    public static T? FindFirst<T>()
        where T : class => FindAll<T>().FirstOrDefault();

    public void Unload()
    {
        // Clean-up calls may make new objects; a bounded number of rounds keeps a respawning one from hanging us.
        const int Rounds = 8;
        for (var round = 0; round < Rounds && RootList.Count > 0; round++)
            foreach (var root in RootList.ToArray())
                if (root.Scene == this)
                    root.DestroyNow();
        LoadedScenes.Remove(this);
        if (Active == this)
            Active = LoadedScenes.FirstOrDefault() ?? Create("");
    }

    internal static void UnloadAll()
    {
        UnloadAllButPersistent();
        Persistent.Unload();
        UnloadAllButPersistent();
    }

    // The active scene goes last, since it receives whatever the others' clean-up makes.
    private static void UnloadAllButPersistent()
    {
        foreach (var scene in LoadedScenes.OrderBy(scene => scene == Active).ToArray())
            scene.Unload();
    }
}
