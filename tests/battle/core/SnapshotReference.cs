/*
 * Builds the state a seat should receive on coming back or watching, for tests that compare it
 * byte for byte with what the battle itself writes. Take fills the shared part for one seat and
 * watcher kind, OwnPart adds that seat's hand, magic, gold and refresh frame to the same object,
 * and Sciences gives the separate science list. Because the comparison is of serialized bytes, the
 * order in which records are added to a list counts as much as their values. Three private fields
 * of the battle's classes are read by reflection, and the modes add their own records through
 * GetExtraState.
 */
using System.Reflection;
using System.Text;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The reconnect snapshot written out once more from its rules alone, as the author of a server would: what it holds,
/// field by field and in its order, read off the battle's plain state. The modes' own records of players and battles
/// are asked of the modes, as the snapshot asks them; everything else is built here.
/// </summary>
internal static class SnapshotReference
{
    /// <summary>
    /// Looked up by name: if the field is renamed this is null without any compile error, and Take
    /// then fails at its first GetValue.
    /// </summary>
    private static readonly FieldInfo ActorsByID = typeof(BaseLine).GetField(
        "_allActors",
        BindingFlags.Instance | BindingFlags.NonPublic
    )!;

    /// <summary>
    /// OwnPart unboxes this value straight to int, so the field has to stay an int; another number
    /// type would fail the cast at run time.
    /// </summary>
    private static readonly FieldInfo RefreshFrame = typeof(Player).GetField(
        "_refreshFrame",
        BindingFlags.Instance | BindingFlags.NonPublic
    )!;

    /// <summary>
    /// The theme sciences are kept apart from UsedScienceList, so Sciences needs this field to list
    /// both.
    /// </summary>
    private static readonly FieldInfo ThemeSciences = typeof(Player).GetField(
        "_usedScienceThemeList",
        BindingFlags.Instance | BindingFlags.NonPublic
    )!;

    /// <summary>A battle position in whole units, in hundredths: truncated toward zero first, then scaled.</summary>
    public static Vector Whole(Vector3 v) =>
        new()
        {
            x = (int)v.X * 100,
            y = (int)v.Y * 100,
            z = (int)v.Z * 100,
        };

    /// <summary>A time in tenths of whole seconds: 2.7 s is 20.</summary>
    public static int Tenths(float seconds) => (int)seconds * 10;

    /// <summary>
    /// With isWatcher 0 the seat gets only its own card and gold events. Any other value gives it
    /// those of all players on the normal lanes, and 1 alone adds the other players' magic lists.
    /// What a seat sees of the other side's power and magic depends on its group, not on isWatcher.
    /// </summary>
    public static SyncBattleState Take(BaseBattle battle, Player self, int isWatcher)
    {
        var state = new SyncBattleState { frame_count = battle.FrameCount };

        foreach (int id in battle.GetAllPlayerID())
        {
            Player player = battle.GetPlayer(id)!;
            var entry = new PlayerState { playerID = id, power = player.BattlePower };
            // Talents travel as science records. Their remaining uses are written as they are,
            // even below zero, unlike in Sciences.
            foreach (Talent talent in player.ActiveTalentList)
                entry.science_list.Add(
                    new ScienceState
                    {
                        science_id = talent.TalentID,
                        buy_round = talent.ActiveRound,
                        times = talent.GetLeftTimes(),
                    }
                );
            // The list holds a reference to the entry, so the power set further down still reaches
            // the snapshot.
            state.player_state.Add(entry);

            // The seat's own side is shown in full: true power and every magic. The seat itself
            // gets no show_magic record here, as its magic comes through OwnPart.
            if (player.MyGroup == self.MyGroup)
            {
                player.GetExtraState(state);
                entry.power = player.BattlePower;
                if (player != self)
                    state.show_magic.Add(ShowMagic(player, usedOnly: false));
            }
            else
            {
                // The other side's current power stays hidden: the seat sees RoundPower once that
                // player has built a hero, and 0 before. Of its magic only what has been used is
                // shown.
                entry.power = player.HasBuildHero ? player.RoundPower : 0;
                state.show_magic.Add(ShowMagic(player, usedOnly: true));
            }
        }

        // Actors follow the order of each line's dictionary. Sorting them would give the same
        // records but other bytes.
        foreach (BaseLine line in battle.GetAllLines())
        foreach (Actor actor in ((Dictionary<int, Actor>)ActorsByID.GetValue(line)!).Values)
        {
            // Diamonds are not sent as actors; they appear only as diamond_state records at the
            // end.
            if (actor.Dead || actor.ActorType == ActorType.Diamond)
                continue;
            state.actor_state.Add(Actor(actor));
        }

        // An owner or payer that does not exist is written as 0. The two may differ, so both are
        // kept.
        foreach (NormalLine lane in battle.GetAllNormalLines())
        foreach (var (_, slots) in lane.BuildList)
        foreach (var (place, building) in slots)
            state.build_list.Add(
                new BuildState
                {
                    actorID = building.ActorID,
                    ownplayerID = building.Player?.ID ?? 0,
                    dataID = building.DataID,
                    placeID = place,
                    is_created = building.IsCreated ? 1 : 0,
                    buildplayerID = building.PayPlayer?.ID ?? 0,
                }
            );

        foreach (GodArea area in battle.GetAllGodAreas())
        {
            // One GodActor answers for its area's group, so both ratios and the current health are
            // asked for by side, while the greatest health is a plain attribute.
            GodActor god = area.GodActor;
            state.diamond_state.Add(
                new DiamondState
                {
                    actor_id = god.ActorID,
                    diamond_id = area.DiamondData.DiamondID,
                    // The grade state's own level, the god level of the set-up: the grade is told by the row.
                    level = area.DiamondData.Level,
                    group = (int)area.Group,
                    map_type = (int)area.LineMapType,
                    upgrade_frame = area.DiamondData.UpgradeFrame,
                    maxhp_ratio = god.GetHpRatio(area.Group),
                    atk_ratio = god.GetAtkRatio(area.Group),
                    cur_hp = god.GetCurHp(area.Group),
                    max_hp = god.Attri!.Get(AttriType.maxHp),
                }
            );
        }

        // Running magic is read from the update list, not from the lines, and keeps that list's
        // order. An actor of type Magic has to be a MagicActor, or the cast below throws.
        foreach (Actor actor in battle.UpdateActorList)
        {
            if (actor.ActorType != ActorType.Magic)
                continue;
            state.run_magic.Add(
                new RunningMagic
                {
                    actorID = actor.ActorID,
                    effectID = ((MagicActor)actor).EffectID,
                    pos = Whole(actor.Transform.Position),
                    dataID = actor.DataID,
                    playerID = actor.Player?.ID ?? 0,
                }
            );
        }

        // A player's events are written once for each normal lane whose AllPlayers holds it, in
        // lane order.
        foreach (NormalLine lane in battle.GetAllNormalLines())
        foreach (Player player in lane.AllPlayers.Values)
        {
            if (isWatcher == 0 && player.ID != self.ID)
                continue;
            state.fight_event.AddRange(CardGoldAndPower(battle, player));
        }

        // A watcher of kind 2 gets the events above but not these lists. The seat's own list is
        // left out because OwnPart supplies it.
        if (isWatcher == 1)
            foreach (NormalLine lane in battle.GetAllNormalLines())
            foreach (Player player in lane.AllPlayers.Values)
            {
                if (player.ID == self.ID)
                    continue;
                var other = new OtherMagicState { actor_id = player.ID };
                other.magic_list.AddRange(MagicList(player));
                state.other_magic_list.Add(other);
            }

        // The mode writes its records before the diamonds are added. The diamonds have to stay
        // last in diamond_state, since the comparing test finds them by counting from the end.
        battle.GetExtraState(state, self);

        // The diamond modes add their diamonds after the core's records, left and right of each lane. What the records
        // carry beyond their side and lane is the mode's to choose: see DiamondRecords.
        foreach (var (lane, side) in DiamondRecords(battle))
            state.diamond_state.Add(new DiamondState { group = (int)side, map_type = (int)lane });
        return state;
    }

    /// <summary>The diamonds of a diamond mode, in the order of its records; none in any other mode.</summary>
    public static IEnumerable<(MapType Lane, GroupDef Side)> DiamondRecords(BaseBattle battle)
    {
        MapType[] lanes = battle switch
        {
            ThreeDiamondBattle => [MapType.UpMap, MapType.CenterMap, MapType.DownMap],
            DiamondBattle => [MapType.CenterMap],
            _ => [],
        };
        // Left comes before right within each lane, so three lanes give six records and a single
        // lane gives two.
        foreach (MapType lane in lanes)
        {
            yield return (lane, GroupDef.Left);
            yield return (lane, GroupDef.Right);
        }
    }

    /// <summary>The requesting player's own part, which the assembler asks for beside the snapshot.</summary>
    public static void OwnPart(SyncBattleState state, Player player)
    {
        // Adds to the lists and clears nothing, so it is meant to run once on a state fresh from
        // Take.
        state.hand_card.AddRange(player.BuildCard.Values);
        state.magic_list.AddRange(MagicList(player));
        state.gold = player.MyGold;
        state.refresh_rd = (int)RefreshFrame.GetValue(player)!;
    }

    /// <summary>The other form of a player's list: bought sciences, then theme sciences, uses only when counted.</summary>
    public static PlayerState Sciences(Player player)
    {
        var state = new PlayerState();
        var themes = (Dictionary<int, Science>)ThemeSciences.GetValue(player)!;
        // The two lists are joined, not merged: an ID found in both yields two records, the bought
        // one first.
        foreach (var (id, science) in player.UsedScienceList.Concat(themes))
        {
            var entry = new ScienceState { science_id = id, buy_round = science.BuyRound };
            // A negative count means the uses are not limited by number, and times then keeps its
            // default.
            if (science.GetLeftTimes() >= 0)
                entry.times = science.GetLeftTimes();
            state.science_list.Add(entry);
        }
        return state;
    }

    /// <summary>
    /// The actor must have its attributes; one without them fails here instead of being written
    /// half empty.
    /// </summary>
    public static MsgDef.ActorState Actor(Actor actor)
    {
        AttriComponent attributes = actor.Attri!;
        // An actor without a player is told by its side, and a tower by lane and side together: a
        // lane of value 2 and a group of value 1 would give 2 + 10 × 1 = 12. Speeds lose their
        // fraction before they are scaled, since the cast binds first: 1.75 becomes 100, not 175.
        var state = new MsgDef.ActorState
        {
            actorID = actor.ActorID,
            player_id =
                actor.Player?.ID
                ?? (actor is TowerActor tower ? (int)tower.LineMapType + 10 * (int)tower.MyGroup : (int)actor.MyGroup),
            curhp = (int)attributes.Get(AttriType.curHp),
            maxhp = (int)attributes.Get(AttriType.maxHp),
            level = (int)attributes.Get(AttriType.cardLevel),
            speed = (int)attributes.Get(AttriType.moveSpeed) * 100,
            state = (int)actor.CurrentState,
            pos = Whole(actor.Transform.Position),
            dataID = actor.DataID,
            atkspeedrate = (int)attributes.Get(AttriType.atkSpeedRate) * 100,
            heading = Whole(actor.Transform.Heading),
            actor_type = (int)actor.ActorType,
            pay_player = actor.PayPlayerID,
        };
        // Only a moving actor carries a waypoint and a moving status; for the rest both keep their
        // defaults. The enum is written with its namespace because MsgDef has an ActorState too.
        if (actor.CurrentState == BattleManager.ActorState.Move)
        {
            state.movestate = (int)actor.Movement!.CurrentMovingStatus;
            state.waypoint = Whole(actor.Movement.CurrentWaypoint);
        }
        // Only the first entity's time is sent, however many the collection holds, and 0 when it
        // holds none. An actor without a buff component gives no records.
        foreach (BuffCollection buff in actor.Buffs?.BuffList ?? [])
            state.buff.Add(
                new Buff
                {
                    buffID = buff.ID,
                    time = buff.BuffEntityList.Count > 0 ? Tenths(buff.BuffEntityList[0].TotalTime) : 0,
                }
            );
        return state;
    }

    /// <summary>
    /// The list is returned even when it ends up empty, so an opponent who has used nothing still
    /// has a record.
    /// </summary>
    private static ShowMagicList ShowMagic(Player player, bool usedOnly)
    {
        var list = new ShowMagicList { playerID = player.ID };
        foreach (var (magic, index) in player.MagicIDToIndex)
        {
            // A magic missing from UsedMagic counts as used 0 times and is skipped.
            if (usedOnly && player.UsedMagic.GetValueOrDefault(magic) < 1)
                continue;
            list.magic_list.Add(new MsgDef.ShowMagic { magic_id = magic, index = index });
        }
        return list;
    }

    /// <summary>
    /// Yields nothing for a player without a magic actor or skills. Skills with an ID of 0 or below
    /// are passed over, a magic without an index gets 0, and a cooldown under one second is written
    /// as 0 because Tenths drops the fraction first.
    /// </summary>
    private static IEnumerable<MagicState> MagicList(Player player)
    {
        foreach (var (id, skill) in player.MagicActor?.Skills?.UnitAllSkills ?? [])
        {
            if (id <= 0)
                continue;
            yield return new MagicState
            {
                magic_id = id,
                cd = Tenths(skill.CurCDTime),
                index = player.MagicIDToIndex.GetValueOrDefault(id),
            };
        }
    }

    /// <summary>The five events that give the player back its power, its card changes, its hand and its gold.</summary>
    private static IEnumerable<SyncEvent> CardGoldAndPower(BaseBattle battle, Player player)
    {
        int[] alone = [player.ID];
        // The power event names its player in the payload and has no receivers, while the four
        // after it are addressed to that player alone.
        yield return Event(BattleEventType.SyncMyBattlePower, [], w => w.Byte(player.ID).Int(player.BattlePower));
        // A player who may not change cards is told 0 changes, whatever GetChangeNum would say.
        int changes = player.ValidChangeCard() ? player.GetChangeNum() : 0;
        yield return Event(BattleEventType.ChangeCardNum, alone, w => w.Byte(changes).Byte(player.ArmyNum));
        yield return Event(BattleEventType.RefreshCard, alone, w => w.Text(player.GetBuildCardString()));
        yield return Event(BattleEventType.NextCard, alone, w => w.Text(player.GetNextCardString()));
        yield return Event(
            BattleEventType.GoldChange,
            alone,
            w => w.Int(player.MyGold).Byte((int)eGoldChange.InitGold)
        );
        _ = battle;
    }

    /// <summary>
    /// The writer has to add the arguments in the order and types of the event's row in the message
    /// table, because the payload carries no type marks by which a reader could tell them apart.
    /// </summary>
    private static SyncEvent Event(BattleEventType type, int[] receivers, Action<Payload> write)
    {
        var payload = new Payload();
        write(payload);
        var e = new SyncEvent { event_type = (int)type, data = payload.Bytes() };
        e.player_id_list.AddRange(receivers);
        return e;
    }

    /// <summary>A payload as the message table's types lay it out: little-endian, texts counted in UTF-8 bytes.</summary>
    private sealed class Payload
    {
        private readonly MemoryStream _bytes = new();

        /// <summary>
        /// Only the low eight bits are kept, so a value comes back whole only from 0 to 255.
        /// </summary>
        public Payload Byte(int value)
        {
            _bytes.WriteByte((byte)value);
            return this;
        }

        public Payload Int(int value)
        {
            // BitConverter uses the machine's own byte order, which is little-endian on the usual
            // x86 and ARM machines.
            _bytes.Write(BitConverter.GetBytes(value));
            return this;
        }

        public Payload Text(string value)
        {
            // The length counts bytes, not characters: "é" is written as a length of 2 and two
            // bytes, six in all. An empty text is just the four bytes of its length.
            byte[] text = Encoding.UTF8.GetBytes(value);
            Int(text.Length);
            _bytes.Write(text);
            return this;
        }

        public byte[] Bytes() => _bytes.ToArray();
    }
}
