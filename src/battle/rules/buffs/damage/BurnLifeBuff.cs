/*
 * Update gathers frame time and, whenever Period is reached, runs OnApply again, which turns
 * TotalTime into a number of periods and burns the matching share of maximum hit points.
 */
namespace BattleManager;

/// <summary>Burns a growing share of the owner's maximum each period, past armour and shields, until it is dispelled.</summary>
public sealed class BurnLifeBuff : BuffBase
{
    private bool IsUsable => Row.ExpandSpecialFloat.Length >= 4;
    private float BasePercent => Row.ExpandSpecialFloat[0];
    private float Period => Row.ExpandSpecialFloat[1];
    private float PercentPerPeriod => Row.ExpandSpecialFloat[2];
    private int MostPeriods => (int)MathF.Round(Row.ExpandSpecialFloat[3]);

    public override void OnApply()
    {
        base.OnApply();
        // Rounding absorbs the frame overshoot: at TotalTime 4.03 with a Period of 2, 4 / 2 gives
        // 2 periods.
        if (IsUsable)
            BurnLife((int)(MathF.Round(TotalTime) / Period));
    }

    public override void Update(float deltaTime)
    {
        if (Dead || !IsUsable)
            return;

        _perTime += deltaTime;
        TotalTime += deltaTime;
        if (_perTime < Period)
            return;

        _perTime = 0;
        OnApply();
    }

    private void BurnLife(int periods)
    {
        // Growth stops at MostPeriods, but the burning goes on.
        OwnerAttri.DamageHp(OwnerAttri.MaxHp * (BasePercent + PercentPerPeriod * Math.Min(periods, MostPeriods)) / 100);
        if (OwnerAttri.CurHp <= 0)
            Owner.ActorBeforeDead(GetRealAtker());
    }
}
