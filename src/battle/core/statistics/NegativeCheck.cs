namespace BattleManager;

/// <summary>Watches the opening rounds for a player who hoards gold instead of playing.</summary>
public sealed class NegativeCheck(Player player)
{
    private readonly int _checkRound = FightConst.Int("NegativeRound");
    private int _activeRound;
    private int _alwaysHoldRound;
    private int _negativeRounds;
    private int _usedGold;
    private int _allGold;

    private int Round => player.Battle.CurrentRound;

    /// <summary>A refund is a negative use, and does not count as playing.</summary>
    public void UseGold(int gold)
    {
        if (Round > _checkRound)
            return;

        _usedGold = PlayerStatistics.Added(_usedGold, gold);
        if (gold >= 0)
            _activeRound = Round;
    }

    public void NewRound()
    {
        if (Round > _checkRound)
            return;

        int roundsHeld = Round - _activeRound - 1;
        if (roundsHeld > 0)
        {
            _negativeRounds++;
            _alwaysHoldRound = Math.Max(_alwaysHoldRound, roundsHeld);
        }
        _allGold = PlayerStatistics.Added(_usedGold, player.MyGold);
    }

    // Reckoned wide: a hundred times what was spent outgrows an int from about 21 million gold on.
    private long UsedPercent => _usedGold * 100L / _allGold;

    public bool IsNegative()
    {
        int passivePercent = _checkRound == 0 ? 0 : _negativeRounds * 100 / _checkRound;
        return _alwaysHoldRound > FightConst.Int("AlwaysNegative")
            || passivePercent > FightConst.Int("NegativeRoundPercent")
            || (_allGold > 0 && UsedPercent < FightConst.Int("NegativeGoldPercent"));
    }
}
