using NetworkLib;

namespace BattleManager;

/// <summary>
/// Everything that the players learn about a battle leaves it here. After each step the driver reads the events and
/// then clears them; the records themselves stay valid, but are shared and must only be read.
/// </summary>
public sealed partial class BattleSyncSystem : BaseSystem
{
    private readonly List<SyncEvent> _frameEvents = [];
    private readonly List<SyncEvent> _frameVideoEvents = [];
    private BroadcastCache? _broadcasts;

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

    /// <summary>The seats are fixed once the battle runs, and from then on what everyone hears can be cached.</summary>
    private SyncEvent ForAll(BattleEventType type, NetList? payload)
    {
        if (_battle.FrameCount == 0)
            return createMsg(_battle.GetAllPlayerID(), (int)type, payload);

        _broadcasts ??= new BroadcastCache(_battle.GetAllPlayerID());
        return _broadcasts.Get((int)type, MsgFormat.Encode(payload, DataBattleMsg.Instance.GetDataTypes((int)type)));
    }

    private SyncEvent For(SyncType rule, Player? player, BattleEventType type, NetList payload) =>
        createMsg(GetSyncPlayers(rule, player), (int)type, payload);

    private void Broadcast(BattleEventType type, NetList? payload) => SaveBattleEvent(ForAll(type, payload));

    private void TellSide(Player player, BattleEventType type, NetList payload) =>
        SaveBattleEvent(For(SyncType.MyGroup, player, type, payload));
}
