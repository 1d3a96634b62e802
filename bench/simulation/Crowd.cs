namespace Lanes.Bench;

/// <summary>Keeps every lane of a battle at a number of units, half for each side, by replacing those who fall.</summary>
public sealed class Crowd
{
    /// <summary>A lane has 580 cells, and the units need room to walk.</summary>
    public const int MostUnits = 400;

    /// <summary>Melee, shots, splashes, shields, healing and an aura.</summary>
    private static readonly int[] Mix =
    [
        Roster.Footman,
        Roster.Archer,
        Roster.Shieldbearer,
        Roster.Duelist,
        Roster.Pyromancer,
        Roster.Footman,
        Roster.Archer,
        Roster.Drummer,
        Roster.Ogre,
        Roster.Cleric,
    ];

    private readonly BaseBattle _battle;
    private readonly Player[] _players;
    private readonly int[] _spawned;
    private readonly int _unitsPerSide;

    /// <summary>Opens the three-lane battle with the shipped deck on every seat, and holds its lanes at the units.</summary>
    public static Crowd InThreeLanes(BattleRun run, int unitsPerLane)
    {
        run.Holder.InitBattle(
            Mode.ThreeLanesID,
            Roster.Teams(() => Roster.Deck()),
            fightID: 0,
            fight_type: 1,
            isAIBattle: false
        );
        return new Crowd(run.Battle, unitsPerLane);
    }

    public Crowd(BaseBattle battle, int unitsPerLane)
    {
        _battle = battle;
        _players = [.. battle.SeatedPlayers];
        _spawned = new int[_players.Length];
        _unitsPerSide = unitsPerLane / 2;

        // Whoever breaks out must not end the battle.
        foreach (GodArea area in battle.GetAllGodAreas())
            area.GodActor.Buffs?.AddBuff(area.GodActor, null, (int)eCommonBuffID.InvincibleBuff, 1, 1, -1);
    }

    /// <summary>What the units on the field are doing now, read from their states without touching them.</summary>
    public Census Count()
    {
        var census = default(Census);
        foreach (Player player in _players)
        {
            foreach (Actor actor in player.Line.GetActors(player.MyGroup))
            {
                if (actor.ActorType != ActorType.Creature)
                    continue;
                census.Units++;
                switch (actor.CurrentState)
                {
                    case ActorState.Attack
                    or ActorState.AttackSwing
                    or ActorState.AttackSpSwing
                    or ActorState.Skill
                    or ActorState.SkillSwing
                    or ActorState.LoopSkill:
                        census.Attacking++;
                        break;
                    case ActorState.Move:
                        census.Moving++;
                        break;
                    case ActorState.None or ActorState.Idle or ActorState.Waiting:
                        census.Waiting++;
                        break;
                }
            }
        }
        return census;
    }

    /// <summary>Call before each step. Newcomers appear on their side's building places in turn.</summary>
    public void TopUp()
    {
        if (_battle.IsPrepareTime())
            return;

        for (int seat = 0; seat < _players.Length; seat++)
        {
            Player player = _players[seat];
            for (int present = player.Line.GetActors(player.MyGroup).Count; present < _unitsPerSide; present++)
            {
                int number = _spawned[seat]++;
                Vector2 place = player.Line.GetPointByPlaceID(player.MyGroup, number % NormalLine.PlaceCount + 1);
                player.Line.CreateActor(
                    ActorType.Creature,
                    new Vector3(place.X, 0f, place.Y),
                    player,
                    Mix[number % Mix.Length],
                    player.ID
                );
            }
        }
    }
}

/// <summary>Units on the field, and how many of them swing or cast, walk, or stand. The dying are in none of the three.</summary>
public struct Census
{
    public int Units;
    public int Attacking;
    public int Moving;
    public int Waiting;
}
