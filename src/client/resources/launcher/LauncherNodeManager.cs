using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Scripting;
using Step = Game.Launcher.eLauncherNodeType;
using Tree = System.Collections.Generic.Dictionary<int, System.Collections.Generic.List<int>>;

namespace Game.Launcher;

/// <summary>
/// Runs the launch as a graph of steps. When a step completes, those under its number in the next tree begin, and those
/// under it in the wait tree are told.
/// </summary>
public sealed class LauncherNodeManager : Singleton<LauncherNodeManager>
{
    private readonly List<LauncherNodeBase?> listNode = [];

    public Tree dicNext { get; } = [];

    public Tree dicWaiteComp { get; } = [];

    /// <summary>Lets the launch script build and begin the graph, or runs the built-in one.</summary>
    public void Start()
    {
        // First, since the records tell the next check, and the steps, what the folder holds.
        LauncherRecords.ForgetUnreadable();
        if (WhyListsNotReplaceable() is { } told)
        {
            GameEngine.Instance.StopStartup(told.Message, details: told.Told(offersTryAgain: false));
            return;
        }
        ClearUnlistedFiles();
        if (LuaHostManager.Instance.GetGlobal<LuaTable>("LuaLaunch")?.Function("InitTree") is { } initTree)
        {
            Guarded(() => initTree.Invoke());
            return;
        }

        listNode.AddRange(
            null,
            new Splash(),
            new GameConfig(),
            new RequestVer(),
            new ReplacePackage(),
            new Uncompress(),
            new DownHotfix(),
            new LoadDownSuccessFile(),
            new ContrastHotfix(),
            new DownDiffFile(),
            new EnterGame()
        );
        InitNodeTree();
        NextNode((int)Step.Start);
    }

    public void InitNodeTree()
    {
        Bind(dicNext, Step.Start, Step.Splash, Step.GameConfig, Step.LoadDownSuccessFile);
        Bind(dicNext, Step.GameConfig, Step.RequestVer);
        Bind(dicNext, Step.RequestVer, Step.ReplacePackage);
        Bind(dicNext, Step.ReplacePackage, Step.Uncompress, Step.DownHotfix, Step.ContrastHotfix);
        Bind(dicNext, Step.ContrastHotfix, Step.DownDiffFile);
        Bind(dicNext, Step.DownDiffFile, Step.EnterGame);

        Bind(dicWaiteComp, Step.DownDiffFile, Step.LoadDownSuccessFile, Step.DownHotfix);
        Bind(dicWaiteComp, Step.DownHotfix, Step.ContrastHotfix);
        Bind(dicWaiteComp, Step.LoadDownSuccessFile, Step.ContrastHotfix);
        Bind(dicWaiteComp, Step.Uncompress, Step.EnterGame, Step.DownHotfix, Step.ContrastHotfix);

        void Bind(Tree tree, Step completed, params Step[] listed) => BindNodeTree((int)completed, tree, listed);
    }

    /// <summary>Fills the next slot. Each step must end up in the slot of its own number.</summary>
    public void AddListNode(LauncherNodeBase? node) => listNode.Add(node);

    public LauncherNodeBase? GetNode(int type) => listNode.ElementAtOrDefault(type);

    public eLauncherNodeState GetNodeState(int type) => GetNode(type)?.State ?? eLauncherNodeState.None;

    public void BindNextNodeTree(int nodeType, int bindType) => BindNodeTree(nodeType, dicNext, bindType);

    public void BindWaitNodeTree(int nodeType, int bindType) => BindNodeTree(nodeType, dicWaiteComp, bindType);

    public void BindNodeTree(int nodeType, Tree tree, int bindType)
    {
        tree.TryAdd(nodeType, []);
        if (!tree[nodeType].Contains(bindType))
            tree[nodeType].Add(bindType);
    }

    /// <summary>Binds a whole list, under a step that has none yet.</summary>
    public void BindNodeTree(int nodeType, Tree tree, Step[]? bindTypeList)
    {
        if (bindTypeList is { Length: > 0 } && !tree.TryAdd(nodeType, [.. bindTypeList.Select(step => (int)step)]))
            Debuger.LogError("不能重复绑定登录结点{0}", (Step)nodeType);
    }

    public void NextNode(int selfNodeType)
    {
        foreach (int next in Listed(dicNext, selfNodeType, "绑定NextNode信息为空：selfNode={0}"))
        {
            if (GetNode(next) is { } step)
                Guarded(step.Begin);
        }
    }

    /// <summary>A step that has not begun is skipped: it sees the completion when it registers its wait.</summary>
    public void CompCheck(int compNodeType)
    {
        foreach (int waiting in Listed(dicWaiteComp, compNodeType, "绑定WaiteCompNode信息为空：compNodeType={0}"))
        {
            if (GetNode(waiting) is { State: not eLauncherNodeState.None } node)
                Guarded(() => node.InvokWaiteComp(compNodeType));
        }
    }

    /// <summary>
    /// Runs a step's work. What it throws would otherwise go up to whatever called it (a routine, a reply, a button) and
    /// be lost there, with the launch screen left waiting for good: the start ends on it instead, and says why, unless
    /// the flow had already handed over to the game.
    /// </summary>
    internal static void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception error)
        {
            GameEngine.Instance.LauncherStepFailed(error);
        }
    }

    internal T? Find<T>()
        where T : LauncherNodeBase => listNode.OfType<T>().FirstOrDefault();

    // A copy, since a script's step may bind further steps while it runs.
    private static int[] Listed(Tree tree, int step, string errorWhenEmpty)
    {
        if (!tree.TryGetValue(step, out List<int>? listed))
            return [];
        if (listed.Count == 0)
            Debuger.LogError(errorWhenEmpty, step);
        return [.. listed];
    }

    // Without its lists nobody can tell what the data folder holds, so it is unpacked afresh; the player's own entries
    // stay, and so does the release that the signed list it clears had reached, below which no served list is taken.
    // The record of the package that filled the folder is made just before the list of downloads, so one without the
    // other means that one was lost, as with a damaged or missing preferences file: not that another package was
    // installed.
    private static void ClearUnlistedFiles()
    {
        bool recorded = Preferences.Has(GameConfig.LOCAL_GAME_VER);
        if (
            !GameEngine.Instance.GMTools.ResetGameLaunch
            && IsReadable(FileLists.LocalPath)
            && HasDownloadsAsRecorded(recorded)
        )
            return;

        try
        {
            FileLists.RaiseHighestToInstalled();
            GameEngine.Instance.ClearOldRes();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.WriteToLogFile(error.Message);
        }
    }

    // A list of downloads that is there but cannot be read as one tells no more than a missing one.
    private static bool HasDownloadsAsRecorded(bool recorded)
    {
        string list = AppConst.LocalSandBoxResPath;
        try
        {
            return LauncherFile.Read(list) is { } bytes ? recorded && VerDataManager.IsDownloadList(bytes) : !recorded;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A folder holding files, or a file that only another user may read, where a list or its signature belongs:
    // unpacking again could not make the list without taking it away, and it may be someone's. Checked before the
    // folder is cleared, so that the player's updated files stay while it is in the way.
    private static TwiceToldException? WhyListsNotReplaceable() =>
        FileLists
            .LocalFiles.Append(AppConst.LocalSandBoxResPath)
            .Select(LauncherFile.WhyNotReplaceable)
            .FirstOrDefault(why => why is not null);

    // A list that names no file cannot tell what the folder holds either, nor one that its signature does not prove,
    // as one changed by hand.
    private static bool IsReadable(string list)
    {
        try
        {
            return FileLists.ReadText(list) is { } text && FileList.NamesAFile(text);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
