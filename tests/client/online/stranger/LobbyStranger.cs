using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// A login and lobby server that knows nothing of the battle: it frames and scrambles as the wire says and answers as
/// a test tells it, so that it may say what the wire allows and our own servers never say. By default it welcomes a
/// login, names key row 5 after it, answers heartbeats and matches an ask with seat 10 of battle <see cref="FightID"/>.
/// </summary>
internal sealed class LobbyStranger : IDisposable
{
    public const int FightID = 3;

    private static readonly Dictionary<int, byte[]> KeyRows = new()
    {
        [1] = KeyOf(-544121104, -1552461398, -2119845296, 11948934),
        [5] = KeyOf(1659574216, 1629395451, -35597816, -2046624244, 415948867, 338015202),
        [16] = KeyOf(-1405501630, 1917785383, 2088067498, 457661622, -2096482044),
    };
    private static readonly int[] StaticIDs = [980, 1000, 1001, 1003, 11000, 11001];

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Line> lines = [];

    public LobbyStranger() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string GameConfig => $"battle_server=127.0.0.1:{Port}\nreplay_url=";

    /// <summary>Everything heard, from every line, in order.</summary>
    public List<(int Id, byte[] Body)> Heard { get; } = [];

    public int Logins => Heard.Count(message => message.Id == 1000);

    public int Asks => Heard.Count(message => message.Id == 2001);

    /// <summary>The test's own answer to a message: true when it has answered, false to leave it to the default.</summary>
    public Func<Line, int, byte[], bool>? Answers { get; set; }

    /// <summary>Heartbeats go unanswered.</summary>
    public bool Mute { get; set; }

    public Line? Last => lines.LastOrDefault(line => line.IsOpen);

    public bool IsConnected => lines.Any(line => line.IsOpen);

    /// <summary>The bytes of the whole messages sent that a client's receiver queues for its game: all but the key and
    /// the heartbeat's answer.</summary>
    public long QueuedBytesSent => lines.Sum(line => line.QueuedBytesSent);

    /// <summary>Heartbeats answered on a line that was still open.</summary>
    public int HeartbeatsAnswered { get; private set; }

    public void Pump()
    {
        while (listener.Pending())
            lines.Add(new Line(listener.AcceptSocket()));
        foreach (Line line in lines.Where(line => line.IsOpen).ToList())
        foreach ((int id, byte[] body) in line.Receive())
        {
            Heard.Add((id, body));
            if (Answers?.Invoke(line, id, body) != true)
                Default(line, id);
        }
    }

    public static byte[] Welcome(int code = 0) => new Body().Int(1, code).ToArray();

    public static byte[] Key(int row) => new Body().Int(1, row).ToArray();

    public static byte[] Match(int fightID, int seat) =>
        new Body().Message(1, new Body().Int(1, fightID).Int(2, seat)).ToArray();

    private void Default(Line line, int id)
    {
        switch (id)
        {
            case 1000:
                line.Send(11000, Welcome());
                line.Send(980, Key(5));
                break;
            case 1003 when !Mute && line.IsOpen:
                line.Send(1003, []);
                HeartbeatsAnswered++;
                break;
            case 2001:
                line.Send(401, Match(FightID, 10));
                break;
        }
    }

    public void Dispose()
    {
        foreach (Line line in lines)
            line.Close();
        listener.Stop();
    }

    private static byte[] KeyOf(params int[] numbers)
    {
        var key = new byte[numbers.Length * 4];
        for (int i = 0; i < numbers.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(i * 4), numbers[i]);
        return key;
    }

    internal sealed class Line(Socket socket)
    {
        private readonly List<byte> pending = [];

        public bool IsOpen { get; private set; } = true;

        /// <summary>The row of the connection's key, once this line has named one that the sheet has.</summary>
        public int? KeyRow { get; private set; }

        public long QueuedBytesSent { get; private set; }

        /// <summary>Sends a frame; a 980 names its row for what follows, as the client will take it.</summary>
        public void Send(int id, byte[] body)
        {
            var frame = new byte[body.Length + 8];
            BinaryPrimitives.WriteInt32LittleEndian(frame, id);
            BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), frame.Length);
            body.CopyTo(frame, 8);
            Scramble(frame, id, KeyRow);
            if (id == 980 && body is [0x08, < 0x80, ..] && KeyRows.ContainsKey(body[1]))
                KeyRow = body[1];
            if (!IsOpen)
                return;
            try
            {
                socket.Send(frame);
                if (id is not (980 or 1003))
                    QueuedBytesSent += frame.Length;
            }
            catch (SocketException)
            {
                Close();
            }
        }

        public IEnumerable<(int Id, byte[] Body)> Receive()
        {
            var buffer = new byte[65536];
            try
            {
                while (socket.Available > 0)
                {
                    int count = socket.Receive(buffer);
                    if (count == 0)
                        break;
                    pending.AddRange(buffer.AsSpan(0, count));
                }
                if (socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0)
                    Close();
            }
            catch (SocketException)
            {
                Close();
            }
            var messages = new List<(int, byte[])>();
            while (pending.Count >= 8)
            {
                byte[] head = [.. pending.GetRange(0, 8)];
                int length = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4));
                if (pending.Count < length)
                    break;
                byte[] frame = [.. pending.GetRange(0, length)];
                pending.RemoveRange(0, length);
                for (int i = 0; i < 4; i++)
                    frame[i] ^= KeyRows[1][i];
                int id = BinaryPrimitives.ReadInt32LittleEndian(frame);
                byte[] key = StaticIDs.Contains(id) ? KeyRows[1] : KeyRows[KeyRow ?? 1];
                for (int i = 8; i < frame.Length; i++)
                    frame[i] ^= key[(i - 8) % key.Length];
                messages.Add((id, frame[8..]));
            }
            return messages;
        }

        public void Close()
        {
            if (!IsOpen)
                return;
            IsOpen = false;
            socket.Close();
        }

        private static void Scramble(Span<byte> frame, int id, int? row)
        {
            for (int i = 0; i < 4; i++)
                frame[i] ^= KeyRows[1][i];
            // Before its key a line scrambles with the static one: the client refuses such a frame whatever its bytes.
            byte[] key = StaticIDs.Contains(id) ? KeyRows[1] : KeyRows[row ?? 1];
            for (int i = 8; i < frame.Length; i++)
                frame[i] ^= key[(i - 8) % key.Length];
        }
    }
}
