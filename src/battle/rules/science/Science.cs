namespace BattleManager;

/// <summary>An upgrade that a player buys during a battle and keeps to its end.</summary>
public abstract class Science(Player owner)
{
    public const int NotCounted = -1;

    public int BuyRound { get; } = owner.Battle.CurrentRound;

    protected Player Owner => owner;

    /// <returns>0 if the purchase may go on, otherwise the <see cref="ResouceLackType"/> to tell the player.</returns>
    public virtual int ValidBuyScience(Player player) => 0;

    public abstract void OnBuyScience();

    public virtual void OnBattleRound() { }

    /// <returns>The uses that are left, or <see cref="NotCounted"/>.</returns>
    public virtual int GetLeftTimes() => NotCounted;
}
