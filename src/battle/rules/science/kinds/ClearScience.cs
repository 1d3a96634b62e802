namespace BattleManager;

/// <summary>Allows the next refresh of the hand at once.</summary>
public sealed class ClearScience(Player owner) : Science(owner)
{
    public override void OnBuyScience() => Owner.ClearRefreshFrame();
}
