namespace BattleManager;

/// <summary>Rolls, at most once a round, for the purchase of a science on an AI's behalf.</summary>
public sealed class AIScienceModule(Player player)
{
    private int _lastRoundNo;

    public bool buyScience(int scienceID)
    {
        if (_lastRoundNo == player.Battle.CurrentRound)
            return false;

        _lastRoundNo = player.Battle.CurrentRound;
        return CommonDef.Random.Next(1, 101) <= FightConst.Int("AIKejiRate")
            && player.TryResearch(
                scienceID,
                NewDiamondData.ScienceCoinsAt(player.Battle.GetHomeState(player).Grade),
                out _
            );
    }
}
