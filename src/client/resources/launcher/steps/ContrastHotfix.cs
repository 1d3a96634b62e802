using Engine;
using Engine.ThreadModule;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>Finds the files to download. With nothing newer on the server it only publishes the local list's tables.</summary>
public sealed class ContrastHotfix : LauncherNodeBase
{
    private const int FirstResPackage = 1;

    // Nothing can be measured while the server's list arrives, so the bar creeps from where the version check left it.
    private const float CreepPerFrame = 0.001f;

    private float progress;
    private bool creeping;

    public override int Type => (int)eLauncherNodeType.ContrastHotfix;

    /// <summary>Null when there was no comparison.</summary>
    public List<DownloadBaseData>? DiffList { get; private set; }

    public long DiffBytes { get; private set; }

    /// <summary>Every file that the update brings, including those that an interrupted update fetched already.</summary>
    internal List<DownloadBaseData> Changed { get; private set; } = [];

    /// <summary>The files of the installed release that the update's list does not name, which its commit takes away.</summary>
    internal List<string> Dropped { get; private set; } = [];

    /// <summary>Against a real list: a reply that names no file, such as a hotspot's login page, is none.</summary>
    internal bool HasCompared { get; private set; }

    /// <summary>
    /// The data version that the update's files prove once they are in place. A list that gives its own is of the
    /// service's release or a newer one, so the service's number holds; one that gives none proves no number, so the
    /// stored one stays, and the next start asks again.
    /// </summary>
    internal int VersionInPlace => listGivesItsVersion ? VersionData.Server : VersionData.Local;

    private bool listGivesItsVersion;

    private static ThreadContrastHotfixEventMediator Comparer => ThreadContrastHotfixEventMediator.Instance;

    public override void Begin()
    {
        base.Begin();
        InitBaseData();
        if (!VersionData.IsServerListNeeded)
        {
            WaitFor(eLauncherNodeType.Uncompress, CompUncompressParseSurp);
            return;
        }

        WaitFor(eLauncherNodeType.Uncompress, CompUncompress);
        WaitFor(eLauncherNodeType.DownHotfix, CompDownHotfix);
        WaitFor(eLauncherNodeType.LoadDownSuccessFile, CompLoadDownSuccessFile);
    }

    public void InitBaseData()
    {
        Comparer.CurResPackageIndex = Versions.ResPackageIndex;
        Comparer.SandBoxRes = Versions.setResList;
        Comparer.actionSurpCallBack = SurpCallBack;
        Comparer.PublishedVersion = VersionData.Server;
        Comparer.InstalledVersion = FileLists.HighestInstalled();
    }

    public void CompUncompress()
    {
        Comparer.CanLocal = true;
        Comparer.Register();
        Comparer.actionCallBack = CompContrast;
        if (IsComplete(eLauncherNodeType.DownHotfix))
            return;

        progress = DownHotfix.ShownProgress;
        if (!creeping)
            Updater.Instance.AddUpdate(OnUpdate);
        creeping = true;
        LaunchCommands.Describe(LaunchCommands.CheckingVersions);
    }

    /// <summary>Every frame until the comparison is done.</summary>
    public void OnUpdate()
    {
        // The frame's list still runs this once in the frame that the comparison ends in.
        if (State != eLauncherNodeState.Comp)
            LaunchCommands.ShowProgress(progress += CreepPerFrame, eLauncherNodeType.ContrastHotfix);
    }

    public void CompUncompressParseSurp()
    {
        Comparer.OnlyParseLocal = true;
        Comparer.CanLocal = true;
        Comparer.Register();
    }

    public void CompDownHotfix() => Comparer.CanSvr = true;

    public void CompLoadDownSuccessFile()
    {
        Comparer.DicLastDown = Launcher.Find<LoadDownSuccessFile>()?.dicSuccessMD5;
        Comparer.CanLastDown = true;
    }

    public void SurpCallBack(
        Dictionary<int, List<DownloadBaseData>>? surplus,
        Dictionary<string, DownloadBaseData>? all
    )
    {
        Versions.SetResPackageData(surplus, all);
        if (Comparer.OnlyParseLocal)
            Comp();
    }

    public void CompContrast(long bytes, List<DownloadBaseData>? list)
    {
        if (Comparer.UnpublishedListVersion is { } listed)
        {
            Debuger.LogWarning(
                "The file server's list is of data version {0}, older than the {1} that the version service names: that update is not yet published, so the game starts on what it has and asks again at the next start.",
                listed,
                VersionData.Server
            );
            NothingTaken();
            return;
        }
        if (Comparer.UnnamedListVersion is { } unnamed)
        {
            Debuger.LogError(
                "The file server's list gives its data version as \"{0}\", which names no release: it is refused, since it could be older than the one installed, and the game starts on what it has.",
                unnamed
            );
            PlayerNotice.Show(DownDiffFile.KeptOutInPlayersWords, PlayerNotice.UpdateTitle);
            NothingTaken();
            return;
        }
        if (Comparer.RolledBackListVersion is { } older)
        {
            Debuger.LogError(
                "The file server's list is of data version {0}, older than the {1} already installed: it is refused, so that no release is rolled back, and the game starts on what it has.",
                older,
                Comparer.InstalledRelease
            );
            // Refused as an unsigned list is, and told where the player looks: in a window the log is not seen.
            PlayerNotice.Show(RolledBackInPlayersWords, PlayerNotice.UpdateTitle);
            NothingTaken();
            return;
        }
        (DiffList, DiffBytes, Changed, Dropped) = (
            list ?? [],
            bytes,
            [.. Comparer.Changed ?? []],
            [.. Comparer.Dropped ?? []]
        );
        listGivesItsVersion = Comparer.ListGivesItsVersion;
        HasCompared = Versions.dicResData.Count > 0;
        if (Versions.NeedDownloadFirstRes && Versions.GetResPackage(FirstResPackage) is { } firstFiles)
        {
            DiffList.AddRange(firstFiles);
            Changed.AddRange(firstFiles);
            DiffBytes += firstFiles.Sum(entry => entry.bytes);
        }
        Comp();
    }

    internal static readonly Wording RolledBackInPlayersWords = Wording.Of(
        "update_older",
        "The game's server offers an older version of the game than the one you have, so none of it was taken. You play the version you have; the game asks again at its next start."
    );

    private void NothingTaken()
    {
        (DiffList, DiffBytes, Changed, Dropped, HasCompared) = ([], 0, [], [], false);
        Comp();
    }

    public override void Comp()
    {
        if (creeping)
            Updater.Instance.RemoveUpdate(OnUpdate);
        creeping = false;
        Debuger.AddCacheLog($"热更资源数据：文件数量={DiffList?.Count ?? 0},bytes={DiffBytes}", LogTag);
        base.Comp();
    }
}
