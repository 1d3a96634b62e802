namespace BattleManager;

/// <summary>Keeps the opponent's hero out of one round.</summary>
public sealed class BanHeroScience(Player owner) : Science(owner)
{
    public override void OnBuyScience() => Owner.BanHero = 1;

    public override int GetLeftTimes() => Owner.BanHero;
}
