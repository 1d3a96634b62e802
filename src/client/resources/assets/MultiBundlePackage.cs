using Game.Launcher;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

/// <summary>
/// A package of bundles: finds the one that holds an asset and opens it after those that it needs. Failures are logged
/// and give null. The loads named "Asyn" call back before they return.
/// </summary>
public partial class MultiBundlePackage(string packageName, bool useBundle) : ResourcePackage(packageName, useBundle)
{
    public const int Max_Recursive_Depth = 5;

    private readonly OrderedDictionary<string, Bundle> m_dicBundle = [];

    // For each bundle, those whose load asked for it.
    private readonly Dictionary<string, HashSet<string>> m_dicHostPath = [];
    private readonly Dictionary<string, Dictionary<string, AnyAsset>> m_dicAllObject = [];

    internal MultiBundleMapping? mBundleMapping { get; private set; }

    internal IReadOnlyCollection<string> LoadedBundles => m_dicBundle.Keys;

    // Above zero while a load runs whose caller goes on without what it cannot have.
    private int loadsGoneOnWithout;

    /// <summary>
    /// The last of the package's files that could not be opened, naming it, until it opens. A script that is not given
    /// an asset says only which asset it wanted, so a start that fails after such a load names the file from here. A
    /// load that the game goes on without leaves none, since the scripts' failure is then no want of it.
    /// </summary>
    public GameFileFailure? UnopenedFile { get; private set; }

    /// <summary>
    /// Runs a load whose caller goes on without what it cannot have, as the game does without a sound or a font: a file
    /// that does not open for it is logged, and not kept as <see cref="UnopenedFile"/>.
    /// </summary>
    public T? GoingOnWithout<T>(Func<T?> load)
        where T : class
    {
        loadsGoneOnWithout++;
        try
        {
            return load();
        }
        finally
        {
            loadsGoneOnWithout--;
        }
    }

    public override void PreprocessPackage()
    {
        if (mBundleMapping is not null)
            return;

        string mappingName = AssetToBundleMapping.NameFor(PackageName);
        mBundleMapping = new MultiBundleMapping(
            PackageName,
            ReadIndex<BundleManifest>(PackageName, AssetBundleUtility.AssetBundleManifest),
            ReadIndex<AssetToBundleMapping>(mappingName.ToLowerInvariant(), mappingName)
        );
    }

    /// <summary>Keeps what it loads, and gives the default asset for one that has not been downloaded yet.</summary>
    public T? LoadAssetSync<T>(string? assetName)
        where T : AnyAsset
    {
        assetName = CheckDefaultRes(assetName ?? "");
        if (!UseBundle)
            return LoadAssetInEditor<T>(assetName);

        if (BundleOf(assetName) is not { } bundleName)
        {
            this.LogWarning("没有找到{0} - {1} 资源！", PackageName, assetName);
            return null;
        }

        MarkNew(bundleName);
        Dictionary<string, AnyAsset>? objects = m_dicAllObject.GetValueOrDefault(bundleName);
        if (HasBundle(bundleName) && objects?.GetValueOrDefault(assetName).OrNull() is T known)
            return known;
        if (BundleFor(bundleName, assetName) is not { } bundle)
            return null;

        T? asset = bundle.Load<T>(assetName);
        // Asking for the wrong kind must not make the package lose track of the right one.
        if (asset is not null)
            (m_dicAllObject[bundleName] = objects ?? [])[assetName] = asset;
        return asset;
    }

    /// <summary>The first asset of that name, of any kind. Nothing is kept or substituted.</summary>
    public AnyAsset? LoadAssetSync(string? assetName) =>
        UseBundle && RequireBundleOf(assetName ??= "") is { } bundleName
            ? BundleFor(bundleName, assetName)?.Load(assetName)
            : null;

    public void LoadAssetAsyn(string? assetName, AssetDelegate? onLoaded)
    {
        assetName = CheckDefaultRes(assetName ?? "");
        if (onLoaded is null)
            EngineLog.Error("LoadAssetAsyn() 异步加载资源，必须有回调函数！");
        else if (UseBundle && RequireBundleOf(assetName) is { } bundleName)
            LoadAssetBundleAsyn(bundleName, bundle => onLoaded(bundle?.Load(assetName)));
        else
            onLoaded(null);
    }

    public void LoadAssetBundleAsyn(string? bundleName, BundleHandleDelegate? onLoaded)
    {
        Bundle? bundle = GetBundle(bundleName);
        if (bundle is null)
            this.LogError("资源不存在{0} 资源！", bundleName);
        onLoaded?.Invoke(bundle);
    }

    /// <summary>Null for a name that is not a bundle of the package, nil from a script included.</summary>
    public Bundle? GetBundle(string? bundleName)
    {
        bundleName = MultiBundleMapping.WithoutExtension(bundleName ?? "");
        return LoadBundle(bundleName, "", depth: 1, out _) ? m_dicBundle[bundleName] : null;
    }

    public bool HasBundle(string? bundleName) => bundleName is not null && m_dicBundle.ContainsKey(bundleName);

    /// <summary>For a tool that reads source files. The client has none.</summary>
    protected virtual T? LoadAssetInEditor<T>(string assetName)
        where T : AnyAsset => null;

    /// <param name="linked">Whether this load made the bundle one of the host's.</param>
    private bool LoadBundle(string bundleName, string hostName, int depth, out bool linked)
    {
        linked = false;
        if (bundleName.Length == 0)
            return false;
        if (depth > Max_Recursive_Depth)
        {
            this.LogError("AB[{0}]对于[{1}]依赖深度超过{2}， 请修改资源策略！", bundleName, depth, Max_Recursive_Depth);
            return false;
        }
        if (!HasBundle(bundleName) && !LoadNewBundleSync(bundleName, depth))
            return false;

        linked =
            hostName.Length > 0
            && (m_dicHostPath[bundleName] = m_dicHostPath.GetValueOrDefault(bundleName) ?? []).Add(hostName);
        return true;
    }

    // A bundle that fails to open takes back the links it made to what it needs, since a host that never loaded
    // could never be unloaded and would hold them open past every clearing. Only its own: a dependency that did
    // load keeps what it needs. What it opened stays loaded until the next clearing, as after any load.
    private bool LoadNewBundleSync(string bundleName, int depth)
    {
        List<string> linked = [];
        if (OpenNewBundle(bundleName, depth, linked))
            return true;
        foreach (string dependency in linked)
        {
            if (
                m_dicHostPath.TryGetValue(dependency, out HashSet<string>? hosts)
                && hosts.Remove(bundleName)
                && hosts.Count == 0
            )
                m_dicHostPath.Remove(dependency);
        }
        return false;
    }

    private bool OpenNewBundle(string bundleName, int depth, List<string> linked)
    {
        // The name comes from the package's index or from a script: it must not reach a file beside the package's
        // folder, nor anywhere else on the disk.
        if (!PathGuard.TryNormalize(bundleName, out _))
        {
            this.LogError("加载Bundle [{0}] 失败！The name leads out of the folder {1}.", bundleName, ParentPath);
            return false;
        }

        foreach (string dependency in DependenciesOf(bundleName))
        {
            if (!LoadBundle(dependency, bundleName, depth + 1, out bool madeLink))
                return false;
            if (madeLink)
                linked.Add(dependency);
        }
        if (!VerDataManager.Instance.IsCompDownload(GetBundlePath(bundleName)))
            return false;

        string path = GetBundleFullPath(bundleName);
        try
        {
            if (Bundle.Open(path) is { } bundle)
            {
                Opened(path);
                return m_dicBundle.TryAdd(bundleName, bundle);
            }
            this.LogWarning("加载Bundle [{0}] 失败！{1} is missing or damaged.", bundleName, path);
            NotOpened(path);
        }
        catch (ArgumentException)
        {
            this.LogError("LoadNewBundleSync() bundle = {0}", path);
        }
        return false;
    }

    private T? ReadIndex<T>(string bundleName, string assetName)
        where T : AnyAsset
    {
        if (!UseBundle)
            return null;

        string path = GetBundleFullPath(bundleName);
        Bundle? bundle = Bundle.Open(path);
        // Without it every load of the package would say only that it found nothing: the file is named here.
        if (bundle is null)
        {
            this.LogWarning("加载Bundle [{0}] 失败！{1} is missing or damaged.", bundleName, path);
            NotOpened(path);
        }
        else
            Opened(path);
        T? index = bundle?.Load<T>(assetName);
        bundle?.Unload();
        return index;
    }

    // Told as the launch bundle is: a bundle's own check cannot tell damage from a file that may not be read.
    private void NotOpened(string path)
    {
        if (loadsGoneOnWithout > 0)
            return;
        // A pipe is opened without waiting and gives no bytes: it reads as any other file that is not one.
        UnopenedFile =
            StartWords.GameFileNoFile(path) is { } noFile
                ? new(path, GameFileState.Unreadable, noFile.English.TrimEnd('.'))
            // Told by the folder that is not one, which is what to mend; the box names the file that it holds.
            : StartWords.GameFolderNoFolder(path) is { } noFolder
                ? new(path, GameFileState.Unreadable, noFolder.English.TrimEnd('.'))
            : File.Exists(path) || Directory.Exists(path)
                ? new(path, GameFileState.Damaged, $"The game's file {path} is damaged")
            : new(path, GameFileState.Missing, $"The game's file {path} is missing");
    }

    // A file put back since, as before a try again, is no longer the one that would not open.
    private void Opened(string path)
    {
        if (UnopenedFile?.File == path)
            UnopenedFile = null;
    }

    private string[] DependenciesOf(string bundleName) => mBundleMapping?.GetDependencies(bundleName) ?? [];

    // A script's nil is no asset of the package.
    private string? BundleOf(string? assetName) =>
        assetName is not null && mBundleMapping?.GetBundleName(assetName) is { Length: > 0 } bundleName
            ? bundleName
            : null;

    private string? RequireBundleOf(string assetName)
    {
        string? bundleName = BundleOf(assetName);
        if (bundleName is null)
            this.LogError("没有找到{0} - {1} 资源！", PackageName, assetName);
        return bundleName;
    }

    private Bundle? BundleFor(string bundleName, string assetName)
    {
        Bundle? bundle = GetBundle(bundleName);
        if (bundle is null)
            this.LogError("资源不存在{0} - {1} 资源！", bundleName, assetName);
        return bundle;
    }
}
