/*
 * Carries a damage value from the skill to the buffs it adds. SetDamageValue stores the value,
 * ExcuteTarget adds the main buffs to one actor and collects them, and SetNewBuffs then writes the
 * value into their elements. The value must be set before the release, or the elements receive 0.
 */
namespace BattleManager;

/// <summary>Hands the buffs it adds a damage value, which the buff that granted the skill has worked out.</summary>
public class DynamicDamageSkill : SkillBase
{
    private int _damValue;

    public void SetDamageValue(int damVal) => _damValue = damVal;

    public override void ExcuteTarget(Actor actor)
    {
        List<BuffCollection> added = [];
        AddBuffToTarget(actor, added);
        SetNewBuffs(added);
    }

    protected virtual void SetNewBuffs(List<BuffCollection> newBuffList)
    {
        foreach (var buff in newBuffList)
        {
            foreach (var entity in buff.BuffEntityList)
            {
                // A fire element that is not yet initialised is passed over and keeps its own
                // value.
                if (entity is DynamicSkillDamageBuff damage)
                    damage.SetDamageValue(_damValue);
                else if (entity is LotusFireBaseBuff { IsInitialised: true } fire)
                    fire.SetDamageValue(_damValue);
            }
        }
    }

    private void AddBuffToTarget(Actor actor, List<BuffCollection> newBuffList)
    {
        foreach (int buffID in UpToFirstZero(MainBuffs))
        {
            if (AddLinkedBuff(actor, buffID) is { } buff)
                newBuffList.Add(buff);
        }
    }
}
