/*
 * Every third update compares the owner's stacks of one buff with a threshold; the buff, the
 * threshold and both skill IDs come from ExpandSpecial. Skills are exchanged only when the result
 * differs from the last check, so a steady count causes no further swaps.
 */
namespace BattleManager;

/// <summary>Swaps one of the owner's skills for another while it carries enough stacks of some buff.</summary>
public sealed class ChangeSelfSkillBuff : BuffBase
{
    private const int TicksPerCheck = 3;

    private int _updateCnt;

    /// <summary>Null until the first check, which therefore always acts.</summary>
    private bool? _buffCountFlag;

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        CheckChangeSkill();
    }

    private void CheckChangeSkill()
    {
        if (Row.ExpandSpecial is not [var buffID, var needed, var plainSkill, var stackedSkill, ..])
            return;

        // Runs 1, 2, 0, so the check falls on the third update, then the sixth.
        _updateCnt = (_updateCnt + 1) % TicksPerCheck;
        if (_updateCnt != 0)
            return;

        bool isStacked = CheckBuffCount(buffID, needed);
        if (isStacked == _buffCountFlag)
            return;

        _buffCountFlag = isStacked;
        if (isStacked)
            ChangeSkill(plainSkill, stackedSkill);
        else
            ChangeSkill(stackedSkill, plainSkill);
    }

    /// <summary>
    /// If the owner has no Buffs, the comparison with null is false, which selects the plain skill.
    /// </summary>
    private bool CheckBuffCount(int buffID, int needed) => Owner.Buffs?.GetBuffCollectionIDCount(buffID) >= needed;

    private void ChangeSkill(int odlSkillID, int newSkillID)
    {
        if (odlSkillID == newSkillID)
            return;

        Owner.Skills?.RemoveSkill(odlSkillID);
        Owner.Skills?.AddSkill(newSkillID, Owner);
    }
}
