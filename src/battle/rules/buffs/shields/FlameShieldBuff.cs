namespace BattleManager;

/// <summary>A shield that outlasts time and breaking: it waits, empty, to be topped up. Only its own dispel ends it.</summary>
public sealed class FlameShieldBuff : ShieldBuff
{
    /// <summary>Tops up the first flame shield that an actor carries, if it has one.</summary>
    public static void TopUp(Actor actor, float value)
    {
        if (actor.Filed(eBuffType.FlameShieldBuff) is [FlameShieldBuff shield, ..])
            shield.AddShieldValue(value);
    }

    public override void OnApply()
    {
        AddEventHandler();
        base.OnApply();
    }

    public override void Update(float deltaTime) { }

    public void AddShieldValue(float value) => ShieldValue += value;

    public void OnSpecialBuffVanish() => base.OnBuffVanish();

    // Whatever its own type, it answers the shield event.
    protected override (eBuffType Event, BuffEventHandler Handler)? Answers => (eBuffType.ShieldBuff, ShieldBuffEvent);

    protected override void OnBuffVanish() { }

    protected override void OnVanishAgain() { }

    protected override void Subscribe() => Owner.ActorBeforeReliveEvent += ActorBeforeRelive;

    protected override void Unsubscribe() => Owner.ActorBeforeReliveEvent -= ActorBeforeRelive;

    /// <summary>A new life gives the owner's flame skills their casts back.</summary>
    private void ActorBeforeRelive()
    {
        if (Owner.Skills is not { } holder)
            return;

        foreach (var skill in holder.UnitAllSkills.Values)
        {
            if ((eSkillType)skill.SkillData.Type == eSkillType.Flame)
                skill.CastCount = 0;
        }
    }
}
