namespace BattleManager;

/// <summary>Links all its targets to each other, and shows the players the link under a number of its own.</summary>
public class DeadLinkSkill : SkillBase
{
    /// <summary>The number of the latest cast, which a release after a swing still has to know.</summary>
    private int _linkNo;

    /// <summary>The last number given out. It runs on from battle to battle, until <see cref="CommonDef.Seed"/>.</summary>
    public static int DeadLinkNo { get; internal set; }

    public override bool CheckCondition(SkillArgs args = default)
    {
        if (!SearchTarget(args))
            return false;

        // Numbered before the release, which runs inside ReadyCast when there is no swing.
        int queuedNo = _linkNo;
        _linkNo = ++DeadLinkNo;
        if (!ReadyCast())
        {
            DeadLinkNo--;
            _linkNo = queuedNo;
            return false;
        }

        Announce();
        return true;
    }

    public override void ExcuteTarget(Actor actor)
    {
        foreach (int buffID in UpToFirstZero(BuffsFor(actor)))
        {
            foreach (var entity in AddLinkedBuff(actor, buffID)?.BuffEntityList ?? [])
                SetDeadlinkNo(entity.GetBuffType(), entity);
        }
    }

    protected virtual eBuffType LinkType => eBuffType.DeadLinkBuff;

    private void SetDeadlinkNo(eBuffType type, BuffBase buff)
    {
        if (type == LinkType && buff is DeadLinkBuff link)
            link.SetDeadLinkNo(_linkNo);
    }

    private void Announce()
    {
        if (MainBuffs is not [var buffID, ..] || BuffConfig.Instance.GetData(buffID) is not { } row)
        {
            VNLog.Error($"dead link skill {SkillData.ID} has no buff row");
            return;
        }

        var targetIDs = SkillTargetList.ConvertAll(static target => target.ActorID);
        Owner.Events.AddDeadLinkTargets(_linkNo, Owner.ActorID, row.DeadLinkEffectID, targetIDs);
    }
}
