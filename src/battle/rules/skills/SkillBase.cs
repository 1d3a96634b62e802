namespace BattleManager;

/// <summary>
/// One skill of one actor. A cast runs <see cref="CheckCondition"/> → <see cref="SearchTarget"/> →
/// <see cref="ReadyCast"/> → <see cref="OnExcute"/>; the special kinds each change one of those steps.
/// </summary>
public partial class SkillBase
{
    private const int Unlimited = -1;

    // Releases nest (a hit sets off the victim's skills, and those may search with this very skill again),
    // so each one works on its own stretch of this stack rather than on the live target list.
    private static readonly List<Actor> ReleaseStack = [];

    // A dying unit still takes hits and answers them, so two skills that answer hurt with hurt would set each other
    // off for ever, each release inside the last, until the stack ran out and the process went down with it; answers
    // that each hit several units grow as a tree, which ran for ever long before that. Chains of the shipped rows
    // are two releases deep, and at most as long as the units that one release reaches, a lane's worth.
    private const int DeepestRelease = 32;
    private const int LongestChain = 1000;
    private static int _releaseDepth;
    private static int _chainLength;
    private static bool _chainCut;

    private int _pseudoRandomCount;

    public DataSkill SkillData
    {
        get => field ?? throw new InvalidOperationException("The skill was never initialised.");
        set;
    }

    public Actor Owner
    {
        get => field ?? throw new InvalidOperationException("The skill was never initialised.");
        set;
    }

    /// <summary>What the last search chose, in order.</summary>
    public List<Actor> SkillTargetList { get; } = [];

    public int CastCount { get; set; }

    /// <summary>The enemy who gave the owner this skill and is credited with what it does.</summary>
    public Actor? RealAtker { get; set; }

    public virtual void Init(int skillId, Actor owner)
    {
        Owner = owner;
        SkillData = SkillConfig.Instance.GetData(skillId) ?? throw new ArgumentException($"No skill row {skillId}.");
    }

    /// <summary>Attempts a cast.</summary>
    /// <returns>Whether the skill was released, or queued for the owner's swing.</returns>
    public virtual bool CheckCondition(SkillArgs args = default) => SearchTarget(args) && ReadyCast();

    /// <returns>Whether the skill may be cast now, even if the search then found nobody.</returns>
    public virtual bool SearchTarget(SkillArgs args = default)
    {
        if (SkillData.MaxCastCount != Unlimited && CastCount >= SkillData.MaxCastCount)
            return false;
        if (IsCoolDown || !CheckCouldCast(args) || !CheckSelfAttri())
            return false;

        GetTarget(args);
        return true;
    }

    /// <summary>The row's counter or chance. One that passes is used up even if the cast then finds no target.</summary>
    public virtual bool CheckCouldCast(SkillArgs args = default) =>
        SkillData.CheckType switch
        {
            eCheckType.NoramlAtkCount => ConsumeAttackCount(),
            eCheckType.UnderAtkCount => IsCountDue(AttriType.underAtkCount),
            eCheckType.KillNum => IsCountDue(AttriType.killNum),
            eCheckType.Proble => Roll() <= SkillData.CheckProble,
            eCheckType.CritRate => Owner.Stats.Get(AttriType.critRate) >= Roll(),
            eCheckType.PseudoRandom => RollPseudoRandom(),
            _ => true,
        };

    public bool ReadyCast()
    {
        if (SkillTargetList.Count == 0)
            return false;

        // A dying unit casts its death skills whatever state it died in.
        if (Owner.Attri?.IsStun() == true && Owner.CurrentState != ActorState.Dying && SkillData.IgnoreStun != 1)
            return false;

        if ((eSkillReleaseType)SkillData.ReleaseType == eSkillReleaseType.Initiative)
            Owner.Transform.LookAt(SkillTargetList[0].Transform);
        ShowOwnEffect();

        if (SkillData.SwingAni != eSwingAni.None && Owner.Skills is { } holder)
            return QueueForSwing(holder);

        OnExcute();
        return true;
    }

    /// <summary>The release: cooldown, count, and the effect on every target that is still alive.</summary>
    public virtual void OnExcute()
    {
        if (SkillTargetList.Count == 0)
        {
            VNLog.Error($"skill target list empty! skill id={SkillData.ID}");
            return;
        }

        if (LostTargetDuringSwing())
        {
            Owner.Attack?.SetTarget(Owner.Attack.CanSenseTarget(-1, 0));
            return;
        }

        Release(includeDead: false);
    }

    public virtual void ExcuteTarget(Actor actor)
    {
        foreach (int buffID in UpToFirstZero(BuffsFor(actor)))
            AddBuff(actor, buffID);
    }

    /// <summary>This skill as the kind that a buff row expects, or null (and a logged error) if it is another.</summary>
    internal T? As<T>()
        where T : SkillBase
    {
        if (this is not T)
            VNLog.Error($"skill {SkillData.ID} is not a {typeof(T).Name}");
        return this as T;
    }

    protected void Release(bool includeDead)
    {
        if (!EnterChain())
            return;

        int first = ReleaseStack.Count;
        int count = SkillTargetList.Count;
        try
        {
            SetCDAfterSkillExcute();
            CastCount++;

            ReleaseStack.AddRange(SkillTargetList);
            for (int i = first; i < first + count; i++)
            {
                var target = ReleaseStack[i];
                if (target.Dead && !includeDead)
                    continue;

                ExcuteTarget(target);
                if (SkillData.TargetEffect != 0)
                    target.OnActorCreateEffectEvent(SkillData.TargetEffect);
            }
        }
        finally
        {
            _releaseDepth--;
            ReleaseStack.RemoveRange(first, ReleaseStack.Count - first);
        }
    }

    /// <summary>
    /// The effect on the caster that a kind adds after its release: one more link of the chain, so that an effect which
    /// sets the same skill off again is cut with the rest.
    /// </summary>
    protected void ExcuteOnOwner()
    {
        if (!EnterChain())
            return;

        try
        {
            ExcuteTarget(Owner);
        }
        finally
        {
            _releaseDepth--;
        }
    }

    /// <returns>Whether the link may go ahead; if so the caller must take one off the depth when it is done.</returns>
    private bool EnterChain()
    {
        if (_releaseDepth == 0)
            (_chainLength, _chainCut) = (0, false);
        if (_releaseDepth >= DeepestRelease || _chainLength >= LongestChain)
        {
            if (!_chainCut)
                VNLog.Error($"skill {SkillData.ID} dropped: set off by a chain of releases too deep or too long");
            _chainCut = true;
            return false;
        }

        _chainLength++;
        _releaseDepth++;
        return true;
    }

    protected void ShowOwnEffect()
    {
        if (SkillData.MyEffect != 0)
            Owner.OnActorCreateEffectEvent(SkillData.MyEffect);
    }

    protected bool IsFriend(Actor actor) => actor.MyGroup == Owner.MyGroup;

    protected int[] BuffsFor(Actor actor) => IsFriend(actor) ? SkillData.FriendBuffId : SkillData.EnemyBuffId;

    /// <summary>The enemy buffs, or the friend buffs of a row that has none: for kinds that do not tell the sides apart.</summary>
    protected int[] MainBuffs => SkillData.EnemyBuffId.Length > 0 ? SkillData.EnemyBuffId : SkillData.FriendBuffId;

    protected static ReadOnlySpan<int> UpToFirstZero(ReadOnlySpan<int> ids) =>
        ids.IndexOf(0) is >= 0 and var end ? ids[..end] : ids;

    /// <returns>The new collection; null if the application was refused, or refreshed or replaced an old one.</returns>
    protected BuffCollection? AddBuff(Actor target, int buffID) =>
        target.Buffs?.AddBuff(Owner, RealAtker, buffID, SkillData.Scope, 1, BuffBase.Endless);

    /// <summary>Adds a buff that learns who else this cast has hit.</summary>
    protected BuffCollection? AddLinkedBuff(Actor target, int buffID)
    {
        target.Buffs?.AddTargetList(SkillTargetList);
        var added = AddBuff(target, buffID);
        target.Buffs?.ClearTargetList();
        return added;
    }

    private bool QueueForSwing(SkillComponent holder)
    {
        if (holder.NextSkill is not null)
        {
            if (holder.NextSkillPriority >= SkillData.ReleasePriority)
                return false;

            Owner.FSM?.HandlerMessage(new ReSetAttackStateMessage());
        }

        holder.NextSkill = OnExcute;
        holder.NextSkillPriority = SkillData.ReleasePriority;
        Owner.FSM?.HandlerMessage(new CastSkillMessage(Owner, SkillData.ID));
        return true;
    }

    private bool LostTargetDuringSwing() =>
        SkillData.SwingAni != eSwingAni.None
        && (SkillData.TargetType is eTargetType.NowAttack or eTargetType.Targeted || SkillData.TargetNum == 1)
        && (SkillTargetList[0].Dead || !SpecialCheck(SkillTargetList[0]));

    private static int Roll() => CommonDef.Random.Next(0, 100);

    private bool IsCountDue(AttriType counter)
    {
        int count = (int)Owner.Stats.Get(counter);
        return count != 0 && SkillData.CheckProble != 0 && count % SkillData.CheckProble == 0;
    }

    private bool ConsumeAttackCount()
    {
        if (!IsCountDue(AttriType.noramlAtkCount))
            return false;

        Owner.Stats.Set(AttriType.noramlAtkCount, 0);
        return true;
    }

    /// <summary>A chance that grows with every failure, which evens out streaks of luck.</summary>
    private bool RollPseudoRandom()
    {
        _pseudoRandomCount++;
        int roll = Roll();
        if (PseudoRandomConfig.Instance.GetData(SkillData.CheckProble) is not { } row)
            return false;
        if (row.CumulativeConstant * _pseudoRandomCount < roll)
            return false;

        _pseudoRandomCount = 0;
        return true;
    }
}
