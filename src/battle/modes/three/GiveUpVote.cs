namespace BattleManager;

/// <summary>
/// How a team gives up: one player asks, one more agreeing decides it, and two refusing or the countdown ends it.
/// Only one vote runs at a time. Only its own side can agree; a refusal counts for the refuser's own side, so two of
/// the other side end it too.
/// </summary>
/// <param name="giveUp">Ends the battle for the side whose vote has passed.</param>
internal sealed class GiveUpVote(BaseBattle battle, Action<GroupDef> giveUp)
{
    private const int RefusalsToFail = 2;
    private const double LeastMillisecondsBetweenVotes = 1;

    private readonly HashSet<Player> _playerGiveUpOperate = [];
    private GroupDef? _side;
    private readonly Dictionary<GroupDef, int> _playerDefusGiveUpStatus = [];
    private Timer? _giveUpCountdown;

    public bool Open(int playerID)
    {
        // The round is judged first, so that an early vote is told so whoever sent it.
        if (!battle.ValidGiveUp(playerID) || battle.GetPlayer(playerID) is not { } player || _side is not null)
            return false;

        // Against two openings in the same moment. A wall clock that has been set back since tells nothing of that, and
        // must not hold the player's next vote until it has caught up again.
        double now = Utils.GetCurrentTime();
        double since = now - player.StartGiveUpStamp;
        if (since >= 0 && since < LeastMillisecondsBetweenVotes)
            return false;

        player.StartGiveUpStamp = now;
        _side = player.MyGroup;
        _playerGiveUpOperate.Add(player);
        battle.SyncSystem.StartGiveUp(player);
        _giveUpCountdown = battle.TimerSystem.AddTimer(FightConst.Int("SurrenderCountdown"), 1, Close);
        return true;
    }

    public bool Agree(int playerID)
    {
        if (Cast(playerID, isAgree: true) is not { } voter)
            return false;
        giveUp(voter.MyGroup);
        return true;
    }

    public bool Refuse(int playerID)
    {
        if (Cast(playerID, isAgree: false) is not { } voter)
            return false;
        int refusals = _playerDefusGiveUpStatus.GetValueOrDefault(voter.MyGroup) + 1;
        _playerDefusGiveUpStatus[voter.MyGroup] = refusals;
        if (refusals >= RefusalsToFail)
            Close();
        return true;
    }

    /// <summary>Records and announces a vote; null when the player has none to cast.</summary>
    private Player? Cast(int playerID, bool isAgree)
    {
        if (
            battle.BattleEnd
            || _side is null
            || battle.GetPlayer(playerID) is not { } voter
            || (isAgree && voter.MyGroup != _side)
            || !_playerGiveUpOperate.Add(voter)
        )
            return null;
        battle.SyncSystem.GiveUpOperat(voter, isAgree);
        return voter;
    }

    private void Close()
    {
        battle.TimerSystem.DeleteTimer(_giveUpCountdown);
        _side = null;
        _playerDefusGiveUpStatus.Clear();
        _playerGiveUpOperate.Clear();
    }
}
