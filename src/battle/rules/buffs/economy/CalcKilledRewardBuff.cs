/*
 * Listens for the owner's final kills and, at each one, asks the battle for a reward at the rate
 * of the stacks filed on the owner at that moment.
 */
namespace BattleManager;

/// <summary>Pays a second kill reward at the summed rate of the owner's <see cref="KilledRewardBuff"/> stacks.</summary>
public sealed class CalcKilledRewardBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorFinalKillEvent += onCalcExterKilledGold;

    protected override void Unsubscribe() => Owner.ActorFinalKillEvent -= onCalcExterKilledGold;

    private void onCalcExterKilledGold(Actor body)
    {
        if (Owner.Player is null)
        {
            LogSkipped("the owner has no player to reward");
            return;
        }

        float rate = 0;
        foreach (var stack in Owner.Filed(eBuffType.KilledRewardBuff))
            rate += ((KilledRewardBuff)stack).GetKilledRewardRate();
        // goldGainRatio is a percentage bonus: stacks summing to 0.5 with a ratio of 20 pay 0.5 *
        // 1.2 = 0.6.
        Owner.MyBattle.OnActorKilledReward(Owner, body, rate * (OwnerAttri.Get(AttriType.goldGainRatio) / 100 + 1));
    }
}
