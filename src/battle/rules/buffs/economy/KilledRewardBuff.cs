namespace BattleManager;

/// <summary>One stack of extra kill reward. It is paid out by the owner's <see cref="CalcKilledRewardBuff"/>.</summary>
public sealed class KilledRewardBuff : BuffBase
{
    public float GetKilledRewardRate() => Row.KillRewardRate / 100;
}
