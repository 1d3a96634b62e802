/*
 * Runs a battle inside the client, with no server. InitAIBattle builds the users and the Battle,
 * then starts a repeating tick. Each tick advances the simulation by ServerUpdateInterval, gathers
 * the events meant for this player into a frame and hands it to OnReceiveFrameEvent, as the replay
 * feed does with recorded frames.
 */
using BattleManager;
using MsgDef;

namespace Lanes.Client;

public sealed partial class BattleField
{
    private const int LocalFightType = 1;
    private const int UpperLeftPlayer = 0;
    private const int CentreLeftPlayer = 10;

    public Battle? Battle { get; private set; }
    public BaseBattle? baseBattle => Battle?.BattleManage;

    /// <summary>That of the local battle's row; 0 online.</summary>
    public BattleType BattleType { get; private set; }
    public bool isPauseGame { get; private set; }

    /// <summary>Holds the local simulation. The frames already received still play out.</summary>
    public void SetPauseState(bool isPause) => isPauseGame = isPause;

    private void InitAIBattle(LocalPlayers players)
    {
        int seats = _gameMode switch
        {
            eGameMode.Three => 6,
            eGameMode.Two => 4,
            _ => 2,
        };
        // Seats count from 0, so eGameMode.Two builds users 0 to 3.
        List<UserData> users = [.. Enumerable.Range(0, seats).Select(players.BuildLocalUserData)];

        // Must precede ChooseBattle, which reads it. There eGameMode.Three outranks the battle
        // type, which outranks the mode: a SingleLocalBattle row played in Editor mode gives
        // SingleLFBattle.
        BattleType = Battle.GetBattleType(BattleDataID);
        var battle = new Battle();
        battle.InitBattle(BattleDataID, users, fightID: 0, LocalFightType, isAIBattle: true, ChooseBattle());
        battle.BattleManage.GiveUpRound = 0;
        Battle = battle;
        SetPlayerID(_gameMode == eGameMode.Three ? UpperLeftPlayer : CentreLeftPlayer);

        // Loaded now rather than in the middle of the first fight.
        BuffConfig.Instance.GetAllData();
        SkillConfig.Instance.GetAllData();
        ProjectileConfig.Instance.GetAllData();
        FieldCrowd.Prepare(this, users);
        // Started last, since the tick needs baseBattle and picks events by PlayerBattleID.
        Repeat(0, ServerUpdateInterval, SyncLocalBattleFrame);
    }

    /// <summary>Null leaves the choice to the battle row.</summary>
    private BaseBattle? ChooseBattle() =>
        (_gameMode, BattleType, eBattleMode) switch
        {
            (eGameMode.Three, _, _) => null,
            (_, BattleType.SingleLocalBattle, _) => new SingleLFBattle(newGuideDiamondID),
            (_, _, eBatteModeType.Editor) => new SingleGMBattle(),
            (_, _, eBatteModeType.NewGuide) => new SingleNewGuideBattle(newGuideDiamondID),
            _ => null,
        };

    private void SyncLocalBattleFrame()
    {
        if (isPauseGame || IsBattleEnd || baseBattle is not { } battle)
            return;

        battle.Update(ServerUpdateInterval);
        SyncFrameEventData frame = SyncEventPool.Instance.FetchFrameEvent();
        foreach (SyncEvent e in battle.SyncSystem.GetBattleEvents())
            if (e.player_id_list.Contains(PlayerBattleID))
                frame.events.Add(e);
        // Comes after the copying: events for other players are discarded here, and those copied
        // are not gathered again next tick.
        battle.SyncSystem.ClearBattleEvent();
        // Handed on even when it holds no events, so every tick that advances the battle yields a
        // frame.
        OnReceiveFrameEvent(frame);
    }
}
