namespace BattleManager;

/// <summary>Grants the row's skills while the owner's player has built all of the twins, and takes them away otherwise.</summary>
public sealed class TwinBuildingBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Owner.Player is not { } player || !Owner.MyBattle.TwinBuildList.TryGetValue(player.ID, out var built))
            return;

        bool isComplete = built.Count >= FightConst.Values("TwinBrotherBuildingId").Length;
        foreach (int skillID in Row.AddExternSkillID)
        {
            if (isComplete)
                Owner.Skills?.AddSkill(skillID, GetRealAtker());
            else
                Owner.Skills?.RemoveSkill(skillID);
        }
    }
}
