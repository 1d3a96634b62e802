using Game.Launcher;

namespace Engine.ThreadModule;

/// <summary>Tells the comparison's worker which of its inputs are ready, and hands its results to the callbacks.</summary>
public sealed class ThreadContrastHotfixEventMediator
    : BaseThreadEventMediator<ThreadContrastHotfixEvent, ThreadContrastHotfixEventMediator>
{
    // Each flag is set after the data that it announces.
    public volatile bool CanLocal;
    public volatile bool CanSvr;
    public volatile bool CanLastDown;

    /// <summary>There is nothing to compare with: only the local list's tables are wanted.</summary>
    public volatile bool OnlyParseLocal;

    private volatile bool isComp;
    private List<DownloadBaseData>? list;
    private long bytes;
    private Dictionary<int, List<DownloadBaseData>>? dicSurpData;
    private Dictionary<string, DownloadBaseData>? dicResInSurpPackageIndex;

    public int CurResPackageIndex { get; set; }

    /// <summary>The files downloaded so far. The set is copied, since the main thread goes on adding to it.</summary>
    public HashSet<string> SandBoxRes
    {
        get;
        set => field = [.. value];
    } = [];

    public Dictionary<string, string>? DicLastDown { get; set; }

    /// <summary>The data version that the version service names. Set before the worker starts.</summary>
    public int PublishedVersion { get; set; }

    /// <summary>
    /// The highest data version that the player has installed, below which no list is taken. Set before the worker
    /// starts.
    /// </summary>
    public int InstalledVersion { get; set; }

    /// <summary>
    /// The higher of <see cref="InstalledVersion"/> and the installed list's own release, which a refused list is older
    /// than; null when none was refused. Set before the result.
    /// </summary>
    internal ListRelease? InstalledRelease { get; set; }

    /// <summary>
    /// The version of a server list that is older than <see cref="InstalledVersion"/>, and so refused; null when it is
    /// not. Set before the result.
    /// </summary>
    internal ListRelease? RolledBackListVersion { get; set; }

    /// <summary>
    /// The version of a server list that is older than <see cref="PublishedVersion"/>, which was therefore not compared;
    /// null when the list was. Set before the result.
    /// </summary>
    internal ListRelease? UnpublishedListVersion { get; set; }

    /// <summary>
    /// What a server list's header gives after "version=" where that names no release, a sign, letters or nothing: such
    /// a list was not compared, since it could be older than what is installed. Null when it names one, or gives no
    /// version at all. Set before the result.
    /// </summary>
    internal string? UnnamedListVersion { get; set; }

    /// <summary>Whether the server's list gives the version of its release in its header. Set before the result.</summary>
    internal bool ListGivesItsVersion { get; set; }

    /// <summary>Every file that the update brings, whether it is still to be fetched or not. Set before the result.</summary>
    internal List<DownloadBaseData>? Changed { get; set; }

    /// <summary>The files of the local list that the server's does not name, which the update drops. Set before the result.</summary>
    internal List<string>? Dropped { get; set; }

    /// <summary>Gets the differing files' total size and their entries.</summary>
    public Action<long, List<DownloadBaseData>?>? actionCallBack { get; set; }

    /// <summary>Gets the waiting entries by resource package, and all entries by name.</summary>
    public Action<
        Dictionary<int, List<DownloadBaseData>>?,
        Dictionary<string, DownloadBaseData>?
    >? actionSurpCallBack { get; set; }

    public void SetParseData(long bytes, List<DownloadBaseData>? list)
    {
        (this.bytes, this.list) = (bytes, list);
        isComp = true;
    }

    public void SetParseSurp(
        Dictionary<int, List<DownloadBaseData>>? surplus,
        Dictionary<string, DownloadBaseData>? all
    )
    {
        (dicSurpData, dicResInSurpPackageIndex) = (surplus, all);
        if (OnlyParseLocal)
            isComp = true;
    }

    // A callback may start the mediator over, which shows as a cleared flag.
    public override bool OnUpdateCheck()
    {
        if (!isComp)
            return true;

        actionSurpCallBack?.Invoke(dicSurpData, dicResInSurpPackageIndex);
        if (!isComp)
            return true;

        actionCallBack?.Invoke(bytes, list);
        return !isComp;
    }

    public override void Remove()
    {
        (list, Changed, Dropped, UnpublishedListVersion, actionCallBack, isComp) = (
            null,
            null,
            null,
            null,
            null,
            false
        );
        ListGivesItsVersion = false;
        (RolledBackListVersion, InstalledRelease, UnnamedListVersion) = (null, null, null);
        base.Remove();
    }
}
