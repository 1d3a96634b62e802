using Engine;
using Engine.ThreadModule;
using Lanes.Runtime;
using Lanes.Scripting;
using MsgDef;

namespace Lanes.Client;

/// <summary>
/// The root of a battle scene. The battle script starts it; it then plays the frames of the server, of a local
/// simulation or of a replay, and owns the scene units by actor id.
/// </summary>
public sealed partial class BattleField : Component
{
    private const string ScriptPath = "GameLogic/FightLogic/BattleField";

    public BattleFogOfWar? battleFOW;

    private FrameSync? _frameSync;
    private float clientTime;
    private eGameMode _gameMode;
    private int _fightID;

    /// <summary>The root that was started last, for as long as its scene lives.</summary>
    public static BattleField? Instance
    {
        get => field.OrNull();
        private set;
    }

    public LuaTable? luaBattlefield { get; private set; }

    /// <summary>The server's frames as this battle takes them in; null for a replay or before the battle begins.</summary>
    internal FrameSync? Frames => _frameSync;

    /// <summary>Whether a frame or a snapshot has come in, after which the server answers a new login with a snapshot.</summary>
    public bool HasBegun => _frameSync is { NewestFrame: > 0 };

    /// <summary>The frames taken in, counted on from the last snapshot.</summary>
    public int FramesTaken => _frameSync?.NewestFrame ?? 0;

    /// <summary>Whether every frame taken in has been played.</summary>
    public bool HasPlayedAll => _frameSync?.HasExecutedAll != false;

    /// <summary>True from a completed start until the battle is left.</summary>
    public bool IsInited { get; private set; }

    /// <summary>While set, no frame is executed.</summary>
    public bool IsBattleEnd
    {
        get;
        set
        {
            field = value;
            if (value)
                MonitorConsumeTime.Save();
        }
    }

    public float ServerUpdateInterval => 0.1f;
    public int PlayerBattleID { get; private set; }
    public int myGroup => Sides.Of(PlayerBattleID);
    public int SceneType { get; private set; }
    public eBatteModeType eBattleMode { get; set; }
    public int BattleDataID { get; set; } = 1;
    public bool IsRecordBattle { get; set; }
    public int newGuideDiamondID { get; set; } = 1;

    /// <summary>For the scripts to use as they like.</summary>
    public SceneObject? UiRoot { get; set; }

    public MediumMap mediumMap => field ??= new MediumMap(this);
    public MediumMap MediumMap => mediumMap;
    public ShareBuffSystem ShareBuffSystem { get; private set; } = new();
    public ActionSystem ActionSystem { get; private set; } = new();

    /// <summary>Starts the battle. All but <paramref name="fightData"/> describe the players of a local one.</summary>
    public void AwakeBattleField(
        string? buildingData,
        string? magicData,
        string? playerTypeStr,
        int kingID,
        int kingLv,
        string? scienceData,
        LuaTable fightData
    )
    {
        if (IsInited)
            return;

        (Instance, IsBattleEnd) = (this, false);
        try
        {
            SyncEventPool.Instance.Init();
            ActorCreation.Instance.Init();
            RegisterCommands();
            InitBattleField();
            _frameSync = new FrameSync(this);
            InitBattleData(fightData);
            InitGodPos();
            if (eBattleMode != eBatteModeType.PVP)
                InitAIBattle(new LocalPlayers(buildingData, magicData, playerTypeStr, kingID, kingLv, scienceData));
        }
        catch
        {
            // Or the handlers of the failed start would answer beside those of the next.
            OnExitBattleScene();
            throw;
        }
        IsInited = true;
        MonitorConsumeTime.Start();
    }

    public void InitBattleData(LuaTable fightData)
    {
        SetPlayerID(fightData.Get<int>("PlayerID"));
        _gameMode = (eGameMode)fightData.Get<int>("GameMode");
        SceneType = fightData.Get<int>("SceneType");
        _fightID = fightData.Get<int>("FightID");
        eBattleMode = (eBatteModeType)fightData.Get<int>("BattleMode");
        BattleDataID = fightData.Get<int?>("BattleDataID") ?? BattleDataID;
        IsRecordBattle = fightData.Get<bool>("IsRecordBattle");
        newGuideDiamondID = fightData.Get<int?>("newGuideDiamondID") ?? newGuideDiamondID;

        battleFOW.OrNull()?.SetBattleData(myGroup == Sides.Left);
        ShareBuffSystem = new ShareBuffSystem();
        ActionSystem = new ActionSystem();
        if (IsRecordBattle)
            InitBattleRecordData(_fightID);
    }

    /// <summary>Leaves the battle and destroys what it made. The root can then be started again.</summary>
    public void OnExitBattleScene()
    {
        StopAllTimers();
        mBattleRecordFrame?.CancelDownload();
        (mBattleRecordFrame, isPauseGame) = (null, false);
        _frameSync?.Close();
        _frameSync = null;
        Attempt("OnExitBattleScene() 执行错误1, Error = {0}, StackTrace = {1}!", ReleaseScene);
        Attempt("OnExitBattleScene()执行错误2, Error = {0}, StackTrace = {1}!", UnregisterCommands);
        IsInited = false;
    }

    /// <param name="arrival">For a frame of the server's line, the how-many-th that the line delivered; else 0.</param>
    public void OnReceiveFrameEvent(SyncFrameEventData msg, long arrival = 0)
    {
        if (_frameSync is null)
            Debuger.LogError("================= OnSyncFrameEvent() _frameSync is null ! ");
        else
            _frameSync.OnReceiveFrameEvent(msg, arrival);
    }

    /// <summary>
    /// How many frames the server's line has delivered, whether played or not. A command sent after this is read cannot
    /// be told in any of them.
    /// </summary>
    public long FramesArrived => ThreadNetWorkEventMediator.Instance.FramesArrived;

    /// <summary>Of the frame whose events are being played, the how-many-th that the line delivered; 0 for a frame
    /// that came from elsewhere, or outside a frame.</summary>
    public long PlayingFrameArrival => _frameSync?.PlayingArrival ?? 0;

    /// <summary>
    /// Whether the game server plays this battle: it does wherever it takes the player's commands. A replay takes its
    /// frames from its recording alone, and a battle against the local simulation from that simulation: the server's
    /// frames, late ones of a battle that was left, are none of theirs.
    /// </summary>
    private bool IsServerBattle => !IsRecordBattle && !PlaysAgainstLocalBattle;

    /// <summary>Plays a frame that the server sent. A frame of another battle is logged and dropped, as such a snapshot is.</summary>
    /// <param name="arrival">The how-many-th frame that the line delivered.</param>
    public void OnReceiveServerFrame(SyncFrameEventData msg, long arrival = 0)
    {
        if (!IsServerBattle)
        {
            Debuger.LogError(
                "A frame of battle {0} came in a battle that the server does not play, and is dropped.",
                msg.fight_id
            );
            return;
        }
        if (msg.fight_id != _fightID)
        {
            Debuger.LogError("A frame of battle {0} came in battle {1}, and is dropped.", msg.fight_id, _fightID);
            return;
        }
        OnReceiveFrameEvent(msg, arrival);
    }

    /// <summary>
    /// Replaces the scene by the server's battle. A snapshot of another battle is logged and dropped, and so is one
    /// that comes once this battle has ended: a late answer to an earlier ask would bring the ended battle back under
    /// its result, and tell its end again.
    /// </summary>
    public void OnReceiveBattleState(SyncBattleState msg)
    {
        if (!IsServerBattle)
        {
            Debuger.LogError(
                "A snapshot of battle {0} came in a battle that the server does not play, and is dropped.",
                msg.fight_id
            );
            return;
        }
        if (msg.fight_id != _fightID)
        {
            Debuger.LogError("A snapshot of battle {0} came in battle {1}, and is dropped.", msg.fight_id, _fightID);
            return;
        }
        if (IsBattleEnd)
        {
            Debuger.Log("A snapshot of battle {0} came after the battle's end, and is dropped.", msg.fight_id);
            return;
        }
        _frameSync?.OnReceiveBattleState(msg);
    }

    /// <summary>
    /// Plays at once every frame taken in. The screen trails the newest frame by up to a step, and a command meets the
    /// battle as it stands after that step: a script brings the screen up to it before judging such a command.
    /// </summary>
    public void PlayFramesTakenIn()
    {
        if (!IsInited || IsBattleEnd || _frameSync is not { } frames)
            return;
        clientTime = frames.ServerTime;
        frames.DoSyncing(ref clientTime);
    }

    public void Set1v1BattleFog(float b) => battleFOW.OrNull()?.Set1v1DisplayState(b);

    public void Set3v3BattleFog(float b, int line) => battleFOW.OrNull()?.Set3v3DisplayState(b, line);

    protected override void OnFrame()
    {
        if (!IsInited)
            return;

        try
        {
            clientTime += FrameTime.Delta;
            if (!IsBattleEnd)
                Stage("DoSyncing", static root => root._frameSync?.DoSyncing(ref root.clientTime));
            Stage("mBattleUnits.OnUpdate", static root => root.UpdateUnits());
            Stage("mDelayDeadUnits.Recycle", static root => root.RecycleDeadUnits());
            Stage("ShareBuffSystem.Recycle", static root => root.ShareBuffSystem.Update());
            Stage("ActionSystem.Recycle", static root => root.ActionSystem.Update(FrameTime.Delta));
        }
        catch (Exception exception)
        {
            Debuger.LogError(exception.ToString());
        }
    }

    protected override void OnDestroyed()
    {
        if (IsInited)
            Attempt("OnDestroy() 执行错误1, Error = {0}, StackTrace = {1}!", OnExitBattleScene);
    }

    private static void Attempt(string failure, Action step)
    {
        try
        {
            step();
        }
        catch (Exception exception)
        {
            Debuger.LogError(failure, exception.Message, exception.StackTrace);
        }
    }

    private void Stage(string name, Action<BattleField> work)
    {
        MonitorConsumeTime.Begin(name);
        work(this);
        MonitorConsumeTime.End(name);
    }

    private void InitBattleField()
    {
        LuaHostManager.Instance.RequireLua(ScriptPath);
        luaBattlefield = LuaHostManager.Instance.GetGlobal<LuaTable>("BattleField");
        CacheSheets();
    }

    private void SetPlayerID(int playerID)
    {
        PlayerBattleID = playerID;
        luaBattlefield.Call("SetPlayerID", luaBattlefield, playerID, myGroup);
    }

    private void ReleaseScene()
    {
        ForgetUnits();
        ActionSystem.Clear();
        ShareBuffSystem.Clear();
        ActorCreation.Instance.Release();
        SyncEventPool.Instance.Release();
        EffectManager.Existing?.Clear();
        MediumMap.Dispose();
    }
}
