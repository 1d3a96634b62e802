using NetworkLib;

namespace BattleManager;

/// <summary>
/// Everything that the players learn about a battle leaves it here. After each step the driver reads the events and
/// then clears them; the records themselves stay valid.
/// </summary>
public sealed partial class BattleSyncSystem : BaseSystem
{
    private readonly List<SyncEvent> _frameEvents = [];
    private readonly List<SyncEvent> _frameVideoEvents = [];
    private List<int>? _everyone;

    /// <summary>The seats are fixed once the battle runs, so the commonest receivers are looked up only once.</summary>
    private List<int> Everyone =>
        _battle.FrameCount == 0 ? _battle.GetAllPlayerID() : _everyone ??= _battle.GetAllPlayerID();

    public List<SyncEvent> GetBattleEvents() => _frameEvents;

    /// <summary>The events for a recording: no tips or chat, but the details of actors that nobody follows.</summary>
    public List<SyncEvent> GetBattleVideoEvents() => _frameVideoEvents;

    public void SaveBattleEvent(SyncEvent e)
    {
        _frameEvents.Add(e);
        _frameVideoEvents.Add(e);
    }

    public void ClearBattleEvent()
    {
        _frameEvents.Clear();
        _frameVideoEvents.Clear();
    }

    /// <summary>A rule that is relative to a player reaches nobody without one.</summary>
    public List<int> GetSyncPlayers(SyncType syncType, Player? player) =>
        syncType switch
        {
            SyncType.AllSync or SyncType.EnemyPerson or SyncType.MyLine => _battle.GetAllPlayerID(),
            SyncType.MyGroup when player is not null => _battle.GetMyGroupPlayerID(player.ID),
            SyncType.EnemyGroup when player is not null => _battle.GetEnemyGroupPlayerID(player.ID),
            SyncType.MyPerson when player is not null => [player.ID],
            _ => [],
        };

    /// <summary>Encodes the list, which goes back to its pool.</summary>
    public static SyncEvent createMsg(List<int> playerIDList, int type, NetList? list)
    {
        SyncEvent e = createState(type, list);
        e.player_id_list.AddRange(playerIDList);
        return e;
    }

    /// <summary>Encodes the list, which goes back to its pool, into a record without receivers.</summary>
    public static SyncEvent createState(int type, NetList? list) =>
        new() { event_type = type, data = MsgFormat.NetListToBytes(list, DataBattleMsg.Instance.GetDataTypes(type)) };

    private static NetList Payload() => NetList.Get();

    private static NetVector3 Exact(Vector3 position) => new(position.X, position.Y, position.Z);

    private static NetVector3 Grounded(Vector3 position) => new(position.X, 0f, position.Z);

    private SyncEvent ForAll(BattleEventType type, NetList? payload) => createMsg(Everyone, (int)type, payload);

    private SyncEvent For(SyncType rule, Player? player, BattleEventType type, NetList payload) =>
        createMsg(GetSyncPlayers(rule, player), (int)type, payload);

    private void Broadcast(BattleEventType type, NetList? payload) => SaveBattleEvent(ForAll(type, payload));

    private void TellSide(Player player, BattleEventType type, NetList payload) =>
        SaveBattleEvent(For(SyncType.MyGroup, player, type, payload));
}
