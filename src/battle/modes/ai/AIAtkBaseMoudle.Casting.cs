namespace BattleManager;

// When and where the AI casts its damage and cure magic.
public abstract partial class AIAtkBaseMoudle
{
    private const float LeastWound = 0.1f;

    /// <summary>The square of the distance from their centre at which units are no longer looked at.</summary>
    private const float FarthestSquared = 100000000f;

    public void UseDamageMagic() => UseMagic(eMagicType.Damage);

    public void UseCureMagic() => UseMagic(eMagicType.Cure);

    /// <summary>Rolls for the lane to cast on; null for not now.</summary>
    public virtual NormalLine? GetMagicReleaseLine(DataAIMagic config) =>
        CommonDef.Random.Next(0, 100) < config.TriggerRate ? Lane : null;

    /// <summary>Draws a teammate's lane to cast on; null for an AI that has no team.</summary>
    public virtual NormalLine? GetFriendMagicUseLine() => null;

    /// <summary>The kind under which the item table files a magic; 0 when it does not.</summary>
    public static int GetSkillType(SkillBase skill) =>
        ItemConfig.Instance.GetData(MagicBase.KindOf(skill.SkillData.ID))?.Position ?? 0;

    public static bool IsActorFightting(Actor actor) =>
        actor.CurrentState
            is ActorState.Attack
                or ActorState.Skill
                or ActorState.AttackSwing
                or ActorState.AttackSpSwing
                or ActorState.SkillSwing
                or ActorState.LoopSkill;

    public int GetFightActorCount(GroupDef group) => GetFightActorList(Lane, group).Count;

    public int GetHarmUnitCount(GroupDef group) => GetHarmUnitList(Lane, group).Count;

    public static List<Actor> GetFightActorList(NormalLine line, GroupDef group) =>
        line.GetActors(group).FindAll(IsActorFightting);

    public static List<Actor> GetHarmUnitList(NormalLine line, GroupDef group) => line.GetActors(group).FindAll(IsHurt);

    /// <summary>Counts on the owner's lane, even for a cast on another.</summary>
    public bool CheckTargetCondition(DataAIMagic cfg) =>
        Enumerable.Range(0, cfg.TargetType.Length).All(index => CheckOneTargetCondition(cfg, index));

    public bool CheckOneTargetCondition(DataAIMagic cfg, int index)
    {
        int least = cfg.TargetArgu.EntryAt(index);
        return (eAIMagicTargetType)cfg.TargetType[index] switch
        {
            eAIMagicTargetType.FightingUnitCount => GetFightActorCount(Owner.MyGroup) >= cfg.TargetArgu.EntryAt(0)
                && GetFightActorCount(Owner.EnemyGroup) >= cfg.TargetArgu.EntryAt(1),
            eAIMagicTargetType.FightingUnitCountFriend => GetFightActorCount(Owner.MyGroup) >= least,
            eAIMagicTargetType.FightingUnitCountEnemy => GetFightActorCount(Owner.EnemyGroup) >= least,
            eAIMagicTargetType.HarmUnitCountFriend => GetHarmUnitCount(Owner.MyGroup) >= least,
            eAIMagicTargetType.HarmUnitCountEnemy => GetHarmUnitCount(Owner.EnemyGroup) >= least,
            _ => false,
        };
    }

    public Vector3 GetMagicReleasePos(DataAIMagic cfg, NormalLine line) =>
        (eAIMagicReleaseType)cfg.ReleaseType switch
        {
            eAIMagicReleaseType.FightingEnemyCenter => GetUnitCenter(GetFightActorList(line, Owner.EnemyGroup)),
            eAIMagicReleaseType.FightingEnemyCenterUnit => GetCenterUnitPos(GetFightActorList(line, Owner.EnemyGroup)),
            eAIMagicReleaseType.HarmFriendCenter => GetUnitCenter(GetHarmUnitList(line, Owner.MyGroup)),
            eAIMagicReleaseType.HarmFriendCenterUnit => GetCenterUnitPos(GetHarmUnitList(line, Owner.MyGroup)),
            eAIMagicReleaseType.FightingFriendCenterUnit => GetCenterUnitPos(GetFightActorList(line, Owner.MyGroup)),
            _ => default,
        };

    /// <summary>The origin when there is no actor.</summary>
    public static Vector3 GetUnitCenter(List<Actor> tempList)
    {
        Vector3 sum = tempList.Aggregate(default(Vector3), (total, actor) => total + actor.Position);
        int count = Math.Max(1, tempList.Count);
        return new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
    }

    /// <summary>
    /// The position of the first of the actors nearest to their centre, among those nearer than 10^4 to it; the origin
    /// when there is none.
    /// </summary>
    public static Vector3 GetCenterUnitPos(List<Actor> tempList)
    {
        Vector3 centre = GetUnitCenter(tempList);
        Vector3 nearest = default;
        float bound = FarthestSquared;
        foreach (Actor actor in tempList)
        {
            float distance = Vector3.DistanceSquared(actor.Position, centre);
            if (distance < bound)
                (bound, nearest) = (distance, actor.Position);
        }
        return nearest;
    }

    /// <summary>Starts the timers of the bomb and of the cure and damage magic.</summary>
    protected void WatchForMagic()
    {
        // Read now, though first used as the units meet or the god is hurt: a sheet that cannot be read stops the set-up,
        // where later it would fail on every turn of these timers.
        _ = AIMagicUseConfig.Instance;
        _ = AIBombConfig.Instance;
        Every(0.3f, UseBomb);
        Every(2f, UseCureMagic);
        Every(2f, UseDamageMagic);
    }

    /// <summary>How the AI uses a magic; null for one that it ignores.</summary>
    protected static DataAIMagic? UseOf(int magicID) =>
        AIMagicUseConfig.Instance.Rows.GetValueOrDefault(MagicBase.KindOf(magicID));

    /// <summary>
    /// True when the roll and the fighting called for a cast, whatever came of it. It goes to the skill itself, so
    /// neither the statistics nor the use-magic event hear of it.
    /// </summary>
    protected bool TryCast(SkillBase skill, DataAIMagic use)
    {
        if (skill.IsCoolDown || GetMagicReleaseLine(use) is not { } line || !CheckTargetCondition(use))
            return false;

        skill.CheckCondition(GetMagicReleasePos(use, line));
        return true;
    }

    private static bool IsHurt(Actor actor) =>
        actor.Attri is { } attributes
        && MathF.Abs(attributes.Get(AttriType.maxHp) - attributes.Get(AttriType.curHp)) >= LeastWound;

    private void UseMagic(eMagicType type)
    {
        if (Power is not { Magic: > 0 } || Owner.MagicActor?.Skills is not { } skills)
            return;

        foreach (SkillBase skill in skills.UnitAllSkills.Values)
        {
            if (UseOf(skill.SkillData.ID) is { } use && use.MagicType == (int)type && TryCast(skill, use))
                return;
        }
    }
}
