namespace BattleManager;

public delegate void BattleTickEventHandler(float deltaTime);

/// <summary>
/// The clock, the rounds and the actors of one battle. A mode adds its lines, its players and its way to win; a bare
/// one only counts its rounds down.
/// </summary>
public partial class BaseBattle
{
    private readonly List<Actor> _updateActorList = [];
    private int _idCount = 1;
    protected float _currentTime;

    public event BattleTickEventHandler? BattleTickEvent;

    /// <summary>The id of the battle row.</summary>
    public int BattleID { get; set; }

    /// <summary>A further id whose meaning is the mode's, such as the chapter of the mine.</summary>
    public int BattleIDExt { get; set; }

    public int FightType { get; set; }

    /// <summary>Set by the mode, which may differ from the type that the battle row names.</summary>
    public BattleType BattleType { get; protected set; }

    public DataBattle BattleData
    {
        get => field ?? throw new InvalidOperationException("The battle has not been initialised.");
        private set;
    }

    public BattleSyncSystem SyncSystem { get; } = new();

    public TimerSystem TimerSystem { get; set; } = new();

    public PathSystem PathSystem { get; } = new();

    /// <summary>The steps taken so far, prepare time included.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The seconds at the start in which timers run, but actors and commands do not.</summary>
    public int PrepareTime { get; protected set; }

    /// <summary>The actors that are stepped, in their order.</summary>
    public IReadOnlyList<Actor> UpdateActorList => _updateActorList;

    /// <summary>Real milliseconds, not battle time.</summary>
    public static double GetCurrentTime() => Utils.GetCurrentTime();

    public virtual void Init(List<UserData> UserList)
    {
        BattleData = BattleConfig.Instance.Require(BattleID);
        _waveInterval = BattleData.TurnTime;
        _totalBattleRound = BattleData.FinalRound;
        PrepareTime = (int)FightConst.Require("BattleStartDelay");
        GiveUpRound = FightConst.Require("GiveUpRound");
        // Every hit reads the first, from the first meeting of units on, and every roll of a skill's chance the second;
        // the others are first read as a shot flies, a buff lands, a unit with a shared cooldown is born or a player
        // buys a science. Read now, a sheet that cannot be read stops the set-up instead of every step or command that
        // comes to it.
        _ = AttackTypeConfig.Instance;
        _ = PseudoRandomConfig.Instance;
        _ = ProjectileConfig.Instance;
        _ = BuffConfig.Instance;
        _ = ShareCDSkillConfig.Instance;
        _ = ScienceConfig.Instance;
        _firstWaveInterval = BattleData.FirstTurnTime + PrepareTime;
        ScienceFlags[GroupDef.Left] = [];
        ScienceFlags[GroupDef.Right] = [];

        initSystem();
        InitLines(UserList);
    }

    /// <summary>Builds the mode's lines and seats the players on them.</summary>
    public virtual void InitLines(List<UserData> UserList) { }

    public virtual eBattleClassType GetBattleClassType() => eBattleClassType.BattleBase;

    /// <summary>One step. It does nothing once the battle has ended.</summary>
    public virtual void Update(float deltaTime)
    {
        if (CurrentRound > _totalBattleRound)
            CheckFinalRound();
        if (BattleEnd || CheckBattleEnd())
            return;

        FrameCount++;
        _currentTime += deltaTime;
        BattleTickEvent?.Invoke(deltaTime);
        if (IsPrepareTime())
            return;

        // The list changes under the loop: a newcomer acts in this step, and an actor that leaves makes the next one
        // skip it. The server steps the same way, so both are part of the rules.
        for (int i = 0; i < _updateActorList.Count; i++)
            _updateActorList[i].Update(deltaTime);

        ClearDeadActor();
        SyncSystem.UpdateEndEvent();
    }

    public bool IsPrepareTime() => _currentTime < PrepareTime;

    public int nextActorID() => _idCount++;

    public void AddActorToUpdateList(Actor actor) => _updateActorList.Add(actor);

    public void RemoveActorFromUpdateList(Actor actor) => _updateActorList.Remove(actor);

    public void ClearDeadActor()
    {
        var lines = GetAllLines();
        for (int i = 0; i < lines.Count; i++)
            lines[i].ClearLineDeadActor();
    }

    private void initSystem()
    {
        SyncSystem.Init(this);
        TimerSystem.Init(this);
        _roundTimer = TimerSystem.AddTimer(_firstWaveInterval, 1, startBattleRound);
        PathSystem.Init(this);
        _twinBuildConfig.UnionWith(FightConst.Values("TwinBrotherBuildingId").Select(id => (int)id));
    }
}
