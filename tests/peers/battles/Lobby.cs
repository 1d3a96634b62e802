using ProtoBuf;

namespace Lanes.Peers;

/// <summary>The messages that the sample scripts add to the catalogues. Their side is Online/Protocol.lua.</summary>
internal static class Lobby
{
    public const int JoinID = 2001;

    /// <summary>Without a body: the battle that was asked for is not to be had.</summary>
    public const int RefusalID = 2002;

    /// <summary>Asks for a battle, and brings the deck for it.</summary>
    [ProtoContract]
    public sealed class Join
    {
        [ProtoMember(1)]
        public int BattleID { get; set; }

        [ProtoMember(2)]
        public bool AgainstComputer { get; set; }

        [ProtoMember(3)]
        public List<int> Cards { get; } = [];

        [ProtoMember(4)]
        public List<int> Spells { get; } = [];

        [ProtoMember(5)]
        public List<int> Sciences { get; } = [];
    }

    /// <summary>The body of a MatchSuccess.</summary>
    [ProtoContract]
    public sealed class Match
    {
        [ProtoMember(1)]
        public int FightID { get; set; }

        [ProtoMember(2)]
        public int PlayerID { get; set; }
    }

    public static byte[] Encode<T>(T message)
    {
        var body = new MemoryStream();
        Serializer.Serialize(body, message);
        return body.ToArray();
    }

    public static void Send<T>(this GameSession session, NetworkLib.MsgFormat.eMsgID id, T message) =>
        session.Send((int)id, Encode(message));
}
