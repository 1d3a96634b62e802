using System.Globalization;
using System.Numerics;

namespace Lanes.Client.Tests;

/// <summary>
/// The timed scene actions written out once more from their rules alone: actions queued at their creation and taken
/// up at the next advance, point events that fire latest-added first once the action's clock has reached them, a
/// per-frame callback held once, an action removed at the first advance after its clock has passed its length, and
/// nothing at all once the scene has dropped its actions.
/// </summary>
internal sealed class TimedActionRules
{
    private readonly List<Action> running = [];
    private readonly List<Action> fresh = [];
    private int generation;

    public Action NewAction(float duration)
    {
        var action = new Action(this, duration);
        fresh.Add(action);
        return action;
    }

    public void Update(float deltaTime)
    {
        int now = generation;
        running.AddRange(fresh);
        fresh.Clear();
        for (int i = running.Count - 1; i >= 0 && now == generation; i--)
        {
            Action action = running[i];
            if (action.CheckEvents(deltaTime, now) && now == generation)
                running.Remove(action);
        }
    }

    /// <summary>Drops every action, running or new; whatever of the current advance is still to run does not.</summary>
    public void Clear()
    {
        generation++;
        running.Clear();
        fresh.Clear();
    }

    /// <summary>Actions created and not yet over, in the order they were created.</summary>
    public int Pending => running.Count + fresh.Count;

    public sealed class Action(TimedActionRules rules, float duration)
    {
        private readonly List<(float Point, System.Action Callback)> waiting = [];
        private readonly List<(float Point, System.Action Callback)> added = [];
        private readonly List<Action<float>> perFrame = [];

        public float Duration { get; } = duration;
        public float Elapsed { get; private set; }

        public void AddPointEvent(float point, System.Action callback) => added.Add((point, callback));

        public void AddUpdateEvent(Action<float> callback)
        {
            perFrame.Remove(callback);
            perFrame.Add(callback);
        }

        public bool CheckEvents(float deltaTime, int now)
        {
            waiting.AddRange(added);
            added.Clear();
            foreach (Action<float> callback in perFrame.ToArray())
            {
                callback(deltaTime);
                if (now != rules.generation)
                    return true;
            }
            for (int i = waiting.Count - 1; i >= 0; i--)
            {
                if (i >= waiting.Count || Elapsed < waiting[i].Point)
                    continue;
                var (_, callback) = waiting[i];
                waiting.RemoveAt(i);
                try
                {
                    callback();
                }
                catch (Exception)
                {
                    // Logged by the scene; the next event runs.
                }
                if (now != rules.generation)
                    return true;
            }
            if (Elapsed > Duration)
                return true;
            Elapsed += deltaTime;
            return false;
        }
    }
}

/// <summary>
/// The shared-buff beams written out once more from their rules alone: one group per buff id, its carriers as nodes
/// in the order they came, and a relinking that keeps a link while both ends are on one battle line and otherwise
/// takes the first node without a front that is on the line and closes no loop.
/// </summary>
internal sealed class SharedBuffRules
{
    private readonly Dictionary<string, Group> groups = [];

    /// <summary>The battle line of each carrier, by its actor id; a test moves units between lines through it.</summary>
    public readonly Dictionary<int, int> Lines = [];

    /// <summary>Effect ids that spawn nothing.</summary>
    public readonly HashSet<string> Unspawnable = [];

    public void Add(string buffId, string effectID, int unit)
    {
        if (!groups.TryGetValue(buffId, out Group? group))
            groups[buffId] = group = new Group(effectID);
        if (Unspawnable.Contains(group.EffectID))
            return;
        group.Nodes.Add(new Node(unit));
    }

    public void Delete(string buffId, int unit)
    {
        if (!groups.TryGetValue(buffId, out Group? group))
            return;
        Node? node = group.Nodes.Find(n => n.Unit == unit);
        if (node is not null)
        {
            group.Nodes.Remove(node);
            if (node.Front is not null)
                Link(node.Front, node.Next);
            else if (node.Next is not null)
                node.Next.Front = null;
        }
        if (group.Nodes.Count == 0)
            groups.Remove(buffId);
    }

    public void Update()
    {
        foreach (Group group in groups.Values)
        {
            foreach (Node n in group.Nodes)
            {
                if (n.Next is not null && SameLine(n, n.Next))
                    continue;
                Node? c = group.Nodes.Find(c =>
                    c.Front is null && c != n.Next && c != n && c.Next != n && SameLine(n, c) && !IsPredecessor(n, c)
                );
                Link(n, c);
            }
        }
    }

    /// <summary>Relinks until a relinking changes nothing, as frame after frame of the scene does.</summary>
    public void Settle()
    {
        string[] before = [];
        for (int pass = 0; pass < 50; pass++)
        {
            Update();
            string[] after = Beams();
            if (after.SequenceEqual(before))
                return;
            before = after;
        }
    }

    public void Clear() => groups.Clear();

    /// <summary>Every shown beam as "buff: from → to", in group and node order.</summary>
    public string[] Beams() =>
        [
            .. groups
                .OrderBy(g => g.Key, StringComparer.Ordinal)
                .SelectMany(g =>
                    g.Value.Nodes.Where(n => n.Next is not null).Select(n => $"{g.Key}: {n.Unit} → {n.Next!.Unit}")
                ),
        ];

    /// <summary>The carriers of each group, in the order they were added.</summary>
    public string[] Carriers() =>
        [
            .. groups
                .OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => $"{g.Key}: {string.Join(" ", g.Value.Nodes.Select(n => n.Unit))}"),
        ];

    private bool SameLine(Node a, Node b) => Lines.GetValueOrDefault(a.Unit, -1) == Lines.GetValueOrDefault(b.Unit, -1);

    private static bool IsPredecessor(Node n, Node c)
    {
        for (Node? p = n.Front; p is not null; p = p.Front)
        {
            if (p == c)
                return true;
            if (p == n)
                break;
        }
        return false;
    }

    private static void Link(Node n, Node? c)
    {
        if (n.Next is not null)
            n.Next.Front = null;
        n.Next = c;
        if (c is not null)
            c.Front = n;
    }

    private sealed class Group(string effectID)
    {
        public string EffectID { get; } = effectID;
        public List<Node> Nodes { get; } = [];
    }

    private sealed class Node(int unit)
    {
        public int Unit { get; } = unit;
        public Node? Front;
        public Node? Next;
    }
}

/// <summary>
/// What a battle snapshot rebuilds, written out from the rebuild's rules alone: what the battle script is told and in
/// which order, and which actors stand where afterwards, given the kinds of the building rows.
/// </summary>
internal static class RebuildRules
{
    public const int MagicData = 600099;
    private const int GodOfWar = 3;
    private const int Tower = 6;
    private const int Diamond = 7;
    private const int King = 8;
    private const int MagicKind = 3;

    public sealed record Actor(int ID, int DataID, int Side, float X, float Z);

    /// <summary>
    /// What the script hears and who stands where after the snapshot, with the building rows' kinds by data id (an id
    /// without a row makes no unit) and the god areas' models by diamond id.
    /// </summary>
    public static (List<string> Heard, SortedDictionary<int, Actor> Actors) Rebuild(
        MsgDef.SyncBattleState snapshot,
        IReadOnlyDictionary<int, int> kinds,
        IReadOnlyDictionary<int, int> godModels,
        Func<int, int, Vector3?> godPlace
    )
    {
        var heard = new List<string> { "ReconnectClear" };
        var actors = new SortedDictionary<int, Actor>();

        void Create(int id, int dataID, int side, float x, float z, List<object> values, int type)
        {
            bool made = kinds.ContainsKey(dataID);
            if (made)
                actors[id] = new Actor(id, dataID, side, x, z);
            heard.Add(Said([.. values, .. made ? ["unit"] : Array.Empty<object>(), type]));
        }

        foreach (MsgDef.RunningMagic magic in snapshot.run_magic)
        {
            Vector3 p = Place(magic.pos);
            int player = magic.playerID & 0xFF;
            Create(
                magic.actorID,
                MagicData,
                (player & 1) + 1,
                p.X,
                p.Z,
                [magic.actorID, MagicData, player, p, player],
                401
            );
        }
        foreach (MsgDef.ActorState record in snapshot.actor_state)
        {
            if (record.actor_type == Diamond)
                continue;
            Vector3 p = Place(record.pos);
            int dataID = record.dataID;
            switch (record.actor_type)
            {
                case GodOfWar:
                    MsgDef.DiamondState? area = snapshot.diamond_state.FirstOrDefault(d =>
                        d.actor_id == record.actorID
                    );
                    if (area is null)
                        continue;
                    List<object> values =
                    [
                        area.actor_id,
                        area.group,
                        area.map_type,
                        area.level,
                        area.diamond_id,
                        area.maxhp_ratio,
                        area.atk_ratio,
                        record.curhp,
                    ];
                    int side = area.group & 0xFF;
                    Vector3? place = godModels.ContainsKey(area.diamond_id)
                        ? godPlace(side, area.map_type & 0xFF)
                        : null;
                    if (place is { } at)
                        actors[record.actorID] = new Actor(
                            record.actorID,
                            godModels[area.diamond_id],
                            side,
                            at.X,
                            at.Z
                        );
                    else
                        actors.Remove(record.actorID);
                    heard.Add(Said([.. values, .. place is null ? Array.Empty<object>() : ["unit"], 411]));
                    continue;
                case Tower:
                    Create(
                        record.actorID,
                        dataID,
                        record.player_id / 10 & 0xFF,
                        p.X,
                        p.Z,
                        [record.actorID, dataID, record.player_id / 10, p, record.player_id % 10],
                        443
                    );
                    break;
                case King:
                    Create(
                        record.actorID,
                        dataID,
                        record.player_id & 0xFF,
                        p.X,
                        p.Z,
                        [record.actorID, dataID, record.player_id, p],
                        462
                    );
                    break;
                default:
                    int player = record.player_id & 0xFF;
                    Create(
                        record.actorID,
                        dataID,
                        (player & 1) + 1,
                        p.X,
                        p.Z,
                        [record.actorID, dataID, player, p, record.pay_player & 0xFF],
                        401
                    );
                    break;
            }
            if (!kinds.TryGetValue(dataID, out int kind) || kind == MagicKind)
                continue;
            float rate = record.curhp * 100f / record.maxhp;
            foreach (
                var (attribute, value) in new[]
                {
                    (1, (float)record.curhp),
                    (2, record.maxhp),
                    (31, rate),
                    (33, record.atkspeedrate),
                }
            )
                heard.Add(Said([record.actorID, attribute, value, 405]));
        }
        heard.Add(
            "RcSoliderCards "
                + string.Concat(snapshot.hand_card.Select(c => c.ToString(CultureInfo.InvariantCulture) + "|"))
        );
        heard.Add("RcAllData " + snapshot.frame_count.ToString(CultureInfo.InvariantCulture));
        return (heard, actors);
    }

    public static Vector3 Place(MsgDef.Vector? v) =>
        v is null ? Vector3.Zero : new Vector3(v.x / 100, v.y / 100, v.z / 100);

    /// <summary>Values as the test battle script writes them down: Lua's own text of a number, "%g" for a vector.</summary>
    public static string Said(IEnumerable<object> values) =>
        string.Join(
            " ",
            values.Select(value =>
                value switch
                {
                    Vector3 v => $"({G(v.X)} {G(v.Y)} {G(v.Z)})",
                    float f => LuaNumber(f),
                    IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                    _ => value.ToString(),
                }
            )
        );

    private static string G(float value) => ((double)value).ToString("G6", CultureInfo.InvariantCulture);

    private static string LuaNumber(float value)
    {
        double d = value;
        if (double.IsPositiveInfinity(d))
            return "inf";
        if (double.IsNegativeInfinity(d))
            return "-inf";
        if (double.IsNaN(d))
            return "nan";
        string text = d.ToString("G14", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text.Replace("E+", "e+").Replace("E-", "e-") : text + ".0";
    }
}
