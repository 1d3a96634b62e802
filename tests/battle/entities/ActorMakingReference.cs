/*
 * Rebuilds the making and removal of actors as plain data, which Trace and Describe turn into
 * text. A maker such as Creature or God calls Build for the id, slots and attributes, then Init
 * for the update list, skills and timer, and joins a Line last, because a Line files an actor by a
 * side that must be set by then. Step runs a frame in a fixed order: the clock, the due timers,
 * the updates, then the sweep of the lines. Nothing here creates a Line, so Lines must hold the
 * wanted key before a creature, god or tower is made.
 */
using System.Globalization;

namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of how actors are made and taken out, written from the rules alone: each kind's component
/// slots, the attribute set-up from a building row, the row skills and swing times, what each caller sets, the id
/// counter, the update list and the lines' registries, the build-done timer, the life-time countdown, deaths,
/// removals without a death and the sweep at the end of a frame. It knows nothing of the battle but the rows and the
/// players' sides and card levels it is given.
/// </summary>
internal sealed class ActorMakingReference
{
    public const int Slots = 11;
    public const int Attributes = 41;
    private const int UnitLiveTime = 16;
    private const int MagicActorRow = 600098;
    private const int HomeBaseRow = 600097;

    // The component of each slot, by kind; null for an empty slot.
    private static readonly Dictionary<ActorType, string?[]> SlotsOfKind = new()
    {
        [ActorType.Creature] = Kind(
            "AttackComponent",
            "AttriComponent",
            "MovementComponent",
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            "FSMComponent",
            "SyncEventComponent",
            null,
            "AliveComponent"
        ),
        [ActorType.Structure] = Kind(null, null, null, null, null, null, null, null, null, null),
        [ActorType.GodOfWar] = Kind(
            "GodAttackComponent",
            "GodAttriComponent",
            "MovementComponent",
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            "FSMComponent",
            "SyncEventComponent",
            null,
            null
        ),
        [ActorType.Magic] = Kind(
            null,
            "AttriComponent",
            null,
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            null,
            "SyncEventComponent",
            null,
            "AliveComponent"
        ),
        [ActorType.Tower] = Kind(
            "GodAttackComponent",
            "AttriComponent",
            "MovementComponent",
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            "FSMComponent",
            "SyncEventComponent",
            null,
            null
        ),
        [ActorType.Diamond] = Kind(
            "GodAttackComponent",
            "DiamondAttriComponent",
            "MovementComponent",
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            "FSMComponent",
            "SyncEventComponent",
            null,
            null
        ),
        [ActorType.King] = Kind(
            "GodAttackComponent",
            "AttriComponent",
            "MovementComponent",
            "SkillComponent",
            "BuffComponent",
            "NeighbourComponent",
            "FSMComponent",
            "SyncEventComponent",
            null,
            null
        ),
    };

    /// <summary>
    /// Projectile has a class here but no entry in SlotsOfKind, because its slots depend on the
    /// bullet type and come from BulletSlots. Build throws for a kind that is missing here.
    /// </summary>
    private static readonly Dictionary<ActorType, string> ClassOfKind = new()
    {
        [ActorType.Creature] = "Actor",
        [ActorType.Structure] = "BuildActor",
        [ActorType.GodOfWar] = "GodActor",
        [ActorType.Projectile] = "BulletActor",
        [ActorType.Magic] = "MagicActor",
        [ActorType.Tower] = "TowerActor",
        [ActorType.Diamond] = "DiamondActor",
        [ActorType.King] = "KingActor",
    };

    private readonly Inputs _inputs;
    /// <summary>
    /// Held in the order of adding, not of due time: when two timers fall due in the same step, the
    /// one added first runs first.
    /// </summary>
    private readonly List<OneShot> _timers = [];
    private int _idCount;

    /// <summary>
    /// The first actor built takes nextId itself: with 5, the first three actors get 5, 6 and 7.
    /// The clock starts at the given time, so timers are due relative to it.
    /// </summary>
    public ActorMakingReference(Inputs inputs, int nextId, float now)
    {
        _inputs = inputs;
        _idCount = nextId;
        Now = now;
    }

    /// <summary>What the battle gives the rules: fight constants, players and rows.</summary>
    public sealed record Inputs(
        float[] MoveSpeed,
        float Dodge,
        float Crit,
        Func<GroupDef, (int Id, Dictionary<int, int> CardLevels)> PlayerOf,
        Func<int, bool> HasSkillRow,
        Func<GroupDef, int> AIPowerOf,
        Func<int, (int Hp, int Attack)?> AIPowerRow
    );

    /// <summary>
    /// The clock, moved on only by Step. It is unrelated to Made.Now, which holds an actor's
    /// current attribute values.
    /// </summary>
    public float Now { get; private set; }
    public List<string> Trace { get; } = [];
    public List<Made> Actors { get; } = [];
    public List<Made> UpdateList { get; } = [];
    public Dictionary<int, Line> Lines { get; } = [];

    // Building a kind: the constructor, the slots, the attribute set-up, the row's dead action, the id.
    public Made Build(ActorType kind, DataBuilding? row, int dataID, int level, GroupDef group, int bulletType = 0)
    {
        // Each build uses up one id, whatever the kind, so the order of builds decides the ids.
        // Index is the place in Actors, from which nothing here removes an entry, so it stays
        // valid after a death.
        var actor = new Made
        {
            Index = Actors.Count,
            Kind = kind,
            Class = ClassOfKind[kind],
            DataId = dataID,
            Id = _idCount++,
        };
        // The spread copies the kind's array. Without the copy, writing slot 0 below would change
        // the shared table.
        actor.Slots = kind == ActorType.Projectile ? BulletSlots(bulletType) : [.. SlotsOfKind[kind]];
        actor.Slots[0] = "TransformComponent";
        // Kind puts its first argument in slot 1, so the tenth one, AliveComponent, lands in slot
        // 10. Creatures and magic carriers have it, and Update counts down the life time of those
        // alone.
        actor.HasAlive = actor.Slots[10] != null;
        actor.HasAttributes = actor.Slots[2] != null;
        if (actor.HasAttributes && row != null)
        {
            // The magic carrier is set up at level 1 for the left side, the tower for the left side, whatever is asked.
            int setupLevel = kind == ActorType.Magic ? 1 : level;
            // SetUpAttributes looks at the side only for a god, to find its AI power, and a god's
            // own side passes through here unchanged.
            GroupDef setupSide = kind is ActorType.Magic or ActorType.Tower ? GroupDef.Left : group;
            SetUpAttributes(actor, row, setupLevel, setupSide);
        }
        if (kind is ActorType.Creature or ActorType.Structure && row != null)
            actor.PlayDeadAction = row.PlayDeadAction;
        Actors.Add(actor);
        return actor;
    }

    // The actor joins the update list, takes its player's sides, initialises its components and starts its build-done timer.
    public void Init(Made actor, DataBuilding? row, int? playerId, GroupDef playerSide)
    {
        UpdateList.Add(actor);
        if (playerId != null)
        {
            // Without a player id this step is skipped and the sides stay as the caller left them,
            // which is why God and Tower set theirs before calling Init.
            actor.My = playerSide;
            actor.Enemy = playerSide == GroupDef.Left ? GroupDef.Right : GroupDef.Left;
        }
        if (actor.Slots[4] != null && row != null)
        {
            // Both row values are multiplied by 0.033, and the total includes the front part: a
            // CastPt of 10 and a CastBsw of 20 give 0.33 and 0.99.
            actor.FrontSwing = row.CastPt * 0.033f;
            actor.TotalSwing = actor.FrontSwing + row.CastBsw * 0.033f;
            bool magicPath = actor.DataId is MagicActorRow or HomeBaseRow;
            foreach (int skill in row.SkillID)
            {
                // Zero, negative and repeated ids are passed over silently. An id without a skill
                // row never enters Skills, so if the row lists it twice, the error is traced
                // twice.
                if (skill <= 0 || actor.Skills.Contains(skill))
                    continue;
                if (!_inputs.HasSkillRow(skill))
                {
                    if (!magicPath)
                        Trace.Add($"err skill config error!skillID={skill}");
                    continue;
                }
                actor.Skills.Add(skill);
            }
        }
        // The timer belongs to the actor, so a death within the first 0.1 cancels the "bd" line,
        // while Remove lets it still appear.
        _timers.Add(new OneShot(Now + 0.1f, actor, () => Trace.Add($"bd {actor.Id}")));
    }

    public Made Creature(DataBuilding row, GroupDef side, int level, int payPlayerId, Vector3 cellCentre)
    {
        var (playerId, cards) = _inputs.PlayerOf(side);
        // Level 0 asks for the player's card level. Any other value goes on as it is, and
        // SetUpAttributes deals with one outside the row's range.
        if (level == 0)
            level = CardLevel(row, cards);
        var actor = Build(ActorType.Creature, row, row.ID, level, side);
        actor.PlayerId = playerId;
        actor.PayPlayerId = payPlayerId;
        actor.Radius = row.CollisionRadius / 100f;
        // A unit with a radius gets no position here, and Describe prints "?" for it; only a unit
        // of radius zero is placed exactly at the cell centre.
        actor.Position = actor.Radius > 0 ? null : cellCentre;
        Init(actor, row, playerId, side);
        // This must follow Init, which sets the side that Add uses to choose between the Left and
        // Right lists.
        Lines[(int)MapType.CenterMap].Add(actor);
        return actor;
    }

    public Made Magic(DataBuilding row, GroupDef side, Vector3 position)
    {
        var (playerId, _) = _inputs.PlayerOf(side);
        // A magic carrier joins no line, so its Line stays null and Destroy only has the update
        // list to clear.
        var actor = Build(ActorType.Magic, row, row.ID, 1, GroupDef.MaxCount);
        actor.PlayerId = playerId;
        actor.Position = position;
        Init(actor, row, playerId, side);
        return actor;
    }

    public Made God(DataBuilding row, GroupDef side, int level, int areaLine)
    {
        var actor = Build(ActorType.GodOfWar, row, row.ID, level, side);
        (actor.My, actor.Enemy) = (side, Other(side));
        actor.Radius = row.CollisionRadius / 100f;
        // The null player keeps Init from overwriting the sides set above, so the last argument
        // goes unread. PlayerId stays null as well.
        Init(actor, row, null, 0);
        Lines[areaLine].Add(actor);
        return actor;
    }

    public Made Tower(DataBuilding row, GroupDef side, int level, int areaLine)
    {
        var actor = Build(ActorType.Tower, row, row.ID, level, GroupDef.MaxCount);
        (actor.My, actor.Enemy) = (side, Other(side));
        actor.Radius = row.CollisionRadius / 100f;
        Init(actor, row, null, 0);
        Lines[areaLine].Add(actor);
        return actor;
    }

    // A structure is initialised before it has an owner, so it takes no sides; then the owner and the payer are set.
    public Made Structure(DataBuilding row, GroupDef owner, GroupDef payer, Vector3 point)
    {
        var actor = Build(ActorType.Structure, row, row.ID, 1, owner);
        actor.Position = point;
        Init(actor, row, null, 0);
        actor.PlayerId = _inputs.PlayerOf(owner).Id;
        actor.PayPlayer = _inputs.PlayerOf(payer).Id;
        return actor;
    }

    // A projectile takes its launcher's player, or its sides when it has none.
    public Made Bullet(int projectileRow, int bulletType, Made launcher)
    {
        var actor = Build(ActorType.Projectile, null, projectileRow, 1, GroupDef.MaxCount, bulletType);
        actor.PlayerId = launcher.PlayerId;
        (actor.My, actor.Enemy) = (launcher.My, launcher.Enemy);
        // When the launcher has a player, Init sets the sides again: My from the launcher, and
        // Enemy as the opposite of My rather than the launcher's Enemy. Without a player, the
        // sides copied above stand.
        Init(actor, null, launcher.PlayerId, launcher.My);
        return actor;
    }

    // The death itself: the dead hook (which ends the actor's own timers), the dead flag and state, then the destroy.
    public void Die(Made actor, Made source)
    {
        Trace.Add($"dead {actor.Id} by {source.Id}");
        // Timers are flagged, not removed, because a death can happen inside a timer's task while
        // Step walks the list by index. Step drops the flagged ones when it reaches them.
        foreach (var timer in _timers.Where(timer => timer.Owner == actor))
            timer.Cancelled = true;
        actor.Dead = true;
        actor.DiedByEvent = true;
        Destroy(actor);
    }

    /// <summary>Taken out of play without a death: its own timers run on.</summary>
    public void Remove(Made actor)
    {
        actor.Dead = true;
        Destroy(actor);
    }

    /// <summary>
    /// Sets the flag and nothing else. The actor keeps its place in the update list, where Update
    /// passes over it, and leaves its side's list at the next sweep.
    /// </summary>
    public void MarkDead(Made actor) => actor.Dead = true;

    /// <summary>
    /// It has no owner, so no death cancels it. A task added while Step is running its timers goes
    /// to the end of the list and is still reached in that step, so an interval of 0 runs at once.
    /// </summary>
    public void Later(float interval, Action task) => _timers.Add(new OneShot(Now + interval, null, task));

    /// <summary>
    /// The task runs once, in the actor's next update. One that is added by a running hook waits
    /// for the following update, because Update copies and clears the list first.
    /// </summary>
    public void DuringUpdate(Made actor, Action task) => actor.OnUpdate.Add(task);

    public void Step(float deltaTime)
    {
        Now += deltaTime;
        for (int index = 0; index < _timers.Count; )
        {
            var timer = _timers[index];
            if (timer.Cancelled)
            {
                _timers.RemoveAt(index);
                continue;
            }
            // The tolerance absorbs float rounding in the summed clock: a timer due at 0.1 fires
            // when the clock reads 0.0995, as -0.0005 is above -0.001.
            if ((double)(Now - timer.Due) > -0.001)
            {
                // Taken out before its task runs. The next timer then sits at this index, so the
                // loop goes on without counting up.
                _timers.RemoveAt(index);
                timer.Task();
                continue;
            }
            index++;
        }
        // The count is read anew for every index: an actor that leaves at or before the index lets the next one
        // move into its place unstepped.
        for (int index = 0; index < UpdateList.Count; index++)
            Update(UpdateList[index], deltaTime);
        foreach (var line in Lines.Values)
            line.Sweep();
    }

    public static string Describe(Made actor) =>
        string.Join(
            ' ',
            $"#{actor.Index} id {actor.Id} {actor.Kind} {actor.Class} data {actor.DataId}",
            $"sides {(int)actor.My}/{(int)actor.Enemy} player {actor.PlayerId?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
            $"pay {actor.PayPlayerId} payer {actor.PayPlayer?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
            $"deadAction {actor.PlayDeadAction} radius {F(actor.Radius)}",
            $"at {(actor.Position is { } p ? F(p.X) + "," + F(p.Y) + "," + F(p.Z) : "?")}",
            $"slots [{string.Join(',', actor.Slots.Select(slot => slot ?? "-"))}]",
            $"skills [{string.Join(',', actor.Skills)}] swing {F(actor.FrontSwing)}/{F(actor.TotalSwing)}",
            actor.Raw == null ? "no attributes" : $"raw [{Floats(actor.Raw)}] now [{Floats(Current(actor))}]"
        );

    /// <summary>The current values as they are read: rates and the move speed are derived.</summary>
    public static float[] Current(Made actor)
    {
        // Works on a copy, so reading never changes the stored values.
        float[] read = [.. actor.Now!];
        float atkSpeedRate = Math.Max(actor.Now![33], -70f);
        read[33] = atkSpeedRate;
        // Uses the rate already limited above: a stored -100 reads as -70 in both places.
        read[5] = Math.Max(atkSpeedRate, -90f);
        float moveRate = actor.Now[34];
        // Derived from the raw speed, not the current one. With a raw speed of 4, a rate of -50
        // reads as 2, a rate of -95 is held at -90 and reads as 0.4, and -500 or less reads as 0.
        read[9] = moveRate <= -500f ? 0f : (Math.Max(moveRate, -90f) * 0.01f + 1f) * actor.Raw![9];
        return read;
    }

    /// <summary>
    /// "R" writes a float so that it parses back to the same value, so even the smallest difference
    /// shows in the text; the invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Floats(float[] values) => string.Join(',', values.Select(F));

    private void Update(Made actor, float deltaTime)
    {
        // An actor marked dead or opaque can still be in the update list; it neither ages nor runs
        // its hooks, which stay queued.
        if (actor.Dead || actor.Opaque)
            return;
        if (actor.HasAlive)
        {
            // Needs attributes, so a creature or magic carrier must have been built with a row.
            // From 300, steps of 0.1 last for about 3000 updates.
            actor.Now![UnitLiveTime] += -deltaTime;
            if (actor.Now[UnitLiveTime] <= 0.001f)
                Die(actor, actor);
        }
        // The update hook is raised even when the actor died in its own update.
        var hooks = actor.OnUpdate.ToList();
        actor.OnUpdate.Clear();
        foreach (var hook in hooks)
            hook();
    }

    private void Destroy(Made actor)
    {
        // During the update loop this shifts the later actors down: if A of A, B, C dies in its
        // own update, B moves to index 0 and the loop goes on with C.
        UpdateList.Remove(actor);
        if (actor.Kind is not (ActorType.Structure or ActorType.Projectile))
            actor.Line?.Remove(actor);
    }

    private void SetUpAttributes(Made actor, DataBuilding row, int level, GroupDef side)
    {
        var raw = new float[Attributes];
        // Only a creature whose row is not of the Magic type gets a base speed; for others it
        // stays 0. The cast drops the fraction, so 3.7 becomes 3, and an empty constant gives 4.
        if (actor.Kind == ActorType.Creature && row.Type != (int)eUnitType.Magic)
            raw[9] = _inputs.MoveSpeed.Length > 0 ? (int)_inputs.MoveSpeed[0] : 4;
        // A level outside 1 to HP.Length is traced and replaced by 1, and the replaced level is
        // the one stored in raw[23]. Dmg is read with the same index, so it must be at least as
        // long as HP.
        if (level < 1 || level > row.HP.Length)
        {
            Trace.Add($"err level error! ActorID={row.ID} level={level}");
            level = 1;
        }
        int hpRatio = 100;
        int atkRatio = 100;
        // A negative power skips the lookup, and a power without a row leaves both ratios at 100,
        // which means the row's plain values. A ratio of 150 turns 1000 hit points into 1500.
        if (actor.Kind == ActorType.GodOfWar && _inputs.AIPowerOf(side) is >= 0 and int power)
        {
            if (_inputs.AIPowerRow(power) is { } ratios)
                (hpRatio, atkRatio) = ratios;
        }
        raw[1] = raw[2] = hpRatio * row.HP[level - 1] / 100f;
        raw[3] = row.Dmg[level - 1];
        raw[23] = level;
        raw[5] = row.AtkCool;
        raw[8] = row.AtkRange * 0.01f;
        raw[7] = row.DmgType;
        raw[6] = row.WeaponType;
        raw[19] = 200;
        raw[17] = _inputs.Dodge;
        raw[18] = _inputs.Crit;
        raw[10] = row.DefNum;
        raw[11] = row.DefType;
        raw[12] = row.Type;
        raw[13] = row.ID;
        raw[31] = 100;
        raw[UnitLiveTime] = 300;
        if (actor.Kind == ActorType.GodOfWar)
            raw[3] = atkRatio * row.Dmg[level - 1] / 100f;
        // Raw keeps the starting values, from which Current derives the move speed, while Now is a
        // separate copy that the life-time countdown changes.
        actor.Raw = raw;
        actor.Now = [.. raw];
    }

    /// <summary>
    /// The row's own card comes first, then the card of its FrontBuilding, then level 1.
    /// </summary>
    private static int CardLevel(DataBuilding row, Dictionary<int, int> cards) =>
        cards.TryGetValue(row.ID, out int own) ? own
        : cards.TryGetValue(row.FrontBuilding, out int front) ? front
        : 1;

    /// <summary>
    /// Slot 0 is left empty because Build fills it. With no skill, attribute or alive slot, a
    /// projectile skips those parts of Build, Init and Update.
    /// </summary>
    private static string?[] BulletSlots(int bulletType)
    {
        var slots = new string?[Slots];
        slots[6] = "NeighbourComponent";
        slots[9] = bulletType switch
        {
            1 => "BounceBulletComponent",
            3 => "RangeBulletComponent",
            4 => "StraightBulletComponent",
            _ => "NormalBulletComponent",
        };
        return slots;
    }

    private static string?[] Kind(params string?[] slotsFromOne) => [null, .. slotsFromOne];

    /// <summary>
    /// Every side except Left, MaxCount included, gives Left.
    /// </summary>
    private static GroupDef Other(GroupDef side) => side == GroupDef.Left ? GroupDef.Right : GroupDef.Left;

    public sealed class Made
    {
        public int Index;
        public int Id;
        public bool Opaque;
        public bool Bare;
        public ActorType Kind;
        public string Class = "";
        public int DataId;
        public string?[] Slots = new string?[ActorMakingReference.Slots];
        public bool HasAlive;
        public bool HasAttributes;
        public float[]? Raw;
        public float[]? Now;
        public List<int> Skills = [];
        public float FrontSwing;
        public float TotalSwing;
        public GroupDef My;
        public GroupDef Enemy;
        public int? PlayerId;
        /// <summary>
        /// Creature sets this one and Structure sets PayPlayer; Describe prints them apart, as
        /// "pay" and "payer".
        /// </summary>
        public int PayPlayerId = -1;
        public int? PayPlayer;
        public int PlayDeadAction = 1;
        public float Radius;
        public Vector3? Position;
        public bool Dead;
        public bool DiedByEvent;
        public Line? Line;
        public readonly List<Action> OnUpdate = [];

        /// <summary>
        /// Reads the current type value, so an actor without attributes is never a spectre. Add and
        /// Remove both ask it, and the answer must be the same each time for the side's list to
        /// stay right.
        /// </summary>
        public bool Spectre => Now is { } values && values[12] == (int)eUnitType.Spectre;
    }

    private sealed class OneShot(float due, Made? owner, Action task)
    {
        public readonly float Due = due;
        public readonly Made? Owner = owner;
        public readonly Action Task = task;
        public bool Cancelled;
    }

    /// <summary>
    /// A line's registry: every actor by id, in the order of a map keyed by id (a new entry takes the place of the
    /// most recently removed one), and each side's list in order of arrival without the spectres.
    /// </summary>
    public sealed class Line
    {
        private readonly List<Made?> _slots = [];
        /// <summary>
        /// Last in, first out: with ids 1, 2, 3 in places 0 to 2, removing 1 and then 2 puts
        /// newcomer 4 in place 1 and 5 in place 0, so All gives 5, 4, 3.
        /// </summary>
        private readonly Stack<int> _freed = new();

        public readonly List<Made> Left = [];
        public readonly List<Made> Right = [];

        public IEnumerable<Made> All => _slots.OfType<Made>();

        public void Add(Made actor)
        {
            actor.Line = this;
            // An id that is already present keeps its place and only the actor there is replaced.
            // An empty place compares as null and never matches.
            int at = _slots.FindIndex(slot => slot?.Id == actor.Id);
            if (at >= 0)
                _slots[at] = actor;
            else if (_freed.Count > 0)
                _slots[_freed.Pop()] = actor;
            else
                _slots.Add(actor);
            if (!actor.Spectre)
                Side(actor.My)?.Add(actor);
        }

        public void Remove(Made actor)
        {
            int at = _slots.FindIndex(slot => slot?.Id == actor.Id);
            if (at >= 0)
            {
                _slots[at] = null;
                _freed.Push(at);
            }
            // Looks in the list of the side the actor has now, so My must not have changed since
            // Add.
            if (!actor.Spectre)
                Side(actor.My)?.Remove(actor);
        }

        // The end of a frame drops the dead from each side's list, from its end, and from the id table.
        public void Sweep()
        {
            // The order decides which place is reused first: Left is freed before Right and each
            // list from its end, so the last place freed is the first one taken. Spectres are in
            // neither list, so one that was only marked dead stays in the id table.
            foreach (var list in new[] { Left, Right })
            {
                for (int index = list.Count - 1; index >= 0; index--)
                {
                    if (!list[index].Dead)
                        continue;
                    int at = _slots.FindIndex(slot => slot?.Id == list[index].Id);
                    if (at >= 0)
                    {
                        _slots[at] = null;
                        _freed.Push(at);
                    }
                    list.RemoveAt(index);
                }
            }
        }

        private List<Made>? Side(GroupDef side) =>
            side switch
            {
                GroupDef.Left => Left,
                GroupDef.Right => Right,
                _ => null,
            };
    }
}
