namespace BattleManager;

public enum FSMMessageType
{
    Attack = 0,
    CastSkill = 1,
    Wait = 2,
    Stop = 3,
    Die = 4,
    Relive = 5,
    ReSetAttackState = 6,
}

/// <summary>A request to a unit's state machine. It has been dealt with, or dropped, when the call returns.</summary>
public abstract class FSMMessage(FSMMessageType msgType)
{
    public FSMMessageType MessageType { get; } = msgType;
}

/// <summary>Play the swing of a queued skill. Only a unit in its attack state takes it.</summary>
public sealed class CastSkillMessage(Actor src, int skillID) : FSMMessage(FSMMessageType.CastSkill)
{
    public Actor Src { get; } = src;
    public int SkillID { get; } = skillID;
}

public sealed class WaitMessage() : FSMMessage(FSMMessageType.Wait)
{
    /// <summary>Seconds.</summary>
    public float WaitTime { get; set; }
}

public sealed class StopMessage() : FSMMessage(FSMMessageType.Stop);

public sealed class DieMessage() : FSMMessage(FSMMessageType.Die);

public sealed class ReliveMessage() : FSMMessage(FSMMessageType.Relive);

/// <summary>Drop the running swing, because a more important skill takes its place.</summary>
public sealed class ReSetAttackStateMessage() : FSMMessage(FSMMessageType.ReSetAttackState);
