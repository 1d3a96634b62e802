namespace BattleManager;

// The chain of rounds, and the ways a battle ends.
public partial class BaseBattle
{
    /// <summary>In fights of this type a player may give up from the start.</summary>
    private const int FreeGiveUpFightType = 6;

    protected float _firstWaveInterval;
    protected float _waveInterval;
    protected int _totalBattleRound;

    /// <summary>The timer that starts the next round: first the wait for the first wave, then the rounds' own.</summary>
    private Timer? _roundTimer;

    /// <summary>0 before the first round, and one past the final round once that has run its time.</summary>
    public int CurrentRound { get; protected set; }

    public bool BattleEnd { get; protected set; }

    /// <summary>A <see cref="GroupDef"/>; 0 while undecided and after a draw.</summary>
    public int Winner { get; protected set; }

    public bool IsGiveUp { get; protected set; }

    /// <summary>The round before which giving up is refused.</summary>
    public float GiveUpRound { get; set; }

    public virtual void startBattleRound()
    {
        onBattleRound();
        _roundTimer = TimerSystem.AddTimer(_waveInterval, _totalBattleRound, onBattleRound);
    }

    /// <summary>The next round comes so much battle time later; a step that postpones it by its own length holds it.</summary>
    protected void PostponeRounds(float seconds) => _roundTimer?.Postpone(seconds);

    /// <summary>Starts the first round early, in the modes that wait for the player.</summary>
    public virtual void ForceStartBattleRound() { }

    /// <summary>A mode runs the round work of its lines first, and then this.</summary>
    public virtual void onBattleRound()
    {
        CurrentRound++;
        CheckFinalRound();
        RefreshPlayerFlag();
        if (CurrentRound > _totalBattleRound)
            return;

        SyncSystem.ShowRoundTipsEvent(CurrentRound);
        StartAIEmojiEeveryRoundTimer();
    }

    public virtual void RefreshPlayerFlag()
    {
        foreach (Player player in SeatedPlayers)
        {
            player.PlayerStatist.RefreshIdleCount();
            player.PlayerStatist.RemoveBreakFlag();
            player.PlayerStatist.RemoveControlFlag();
            player.NegativeCheck.NewRound();
        }
    }

    /// <summary>Whether the final round has begun, after which nothing spawns and nobody is paid.</summary>
    public bool TimerEnd() => CurrentRound >= _totalBattleRound;

    /// <summary>Ends a battle that has run out of rounds. Asked at each round, and at each step after the last.</summary>
    public virtual void CheckFinalRound()
    {
        if (TimerEnd() && !CreatureAlive())
            BattleEnd = true;
    }

    /// <summary>The mode's own way to win, asked before every step.</summary>
    public virtual bool CheckBattleEnd() => false;

    public bool ValidGiveUp(int playerID)
    {
        if (BattleEnd)
            return false;
        // Held back only while the round is known to be early: a limit that is no number holds nobody.
        if (!CommonDef.GiveUpLimit || !(GiveUpRound > CurrentRound) || FightType == FreeGiveUpFightType)
            return true;

        SyncSystem.ShowLackTipsEvent(playerID, ResouceLackType.GiveUpRound);
        return false;
    }

    public virtual bool OnGiveUp(int playerID)
    {
        // The round is judged first, so that an early give-up is told so whoever sent it.
        if (!ValidGiveUp(playerID) || GetPlayer(playerID) is not { } player)
            return false;

        IsGiveUp = true;
        EndInDefeatOf(player.MyGroup, player.GodArea?.GodID ?? 0);
        return true;
    }

    public virtual bool OnRefuseGiveUp(int playerID) => false;

    public virtual bool OnAgreeGiveUp(int playerID) => false;

    /// <summary>Whether the rounds have run out undecided and the last wave has been fought to its end.</summary>
    protected bool IsFoughtOut() => !BattleEnd && CurrentRound > _totalBattleRound && !CreatureAlive();

    /// <summary>The lower score loses, and the end event names that side's actor. Equal scores are a draw.</summary>
    protected void EndByScore(int leftScore, int rightScore, int leftActorID = 0, int rightActorID = 0)
    {
        if (leftScore == rightScore)
            EndInDraw();
        else if (leftScore < rightScore)
            EndInDefeatOf(GroupDef.Left, leftActorID);
        else
            EndInDefeatOf(GroupDef.Right, rightActorID);
    }

    /// <summary>Ends the battle if either side has fallen, and tells whether it is over.</summary>
    protected bool EndIfFallen(bool leftFell, bool rightFell, int leftActorID = 0, int rightActorID = 0)
    {
        if (leftFell || rightFell)
            EndByScore(leftFell ? 0 : 1, rightFell ? 0 : 1, leftActorID, rightActorID);
        return BattleEnd;
    }

    protected void EndInDefeatOf(GroupDef loser, int fallenActorID)
    {
        BattleEnd = true;
        Winner = (int)Utils.GetEnemyGroup(loser);
        SyncSystem.BattleEndEvent(loser, fallenActorID);
    }

    protected void EndInDraw()
    {
        BattleEnd = true;
        SyncSystem.BattleEndEvent(GroupDef.MaxCount, 0);
    }
}
