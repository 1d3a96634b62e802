using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using AnyAsset = Lanes.Runtime.Asset;

namespace Engine.Asset;

/// <summary>
/// Serves the launch screen, which is up before <see cref="AssetManager"/> exists, from two bundles of its own. Whatever
/// is missing gives null without a word.
/// </summary>
public sealed class AssetLaunchManager : Singleton<AssetLaunchManager>
{
    private readonly LaunchBundle m_bundle = new("Launch/all");
    private readonly LaunchBundle m_loadingBundle = new("Common/ui_common_spritedynamic_common_bg_loading");

    /// <summary>The first asset of that name in the bundle, whatever its kind.</summary>
    public AnyAsset? GetAssetObj(string assetName) => m_bundle.Open()?.Load(assetName);

    /// <summary>Null also when the first asset of that name is of another kind, though a later one be of this kind.</summary>
    public T? GetAssetObj<T>(string assetName)
        where T : AnyAsset => GetAssetObj(assetName) as T;

    public Sprite? GetLoadingSprite(string loadingSpriteName) =>
        m_loadingBundle.Open()?.Load<Sprite>(loadingSpriteName);

    /// <summary>Loads all of the launch bundle now, rather than each asset when it is asked for.</summary>
    public void InitAllResource() => m_bundle.Open()?.LoadAll<AnyAsset>();

    public void EditorInitAllResource() { }

    /// <summary>
    /// Why the launch bundle gives nothing, naming the file that the player would mend; null while it opens. For a
    /// start that cannot go on without it.
    /// </summary>
    internal Wording? WhyNoLaunchBundle => m_bundle.Open() is null ? m_bundle.WhyNone : null;

    /// <summary>Closes both bundles. What was loaded from them lives on, and a later call opens them again.</summary>
    public void Clear()
    {
        m_bundle.Close();
        m_loadingBundle.Close();
    }

    private sealed class LaunchBundle(string path)
    {
        private Bundle? bundle;

        // A downloaded copy goes first. If it is damaged, the shipped one still lets the launcher run and mend things.
        public Bundle? Open() =>
            bundle ??= Bundle.Open(AppConst.HotfixDir + path) ?? Bundle.Open(AppConst.StreamingResDir + path);

        // The shipped copy is the one that must be whole: a downloaded one is only sought first.
        public Wording WhyNone
        {
            get
            {
                string shipped = AppConst.StreamingResDir + path;
                return StartWords.GameFileNoFile(shipped)
                    ?? StartWords.GameFolderNoFolder(shipped)
                    ?? (
                        File.Exists(shipped) ? StartWords.GameFileDamaged(shipped) : StartWords.GameFileMissing(shipped)
                    );
            }
        }

        public void Close()
        {
            bundle?.Unload();
            bundle = null;
        }
    }
}
