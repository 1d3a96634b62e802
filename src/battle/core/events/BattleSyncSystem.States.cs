/*
 * Builds state records for a player who rejoins, with type numbers from BattleStateType rather
 * than BattleEventType. createState leaves the receiver list empty and puts nothing in the frame
 * lists, so the caller must pass the returned record on itself.
 */
namespace BattleManager;

// The records that only a reconnect snapshot carries.
public sealed partial class BattleSyncSystem
{
    public SyncEvent AssistSoilderState(int playerID, int round) =>
        createState((int)BattleStateType.AssistSoilderState, Payload().AddByte(playerID).AddByte(round));

    public SyncEvent AssistTalentState(int playerID, int gold) =>
        createState((int)BattleStateType.AssistTalentState, Payload().AddByte(playerID).AddInt32(gold));

    /// <summary>
    /// The place is written as a byte here but as an Int32 in SyncAssistSoilder, so the two layouts
    /// cannot be read alike.
    /// </summary>
    public SyncEvent AssistingSoilder(int playerID, int placeID, int targetID) =>
        createState(
            (int)BattleStateType.AssistingSoilder,
            Payload().AddByte(playerID).AddByte(placeID).AddByte(targetID)
        );

    public SyncEvent BreakTalentState(int playerID, int gold) =>
        createState((int)BattleStateType.BreakTalentState, Payload().AddByte(playerID).AddInt32(gold));

    public SyncEvent MagicTalentState(int playerID, int index, int magicID) =>
        createState(
            (int)BattleStateType.MagicTalentState,
            Payload().AddByte(playerID).AddByte(index).AddInt32(magicID)
        );

    /// <summary>
    /// The payload puts pos before dataID, the reverse of the parameters, as RefreshGuardEvent
    /// does. Callers must mind the order, since all four are ints.
    /// </summary>
    public SyncEvent GuardState(int playerID, int dataID, int pos, int level) =>
        createState(
            (int)BattleStateType.GuardState,
            Payload().AddByte(playerID).AddByte(pos).AddInt32(dataID).AddInt32(level)
        );

    /// <summary>The level is the same for all players, so the id is not sent.</summary>
    public SyncEvent AIBuildLevelState(int playerID, int level) =>
        createState((int)BattleStateType.AIBuildLevelState, Payload().AddInt32(level));
}
