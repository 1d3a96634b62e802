namespace Lanes.Battle.Tests;

/// <summary>Battles in which every unit gets skills and buffs of every kind, with made-up parameters.</summary>
public sealed class RandomRulesTests
{
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 24)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ARandomBattleKeepsItsBooksAndReplaysExactly(int seed) => Assert.Equal(Play(seed), Play(seed));

    private static string Play(int seed)
    {
        using var game = new TestBattle(
            new TestSheets()
                .Set("building_cfg", Roster.Ogre, new { DeadDelayTime = 500 })
                .Set("building_cfg", Roster.Duelist, new { SrvFsmFlag = 1 }),
            seed
        ).Ready();
        var rules = new RandomRules(seed);

        for (int frame = 0; frame < 500 && !game.Battle.BattleEnd; frame++)
        {
            // Some made-up rows summon until the lane is full.
            if (frame % 10 == 0 && game.Battle.UpdateActorList.Count < 150)
            {
                rules.Equip(game.Spawn(game.Left, rules.Pick(Roster.Army), -10, frame % 7 - 3));
                rules.Equip(game.Spawn(game.Right, rules.Pick(Roster.Army), 10, frame % 9 - 4));
            }

            var actors = game.Battle.UpdateActorList.Where(actor => actor.Buffs is not null).ToArray();
            rules.Pick(actors).Buffs!.AddBuff(rules.Pick(actors), null, rules.AnyBuff(), 25, 1, -1);
            game.Step();

            // Made-up rows tie in priority, lend the wrong class of skill and so on: logged, but never fatal.
            game.Log.TakeErrors();
            foreach (var actor in actors.Where(actor => !actor.Dead))
                AssertInOrder(actor);
        }

        return game.Hash();
    }

    private static void AssertInOrder(Actor actor)
    {
        // Only a unit that a wait or a change of state took out of its dying walks on without hit points.
        if (actor is { ActorType: ActorType.Creature, IsDyingOrDead: false })
            Assert.True(
                actor.Stats.CurHp > 0 || ((DeadState)actor.FSM!.StateDict[typeof(DeadState)]).EnterCount > 0,
                $"Actor {actor.ActorID} lives on without hit points."
            );

        var holder = actor.Buffs!;
        Assert.DoesNotContain(holder.BuffList, buff => buff.IsDead);
        foreach (var (id, count) in holder.BuffCount)
            Assert.Equal(holder.BuffList.Count(buff => buff.ID == id), count);
        foreach (var store in holder.BuffEntitys.Values)
            Assert.DoesNotContain(store.EntityList, entity => entity.GetBuffCollection().IsDead);

        var held = actor
            .Filed(eBuffType.StateBuff)
            .OfType<StateBuff>()
            .Where(buff => !buff.Dead)
            .Select(buff => buff.StateType)
            .ToList();
        foreach (var state in Enum.GetValues<eSpecialAttri>())
            Assert.False(
                actor.Stats.HasSpecialAttri(state) && !held.Contains(state),
                $"Actor {actor.ActorID} is left in the state {state}."
            );
    }
}
