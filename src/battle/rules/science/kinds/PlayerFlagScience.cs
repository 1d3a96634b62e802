namespace BattleManager;

/// <summary>Gives the buyer a privilege.</summary>
public sealed class PlayerFlagScience(Player owner, eScienceFlag flag) : Science(owner)
{
    public override void OnBuyScience() => Owner.ScienceFlags.Add(flag);
}
