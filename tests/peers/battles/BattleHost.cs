using System.Collections.Concurrent;
using System.Net;
using BattleManager;
using CL2MSMsg;
using Lanes.Tests;
using MsgDef;
using ProtoBuf;
using static NetworkLib.MsgFormat;

namespace Lanes.Peers;

/// <summary>
/// A loopback server that matches guests and runs their battles. It has no clock: all happens inside
/// <see cref="Listen"/> and <see cref="Step"/>, on the caller's thread, with the sheets that the caller has installed.
/// </summary>
public sealed class BattleHost : IDisposable
{
    public const string ReplayPath = "/req_fight_video";

    /// <summary>The reason that a connection is told when its account has logged in on another.</summary>
    public const int LoggedInElsewhere = 1;

    private readonly GameServer server;
    private readonly ConcurrentQueue<Action> received = [];
    private readonly ConcurrentDictionary<int, HostedBattle> battles = [];
    private readonly Dictionary<string, Guest> guests = [];
    private readonly List<Guest> waiting = [];

    // A restarted host must not take the id that a client remembers from the one before.
    private int nextFightID = Random.Shared.Next(1, 1_000_000_000);

    /// <summary>A port of 0 takes a free one. The host listens at 127.0.0.1 unless it is given another address.</summary>
    public BattleHost(int port = 0, int webPort = 0, IPAddress? host = null)
    {
        server = new GameServer(Wire.ReadKeys(Checkout.PathOf("content/sheets/code_list.csv")), host, port);
        On<AccountLogin>((int)eMsgID.AccountLogin, LogIn);
        OnGuest<Lobby.Join>(Lobby.JoinID, Join);
        OnGuest<BattleStateReq>((int)eMsgID.BattleStateReq, Attend);
        OnGuest<FightEvent>((int)eMsgID.FightEvent, (guest, command) => guest.Battle?.Obey(guest, command));

        Web = new WebServer(webPort);
        Web.Map(ReplayPath, Replay);
    }

    public int Port => server.Port;

    /// <summary>Connections accepted so far.</summary>
    public int Connections => server.Connections;

    public WebServer Web { get; }

    /// <summary>The lines of game_config.txt that lead the sample game here.</summary>
    public string GameConfig => $"battle_server={server.Host}:{Port}\nreplay_url={Web.Url}";

    /// <summary>The side of a guest who plays the computer; null draws one.</summary>
    public GroupDef? LoneSide { get; set; }

    public HostedBattle? Latest { get; private set; }

    /// <summary>When off, a request for a battle that has begun gets no answer, while heartbeats still do.</summary>
    public bool AnswersAttendance { get; set; } = true;

    /// <summary>Whether every login is followed by a kick and the end of its line, and where the kick comes.</summary>
    public LoginKick KicksAtLogin { get; set; }

    /// <summary>How many of the next logins get no answer at all, as from a server whose game hangs.</summary>
    public int LoginsUnanswered { get; set; }

    /// <summary>How many of the next logins are answered with a frame whose length no frame can have.</summary>
    public int LoginsGarbled { get; set; }

    /// <summary>Whether a connection is sent its key as it is taken; else the test sends it when it likes.</summary>
    public bool SendsKey
    {
        get => server.SendsKey;
        set => server.SendsKey = value;
    }

    /// <summary>Answers what has arrived, and lets no battle time pass.</summary>
    public void Listen()
    {
        while (received.TryDequeue(out Action? answer))
            answer();
    }

    /// <summary>Listens, and advances every battle by one frame.</summary>
    public void Step()
    {
        Listen();
        foreach (HostedBattle battle in battles.Values)
            battle.Step();
    }

    /// <summary>Drops every connection and takes no new one until <see cref="Start"/>; the battles wait meanwhile.</summary>
    public void Kill() => server.Kill();

    public void Start() => server.Start();

    /// <summary>Drops every connection and takes new ones at another address, on the same port, with its battles.</summary>
    public void MoveTo(IPAddress host) => server.MoveTo(host);

    public void Dispose()
    {
        server.Dispose();
        Web.Dispose();
    }

    /// <summary>A message that cannot be read costs its sender the connection.</summary>
    private void On<T>(int id, Action<GameSession, T> handler) =>
        server.Handle(
            id,
            (session, body) =>
            {
                try
                {
                    T message = Serializer.Deserialize<T>(body.AsSpan());
                    received.Enqueue(() => handler(session, message));
                }
                catch (Exception error) when (error is ProtoException or IOException or InvalidOperationException)
                {
                    session.Drop();
                }
            }
        );

    /// <summary>The connection tells who speaks. One that has not logged in, or has been replaced, is not heard.</summary>
    private void OnGuest<T>(int id, Action<Guest, T> handler) =>
        On<T>(
            id,
            (session, message) =>
            {
                if (guests.Values.FirstOrDefault(guest => guest.Session == session) is { } speaker)
                    handler(speaker, message);
            }
        );

    /// <summary>An account plays on one connection: a login on another drops the one before, and tells it why.</summary>
    private void LogIn(GameSession session, AccountLogin login)
    {
        if (LoginsUnanswered > 0)
        {
            LoginsUnanswered--;
            return;
        }
        if (LoginsGarbled > 0)
        {
            LoginsGarbled--;
            session.SendRaw(session.Wire.Frame((int)eMsgID.AccoutLoginRet, [], statedLength: 7));
            return;
        }
        string token = login.msg_body ?? "";
        if (guests.TryGetValue(token, out Guest? known))
        {
            if (known.Session != session && !known.IsGone)
            {
                var kick = new MsgDef.KickOutUser { client_id = known.PlayerID, reason = LoggedInElsewhere };
                known.Session.Send(eMsgID.KickOutUser, kick);
                known.Session.Drop();
            }
            (known.Session, known.Attendance) = (session, Attendance.Absent);
        }
        else
            guests[token] = known = new Guest { Token = token, Session = session };
        known.Logins++;
        var ousting = new MsgDef.KickOutUser { client_id = known.PlayerID, reason = LoggedInElsewhere };
        if (KicksAtLogin == LoginKick.BeforeWelcome)
            session.Send(eMsgID.KickOutUser, ousting);
        session.Send(eMsgID.AccoutLoginRet, new AccountLoginRet());
        if (KicksAtLogin == LoginKick.AfterWelcome)
            session.Send(eMsgID.KickOutUser, ousting);
        if (KicksAtLogin != LoginKick.None)
            session.Drop();
    }

    private void Join(Guest guest, Lobby.Join wish)
    {
        waiting.RemoveAll(other => other == guest || other.IsGone);
        guest.Wish = wish;
        if (guest.Battle is { } battle)
            Announce(battle, guest); // The first answer was lost with a connection.
        else if (!StartRecords.IsHosted(wish.BattleID))
            Refuse(guest);
        else if (wish.AgainstComputer)
        {
            bool isLeft = LoneSide is { } side ? side == GroupDef.Left : Random.Shared.Next(2) == 0;
            Open(wish.BattleID, isLeft ? guest : null, isLeft ? null : guest);
        }
        else if (waiting.Find(other => other.Wish?.BattleID == wish.BattleID) is { } rival)
        {
            waiting.Remove(rival);
            Open(wish.BattleID, rival, guest);
        }
        else
            waiting.Add(guest);
    }

    private void Open(int battleID, Guest? left, Guest? right)
    {
        var battle = new HostedBattle(nextFightID++, battleID, left, right);
        Latest = battles[battle.FightID] = battle;
        foreach (Guest guest in battle.Guests)
            Announce(battle, guest);
    }

    private static void Announce(HostedBattle battle, Guest guest)
    {
        var match = new Lobby.Match { FightID = battle.FightID, PlayerID = guest.PlayerID };
        guest.Session.Send(eMsgID.MatchSuccess, new MatchSuccess { msg_body = Lobby.Encode(match) });
    }

    private void Attend(Guest guest, BattleStateReq request)
    {
        guest.Attendances++;
        if (guest.Battle is not { } battle || battle.FightID != request.fight_id)
        {
            Refuse(guest);
            return;
        }
        if (battle.HasBegun && !AnswersAttendance)
            return;
        guest.Attendance = Attendance.Ready;
        battle.CatchUp();
    }

    private static void Refuse(Guest guest) => guest.Session.Send(Lobby.RefusalID, []);

    private Reply Replay(Request request) =>
        int.TryParse(request["fight_id"], out int fightID) && battles.GetValueOrDefault(fightID)?.Recording is { } body
            ? new Reply(body)
            : Reply.NotFound;
}

public enum LoginKick
{
    None,
    BeforeWelcome,
    AfterWelcome,
}
