/*
 * Reuses the inherited release, which adds the main buffs to an actor, but fills ShareCureBuff
 * elements instead of damage ones. Both setters must run before the release.
 */
namespace BattleManager;

/// <summary>Divides a cure among its targets.</summary>
public sealed class ShareCureSkill : DynamicDamageSkill
{
    private int _mainTargetID;
    private int _totalCureValue;

    public void SetMainTarget(int actorID) => _mainTargetID = actorID;

    public void SetTotalCureValue(int value) => _totalCureValue = value;

    protected override void SetNewBuffs(List<BuffCollection> newBuffList)
    {
        foreach (var buff in newBuffList)
        {
            foreach (var entity in buff.BuffEntityList)
            {
                if (entity is not ShareCureBuff share)
                    continue;

                share.SetMainTarget(_mainTargetID);
                share.SetTotalCureValue(_totalCureValue);
                // Counts the skill's whole target list, not this actor's new buffs: with three
                // targets, each share gets 3.
                share.SetTargetCount(SkillTargetList.Count);
            }
        }
    }
}
