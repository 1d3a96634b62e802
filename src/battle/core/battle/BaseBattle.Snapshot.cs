/*
 * Fills one SyncBattleState with the running battle and, separately, resends live state through
 * SyncSystem. GetBattleState goes from players to lines, lanes, god areas and running magic, then
 * adds the restoring events and the mode's extras, each step appending to the same message. What a
 * player may see is decided in two places: AddPlayerState compares groups, while the event methods
 * go by player id and isWatcher.
 */
namespace BattleManager;

// What a player who reconnects, or starts to watch, is told in place of the frames that were missed.
public partial class BaseBattle
{
    /// <summary>Reads the battle as one player sees it. <see cref="Player.GetPlayerState"/> completes the message.</summary>
    public virtual void GetBattleState(SyncBattleState battleState, Player selfPlayer, int isWatcher)
    {
        battleState.frame_count = FrameCount;
        foreach (Player player in PlayersOf(GetAllPlayerID()))
            AddPlayerState(battleState, player, selfPlayer);
        foreach (BaseLine line in GetAllLines())
            line.GetActorState(battleState);
        foreach (NormalLine lane in GetAllNormalLines())
            lane.GetBuildState(battleState);
        foreach (GodArea area in GetAllGodAreas())
            area.GetDiamondState(battleState);
        // Only magic still in the update list is reported, in stepping order.
        battleState.run_magic.AddRange(_updateActorList.OfType<MagicActor>().Select(StateOf));

        GetBattleStateEvents(battleState, selfPlayer.ID, isWatcher);
        // Exactly 1 is needed here, while GetBattleStateEvents takes any nonzero value as a
        // watcher.
        if (isWatcher == 1)
            GetBattleOtherMagicStateEvents(battleState, selfPlayer.ID);
        // Runs last, so a mode's override finds the message already filled with the common state.
        GetExtraState(battleState, selfPlayer);
    }

    /// <summary>Appends the state records of the mode.</summary>
    public virtual void GetExtraState(SyncBattleState battleState, Player selfPlayer) { }

    /// <summary>Appends the events that restore a player's power, cards and gold; a watcher gets everyone's.</summary>
    public void GetBattleStateEvents(SyncBattleState battleState, int playerID, int isWatcher)
    {
        foreach (Player player in SeatedPlayers.Where(player => isWatcher != 0 || player.ID == playerID))
        {
            // A player who may not change cards is reported with 0 changes, whatever GetChangeNum
            // would return.
            int changeNum = player.ValidChangeCard() ? player.GetChangeNum() : 0;
            battleState.fight_event.AddRange([
                SyncSystem.CreateMyBattlePowerEvent(SyncType.NullGroup, player),
                SyncSystem.CreateCardChangeNumEvent(player, changeNum, player.ArmyNum),
                SyncSystem.CreateRefreshCardEvent(SyncType.MyPerson, player, player.GetBuildCardString()),
                SyncSystem.CreateNextCardEvent(SyncType.MyPerson, player, player.GetNextCardString()),
                SyncSystem.CreateGoldChangeEvent(SyncType.MyPerson, player, player.MyGold, eGoldChange.InitGold),
            ]);
        }
    }

    public void GetBattleOtherMagicStateEvents(SyncBattleState battleState, int playerID)
    {
        // When no seated player has the given id, nobody is skipped and each seat gets a record.
        foreach (Player other in SeatedPlayers.Where(player => player.ID != playerID))
        {
            var state = new OtherMagicState { actor_id = other.ID };
            other.PackPlayerMagicList(state.magic_list);
            battleState.other_magic_list.Add(state);
        }
    }

    /// <summary>Sends everyone's power again, and the hand and gold of all but the given player.</summary>
    public virtual void OnSyncStateInfo(int playerID)
    {
        // Power goes out for all seats before any hand or gold, and includes the given player.
        foreach (Player player in SeatedPlayers)
            SyncSystem.SyncMyBattlePower(player);
        foreach (Player other in SeatedPlayers.Where(player => player.ID != playerID))
        {
            other.SyncCard();
            SyncSystem.GoldChangeEvent(other, other.MyGold, eGoldChange.InitGold);
        }
    }

    private static void AddPlayerState(SyncBattleState battleState, Player player, Player viewer)
    {
        bool isAlly = player.MyGroup == viewer.MyGroup;
        // An opponent's power shows only once HasBuildHero is true, and then as RoundPower: with
        // RoundPower 700 the viewer reads 700 with a hero and 0 without, while an ally's
        // BattlePower is always sent.
        int revealedPower = player.HasBuildHero ? player.RoundPower : 0;
        var state = new PlayerState { playerID = player.ID, power = isAlly ? player.BattlePower : revealedPower };
        player.GetTalentState(state);
        battleState.player_state.Add(state);

        // The viewer shares its own group, so its own extra state is included here.
        if (isAlly)
            player.GetExtraState(battleState);
        if (player != viewer)
            player.GetShowMagic(battleState, isAlly);
    }

    /// <summary>
    /// Magic without a player is written with owner 0.
    /// </summary>
    private static RunningMagic StateOf(MagicActor magic) =>
        new()
        {
            actorID = magic.ActorID,
            effectID = magic.EffectID,
            pos = magic.Position.TransVector(),
            dataID = magic.DataID,
            playerID = magic.Player?.ID ?? 0,
        };
}
