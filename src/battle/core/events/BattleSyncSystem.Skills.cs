/*
 * Reports effects, cooldowns, projectiles, jumps and links between actors as they happen. Apart
 * from SyncSkillCDVideo, which writes to the recording alone, each method broadcasts, so the live
 * and the video list get the same record. Targets are sent as ids, and positions keep their
 * height, since Exact is used throughout.
 */
namespace BattleManager;

// Skills, buffs and projectiles.
public sealed partial class BattleSyncSystem
{
    /// <summary>A negated id removes the effect.</summary>
    public void ActorCreateEffect(int actorID, int effectID) =>
        Broadcast(BattleEventType.ActorCreateEffect, Payload().AddInt32(actorID).AddInt32(effectID));

    public void SyncSkillCD(Actor actor, int skillID, float cdTime, float remainTime) =>
        Broadcast(
            BattleEventType.NoticeActorSkillCD,
            Payload().AddInt32(actor.ActorID).AddInt32(skillID).AddFloat(cdTime).AddFloat(remainTime)
        );

    /// <summary>
    /// Has the same type and layout as SyncSkillCD, so a recording's reader handles both alike;
    /// only the destination list differs.
    /// </summary>
    public void SyncSkillCDVideo(Actor actor, int skillID, float cdTime, float remainTime) =>
        _frameVideoEvents.Add(
            ForAll(
                BattleEventType.NoticeActorSkillCD,
                Payload().AddInt32(actor.ActorID).AddInt32(skillID).AddFloat(cdTime).AddFloat(remainTime)
            )
        );

    /// <summary>
    /// The first value is a player's id where SyncSkillCD has an actor's, and the full cooldown is
    /// not sent, only what remains.
    /// </summary>
    public void SyncMagicSkillCD(int playerID, int skillID, float remainTime) =>
        Broadcast(
            BattleEventType.NoticeMagicSkillCD,
            Payload().AddInt32(playerID).AddInt32(skillID).AddFloat(remainTime)
        );

    public void LoopSkillMoveState(int actorID, int move) =>
        Broadcast(BattleEventType.LoopSkillMoveState, Payload().AddInt32(actorID).AddInt32(move));

    public void CreateBulletEvent(int actorID, int dataID, int atkerID, int defID, Vector3 pos) =>
        Broadcast(
            BattleEventType.CreateBullet,
            Payload().AddInt32(actorID).AddInt32(dataID).AddInt32(atkerID).AddInt32(defID).AddVector3(Exact(pos))
        );

    /// <summary>
    /// No position travels despite the name, only the ids of the bullet and its target.
    /// </summary>
    public void SyncBulletNewPos(int bulletID, int targetID) =>
        Broadcast(BattleEventType.SyncBulletNewPos, Payload().AddInt32(bulletID).AddInt32(targetID));

    public void BulletDeadEvent(int actorID) => Broadcast(BattleEventType.BulletDead, Payload().AddInt32(actorID));

    /// <summary>The time is in milliseconds.</summary>
    public void ActorJumpEvent(int actorID, int destActorID, Vector3 pos, int tm) =>
        Broadcast(
            BattleEventType.JumpToActor,
            Payload().AddInt32(actorID).AddInt32(destActorID).AddVector3(Exact(pos)).AddInt32(tm)
        );

    public void SyncNetTargetInfo(int srcID, int destID, Vector3 pos) =>
        Broadcast(BattleEventType.NetTargetInfo, Payload().AddInt32(srcID).AddInt32(destID).AddVector3(Exact(pos)));

    public void TransTrapEvent(int actorID) => Broadcast(BattleEventType.TransTrap, Payload().AddInt32(actorID));

    /// <summary>
    /// Carries the same three leading values as AddDeadLinkTargets but names no targets.
    /// </summary>
    public void DelDeadLinkTargets(int DeadLinkNo, int actorID, int effectID) =>
        Broadcast(
            BattleEventType.DelDeadLinkTargets,
            Payload().AddInt32(DeadLinkNo).AddInt32(actorID).AddInt32(effectID)
        );

    /// <summary>The payload always holds five targets; those that are missing are 0.</summary>
    public void AddDeadLinkTargets(int DeadLinkNo, int actorID, int effectID, IEnumerable<int> targetList)
    {
        // Three leading values and five targets make eight; payload.Count includes the leading
        // ones.
        const int values = 3 + 5;
        NetList payload = Payload().AddInt32(DeadLinkNo).AddInt32(actorID).AddInt32(effectID);
        // Nothing here shortens the list, so callers must pass at most five targets to keep the
        // fixed length.
        foreach (int targetID in targetList)
            payload.AddInt32(targetID);
        // With two targets the count is 5 at this point, so three zeros are added to reach 8; an
        // empty list gets five zeros.
        while (payload.Count < values)
            payload.AddInt32(0);
        Broadcast(BattleEventType.AddDeadLinkTargets, payload);
    }
}
