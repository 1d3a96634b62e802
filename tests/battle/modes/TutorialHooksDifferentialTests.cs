/*
 * Checks the tutorial battle against a small model kept in local variables. Each seed makes 120
 * random steps; a step calls one hook or lets frames run, works out the expected outcome from the
 * model, and compares it with the return value, the events and the players' state. The model
 * carries over from step to step, so a wrong update shows up later as well. One Random makes the
 * test's choices, so a failing seed can be replayed, but adding or moving a draw changes all that
 * follow it.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// The tutorial's hooks in any order, before and after its end, against their rules written out once more: builds by
/// the battle core's rule on the whole price, hands laid from a text, magic given into free slots, the enemy god's
/// attributes, creatures put down for either side, and the end one step after the right god is killed.
/// </summary>
public sealed class TutorialHooksDifferentialTests
{
    private const int Tutorial = 20;

    private static readonly int[] Buildings = [100010, 100020, 100070, 100110, 100500];
    private static readonly int[] Magics = [Roster.Meteor, Roster.Renewal, Roster.Frost, Roster.Meteor + 100, 2990101];
    /// <summary>
    /// The 0 is neither side and comes up one time in five; the hooks are expected to cope with it.
    /// </summary>
    private static readonly GroupDef[] Groups = [GroupDef.Left, GroupDef.Right, GroupDef.Left, GroupDef.Right, 0];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 16)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeededHooksInAnyOrderDoAsTheRulesSay(int seed)
    {
        var random = new Random(seed);
        var tutorial = new SingleNewGuideBattle();
        // The battle runs the very object the test holds, so hooks called on it act on the running
        // game.
        using var game = new TestBattle(seed: seed, battleID: Tutorial, readyMade: tutorial);
        // About half the seeds call hooks on a battle that has not been made ready.
        if (random.Next(0, 2) == 0)
            game.Ready();
        Assert.Equal(
            (TestBattle.LeftID, TestBattle.RightID),
            (tutorial.GetPlayerID(true), tutorial.GetPlayerID(false))
        );
        // A magic's number is built from ID and level: ID 299 at level 1 gives 2990101, and adding
        // 100 means one level higher.
        var owned = Roster.Deck().magic_list.Select(magic => magic.id * 10000 + magic.m_level * 100 + 1).ToHashSet();
        var slots = new Dictionary<int, int>();
        // A player may have one hero; a seat listed here is refused a second.
        var heroes = new HashSet<Player>();
        var places = new Dictionary<Player, HashSet<int>> { [game.Left] = [], [game.Right] = [] };
        int? killedAt = null;

        for (int step = 0; step < 120; step++)
        {
            GroupDef group = Groups[random.Next(0, Groups.Length)];
            // Any group but Left counts as the right player, 0 included.
            Player seat = group == GroupDef.Left ? game.Left : game.Right;
            // Cleared at each step, so the checks see only what this step's hook raised.
            game.Events.Clear();
            switch (random.Next(0, 8))
            {
                case 0:
                case 1:
                {
                    // Places run up to 22, so 23, drawn one time in ten, is past the end. Drawing
                    // the rest from just 1 to 6 makes taken places common.
                    int place = random.Next(0, 10) == 0 ? 23 : random.Next(1, 7);
                    int building = Buildings[random.Next(0, Buildings.Length)];
                    DataBuilding row = BuildingConfig.Instance.Require(building);
                    // Now and then the gold is set to the exact price or one below it, to test the
                    // limit from both sides. ChangeMyGold takes a difference, so the present gold
                    // is subtracted.
                    if (random.Next(0, 3) == 0)
                        seat.ChangeMyGold(row.GoldCost - random.Next(0, 2) - seat.MyGold, eGoldChange.Guide);
                    var (gold, power) = (seat.MyGold, seat.BattlePower);
                    bool hero = row.PoBuild == 9;
                    // The order of the cases is part of the rule: lack of gold is reported first,
                    // then a second hero is refused without a tip, and only then is the place
                    // looked at.
                    int? tip =
                        gold < row.GoldCost ? (int)ResouceLackType.LackGold
                        : hero && heroes.Contains(seat) ? null
                        : place > 22 || places[seat].Contains(place) ? (int)ResouceLackType.PosError
                        : null;
                    // No tip does not mean success, because a second hero is refused silently, so
                    // that case is tested again here.
                    bool built = gold >= row.GoldCost && !(hero && heroes.Contains(seat)) && tip is null;
                    string what = $"{seat.ID} builds {building} on {place} with {gold}";
                    Assert.True(built == tutorial.AddBuilding(group, place, building), what);
                    Assert.Equal(
                        tip is { } code ? [code] : [],
                        game.Seen(BattleEventType.ShowLackTips).Select(t => t[0])
                    );
                    if (built)
                    {
                        places[seat].Add(place);
                        if (hero)
                            heroes.Add(seat);
                    }
                    // A hero adds the HeroPower1 constant to battle power, any other building its
                    // price, and a refused build nothing.
                    int gain =
                        !built ? 0
                        : hero ? (int)FightConst.Require("HeroPower1")
                        : row.GoldCost;
                    Assert.True(
                        (gold - (built ? row.GoldCost : 0), power + gain) == (seat.MyGold, seat.BattlePower),
                        what
                    );
                    break;
                }
                case 2:
                {
                    string[] parts = ["12", "x", "", "34", "100010"];
                    string text = string.Join(
                        "|",
                        Enumerable.Range(0, random.Next(0, 5)).Select(_ => parts[random.Next(0, 5)])
                    );
                    tutorial.SetCardInfo(group, text);
                    // Parts that are not numbers are dropped before the cards are numbered:
                    // "12|x||34" gives 12 at index 0 and 34 at index 1. The event still carries
                    // the whole text.
                    var hand = text.Split('|').Where(p => int.TryParse(p, out _)).Select(int.Parse).ToList();
                    Assert.Equal(hand.Index().ToDictionary(c => c.Index, c => c.Item), seat.BuildCard);
                    Assert.Equal(text, Assert.Single(game.Seen(BattleEventType.RefreshCard)).Text(0));
                    break;
                }
                case 3:
                {
                    int magic = Magics[random.Next(0, Magics.Length)];
                    int slot = random.Next(6, 10);
                    var (gold, power) = (game.Left.MyGold, game.Left.BattlePower);
                    tutorial.SetMagic(GroupDef.Left, magic, slot);
                    // TryAdd runs only for a magic in the deck, and a slot already taken keeps its
                    // first magic. A failed try leaves the model as it was.
                    bool given = owned.Contains(magic) && slots.TryAdd(slot, magic);
                    Assert.Equal(
                        given
                            ?
                            [
                                [TestBattle.LeftID, slot, magic],
                            ]
                            : Array.Empty<int[]>(),
                        game.Seen(BattleEventType.BuyMagic).Select(e => e.Args.Cast<int>().ToArray())
                    );
                    Assert.Equal(slots, game.Left.MagicIndexList);
                    // Magic given by the tutorial costs no gold and adds no battle power.
                    Assert.Equal((gold, power), (game.Left.MyGold, game.Left.BattlePower));
                    break;
                }
                case 4:
                {
                    float value = random.Next(1, 5000);
                    GodArea? god = game.Battle.GetGodArea(group, MapType.CenterMap);
                    tutorial.SetGodData(group, AttriType.maxHp, value);
                    // With group 0 there is no god to look at, so the step only shows that the
                    // call does not throw.
                    if (group is GroupDef.Left or GroupDef.Right)
                        Assert.Equal(value, god!.GodActor.Attri!.Get(AttriType.maxHp));
                    break;
                }
                case 5:
                {
                    var position = new Vector3(random.Next(-20, 20) + 0.3f, 0f, random.Next(-4, 4) + 0.7f);
                    Actor? creature = tutorial.ScriptedLane.SetAIActorDataEX(Roster.Footman, position, group);
                    // Once the battle has ended, nothing is claimed about the creature; before
                    // that, a null result fails the check.
                    if (!game.Battle.BattleEnd)
                        Assert.Same(seat, creature?.Player);
                    break;
                }
                case 6:
                    // The god is killed at most once in a run, so killedAt keeps the frame of the
                    // real kill.
                    if (random.Next(0, 6) == 0 && killedAt is null)
                    {
                        tutorial.KillRightGod();
                        killedAt = game.Battle.FrameCount;
                    }
                    break;
                default:
                    game.Step(random.Next(1, 4));
                    break;
            }
            // The end comes with the next frame, so steps still in the frame of the kill are not
            // checked.
            if (killedAt is not null && game.Battle.FrameCount > killedAt)
            {
                Assert.True(game.Battle.BattleEnd);
                Assert.Equal((int)GroupDef.Left, game.Battle.Winner);
            }
        }
        if (killedAt is null)
            return;
        game.Events.Clear();
        // The kill may fall in the last steps with no frame run after it, so one more step makes
        // sure the end has been reached.
        game.Step();
        Assert.True(game.Battle.BattleEnd);
    }
}
