using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BattleManager;
using MsgDef;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// A battle server made from the wire's description alone: its own framing, scrambling and bodies. The test turns it:
/// <see cref="Pump"/> answers what has come, <see cref="Step"/> plays one frame of the battle.
/// </summary>
internal sealed class StrangerServer : IDisposable
{
    public const int FightID = 4711;
    private const int KeyRow = 5;

    // The rows 1 and 5 of the key sheet, which ships with the game.
    private static readonly byte[] StaticKey = KeyOf(-544121104, -1552461398, -2119845296, 11948934);
    private static readonly byte[] ConnectionKey = KeyOf(
        1659574216,
        1629395451,
        -35597816,
        -2046624244,
        415948867,
        338015202
    );
    private static readonly int[] StaticIDs = [980, 1000, 1001, 1003, 11000, 11001];

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Line> lines = [];
    private readonly List<(Line Line, int ID, byte[] Body)> held = [];
    private readonly List<Line> keysDue = [];

    public StrangerServer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Battle? Battle { get; private set; }

    public int Seat { get; private set; }

    public EndFight? Report { get; private set; }

    public int Logins { get; private set; }

    public int Asks { get; private set; }

    public bool IsConnected => lines.Any(line => line.IsOpen);

    /// <summary>
    /// The bytes of the whole messages sent that a client's receiver queues for its game: all but the key and the
    /// heartbeat's answer.
    /// </summary>
    public long QueuedBytesSent => lines.Sum(line => line.QueuedBytesSent);

    /// <summary>Heartbeats answered on a line that was still open.</summary>
    public int HeartbeatsAnswered { get; private set; }

    /// <summary>Fight commands heard.</summary>
    public int Commands { get; private set; }

    /// <summary>What the client sent otherwise than the wire says it must be sent.</summary>
    public List<string> Complaints { get; } = [];

    /// <summary>After the end, an ask is answered with a snapshot before the report.</summary>
    public bool SnapshotAfterEnd { get; set; } = true;

    /// <summary>The report is not sent with the last frame: only an ask after the end gets it.</summary>
    public bool WithholdsReport { get; set; }

    /// <summary>Asks after the end go unanswered, as a server that has let the battle go leaves them.</summary>
    public bool ForgetsEndedBattle { get; set; }

    /// <summary>This many snapshots are cut off halfway, and their lines with them.</summary>
    public int CutsSnapshots { get; set; }

    /// <summary>The report goes out before the frame that tells the end, where it follows it.</summary>
    public bool ReportsFirst { get; set; }

    /// <summary>Every report is sent twice.</summary>
    public bool ReportsTwice { get; set; }

    /// <summary>How a server that has let the battle go answers an ask after its end, word by word: "refusal" and
    /// "report" are sent in their order, "hang-up" ends the line. Null: as <see cref="SnapshotAfterEnd"/> and
    /// <see cref="ForgetsEndedBattle"/> say.</summary>
    public string? GoneAnswer { get; set; }

    /// <summary>Asks for a battle under way are read and never answered, while logins and heartbeats are.</summary>
    public bool SwallowsAsks { get; set; }

    /// <summary>A login in a battle under way is answered with the snapshot unasked: "first", before the welcome, with
    /// the key; "last", after the welcome and the key. Null: only an ask is answered so.</summary>
    public string? PushesSnapshot { get; set; }

    /// <summary>A login's welcome goes alone, and the connection's key waits for <see cref="SendKeys"/>.</summary>
    public bool WithholdsKey { get; set; }

    public bool KeysAreDue => keysDue.Count > 0;

    /// <summary>Changes each snapshot before it is sent.</summary>
    public Action<SyncBattleState>? EditsSnapshot { get; set; }

    /// <summary>Answers to asks wait for <see cref="ReleaseHeld"/>.</summary>
    public bool HoldsAnswers { get; set; }

    /// <summary>The message that is answered with a kick: 2001 the ask for a battle, 813 its first ask for frames, 1000
    /// a login after the first.</summary>
    public int KicksOn { get; set; }

    /// <summary>Logins after the first are answered with a welcome that refuses them.</summary>
    public bool RefusesLogins { get; set; }

    /// <summary>Messages told on every login after the first, right after the key and before the welcome.</summary>
    public Func<IEnumerable<(int Id, byte[] Body)>>? SaysBeforeWelcome { get; set; }

    /// <summary>Events told to the seat at the head of every frame, besides the battle's own.</summary>
    public Func<IEnumerable<SyncEvent>>? Besides { get; set; }

    /// <summary>The role of each record by its place in the list, as <c>player_type</c>: 0 is left unwritten.</summary>
    public int[] PlayerTypes { get; set; } = [2, 2, 1, 1, 3, 3];

    /// <summary>The place of the seat's own record in the list.</summary>
    public int SeatIndex { get; set; }

    /// <summary>The battle's start records follow the match.</summary>
    public bool TellsStartRecords { get; set; }

    /// <summary>Changes the start records' bytes before they are sent.</summary>
    public Func<byte[], byte[]>? EditsStartRecords { get; set; }

    /// <summary>The records that the battle began with.</summary>
    public List<UserData> Records { get; private set; } = [];

    public string GameConfig => $"battle_server=127.0.0.1:{Port}\nreplay_url=";

    private BaseBattle Simulation => Battle!.BattleManage;

    public void Pump()
    {
        while (listener.Pending())
            lines.Add(new Line(listener.AcceptSocket()));
        foreach (Line line in lines.Where(line => line.IsOpen).ToList())
        foreach ((int id, byte[] body) in line.Receive())
            if (!line.IsFinishing)
                Handle(line, id, body);
    }

    public void Step()
    {
        if (Battle is null || Report is not null)
            return;
        Simulation.Update(0.1f);
        var frame = new Body().Int(1, FightID);
        foreach (SyncEvent e in Besides?.Invoke() ?? [])
            frame.Message(2, Event(e));
        foreach (SyncEvent e in Simulation.SyncSystem.GetBattleEvents().Where(e => e.player_id_list.Contains(Seat)))
            frame.Message(2, Event(e));
        Simulation.SyncSystem.ClearBattleEvent();
        byte[] body = frame.ToArray();
        List<Line> attending = [.. Attending()];
        if (Simulation.BattleEnd)
        {
            Report = new EndFight { fight_id = FightID };
            Simulation.GetEndMsg(Report);
            // The report names a draw; the battle itself names no side for one.
            if (Report.winner == 0)
                Report.winner = 3;
        }
        bool reports = Report is not null && !WithholdsReport;
        foreach (Line line in attending)
        {
            if (reports && ReportsFirst)
                SendReport(line);
            line.Send(802, body);
            if (reports && !ReportsFirst)
                SendReport(line);
        }
    }

    private void SendReport(Line line)
    {
        line.Send(809, ReportBody());
        if (ReportsTwice)
            line.Send(809, ReportBody());
    }

    /// <summary>Cuts every line, as a network that fails does.</summary>
    public void Cut()
    {
        foreach (Line line in lines)
            line.Close();
    }

    public void Kick()
    {
        foreach (Line line in lines.Where(line => line.IsOpen))
            KickOut(line);
    }

    private static void SendKey(Line line)
    {
        line.Send(980, new Body().Int(1, KeyRow).ToArray());
        line.HasKey = true;
    }

    private static void KickOut(Line line)
    {
        if (!line.HasKey)
            SendKey(line);
        line.Send(201, new Body().Int(1, 1).Int(2, 2).ToArray());
        line.Finish();
    }

    /// <summary>Sends a message to every line that attends the battle, between its frames.</summary>
    public void Tell(int id, byte[] body)
    {
        foreach (Line line in Attending())
            line.Send(id, body);
    }

    /// <summary>Sends the report on every open line, whether it attends the battle or not.</summary>
    public void SendReport()
    {
        foreach (Line line in lines.Where(line => line.IsOpen))
            SendReport(line);
    }

    public void SendKeys()
    {
        foreach (Line line in keysDue)
            SendKey(line);
        keysDue.Clear();
    }

    public void ReleaseHeld()
    {
        foreach ((Line line, int id, byte[] body) in held)
            if (line.IsOpen)
                line.Send(id, body);
        held.Clear();
    }

    public void Dispose()
    {
        Cut();
        listener.Stop();
    }

    private IEnumerable<Line> Attending() => lines.Where(line => line.IsOpen && !line.IsFinishing && line.Attends);

    private void Handle(Line line, int id, byte[] body)
    {
        var fields = Body.Read(body);
        Check(id, body, fields);
        if (id == KicksOn && (id != 1000 || Logins > 0))
        {
            KickOut(line);
            return;
        }
        switch (id)
        {
            case 1000:
                Logins++;
                if (RefusesLogins && Logins > 1)
                {
                    line.Send(11000, new Body().Int(1, 1).ToArray());
                    break;
                }
                if (Logins > 1 && SaysBeforeWelcome is not null)
                {
                    SendKey(line);
                    foreach ((int said, byte[] saying) in SaysBeforeWelcome())
                        line.Send(said, saying);
                }
                bool pushes = PushesSnapshot is not null && Battle is not null && Simulation.FrameCount > 0;
                if (pushes && PushesSnapshot == "first")
                {
                    SendKey(line);
                    SendSnapshot(line);
                }
                line.Send(11000, new Body().Int(1, 0).ToArray());
                if (WithholdsKey)
                    keysDue.Add(line);
                else
                    SendKey(line);
                if (pushes && PushesSnapshot == "last")
                    SendSnapshot(line);
                break;
            case 1003:
                line.Send(1003, new Body().Float(1, 0f).ToArray());
                if (line.IsOpen)
                    HeartbeatsAnswered++;
                break;
            case 2001:
                Start(
                    (int)fields.First(field => field.Tag == 1).Number,
                    fields.Where(field => field.Tag == 3).Select(field => (int)field.Number),
                    fields.Where(field => field.Tag == 4).Select(field => (int)field.Number)
                );
                line.Send(401, new Body().Message(1, new Body().Int(1, FightID).Int(2, Seat)).ToArray());
                if (TellsStartRecords)
                    line.Send(800, EditsStartRecords is { } edit ? edit(StartBody()) : StartBody());
                break;
            case 813:
                // Counted once its answer is queued, so that a test that waits for the ask can wait for the answer.
                Attend(line);
                Asks++;
                break;
            case 803:
                var command = new FightEvent { player_id = Seat };
                foreach ((int tag, long number, byte[]? bytes) in fields)
                    if (tag == 2)
                        command.event_type = (int)number;
                    else if (tag == 4)
                        command.data = bytes;
                BattleListener.onFightEvent(Battle!, command);
                break;
        }
    }

    /// <summary>
    /// A heartbeat is its time alone, a float; a command its battle, its code, its player and its arguments, in that
    /// order, with no frame count; a login its token; an ask for the battle every field of the ask, the seat's own.
    /// </summary>
    private void Check(int id, byte[] body, List<(int Tag, long Number, byte[]? Bytes)> fields)
    {
        int[] tags = [.. fields.Select(field => field.Tag)];
        long Number(int tag) => fields.FirstOrDefault(field => field.Tag == tag).Number;
        bool wellFormed = id switch
        {
            1003 => body.Length == 5 && body[0] == 0x0D,
            1000 => tags is [1] && fields[0].Bytes is { Length: > 0 },
            803 => tags.SequenceEqual(tags.Order().Distinct())
                && tags.All(tag => tag is >= 1 and <= 4)
                && tags.Contains(2)
                && Number(1) == FightID
                && Number(3) == Seat
                && Number(2) is >= 100 and <= 122
                && fields.All(field => (field.Tag == 4) == (field.Bytes is not null)),
            813 => tags is [1, 2, 3, 4] && Number(1) == FightID && Number(2) == Seat,
            _ => true,
        };
        if (id == 803)
            Commands++;
        if (!wellFormed)
            Complaints.Add($"{id}: {Convert.ToHexString(body)}");
    }

    private void Start(int battleID, IEnumerable<int> cards, IEnumerable<int> spells)
    {
        bool threeLanes = BattleManager.Battle.GetBattleType(battleID) == BattleType.ThreeBattle;
        var users = Enumerable
            .Range(0, threeLanes ? 6 : 2)
            .Select(order =>
            {
                var user = new UserData
                {
                    order = order,
                    player_type = PlayerTypes[order],
                    king_data = new king_message { id = 0, level = 1 },
                };
                // The seat's own spells; the computer buys its own.
                if (order == SeatIndex)
                    foreach (int spell in spells)
                        user.magic_list.Add(
                            new()
                            {
                                id = spell,
                                m_level = 1,
                                m_cur_num = 1,
                            }
                        );
                foreach (int card in cards)
                    user.building_list.Add(
                        new()
                        {
                            id = card,
                            m_level = 1,
                            m_cur_skin = card,
                        }
                    );
                return user;
            })
            .ToList();
        (Battle, Report, Records) = (new Battle(), null, users);
        Battle.InitBattle(battleID, users, FightID, fight_type: 0, isAIBattle: true);
        Seat = Simulation.GetAllPlayerID()[SeatIndex];
    }

    private void Attend(Line line)
    {
        if (Simulation.FrameCount == 0 && Report is null)
        {
            line.Attends = true;
            return;
        }
        if (SwallowsAsks || (Report is not null && ForgetsEndedBattle))
            return;
        if (Report is not null && GoneAnswer is { } gone)
        {
            foreach (string word in gone.Split(", "))
                if (word == "hang-up")
                    line.Finish();
                else
                    Answer(line, word == "report" ? 809 : 2002, word == "report" ? ReportBody() : []);
            return;
        }
        if (Report is null || SnapshotAfterEnd)
        {
            byte[] snapshot = Snapshot();
            if (CutsSnapshots > 0)
            {
                CutsSnapshots--;
                line.Send(814, snapshot, cutAfter: snapshot.Length / 2);
                line.Close();
                return;
            }
            Answer(line, 814, snapshot);
        }
        if (Report is not null)
            Answer(line, 809, ReportBody());
        line.Attends = Report is null;
    }

    private byte[] Snapshot()
    {
        var snapshot = new SyncBattleState { fight_id = FightID };
        Simulation.GetBattleState(snapshot, Simulation.GetPlayer(Seat)!, 0);
        EditsSnapshot?.Invoke(snapshot);
        using var bytes = new MemoryStream();
        ProtoBuf.Serializer.Serialize(bytes, snapshot);
        return bytes.ToArray();
    }

    // The state of a battle under way, and its frames from there on; that of an ended one, and its report, as an ask
    // after the end is answered.
    private void SendSnapshot(Line line)
    {
        line.Send(814, Snapshot());
        if (Report is not null)
            line.Send(809, ReportBody());
        line.Attends = Report is null;
    }

    private void Answer(Line line, int id, byte[] body)
    {
        if (HoldsAnswers)
            held.Add((line, id, body));
        else
            line.Send(id, body);
    }

    private static Body Event(SyncEvent e)
    {
        var body = new Body().Int(1, e.event_type);
        if (e.data is { } data)
            body.Bytes(2, data);
        foreach (int player in e.player_id_list)
            body.Int(3, player);
        return body;
    }

    /// <summary>The whole report, every required field written, also those that the client does not read; of another
    /// battle, when another id is given.</summary>
    public byte[] ReportBody(int fightID = FightID)
    {
        EndFight report = Report!;
        var body = new Body().Int(1, fightID).Int(2, report.winner).Int(3, report.duration);
        foreach (FightStatData figures in report.FightDataList)
            body.Message(4, Figures(figures));
        body.Int(7, report.rounds);
        foreach (FightStatData figures in report.AiFightDataList)
            body.Message(8, Figures(figures));
        body.Bool(10, report.is_giveup).Int(11, report.left_diamon).Int(12, report.right_diamon);
        foreach (FightSumData sum in report.FightSumDataList)
            body.Message(
                13,
                new Body()
                    .Int(1, sum.player_id)
                    .Int(2, sum.battle_power)
                    .Int(3, sum.breakout_gold)
                    .Int(4, sum.kill_gold)
            );
        return body.ToArray();
    }

    /// <summary>The start of the battle with every record, each required field written and the optional ones only where
    /// they are not 0.</summary>
    private byte[] StartBody()
    {
        var body = new Body().Int(1, FightID).Int(2, 1);
        foreach (UserData user in Records)
        {
            var record = new Body()
                .Int(2, user.order)
                .Message(3, new Body().Int(1, user.king_data!.id).Int(2, user.king_data.level));
            foreach (magic_messgage magic in user.magic_list)
                record.Message(4, new Body().Int(1, magic.id).Int(2, magic.m_level).Int(3, magic.m_cur_num));
            foreach (building_messgage card in user.building_list)
                record.Message(
                    5,
                    new Body().Int(1, card.id).Int(2, card.m_level).Int(3, card.m_cur_skin).Int(4, card.m_cur_num)
                );
            if (user.player_type != 0)
                record.Int(8, user.player_type);
            body.Message(3, record);
        }
        return body.Int(6, 0).ToArray();
    }

    private static Body Figures(FightStatData figures)
    {
        FightStatData.FightStatMessage counts = figures.fight_stat ?? new();
        var stat = new Body();
        int[] required =
        [
            counts.kill_num,
            counts.break_num,
            counts.garrison_kill,
            counts.assit_num,
            counts.king_damage,
            counts.all_gold,
            counts.conti_ilde_count,
            counts.all_idle_count,
            counts.break_round,
            counts.control_round,
            counts.refresh_times,
            counts.sell_num,
            counts.refuse_num,
            counts.agree_num,
            counts.assit_soilder_num,
        ];
        for (int tag = 1; tag <= required.Length; tag++)
            stat.Int(tag, required[tag - 1]);
        stat.Int(19, counts.kill_hero_num).Int(20, counts.buy_science_times);
        return new Body()
            .Int(1, figures.player_id)
            .Int(3, figures.productivity)
            .Int(7, figures.is_first_blood)
            .Message(9, stat)
            .Int(14, figures.fight_title)
            .Bool(15, figures.is_negative);
    }

    private static byte[] KeyOf(params int[] numbers)
    {
        var key = new byte[numbers.Length * 4];
        for (int i = 0; i < numbers.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(i * 4), numbers[i]);
        return key;
    }

    private static void Scramble(Span<byte> frame, int id, bool hasKey)
    {
        for (int i = 0; i < 4; i++)
            frame[i] ^= StaticKey[i];
        byte[]? key =
            StaticIDs.Contains(id) ? StaticKey
            : hasKey ? ConnectionKey
            : null;
        if (key is null)
            throw new InvalidOperationException($"message {id} before the connection's key");
        for (int i = 8; i < frame.Length; i++)
            frame[i] ^= key[(i - 8) % key.Length];
    }

    private sealed class Line(Socket socket)
    {
        private readonly List<byte> pending = [];

        public bool IsOpen { get; private set; } = true;

        /// <summary>Its last word is sent: it reads on only until the client closes its end.</summary>
        public bool IsFinishing { get; private set; }

        public bool Attends { get; set; }

        public bool HasKey { get; set; }

        public long QueuedBytesSent { get; private set; }

        public void Send(int id, byte[] body, int? cutAfter = null)
        {
            var frame = new byte[body.Length + 8];
            BinaryPrimitives.WriteInt32LittleEndian(frame, id);
            BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), frame.Length);
            body.CopyTo(frame, 8);
            Scramble(frame, id, HasKey);
            if (!IsOpen || IsFinishing)
                return;
            try
            {
                socket.Send(frame.AsSpan(0, cutAfter ?? frame.Length));
                if (cutAfter is null && id is not (980 or 1003))
                    QueuedBytesSent += frame.Length;
            }
            catch (SocketException)
            {
                Close();
            }
        }

        public IEnumerable<(int, byte[])> Receive()
        {
            var frames = new List<(int, byte[])>();
            try
            {
                while (IsOpen && socket.Available > 0)
                {
                    var chunk = new byte[socket.Available];
                    int count = socket.Receive(chunk);
                    pending.AddRange(chunk.Take(count));
                }
                if (IsOpen && socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0)
                    Close();
            }
            catch (SocketException)
            {
                Close();
            }
            while (pending.Count >= 8)
            {
                byte[] head = [.. pending.Take(8)];
                int length = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4));
                if (pending.Count < length)
                    break;
                byte[] frame = [.. pending.Take(length)];
                pending.RemoveRange(0, length);
                for (int i = 0; i < 4; i++)
                    frame[i] ^= StaticKey[i];
                int id = BinaryPrimitives.ReadInt32LittleEndian(frame);
                for (int i = 0; i < 4; i++)
                    frame[i] ^= StaticKey[i];
                Scramble(frame, id, HasKey);
                frames.Add((id, frame[8..]));
            }
            return frames;
        }

        /// <summary>
        /// Ends the line as a server that has said its last word does: the end of what it sends follows that word, and
        /// the line is closed once the client has closed its end. Closed at once, with the client's last bytes unread,
        /// it would be reset, and a reset may throw away the last word before the client reads it.
        /// </summary>
        public void Finish()
        {
            if (!IsOpen || IsFinishing)
                return;
            IsFinishing = true;
            try
            {
                socket.Shutdown(SocketShutdown.Send);
            }
            catch (SocketException)
            {
                Close();
            }
        }

        public void Close()
        {
            if (!IsOpen)
                return;
            IsOpen = false;
            socket.Close();
        }
    }
}
