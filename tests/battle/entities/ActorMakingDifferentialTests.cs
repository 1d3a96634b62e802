/*
 * Plays the same random script against a running battle and against a rule model, then compares
 * the two text traces line by line. For each seed, Play sets up the config rows and the game,
 * wraps the game in OurWorld and RuleWorld, and lets Script draw deeds as closures over IWorld
 * that both worlds run. Deeds name actors by their index in order of making, so the two actor
 * lists have to grow in step. OurWorld builds real actors and writes down what the battle did,
 * while RuleWorld asks ActorMakingReference what should have happened. RuleWorld takes its
 * starting actors, next id and clock from the game, so it has to be built before the first deed.
 */
using MsgDef;
using Made = Lanes.Battle.Tests.ActorMakingReference.Made;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random rows of every actor kind, made by their callers in a running battle and by
/// <see cref="ActorMakingReference"/>, with creatures and magic carriers that die at random frames by their life
/// time, deaths and removals between steps, in the timers and inside the updates of others. Each actor's id, kind,
/// slots, sides, owner, skills, swing times and attributes when made, the update list, the lines' registries and
/// every build-done and death must agree after every step.
/// </summary>
public sealed class ActorMakingDifferentialTests
{
    /// <summary>
    /// Building, projectile and diamond rows share the ids 9,300,000 to 9,300,399, and the skill
    /// rows follow directly at 9,300,400 to 9,300,405.
    /// </summary>
    private const int FirstRow = 9_300_000;
    private const int Rows = 400;
    private const int FirstSkill = FirstRow + Rows;
    private const int Skills = 6;
    /// <summary>
    /// This id is 9,300,450, beyond the six skill rows that Play sets, so a building row can name a
    /// skill for which the test adds no data.
    /// </summary>
    private const int MissingSkill = FirstSkill + 50;
    /// <summary>
    /// The one building row both worlds overwrite before making a tower, because InitOneTower is
    /// given a level and a map but no row id.
    /// </summary>
    private const int TowerRow = 600002;

    [Fact]
    public void ActorsAreMadeAndTakenOutAsTheirRulesSay()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var (ours, rule) = Play(seed);
            // The default of -1 keeps "no difference" apart from a difference at index 0.
            int first = Enumerable
                .Range(0, Math.Min(ours.Count, rule.Count))
                .FirstOrDefault(i => ours[i] != rule[i], -1);
            // When the shared part agrees but the lengths differ, the first surplus line counts as
            // the difference: with 120 and 118 lines, that is index 118.
            if (first < 0 && ours.Count != rule.Count)
                first = Math.Min(ours.Count, rule.Count);
            Assert.True(
                first < 0,
                $"seed {seed}: first difference at line {first}\n ours {At(ours, first)}\n rule {At(rule, first)}"
            );
        }
    }

    private static string At(List<string> trace, int at) =>
        string.Join("\n      ", trace.Skip(Math.Max(0, at - 2)).Take(3));

    /// <summary>
    /// The order of the dice calls is part of what a seed means: adding or moving one changes all
    /// the values drawn after it.
    /// </summary>
    private static (List<string> Ours, List<string> Rule) Play(int seed)
    {
        var dice = new Random(seed);
        // One seed in four gives the constant no values at all; the others give it one value from
        // 1.0 to 8.9.
        float[] moveSpeed = dice.Next(4) == 0 ? [] : [dice.Next(1, 9) + dice.Next(0, 10) * 0.1f];
        float dodge = dice.Next(0, 30);
        float crit = dice.Next(0, 30);
        var sheets = new TestSheets()
            .Const("ActorMoveSpeed", moveSpeed)
            .Const("InitialDodge", dodge)
            .Const("InitialCrit", crit);
        // The building rows start empty. Script fills each one when it draws a deed that uses it,
        // so ids can be registered before their contents are known.
        for (int id = FirstRow; id < FirstRow + Rows; id++)
        {
            sheets.Set(Config.PATH.BUILDING_CONFIG, id, new { });
            sheets.Set(Config.PATH.PROJECTILE_CONFIG, id, new { Speed = 10, HasNormalAtk = true });
            sheets.Set(Config.PATH.DIAMOND_CONFIG, id, new { BuildingId = id });
        }
        for (int id = FirstSkill; id < FirstSkill + Skills; id++)
            sheets.Set(
                Config.PATH.SKILL_CONFIG,
                id,
                new
                {
                    Type = 1,
                    TriggerType = 9,
                    MaxCastCount = -1,
                    CD = 1,
                }
            );

        using var game = new TestBattle(sheets, seed).Ready();
        game.Events.Clear();
        var ours = new OurWorld(game);
        // The model gets the same three constants that went into the sheets, so it need not read
        // them back through the battle.
        var rule = new RuleWorld(game, moveSpeed, dodge, crit);
        // The run lasts 40 to 109 frames. The deck is the building ids from both players' level
        // lists, from which rows pick their FrontBuilding.
        var script = new Script(
            seed,
            dice.Next(40, 110),
            [.. game.Left.BuildLevelList.Keys, .. game.Right.BuildLevelList.Keys]
        );
        script.Play(ours, rule);
        return (ours.Trace, rule.Trace);
    }

    /// <summary>The random rows and choices of one seed; every act is given to both worlds alike.</summary>
    private sealed class Script(int seed, int frames, int[] deck)
    {
        /// <summary>
        /// A stream separate from the one in Play, so the setup draws there don't shift the deeds
        /// drawn here.
        /// </summary>
        private readonly Random _dice = new(seed * 7919);
        /// <summary>
        /// Counts up and never goes back, so a row belongs to one deed only and filling it can't
        /// alter an actor made earlier.
        /// </summary>
        private int _nextRow = FirstRow;

        public void Play(OurWorld ours, RuleWorld rule)
        {
            IWorld[] worlds = [ours, rule];
            for (int frame = 0; frame < frames; frame++)
            {
                int acts = _dice.Next(0, 4);
                // A deed uses at most one new row, even when it wraps another, so this bound keeps
                // the counter inside the registered ids. Once it is reached no more deeds are
                // drawn, but the frames still run.
                for (int act = 0; act < acts && _nextRow < FirstRow + Rows - 4; act++)
                {
                    // All random choices are made here, once, before either world acts. Rolling
                    // inside the closure would give the two worlds different values.
                    var deed = Deed(ours.Count, nested: false);
                    foreach (var world in worlds)
                        deed(world);
                }
                // Our world finishes its whole frame, timers and nested deeds included, before the
                // model starts the same frame.
                foreach (var world in worlds)
                    world.Step();
            }
        }

        /// <summary>
        /// One roll picks the deed by bands: 0 to 29 makes a creature, 60 to 69 kills, 78 to 88
        /// puts a deed on a timer and 89 to 99 puts one inside an actor's update. The count is
        /// taken when the deed is drawn, so a delayed deed can aim only at actors that existed
        /// then.
        /// </summary>
        private Action<IWorld> Deed(int count, bool nested)
        {
            int roll = _dice.Next(100);
            if (roll < 30)
                return Creature();
            if (roll < 36)
                return Magic();
            if (roll < 40)
                return God();
            if (roll < 44)
                return Tower();
            if (roll < 50)
                return Structure();
            if (roll < 54)
                return Bullet(count);
            if (roll < 60)
                return Bare();
            // With no actors yet, target and source are both 0. The worlds check the index against
            // their lists, so such a deed does nothing in either of them.
            int target = count == 0 ? 0 : _dice.Next(count);
            // At least half of the kills name the victim as its own killer.
            int source = _dice.Next(2) == 0 ? target : _dice.Next(Math.Max(1, count));
            if (roll < 70)
                return world => world.Kill(target, source);
            if (roll < 75)
                return world => world.Remove(target);
            if (roll < 78)
                return world => world.MarkDead(target);
            // A nested deed falls back to a creature here, which limits the wrapping to one level
            // and ends the recursion.
            if (nested || count == 0)
                return Creature();
            var inner = Deed(count, nested: true);
            if (roll < 89)
            {
                // From 0.1 to 0.7 in whole tenths. The model also steps by 0.1, so timers fall due
                // right at frame boundaries, where an early or late firing shows.
                float interval = _dice.Next(1, 8) * 0.1f;
                return world => world.Later(interval, inner);
            }
            return world => world.DuringUpdate(target, inner);
        }

        private Action<IWorld> Creature()
        {
            var row = Row(unit: true);
            var side = Side();
            // Levels run from -1 to 4 while a row has only one to three HP entries, so levels
            // below and above the table are tried too.
            int level = _dice.Next(-1, 5);
            // The value -2 stands for the side's own player and is resolved by each world; 99 is
            // passed on as it is.
            int payer = _dice.Next(3) == 0 ? 99 : -2;
            // From 0.1 to 3.9, and in one case of three another 0.05, so that some lives end
            // between two steps rather than on one.
            float life = _dice.Next(1, 40) * 0.1f + (_dice.Next(3) == 0 ? 0.05f : 0f);
            var (column, line) = (_dice.Next(2, 20), _dice.Next(0, 5));
            return world => world.Creature(row, side, level, payer, column, line, life);
        }

        private Action<IWorld> Magic()
        {
            var row = Row(unit: false);
            var side = Side();
            float life = _dice.Next(1, 30) * 0.1f;
            var point = new Vector3(_dice.Next(0, 300) * 0.1f, 0f, _dice.Next(0, 60) * 0.1f);
            return world => world.Magic(row, side, point, life);
        }

        private Action<IWorld> God()
        {
            var row = Row(unit: false);
            var side = Side();
            int level = _dice.Next(0, 5);
            // A quarter of the gods get 999,999 and a quarter get -1, which OurWorld turns into a
            // player that is not an AI. The rest get the key of an existing power row.
            int power = _dice.Next(4) switch
            {
                0 => 999_999,
                1 => -1,
                _ => AIPowerConfig
                    .Instance.GetAllData()
                    .Keys.ElementAt(_dice.Next(AIPowerConfig.Instance.GetAllData().Count)),
            };
            return world => world.God(row, side, level, power);
        }

        private Action<IWorld> Tower()
        {
            var values = Row(unit: false);
            var side = Side();
            int level = _dice.Next(0, 5);
            return world => world.Tower(values, side, level);
        }

        private Action<IWorld> Structure()
        {
            var row = Row(unit: true);
            var (owner, payer) = (Side(), Side());
            int place = _dice.Next(1, 23);
            return world => world.Structure(row, owner, payer, place);
        }

        private Action<IWorld> Bullet(int count)
        {
            // Takes its id from the same counter as the building rows, so that id's building row
            // stays unused.
            var row = ProjectileConfig.Instance.Require(_nextRow++);
            row.BulletType = _dice.Next(-1, 7);
            // Without any actors the launcher is -1, which makes both worlds skip the bullet.
            int launcher = count == 0 ? -1 : _dice.Next(count);
            return world => world.Bullet(row, launcher);
        }

        private Action<IWorld> Bare()
        {
            var row = Row(unit: _dice.Next(2) == 0);
            ActorType[] kinds =
            [
                ActorType.Creature,
                ActorType.Structure,
                ActorType.GodOfWar,
                ActorType.Magic,
                ActorType.Tower,
                ActorType.Diamond,
                ActorType.King,
            ];
            var kind = kinds[_dice.Next(kinds.Length)];
            int level = _dice.Next(-1, 5);
            var side = Side();
            var point = new Vector3(_dice.Next(0, 300) * 0.1f, 0f, _dice.Next(0, 60) * 0.1f);
            return world => world.Bare(kind, row, level, side, point);
        }

        private GroupDef Side() => _dice.Next(2) == 0 ? GroupDef.Left : GroupDef.Right;

        /// <summary>
        /// Fills the registered config row in place, because the battle finds it by ID and not
        /// through this reference. With unit false, Type is fixed at 0 and PoBuild at 1.
        /// </summary>
        private DataBuilding Row(bool unit)
        {
            var row = BuildingConfig.Instance.Require(_nextRow++);
            int levels = _dice.Next(1, 4);
            row.HP = [.. Enumerable.Range(0, levels).Select(_ => _dice.Next(1, 6000))];
            // Has as many entries as HP or one more, so the two tables can end at different
            // levels.
            row.Dmg = [.. Enumerable.Range(0, levels + _dice.Next(2)).Select(_ => _dice.Next(0, 500))];
            row.AtkCool = _dice.Next(1, 3000) * 0.001f;
            row.AtkRange = _dice.Next(0, 900);
            row.WeaponType = _dice.Next(1, 3);
            row.DmgType = _dice.Next(1, 8);
            row.DefNum = _dice.Next(0, 60);
            row.DefType = _dice.Next(1, 5);
            // The repeated 1 and 4 make those types twice as likely as the others.
            int[] types = [0, 1, 1, 3, 4, 4, 5];
            row.Type = unit ? types[_dice.Next(types.Length)] : 0;
            int[] positions = [1, 2, 3, 4, 9];
            row.PoBuild = unit ? positions[_dice.Next(positions.Length)] : 1;
            row.CollisionRadius = _dice.Next(3) == 0 ? 0 : _dice.Next(30, 90);
            row.PlayDeadAction = _dice.Next(0, 3);
            row.CastPt = _dice.Next(0, 300) * 0.1f;
            row.CastBsw = _dice.Next(0, 300) * 0.1f;
            // Mixes zero, a negative id and the id without data in with the six real skills. Up to
            // four are drawn with repeats, so a row can list the same skill twice.
            int[] skills = [0, -3, MissingSkill, .. Enumerable.Range(FirstSkill, Skills)];
            row.SkillID = [.. Enumerable.Range(0, _dice.Next(0, 5)).Select(_ => skills[_dice.Next(skills.Length)])];
            row.BornTime = int.MaxValue;
            row.FrontBuilding = _dice.Next(3) == 0 && deck.Length > 0 ? deck[_dice.Next(deck.Length)] : 0;
            return row;
        }
    }

    /// <summary>
    /// The acts a script can ask for. Actor arguments are indices in order of making, not actor
    /// ids, and they stay valid after a death because neither world shortens its list for one.
    /// </summary>
    private interface IWorld
    {
        void Creature(DataBuilding row, GroupDef side, int level, int payer, int column, int line, float life);
        void Magic(DataBuilding row, GroupDef side, Vector3 point, float life);
        void God(DataBuilding row, GroupDef side, int level, int aiPower);
        void Tower(DataBuilding values, GroupDef side, int level);
        void Structure(DataBuilding row, GroupDef owner, GroupDef payer, int place);
        void Bullet(DataProjectile row, int launcher);
        void Bare(ActorType kind, DataBuilding row, int level, GroupDef side, Vector3 point);
        void Kill(int actor, int source);
        void Remove(int actor);
        void MarkDead(int actor);
        void Later(float interval, Action<IWorld> deed);
        void DuringUpdate(int actor, Action<IWorld> deed);
        void Step();
    }

    /// <summary>
    /// Overwrites only these twelve fields. ID, Type, PoBuild, PlayDeadAction, BornTime and
    /// FrontBuilding stay as the target row has them, so random values for those never reach a
    /// tower.
    /// </summary>
    private static void CopyInto(DataBuilding from, DataBuilding to)
    {
        (to.HP, to.Dmg, to.AtkCool, to.AtkRange, to.WeaponType, to.DmgType) = (
            from.HP,
            from.Dmg,
            from.AtkCool,
            from.AtkRange,
            from.WeaponType,
            from.DmgType
        );
        (to.DefNum, to.DefType, to.CollisionRadius, to.CastPt, to.CastBsw, to.SkillID) = (
            from.DefNum,
            from.DefType,
            from.CollisionRadius,
            from.CastPt,
            from.CastBsw,
            from.SkillID
        );
    }

    /// <summary>
    /// Carries out each deed on the real battle. Acts that make an actor end in Made, which gives
    /// it an index and writes its description to the trace.
    /// </summary>
    private sealed class OurWorld(TestBattle game) : IWorld
    {
        private readonly List<Actor> _actors = [];

        public List<string> Trace { get; } = [];
        public int Count => _actors.Count;

        private BaseBattle Battle => game.Battle;
        private NormalLine Lane => game.Lane;

        private Player PlayerOf(GroupDef side) => side == GroupDef.Left ? game.Left : game.Right;

        public void Creature(DataBuilding row, GroupDef side, int level, int payer, int column, int line, float life)
        {
            var player = PlayerOf(side);
            // The offset puts the point off the grid position on purpose: the model expects the
            // creature at the position of the cell that contains it.
            var point = Lane.LineMap.GetGridPosition(column, line) + new Vector3(0.3f, 0f, -0.2f);
            var actor = Lane.CreateActor(
                ActorType.Creature,
                point,
                player,
                row.ID,
                payer == -2 ? player.ID : payer,
                level
            );
            // Leaves before Made, so a creature that found no room takes no index.
            if (actor == null)
            {
                Trace.Add("no room");
                return;
            }
            // Set before Made, so the description already shows the short life and not the one the
            // battle gave.
            actor.Attri!.Set(AttriType.unitLiveTime, life);
            Made(actor);
        }

        public void Magic(DataBuilding row, GroupDef side, Vector3 point, float life)
        {
            var actor = Lane.CreateMagicActor(point, PlayerOf(side), row.ID);
            actor.Attri!.Set(AttriType.unitLiveTime, life);
            Made(actor);
        }

        public void God(DataBuilding row, GroupDef side, int level, int aiPower)
        {
            var area = Battle.GetGodArea(side, Lane.MapType)!;
            var player = PlayerOf(side);
            (bool wasAI, int power) = (player.IsAIPayer, player.AIPower);
            (player.IsAIPayer, player.AIPower) = (aiPower != -1, aiPower);
            area.InitGod(row.ID, level, announce: false);
            (player.IsAIPayer, player.AIPower) = (wasAI, power);
            Made(area.GodActor);
        }

        public void Tower(DataBuilding values, GroupDef side, int level)
        {
            // The shared row has to hold the new values before InitOneTower runs, and the next
            // tower overwrites them.
            CopyInto(values, BuildingConfig.Instance.Require(TowerRow));
            var area = Battle.GetGodArea(side, Lane.MapType)!;
            area.InitOneTower(level, Lane.MapType, area.GetGodPos());
            Made(area.GetTowerActor(Lane.MapType)!);
        }

        public void Structure(DataBuilding row, GroupDef owner, GroupDef payer, int place)
        {
            var point = Lane.GetPointByPlaceID(owner, place);
            Made(Lane.AddStructure(new Vector3(point.X, 0f, point.Y), PlayerOf(owner), PlayerOf(payer), row.ID));
        }

        public void Bullet(DataProjectile row, int launcher)
        {
            // Only a living creature may shoot. The model makes the same test, so a refused bullet
            // leaves both lists at the same length.
            if (launcher < 0 || _actors[launcher].Dead || _actors[launcher].ActorType != ActorType.Creature)
                return;
            var from = _actors[launcher];
            var bullet = Lane.AddBullet(from.Position, from, row.Id).Owner;
            Made(bullet);
            // Made has just appended the bullet, so the last index is the bullet's. It is
            // described and then taken out within the same act.
            Remove(_actors.Count - 1);
        }

        /// <summary>
        /// Calls the factory directly, without a line or area adding the actor to the battle. It
        /// still uses up an actor id, so the ids after it move on by one.
        /// </summary>
        public void Bare(ActorType kind, DataBuilding row, int level, GroupDef side, Vector3 point) =>
            Made(ActorFactory.BuildActor(kind, point, row.ID, Battle.nextActorID(), Lane, level, side));

        /// <summary>
        /// The source only has to exist; it may be dead already or be the victim itself.
        /// </summary>
        public void Kill(int actor, int source)
        {
            if (Alive(actor) && source < _actors.Count)
                _actors[actor].OnActorDeadEvent(_actors[source]);
        }

        /// <summary>
        /// Takes the actor out without raising its death event here, which is how it differs from
        /// Kill.
        /// </summary>
        public void Remove(int actor)
        {
            if (!Alive(actor))
                return;
            _actors[actor].Dead = true;
            _actors[actor].Destroy();
        }

        /// <summary>
        /// Sets only the flag and leaves the clean-up to the battle, so the next steps show when
        /// the actor leaves the lists.
        /// </summary>
        public void MarkDead(int actor)
        {
            if (Alive(actor))
                _actors[actor].Dead = true;
        }

        public void Later(float interval, Action<IWorld> deed) =>
            Battle.TimerSystem.AddTimer(interval, 1, () => deed(this));

        /// <summary>
        /// The event comes with each update, so the flag limits the deed to one run. If the actor
        /// isn't updated again, the deed never runs.
        /// </summary>
        public void DuringUpdate(int actor, Action<IWorld> deed)
        {
            if (!Alive(actor))
                return;
            bool done = false;
            _actors[actor].ActorUpdateEvent += _ =>
            {
                if (!done)
                    deed(this);
                done = true;
            };
        }

        /// <summary>
        /// Lines written by events during the frame come first, then the errors, then the state;
        /// the model has to produce the same order.
        /// </summary>
        public void Step()
        {
            game.Step();
            Errors();
            Trace.Add(State());
        }

        // Gods are not taken out: the fall of a god ends the battle.
        private bool Alive(int actor) =>
            actor < _actors.Count
            && !_actors[actor].Dead
            && IsLive(_actors[actor])
            && _actors[actor].ActorType != ActorType.GodOfWar;

        // Only actors that were initialised take part in a life.
        private bool IsLive(Actor actor) => Battle.UpdateActorList.Contains(actor);

        /// <summary>
        /// The handlers are attached once the actor exists, so only events after its making are
        /// traced. Errors are taken first, which places those raised while making it just ahead of
        /// its description.
        /// </summary>
        private void Made(Actor actor)
        {
            int index = _actors.Count;
            _actors.Add(actor);
            int id = actor.ActorID;
            actor.ActorBuildDoneEvent += () => Trace.Add($"bd {id}");
            actor.ActorDeadEvent += source => Trace.Add($"dead {id} by {source.ActorID}");
            Errors();
            Trace.Add(Describe(index, actor));
        }

        /// <summary>
        /// Only Made and Step call this, so an error from a kill or a removal waits for whichever
        /// of them comes next.
        /// </summary>
        private void Errors()
        {
            foreach (string error in game.Log.TakeErrors())
                Trace.Add("err " + error.Trim());
        }

        private string Describe(int index, Actor actor)
        {
            // The position is left null for live gods, towers and projectiles, and for live
            // creatures with a radius above zero. Other actors, bare ones included, give their
            // real position.
            var made = new Made
            {
                Index = index,
                Id = actor.ActorID,
                Kind = actor.ActorType,
                Class = actor.GetType().Name,
                DataId = actor.DataID,
                My = actor.MyGroup,
                Enemy = actor.EnemyGroup,
                PlayerId = actor.Player?.ID,
                PayPlayerId = actor.PayPlayerID,
                PayPlayer = (actor as BuildActor)?.PayPlayer?.ID,
                PlayDeadAction = actor.PlayDeadAction,
                Radius = actor.Transform.Radius,
                Position =
                    IsLive(actor)
                    && (
                        actor.ActorType is ActorType.GodOfWar or ActorType.Tower or ActorType.Projectile
                        || actor.ActorType == ActorType.Creature && actor.Transform.Radius > 0
                    )
                        ? null
                        : actor.Position,
            };
            for (int slot = 0; slot < ActorMakingReference.Slots; slot++)
                made.Slots[slot] = actor.GetComponent<ActorComponent>((ComponentType)slot)?.GetType().Name;
            if (actor.Skills is { } skills)
            {
                made.Skills = [.. skills.UnitAllSkills.Keys];
                (made.FrontSwing, made.TotalSwing) = (skills.FrontSwing, skills.TotalSwing);
            }
            string line = ActorMakingReference.Describe(made);
            if (actor.Attri is { } attributes)
            {
                // Takes both the raw and the current value of each attribute, so a wrong base and
                // a wrong modifier show up separately.
                var raw = Enumerable
                    .Range(0, ActorMakingReference.Attributes)
                    .Select(i => attributes.GetRawData((AttriType)i));
                var now = Enumerable
                    .Range(0, ActorMakingReference.Attributes)
                    .Select(i => attributes.Get((AttriType)i));
                // Made carries no attribute values here, so the real ones replace the reference's
                // "no attributes" text. That wording and the "raw [...] now [...]" layout must
                // match ActorMakingReference.Describe, or all actors with attributes will differ.
                line = line.Replace(
                    "no attributes",
                    $"raw [{ActorMakingReference.Floats([.. raw])}] now [{ActorMakingReference.Floats([.. now])}]",
                    StringComparison.Ordinal
                );
            }
            return line;
        }

        /// <summary>
        /// Lists the update order, then for each line its synced actors and both sides, then one
        /// entry per made actor. Ids are not sorted, so a wrong order counts as a difference too.
        /// </summary>
        private string State()
        {
            var parts = new List<string> { $"upd [{string.Join(',', Battle.UpdateActorList.Select(a => a.ActorID))}]" };
            foreach (var line in Battle.GetAllLines())
            {
                var state = new SyncBattleState();
                line.GetActorState(state);
                parts.Add(
                    $"line {line.LineID}/{(int)line.LineType} [{string.Join(',', state.actor_state.Select(a => a.actorID))}]"
                        + $" l [{string.Join(',', line.GetActors(GroupDef.Left).Select(a => a.ActorID))}]"
                        + $" r [{string.Join(',', line.GetActors(GroupDef.Right).Select(a => a.ActorID))}]"
                );
            }
            for (int index = 0; index < _actors.Count; index++)
            {
                var actor = _actors[index];
                // The remaining life is shown only while the actor is alive, initialised and has
                // both attributes and an Alive component; otherwise the entry has no number.
                string life =
                    actor is { Dead: false, Attri: { } a, Alive: not null } && IsLive(actor)
                        ? ActorMakingReference.F(a.Get(AttriType.unitLiveTime))
                        : "";
                // "died" needs the Dead state as well as the flag, while "out" means the flag
                // alone, so the trace tells a death from a plain removal.
                string state =
                    actor.Dead && actor.CurrentState == BattleManager.ActorState.Dead ? "died"
                    : actor.Dead ? "out"
                    : "";
                parts.Add($"#{index} {state}{life}");
            }
            return string.Join(" | ", parts);
        }
    }

    /// <summary>
    /// Answers each deed from the rules. It uses the game for the starting actors, config lookups
    /// and map geometry, not for what happens to the actors it makes.
    /// </summary>
    private sealed class RuleWorld : IWorld
    {
        private readonly ActorMakingReference _rule;
        private readonly TestBattle _game;
        /// <summary>
        /// Keeps the order in which the battle listed its lines at the start, because State must
        /// print them in that order and the Lines dictionary is looked up by id.
        /// </summary>
        private readonly List<(int Id, int Line, int Type)> _lineOrder = [];

        public RuleWorld(TestBattle game, float[] moveSpeed, float dodge, float crit)
        {
            _game = game;
            var battle = game.Battle;
            Player PlayerOf(GroupDef side) => side == GroupDef.Left ? game.Left : game.Right;
            // These are functions, so the model asks at the time of each making. The AI power
            // comes from _aiPower, which God fills only for the length of its call, and a side
            // without an entry counts as -1.
            var inputs = new ActorMakingReference.Inputs(
                moveSpeed,
                dodge,
                crit,
                side => (PlayerOf(side).ID, new Dictionary<int, int>(PlayerOf(side).BuildLevelList)),
                skill => SkillConfig.Instance.GetData(skill) != null,
                side => _aiPower.GetValueOrDefault(side, -1),
                power => AIPowerConfig.Instance.GetData(power) is { } row ? (row.GodHp, row.GodAttack) : null
            );
            // The actors made before the reading began, as the battle lists them now.
            var known = new Dictionary<int, Made>();
            // Returns the same Made for an id each time, so the update list and the line
            // registries share one object and a death seen in one is seen in the other.
            Made Known(Actor actor) =>
                known.TryGetValue(actor.ActorID, out var made)
                    ? made
                    : known[actor.ActorID] = new Made
                    {
                        Id = actor.ActorID,
                        Opaque = true,
                        HasAttributes = actor.Attri != null,
                        My = actor.MyGroup,
                        Now = actor.Attri is { } a
                            ? [.. Enumerable.Range(0, 41).Select(i => a.Get((AttriType)i))]
                            : null,
                    };
            // Continues from the highest listed id: if that is 12, the first actor made gets 13.
            // The battle must already list at least one actor, or Max throws.
            int next = 1 + battle.UpdateActorList.Max(a => a.ActorID);
            _rule = new ActorMakingReference(inputs, next, battle.TimerSystem.TimeSinceStart);
            foreach (var actor in battle.UpdateActorList)
                _rule.UpdateList.Add(Known(actor));
            foreach (var line in battle.GetAllLines())
            {
                var registry = new ActorMakingReference.Line();
                var state = new SyncBattleState();
                line.GetActorState(state);
                // Adds the actors in the order the line reports them. One that is missing from the
                // update list makes First throw.
                foreach (int id in state.actor_state.Select(a => a.actorID))
                {
                    var actor = battle.UpdateActorList.First(a => a.ActorID == id);
                    var made = Known(actor);
                    registry.Add(made);
                }
                // Checks that the rebuilt registry has the same sides in the same order as the
                // battle, so a bad starting point fails here and not as a puzzling difference many
                // frames later.
                Assert.Equal(line.GetActors(GroupDef.Left).Select(a => a.ActorID), registry.Left.Select(a => a.Id));
                Assert.Equal(line.GetActors(GroupDef.Right).Select(a => a.ActorID), registry.Right.Select(a => a.Id));
                _rule.Lines[line.LineID] = registry;
                _lineOrder.Add((line.LineID, line.LineID, (int)line.LineType));
            }
            // Line ids, cell positions and place points are asked of the battle itself, so map
            // geometry is an input to the model and not something this test checks.
            _areaLine = side => battle.GetGodArea(side, game.Lane.MapType)!.LineID;
            _cellCentre = point => game.Lane.LineMap.GetGridPosition(game.Lane.LineMap.GetGridByPosition(point));
            _placePoint = (side, place) => game.Lane.GetPointByPlaceID(side, place);
        }

        private readonly Dictionary<GroupDef, int> _aiPower = [];
        private readonly Func<GroupDef, int> _areaLine;
        private readonly Func<Vector3, Vector3> _cellCentre;
        private readonly Func<GroupDef, int, Vector2> _placePoint;
        private readonly List<string> _trace = [];
        /// <summary>
        /// How many of the reference's trace lines have been copied over; Flush goes on from there,
        /// so none is copied twice.
        /// </summary>
        private int _taken;

        public List<string> Trace
        {
            get
            {
                Flush();
                return _trace;
            }
        }

        private List<Made> Actors => _rule.Actors;

        public void Creature(DataBuilding row, GroupDef side, int level, int payer, int column, int line, float life)
        {
            var player = side == GroupDef.Left ? _game.Left : _game.Right;
            var point = _game.Lane.LineMap.GetGridPosition(column, line) + new Vector3(0.3f, 0f, -0.2f);
            var made = _rule.Creature(row, side, level, payer == -2 ? player.ID : payer, _cellCentre(point));
            // Entry 16 is compared with AttriType.unitLiveTime from the other world, so the two
            // must go on meaning the same attribute.
            made.Now![16] = life;
            Made(made);
        }

        public void Magic(DataBuilding row, GroupDef side, Vector3 point, float life)
        {
            var made = _rule.Magic(row, side, point);
            made.Now![16] = life;
            Made(made);
        }

        public void God(DataBuilding row, GroupDef side, int level, int aiPower)
        {
            // Stands in for the player's AI fields, which the other world has already put back by
            // the time this runs. The entry is removed afterwards so that it can't affect a later
            // making.
            _aiPower[side] = aiPower;
            var made = _rule.God(row, side, level, _areaLine(side));
            _aiPower.Remove(side);
            Made(made);
        }

        public void Tower(DataBuilding values, GroupDef side, int level)
        {
            var row = BuildingConfig.Instance.Require(TowerRow);
            // Copies again although our world has done so: for towers made inside a step, that
            // world has already run the whole frame and may have left a later tower's values in
            // the row.
            CopyInto(values, row);
            Made(_rule.Tower(row, side, level, _areaLine(side)));
        }

        public void Structure(DataBuilding row, GroupDef owner, GroupDef payer, int place)
        {
            var point = _placePoint(owner, place);
            Made(_rule.Structure(row, owner, payer, new Vector3(point.X, 0f, point.Y)));
        }

        public void Bullet(DataProjectile row, int launcher)
        {
            if (launcher < 0 || Actors[launcher].Dead || Actors[launcher].Kind != ActorType.Creature)
                return;
            var from = Actors[launcher];
            Made(_rule.Bullet(row.Id, row.BulletType, from));
            Remove(Actors.Count - 1);
        }

        public void Bare(ActorType kind, DataBuilding row, int level, GroupDef side, Vector3 point)
        {
            var made = _rule.Build(kind, row, row.ID, level, side);
            // Build is given no point, so the position is set here. The Bare mark then keeps later
            // deeds away from the actor, as the update list check does in the other world.
            made.Position = point;
            made.Bare = true;
            Made(made);
        }

        public void Kill(int actor, int source)
        {
            if (Alive(actor) && source < Actors.Count)
                _rule.Die(Actors[actor], Actors[source]);
        }

        public void Remove(int actor)
        {
            if (Alive(actor))
                _rule.Remove(Actors[actor]);
        }

        public void MarkDead(int actor)
        {
            if (Alive(actor))
                _rule.MarkDead(Actors[actor]);
        }

        public void Later(float interval, Action<IWorld> deed) => _rule.Later(interval, () => deed(this));

        public void DuringUpdate(int actor, Action<IWorld> deed)
        {
            if (Alive(actor))
                _rule.DuringUpdate(Actors[actor], () => deed(this));
        }

        public void Step()
        {
            // This has to equal the time that one game step covers, or lives and timers would run
            // out on different frames.
            _rule.Step(0.1f);
            Flush();
            _trace.Add(State());
        }

        /// <summary>
        /// Must give the same answer as the check in OurWorld for each deed, or one world would act
        /// while the other does nothing. Here the Bare mark takes the place of looking in the
        /// update list.
        /// </summary>
        private bool Alive(int actor) =>
            actor < Actors.Count
            && !Actors[actor].Dead
            && !Actors[actor].Bare
            && Actors[actor].Kind != ActorType.GodOfWar;

        private void Made(Made made)
        {
            // Copies the lines logged while the actor was being made, so they come ahead of its
            // description as in the other world.
            Flush();
            _trace.Add(ActorMakingReference.Describe(made));
        }

        // The reference's own lines (errors, build-dones, deaths) in the order it made them.
        private void Flush()
        {
            for (; _taken < _rule.Trace.Count; _taken++)
                _trace.Add(_rule.Trace[_taken]);
        }

        private string State()
        {
            var parts = new List<string> { $"upd [{string.Join(',', _rule.UpdateList.Select(a => a.Id))}]" };
            foreach (var (id, _, type) in _lineOrder)
            {
                var line = _rule.Lines[id];
                // A line's registry can hold actors that its synced state leaves out, so dead
                // ones, ones without attributes and diamonds are filtered here. The left and right
                // lists below are printed unfiltered.
                var listed = line.All.Where(a => !a.Dead && a.HasAttributes && a.Kind != ActorType.Diamond);
                parts.Add(
                    $"line {id}/{type} [{string.Join(',', listed.Select(a => a.Id))}]"
                        + $" l [{string.Join(',', line.Left.Select(a => a.Id))}]"
                        + $" r [{string.Join(',', line.Right.Select(a => a.Id))}]"
                );
            }
            for (int index = 0; index < Actors.Count; index++)
            {
                var actor = Actors[index];
                string life =
                    !actor.Dead && actor.HasAlive && actor.Now != null && !actor.Bare
                        ? ActorMakingReference.F(actor.Now[16])
                        : "";
                // DiedByEvent plays the part of the Dead state in the other world, so a killed
                // actor reads "died" and one that was only removed or marked reads "out".
                string state =
                    actor.Dead && actor.DiedByEvent ? "died"
                    : actor.Dead ? "out"
                    : "";
                parts.Add($"#{index} {state}{life}");
            }
            return string.Join(" | ", parts);
        }
    }
}
