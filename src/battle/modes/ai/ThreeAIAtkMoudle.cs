namespace BattleManager;

/// <summary>
/// The AI of a three-lane battle. Besides playing its own lane it agrees to whatever a teammate asks, calls for
/// soldiers when it is overrun, lends its own while it holds, and spends its assist purse each round.
/// </summary>
public sealed partial class ThreeAIAtkMoudle : AIAtkBaseMoudle
{
    private const float SecondsToAnswer = 3f;

    private int _lastRound = 1;
    private bool _breakFlag;
    private int _HoldRoundCount;
    private Timer? _doAskAssistTimer;
    private Timer? _doAssistApplyTimer;

    private ThreePlayer Member => (ThreePlayer)Owner;

    public override void InitMagicList()
    {
        base.InitMagicList();
        if (Owner.MagicTalent)
            _aiMagicIndexList.AddRange(CommonDef.TalentMagicIndex);
    }

    public override void InitTimers()
    {
        Every(1f, ExecUpdate);
        Every(0.5f, AIAssist);
        WatchForMagic();
    }

    public override NormalLine? GetMagicReleaseLine(DataAIMagic config) =>
        base.GetMagicReleaseLine(config)
        ?? (CommonDef.Random.Next(0, 100) < config.FriendTriggerRate ? GetFriendMagicUseLine() : null);

    public override NormalLine? GetFriendMagicUseLine() => RandomFriendLine();

    /// <summary>Notices offers and requests, which are answered after a moment's thought.</summary>
    public void AIAssist()
    {
        if (Battle.CurrentRound <= 0)
            return;
        if (Member.AssistApplyList.Count > 0)
            _doAssistApplyTimer ??= Battle.TimerSystem.AddTimer(SecondsToAnswer, 1, ProcessAssistApply);
        if (Member.AskAssistList.Count > 0)
            _doAskAssistTimer ??= Battle.TimerSystem.AddTimer(SecondsToAnswer, 1, ProcessAskAssist);
    }

    /// <summary>The enemy has broken through the AI's lane.</summary>
    public void BreakoutEvent()
    {
        _HoldRoundCount = 0;
        _breakFlag = true;
    }

    /// <param name="roundNo">The round that is about to begin.</param>
    public void NewRoundEvent(int roundNo)
    {
        if (Battle.IsPrepareTime() || roundNo == _lastRound)
            return;
        if (!_breakFlag)
            _HoldRoundCount++;
        _breakFlag = false;
        _lastRound = roundNo;
    }

    public void SendSoldierAssist()
    {
        if (Battle.IsPrepareTime() || _HoldRoundCount < FightConst.Int("ThreeAIAssistSoldierRound"))
            return;
        if (Rolls("3v3AIyuanzhuRate"))
            DoSoldierAssist();
    }

    public void AskAssist()
    {
        if (!Battle.IsPrepareTime() && Rolls("3v4AIjiebingRate"))
            RealAskAssist();
    }

    private void ProcessAssistApply()
    {
        foreach (int allyID in Member.AssistApplyList.Keys.ToArray())
            Owner.OnDealAssistApply(allyID, isAgree: true);
        _doAssistApplyTimer = null;
    }

    private void ProcessAskAssist()
    {
        foreach (int allyID in Member.AskAssistList.Keys.ToArray())
            Owner.onDealAskAssist(allyID, isAgree: true);
        _doAskAssistTimer = null;
    }

    /// <summary>The king comes first: the teammate gets the soldiers only when the guard is complete.</summary>
    private void DoSoldierAssist()
    {
        if (RandomAlly() is not { } ally || getNeedPlaceID(Owner) is not (> 0 and int place))
            return;

        int slot = GetKingLinePos();
        Owner.onAssistSoilder(place, slot > 0 ? CommonDef.KingLinePlayerFlag + slot : ally.ID);
    }

    private void RealAskAssist()
    {
        if (RandomAlly() is { } ally && getNeedPlaceID(ally) is > 0 and int place)
            Owner.onAskAssist(place, ally.ID);
    }

    private int GetKingLinePos() => Member.KingLine?.GetEmptyPos(Owner.MyGroup) ?? 0;

    private Player? RandomAlly()
    {
        List<int> allies = Battle.GetGroupPlayerId(Owner.MyGroup);
        allies.Remove(Owner.ID);
        return allies.Count > 0 ? Battle.GetPlayer(DrawByRemainder(allies)) : null;
    }

    /// <summary>Draws the place of one of a player's buildings; 0 when it has none.</summary>
    private static int getNeedPlaceID(Player player)
    {
        List<int> places = [.. player.Line.BuildList[player.MyGroup].Keys];
        return places.Count > 0 ? DrawByRemainder(places) : 0;
    }

    private static int DrawByRemainder(List<int> choices) => choices[CommonDef.Random.Next(0, 999) % choices.Count];

    private static bool Rolls(string rate) => CommonDef.Random.Next(1, 100) <= FightConst.Int(rate);
}
