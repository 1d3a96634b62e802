/*
 * Checks the battle's talent activation against a separate model of the rules. Each seed builds
 * altered config sheets and one list of talent records, which goes both into a player's deck and
 * into the reference. The same six spawns are then played on both sides, and their results are
 * compared after each one. Within a seed, active talents and granted skills accumulate, while sent
 * events and logged errors are emptied between spawns.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded random talent records (of both forms of the hero, of other buildings, equipped or not, with and without a
/// talent row, repeated) and spawns of the hero's forms, of skins of them and of buildings that are no hero, given
/// to the battle and to <see cref="HeroTalentReference"/>: the active talents, the purchase events, the count and
/// the skills on the science actor must agree after every spawn.
/// </summary>
public sealed class HeroTalentDifferentialTests
{
    private const int Base = Roster.StormKnight;
    private const int Upgraded = Roster.StormKnight + 1;
    private const int SkinOfUpgrade = 900501;
    private const int SkinOfNothing = 900502;
    private const int RowWithoutScience = 51003;

    [Fact]
    public void TalentsWakeAsAPlainReadingOfTheirRulesSays()
    {
        // Gathered over all seeds and checked after the loop, so a single seed need not reach each
        // case.
        var woken = new HashSet<int>();
        var errors = new HashSet<string>();
        for (int seed = 1; seed <= 80; seed++)
        {
            var random = new Random(seed);
            var sheets = new TestSheets()
                .Copy("building_cfg", SkinOfUpgrade, Base, new { BaseSkin = Upgraded })
                .Copy("building_cfg", SkinOfNothing, Base, new { BaseSkin = 999_999 })
                .Set(Config.PATH.TALENT_CONFIG, RowWithoutScience, new { SkillTechnology = 0 });
            int[] heroes = [Base, Base, Base, Upgraded, Roster.Footman, 999_998];
            int[] talentIDs = [51001, 51002, RowWithoutScience, 51999];
            // The list is built once because deck, reference and failure text must see the same
            // draws; a lazy query would draw anew each time it was read. Upper bounds are
            // exclusive, so there are 0 to 9 records. A step is 1 or 2 in 3/4 + 1/4 × 2/4 = 7/8 of
            // draws, and a status is 2 in 2/3 + 1/3 × 1/3 = 7/9.
            var records = Enumerable
                .Range(0, random.Next(0, 10))
                .Select(_ =>
                    (
                        Hero: heroes[random.Next(heroes.Length)],
                        Step: random.Next(4) == 0 ? random.Next(0, 4) : random.Next(1, 3),
                        Talent: talentIDs[random.Next(talentIDs.Length)],
                        Status: random.Next(3) == 0 ? random.Next(0, 3) : 2
                    )
                )
                .ToList();
            var deck = Roster.Deck();
            foreach (var r in records)
                deck.hero_talent_list.Add(
                    new()
                    {
                        hero_id = r.Hero,
                        hero_step = r.Step,
                        talent_id = r.Talent,
                        talent_status = r.Status,
                    }
                );
            using var game = new TestBattle(sheets, seed, users: [deck, Roster.Deck()]).Ready();
            var player = game.Left;
            var reference = new HeroTalentReference(
                player.ID,
                id =>
                    BuildingConfig.Instance.GetData(id) is { } row
                        ? (row.BaseSkin, row.FrontBuilding, row.PoBuild)
                        : null,
                id => TalentConfig.Instance.GetData(id) is not null,
                id => ScienceConfig.Instance.GetData(id)?.SkillTechnology
            );
            reference.SetUp(records);
            // Copied before the first spawn, so that subtracting it later leaves just the skills
            // gained through spawns.
            var before = player.ScienceActor!.Skills!.UnitAllSkills.Keys.ToHashSet();
            game.Events.Clear();

            int[] spawns = [Base, Upgraded, SkinOfUpgrade, SkinOfNothing, Roster.Footman, 123_456];
            // Spawns are drawn with repeats, so a hero can come again when its talents are already
            // active.
            for (int i = 0; i < 6; i++)
            {
                int hero = spawns[random.Next(spawns.Length)];
                string context = $"seed {seed}, talents [{string.Join(", ", records)}], spawn {i} of {hero}";
                game.Events.Clear();
                player.ActiveHeroTalent(hero);
                reference.HeroSpawns(hero);

                Assert.True(
                    reference.Active.SequenceEqual(
                        player.ActiveTalentList.Select(t => (t.HeroID, t.HeroStep, t.TalentID))
                    ),
                    context
                );
                Assert.Equal(reference.Active.Count, player.ActiveTalents);
                // Receivers are sorted so that their order cannot matter, but the order of the
                // events themselves does.
                var sent = game
                    .Events.Where(e => e.Type == BattleEventType.BuyScience)
                    .Select(e => $"456 to {string.Join(",", e.Receivers.Order())}: {e[0]} {e[1]}");
                Assert.True(reference.Sent.SequenceEqual(sent), context);
                Assert.True(reference.Logged.SequenceEqual(game.Log.TakeErrors()), context);
                woken.UnionWith(reference.Active.Select(t => t.Step));
                // Keeps the text before the first "!", dropping the details that vary; a logged
                // line without one would throw here.
                errors.UnionWith(reference.Logged.Select(line => line[..line.IndexOf('!')]));
                // Both sides are totals since the snapshot, compared without regard to order.
                Assert.True(
                    reference.Granted.SetEquals(player.ScienceActor.Skills.UnitAllSkills.Keys.Except(before)),
                    context
                );
                reference.Sent.Clear();
                reference.Logged.Clear();
            }
        }

        // The cases reached both forms and both complaints.
        Assert.Equal([1, 2], woken.Order());
        // The match is exact, so a third kind of message fails as surely as a missing one.
        Assert.Equal(["buyscience config error", "buyscience error"], errors.Order());
    }
}
