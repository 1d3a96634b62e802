namespace BattleManager;

/// <summary>
/// Anything that takes part in a battle: a unit, building, god, spell carrier or projectile. It holds identity and
/// side; its behaviour lives in components, which talk to each other and to the rules through its hooks.
/// </summary>
public partial class Actor
{
    /// <summary>A player follows this actor, so its details go to the players and not only into the recording.</summary>
    public bool isPlayerNotice;

    private Dictionary<eCounterID, int>? _counterDic;

    public Actor(Vector3 pos, int dataID, BaseLine battleLine)
    {
        MyBattleLine = battleLine;
        MyBattle = battleLine.Battle;
        DataID = dataID;
        Transform = new TransformComponent { Position = pos };
        AddComponent(ComponentType.TransformComponent, Transform);
    }

    public int ActorID { get; set; }
    public ActorType ActorType { get; set; }

    /// <summary>The id of the actor's building row, or of a projectile's projectile row.</summary>
    public int DataID
    {
        get;
        set
        {
            field = value;
            BuildingData = null;
        }
    }

    /// <summary>Null for a projectile, and when the row is missing.</summary>
    public DataBuilding? BuildingData
    {
        get => ActorType == ActorType.Projectile ? null : field ??= BuildingConfig.Instance.GetData(DataID);
        private set;
    }

    public BaseBattle MyBattle { get; }
    public BaseLine MyBattleLine { get; set; }

    /// <summary>Null for gods, towers and kings, and for what they launch.</summary>
    public Player? Player { get; set; }
    public int PayPlayerID { get; set; } = -1;
    public GroupDef MyGroup { get; set; }
    public GroupDef EnemyGroup { get; set; }
    public Vector3 Position => Transform.Position;
    public ActorState CurrentState { get; private set; }
    public bool IsInBase { get; set; }

    /// <summary>The target of the last normal attack, 0 for none.</summary>
    public int LastAtkActorID { get; set; }
    public int ExtLevel { get; set; } = 1;
    public int SummonCount { get; set; }

    /// <summary>The damage types whose attackers pass this actor over.</summary>
    public HashSet<int> ImmuneBuildTypeList => field ??= [];

    /// <summary>A battle timer that is cancelled when this actor dies.</summary>
    public Timer AddTimer(float interval, int totalCount, OnTime task) =>
        MyBattle.TimerSystem.AddTimer(interval, totalCount, task, this);

    public void ChgActorState(ActorState state, bool sync)
    {
        if (Dead)
            return;
        CurrentState = state;
        if (sync)
            OnActorChangeStateEvent(state);
    }

    public void FaceEachOther(Actor other)
    {
        Transform.LookAt(other.Transform);
        other.Transform.LookAt(Transform);
    }

    public int GetBreakMoney() => BuildingData?.BreakGold ?? 0;

    public List<Actor> GetBattleLineActors(GroupDef group) => MyBattleLine.GetActors(group);

    public void AddCounter(eCounterID id, int addNum) => (_counterDic ??= [])[id] = GetCounter(id) + addNum;

    public int GetCounter(eCounterID id) => _counterDic?.GetValueOrDefault(id) ?? 0;

    public void ClearCounter(eCounterID id) => _counterDic?.Remove(id);

    /// <summary>Records the attributes half a second from now, when talents and birth skills have changed them.</summary>
    public void SyncAttriForVideo() => AddTimer(0.5f, 1, () => Attri?.OnForceSyncVideo());

    public void OnActorForce()
    {
        isPlayerNotice = true;
        VNLog.Log($"关注单位---------->{ActorID}");
    }

    public void OnActorUnforce() => isPlayerNotice = false;

    public virtual void InitEffect(int effectID) { }

    public virtual float GetCurHp(GroupDef group) => MyBattle.GetBattleGodHp(group);

    public virtual float GetMaxHp() => Attri?.Get(AttriType.maxHp) ?? 0;

    /// <summary>The percentage of its row's hit points that the actor starts with.</summary>
    public virtual int GetHpRatio(GroupDef group) => MyBattle.GetBattleHpRatio(group);

    public virtual int GetAtkRatio(GroupDef group) => 100;
}
