namespace BattleManager;

/// <summary>Hatches one unit for the caster's player when the buff ends, if the host is still alive.</summary>
public sealed class SummonParasiticBuff : SummonBuff
{
    private Player? _casterPlayer;

    public override void OnApply()
    {
        // Remembered now: by the end the caster may have changed sides.
        if (!_isApply)
            _casterPlayer = Caster.Player;
        _isApply = true;
    }

    protected override void OnBuffVanish()
    {
        if (!Owner.IsDyingOrDead)
            DoSummon();
        base.OnBuffVanish();
    }

    protected override Player? GetSummonPlayer() => _casterPlayer;

    protected override int[] GetSummonIDs() => [Row.SummonID is [var id, ..] ? id : Caster.Principal.DataID];

    protected override int GetSummonCount(int index) => 1;

    protected override int GetSummonAliveTime(int index) =>
        Row.SummonAliveTime is [var time, ..] ? time : DefaultAliveTime;
}
