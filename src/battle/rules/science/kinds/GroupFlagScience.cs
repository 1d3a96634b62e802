namespace BattleManager;

/// <summary>Gives the buyer's whole side a privilege, so only one of its players can buy it.</summary>
public sealed class GroupFlagScience(Player owner, eScienceFlag flag) : Science(owner)
{
    public override int ValidBuyScience(Player player) =>
        player.Battle.HaveScience(player.MyGroup, flag) ? (int)ResouceLackType.ScienceFlagHave : 0;

    public override void OnBuyScience() => Owner.Battle.ScienceFlags[Owner.MyGroup].Add(flag);
}
