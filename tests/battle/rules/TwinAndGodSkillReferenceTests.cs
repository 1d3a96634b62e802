/*
 * Compares the order of actors' skill lists with a small model while buffs add and remove skills
 * at random. OrderedIDs starts as a copy of an actor's list; each step applies a buff in the
 * battle, makes the same change to the model and compares the two. Neither side is reset between
 * steps, so the order depends on the whole run of changes. Each random choice comes from the seed,
 * which makes a failing case repeatable.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// The twin building's grant and the removal of a god's skills, written out again from their rules alone and held against
/// the battle's own over seeded sets of built twins, skill lists with ids held, missing, repeated, zero and negative:
/// every skill list in its order, a map's freed place going to the next skill added.
/// </summary>
public sealed class TwinAndGodSkillReferenceTests : StagedBattle
{
    /// <summary>A map keyed by id as every copy of the battle orders it: an entry added takes the last freed place.</summary>
    private sealed class OrderedIDs
    {
        /// <summary>
        /// A removed id leaves null behind, so the ids after it keep their places.
        /// </summary>
        private readonly List<int?> _places = [];
        /// <summary>
        /// The place freed last is reused first. From 10, 20, 30, removing 10 and then 30 and
        /// adding 40 and then 50 gives 50, 20, 40.
        /// </summary>
        private readonly Stack<int> _freed = [];

        /// <summary>
        /// Starts with no freed places, so the copy must be taken before the actor has lost any
        /// skill.
        /// </summary>
        public OrderedIDs(IEnumerable<int> ids)
        {
            foreach (int id in ids)
                _places.Add(id);
        }

        public void Add(int id)
        {
            // Ids that are zero, negative, already held or without a skill row change nothing and
            // use up no freed place.
            if (id <= 0 || _places.Contains(id) || SkillConfig.Instance.GetData(id) is null)
                return;
            if (_freed.TryPop(out int place))
                _places[place] = id;
            else
                _places.Add(id);
        }

        public void Remove(int id)
        {
            int place = _places.IndexOf(id);
            // Removing an id that is not held must not free a place, or two later ids would be
            // given the same one.
            if (place < 0)
                return;
            _places[place] = null;
            _freed.Push(place);
        }

        /// <summary>
        /// OfType drops the nulls, which leaves the held ids in order of place.
        /// </summary>
        public List<int> Order => [.. _places.OfType<int>()];
    }

    private static List<int> SkillsOf(Actor actor) => [.. actor.Skills!.UnitAllSkills.Keys];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TwinsGrantAndTakeSkillsInTheOrderTheRulesKeep(int seed)
    {
        var random = new Random(seed);
        // Five real skills plus zero, a negative and an id with no row, so grants and removals
        // also meet ids that must be ignored.
        int[] pool =
        [
            .. Enumerable.Range(0, 5).Select(_ => Define(new DataSkill { TargetType = eTargetType.Self })),
            0,
            -3,
            777_777,
        ];
        // The configuration is a shared instance, so the row added here has to be removed in the
        // finally block even when an assertion fails.
        var rows = (IDictionary<string, DataFightConst>)FightConstConfig.Instance.Rows;
        int twins = random.Next(0, 4);
        rows["TwinBrotherBuildingId"] = new()
        {
            ID = "TwinBrotherBuildingId",
            Value = [.. Enumerable.Range(1, twins).Select(i => 100000f + i)],
        };
        try
        {
            var model = new OrderedIDs(SkillsOf(Me));
            for (int step = 0; step < 40; step++)
            {
                int[] granted = [.. Enumerable.Range(0, random.Next(0, 4)).Select(_ => pool[random.Next(pool.Length)])];
                int buff = Define(eBuffType.TwinBuildingBuff, new() { AddExternSkillID = granted }, seconds: 0);
                // -1 stands for no entry for the player at all, which must leave the skills alone.
                // 0 is an empty list, and 4 is more than the three twins ever required.
                int built = random.Next(-1, 5);
                if (built < 0)
                    Game.Battle.TwinBuildList.Remove(LeftPlayer.ID);
                else
                    Game.Battle.TwinBuildList[LeftPlayer.ID] = [.. Enumerable.Range(1, built).Select(i => 100000 + i)];
                // The caster may be either side's unit, but the model reads only the left player's
                // twins, so the owner's buildings decide.
                Apply(buff, Me, random.Next(2) == 0 ? Me : Foe);
                // With enough twins built the listed skills are granted, otherwise taken. Going id
                // by id matters, since the order of removals decides which place is filled next.
                if (built >= 0)
                    foreach (int id in granted)
                        if (built >= twins)
                            model.Add(id);
                        else
                            model.Remove(id);
                TakeErrors();
                Assert.True(
                    model.Order.SequenceEqual(SkillsOf(Me)),
                    $"seed {seed} step {step}: {built} of {twins} built, [{string.Join(",", granted)}]: [{string.Join(",", SkillsOf(Me))}], the rules [{string.Join(",", model.Order)}]"
                );
            }
        }
        finally
        {
            rows.Remove("TwinBrotherBuildingId");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AGodLosesTheListedSkillsForGoodAndNobodyElseDoes(int seed)
    {
        var random = new Random(seed);
        int[] pool =
        [
            .. Enumerable.Range(0, 4).Select(_ => Define(new DataSkill { TargetType = eTargetType.Self })),
            0,
            -1,
        ];
        var god = God(Left);
        // Both actors get the same skills before the models are copied, so Me has just as much to
        // lose as the god.
        foreach (var actor in new[] { god, Me })
        foreach (int id in pool)
            actor.Skills!.AddSkill(id, null);
        var models = new[] { new OrderedIDs(SkillsOf(god)), new OrderedIDs(SkillsOf(Me)) };
        for (int step = 0; step < 20; step++)
        {
            int[] listed = [.. Enumerable.Range(0, random.Next(0, 3)).Select(_ => pool[random.Next(pool.Length)])];
            // Durations are -1, 0 or 1 second; the model never gives skills back when a buff ends,
            // so an expiry that restored them would fail the comparison.
            int buff = Define(
                eBuffType.RemoveGodSkillBuff,
                new() { AddExternSkillID = listed, IsBuff = true },
                seconds: random.Next(3) - 1
            );
            Apply(buff, god, Foe);
            // Me gets the same buff, but its model is never changed: the buff must take nothing
            // from a unit that is not a god.
            Apply(buff, Me, Foe);
            foreach (int id in listed)
                models[0].Remove(id);
            if (random.Next(3) == 0)
            {
                // Given back by anyone else, it takes the last freed place.
                int back = pool[random.Next(pool.Length)];
                god.Skills!.AddSkill(back, null);
                models[0].Add(back);
            }
            Step();
            TakeErrors();
            Assert.Equal(models[0].Order, SkillsOf(god));
            Assert.Equal(models[1].Order, SkillsOf(Me));
        }
    }
}
