namespace BattleManager;

// Buying magic, and the three special magics: the charge and the hold at a round's start, and the bomb.
public abstract partial class AIAtkBaseMoudle
{
    private const float RoundStartMagicDelay = 0.1f;
    private const int BombRow = 1;

    protected readonly List<MagicIndexDef> _aiMagicIndexList = [];

    private readonly List<int> _aiMagicIDList = [];
    private int _aiBuyMagicIDNo;
    private int _aiBuyMagicIndexNo;

    public virtual void InitMagicList() =>
        _aiMagicIndexList.AddRange([
            MagicIndexDef.MagicFight1,
            MagicIndexDef.MagicFight2,
            MagicIndexDef.MagicFight3,
            MagicIndexDef.MagicFight4,
        ]);

    /// <summary>Shuffles the first of the listed magics, one for each slot, into the order of buying.</summary>
    public virtual void RandomMagicID()
    {
        List<int> kinds = [.. MagicKinds().Take(_aiMagicIndexList.Count)];
        while (kinds.Count > 0)
        {
            int index = CommonDef.Random.Next(0, kinds.Count);
            _aiMagicIDList.Add(kinds[index]);
            kinds.RemoveAt(index);
        }
    }

    /// <summary>Makes the owner own every listed magic at a level.</summary>
    public virtual void InitUserMagicData(int level)
    {
        List<magic_messgage> owned =
        [
            .. MagicKinds()
                .Select(kind => new magic_messgage
                {
                    id = kind,
                    m_level = level,
                    m_cur_num = 1,
                }),
        ];
        if (owned.Count > 0)
            Owner.InitMagicData(owned);
    }

    public int CreateMagicID(int magicID) => MagicIDAt(magicID, AIArgLevel);

    /// <summary>
    /// The id of a magic that the AI asks for, reckoned rather than written out: at levels from 1 to 99 it is the
    /// player's own id of that magic, and at any other level one that the player does not own.
    /// </summary>
    public static int MagicIDAt(int kind, int level) => unchecked(kind * 10000 + level * 100 + 1);

    /// <summary>The kind of magic to buy next; 0 when all are bought.</summary>
    public virtual int GetBuyMagicID() => _aiMagicIDList.ElementAtOrDefault(_aiBuyMagicIDNo);

    public virtual bool BuyMagic()
    {
        int kind = GetBuyMagicID();
        if (Power is not { Magic: > 0 } || kind <= 0 || _aiBuyMagicIndexNo >= _aiMagicIndexList.Count)
            return false;
        if (!Owner.OnBuyMagic(CreateMagicID(kind), (int)_aiMagicIndexList[_aiBuyMagicIndexNo]))
            return false;

        _aiBuyMagicIDNo++;
        _aiBuyMagicIndexNo++;
        return true;
    }

    public virtual bool CanUseCharge() => Power is { Charge: not 0 };

    public virtual bool CanUseStationTroops() => Power is { StationTroops: not 0 };

    public bool CanUseBomb() => Owner.AIPower > 0 && Power is { Bomb: not 0 };

    /// <summary>Survivors of the last wave call for a charge; the enemy's survivors call for holding the line.</summary>
    public eAIRoundStartMagicType GetRoundStartMagicType() =>
        Lane.GetActors(Owner.MyGroup).Count > 1 ? eAIRoundStartMagicType.UseCharge
        : Lane.GetActors(Owner.EnemyGroup).Count > 1 ? eAIRoundStartMagicType.UseStationTroops
        : eAIRoundStartMagicType.Invalid;

    public void ReleaseRoundStartMagic() => OpenRoundWith(UseChargeMagic, UseStationTroopsMagic);

    /// <summary>What a stage calls at the start of a round, in place of <see cref="ReleaseRoundStartMagic"/>.</summary>
    public virtual void ReleaseRoundMagic() { }

    public void UseChargeMagic() => Owner.OnUseMagic((int)eSpecialSkillID.Charge, default);

    public void UseStationTroopsMagic() => Owner.OnUseMagic((int)eSpecialSkillID.StationTroops, default);

    /// <summary>The enemies inside the owner's home area.</summary>
    public int GetEnemyCount() =>
        Lane.GetActors(Owner.EnemyGroup).Count(enemy => Lane.BaseHomeArea[Owner.MyGroup].IsInArea(enemy.Position));

    /// <summary>The last resort of a hurt god. The sheet gives one drop point, whichever side the AI plays.</summary>
    public void UseBomb()
    {
        if (!CanUseBomb() || Owner.GodArea is not { } area || !IsHurt(area.GodActor))
            return;
        if (
            AIBombConfig.Instance.GetData(BombRow) is { Pos: [float x, float y, float z, ..] } bomb
            && GetEnemyCount() >= bomb.EnemyCount
        )
            Owner.OnUseMagic((int)eSpecialSkillID.Bomb, new Vector3(x, y, z));
    }

    /// <summary>Decides before the wave spawns and casts a step later, so that the new wave hears the order too.</summary>
    protected void OpenRoundWith(OnTime charge, OnTime hold)
    {
        if (Battle.IsPrepareTime())
            return;

        OnTime? order = GetRoundStartMagicType() switch
        {
            eAIRoundStartMagicType.UseCharge when CanUseCharge() => charge,
            eAIRoundStartMagicType.UseStationTroops when CanUseStationTroops() => hold,
            _ => null,
        };
        if (order is not null)
            Battle.TimerSystem.AddTimer(RoundStartMagicDelay, 1, order);
    }

    private static IEnumerable<int> MagicKinds() => FightConst.Values("AIBuyMagicIDs").Select(kind => (int)kind);
}
