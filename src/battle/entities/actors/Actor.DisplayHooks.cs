namespace BattleManager;

// The hooks that tell the players what to show. The video forms reach only the recording.
public partial class Actor
{
    public event Action<ActorState>? ActorChangeStateEvent;
    public event Action<AttriType, float>? ActorAttriChgEvent;
    public event Action<AttriType, float>? ActorAttriChgEventVideo;

    /// <summary>A negative id removes the effect.</summary>
    public event Action<int>? ActorCreateEffectEvent;
    public event Action<int, int, float>? ActorBuffChgEvent;

    /// <summary>Carries the word, the id of the actor that it floats over, and its number.</summary>
    public event Action<eFloatWordType, int, int>? ActorFloatWordEvent;

    /// <summary>Carries the skill id, the whole cooldown and what is left of it.</summary>
    public event Action<int, float, float>? ActorSkillCDUpdate;
    public event Action<int, float, float>? ActorSkillCDUpdateVideo;

    public void OnActorChangeStateEvent(ActorState actorState) => ActorChangeStateEvent?.Invoke(actorState);

    public void OnActorCreateEffectEvent(int effectID) => ActorCreateEffectEvent?.Invoke(effectID);

    public void OnActorBuffChgEvent(int actorID, int effectID, float isCreate) =>
        ActorBuffChgEvent?.Invoke(actorID, effectID, isCreate);

    public void OnActorFloatWordEvent(eFloatWordType floatType, int targetID, int value) =>
        ActorFloatWordEvent?.Invoke(floatType, targetID, value);

    public void OnActorSkillCDUpdate(int skillID, float cdTime, float remainTime) =>
        ActorSkillCDUpdate?.Invoke(skillID, cdTime, remainTime);

    public void OnActorSkillCDUpdateVideo(int skillID, float cdTime, float remainTime) =>
        ActorSkillCDUpdateVideo?.Invoke(skillID, cdTime, remainTime);

    public void OnActorAttriChgEvent(AttriType attriType, float resultValue)
    {
        if (!Dead)
            ActorAttriChgEvent?.Invoke(attriType, resultValue);
    }

    public void OnActorAttriChgEventVideo(AttriType attriType, float resultValue)
    {
        if (!Dead)
            ActorAttriChgEventVideo?.Invoke(attriType, resultValue);
    }
}
