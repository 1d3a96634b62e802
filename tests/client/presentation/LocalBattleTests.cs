/*
 * Plays whole battles through a headless client, with the simulation running locally, and checks
 * that what the scene shows agrees with what the simulation holds. Each test builds a BattleScene
 * from a string of mode settings, advances it with Run or StepUntil, acts through Lua or the
 * battle root, then reads units, errors and the script's event counters. Those counters and the
 * lines from Heard build up between reads, so tests zero or drain them before the step they
 * measure. The card list test alone needs no scene and parses strings directly.
 */
using System.Numerics;
using Lanes.Runtime;
using static BattleManager.BattleEventType;
using static Lanes.Client.Tests.BattleScene;

namespace Lanes.Client.Tests;

public sealed class LocalBattleTests
{
    private const string Skirmish = "BattleMode = 2, BattleDataID = 500";

    [Fact]
    public void A_skirmish_plays_to_its_end_with_units_on_their_actors_and_leaves_the_pools_idle()
    {
        // Seeded before the scene is built, so that draws made while the battle starts already
        // follow the fixed sequence.
        BattleManager.CommonDef.Seed(7);
        using var battle = new BattleScene(Skirmish, fog: true);
        Assert.Equal(["SetPlayerID 10 1", "SetPlayerID 10 1"], battle.Heard());
        battle.Client.Lua("BattleField.quiet = true; OpenMaps()");
        // The command below needs a card to play: the pattern takes the first run of digits in the
        // hand, so "100020|100020|" gives 100020.
        battle.Client.StepUntil("BattleField.counts[400] and BattleField.hand");
        battle.Client.Lua("SendCommand(100, tonumber(BattleField.hand:match('%d+')), 1)");

        // One distance per active unit and simulated second. The limit of 1.2 leaves 0.4 beyond
        // the allowed trail of 0.8. The division is between integers: of 120 samples fewer than 2
        // may be astray, so one at most. Requiring over 100 samples keeps a battle without units
        // from passing.
        List<float> gaps = [];
        for (int second = 0; second < 600 && !battle.Root.IsBattleEnd; second++)
        {
            // Stepping a second at a time bounds the battle at 600 seconds; if it has not ended by
            // then, the count of event 419 below fails the test.
            battle.Client.Run(1);
            foreach (
                UnitRole unit in battle.Root.mBattleUnits.Values.Where(unit => unit is { IsActiveUnit: true, Kind: 0 })
            )
                if (
                    battle
                        .Root.baseBattle!.GetAllLines()
                        .Select(line => line.GetActorByID(unit.battleID))
                        .FirstOrDefault(found => found is not null) is
                    { } actor
                )
                    gaps.Add(Vector3.Distance(unit.Transform.Position, new(actor.Position.X, 0, actor.Position.Z)));
        }

        Assert.Equal(1, battle.Client.Eval<int>("BattleField.counts[419]"));
        Assert.Contains(Scene.FindAll<UnitBuild>(), building => building.IsFirend());
        // The scene trails the simulation by up to two steps of 0.4 each.
        Assert.True(
            gaps.Count > 100 && gaps.Count(gap => gap > 1.2f) < gaps.Count / 50,
            $"{gaps.Count(gap => gap > 1.2f)} of {gaps.Count} are astray"
        );

        foreach (UnitBuild building in Scene.FindAll<UnitBuild>())
            CommonFunction.RecycleBuilding(building.SceneObject);
        // Calls the script's handler directly for a whole range of ids instead of finding out
        // which are still in use.
        battle.Client.Lua("for bullet = 1, 100000 do BattleField.on[426](bullet) end");
        battle.Root.ClearBattleUnits();
        // Leaves time for anything that returns to its pool with a delay before the counts are
        // read.
        battle.Client.Run(5);
        ActorCreation pools = ActorCreation.Instance;
        string[] counts =
        [
            pools.GetUnitCount(),
            pools.GetBloodbarCount(),
            pools.GetMapFlagCount(),
            EffectManager.Instance.GetUnitCount(),
        ];
        // The first number must be zero and the second must not be: ": 0/ 12" passes, ": 3/ 12"
        // shows something still out, and ": 0/ 0" shows a pool that the battle never used.
        Assert.All(counts, line => Assert.Matches(": 0/ [1-9]", line));
    }

    [Fact]
    public void Pausing_holds_the_battle_and_a_second_battle_runs_at_the_speed_of_the_first()
    {
        using var battle = new BattleScene(Skirmish);
        // Zeroes the script's counter for event 400, so the result covers only the time run here.
        // At normal speed 5 seconds give about 50.
        int FramesIn(float seconds)
        {
            battle.Client.Lua("BattleField.counts[400] = 0");
            battle.Client.Run(seconds);
            return battle.Client.Eval<int>("BattleField.counts[400]");
        }
        battle.Client.StepUntil("BattleField.counts[400]");
        Assert.InRange(FramesIn(5), 49, 51);

        // Up to two frames may still arrive after the pause.
        battle.Root.SetPauseState(true);
        Assert.InRange(FramesIn(5), 0, 2);

        battle.Root.OnExitBattleScene();
        Assert.Empty(battle.Root.mBattleUnits);
        Assert.Empty(Scene.FindAll<UnitBase>(includeInactive: true));
        Assert.Equal(0, FramesIn(1));

        // The pause was never lifted, so the rate below also shows that it does not carry over. A
        // first battle still ticking beside the second would give about 100 frames instead of 50.
        battle.Start(Skirmish);
        // The comparison matters: FramesIn left the counter at 0, and 0 counts as true in Lua, so
        // the bare counter would not wait.
        battle.Client.StepUntil("BattleField.counts[400] > 0");
        Assert.InRange(FramesIn(5), 49, 51);
    }

    // Every mode has a local battle but PVP; only AI, the tutorial and the editor hand it the player's commands, and
    // None and a mode the client does not know send them to the server.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_fight_command_goes_to_the_local_battle_only_in_the_modes_that_play_against_it(int mode, bool local)
    {
        using var battle = new BattleScene($"BattleMode = {mode}, BattleDataID = 500");
        battle.Client.AllowError("Message 803 was not sent");
        battle.Client.StepUntil("BattleField.counts[400] and BattleField.hand");
        // The local battle exists in all five modes, so the results below differ by where the
        // command goes, not by whether there is a battle to take it.
        Assert.NotNull(battle.Root.baseBattle);
        battle.Client.Lua("SendCommand(100, tonumber(BattleField.hand:match('%d+')), 1)");
        battle.Client.Run(2);
        // And the server's frames are taken as in None, where they are not the local battle's own.
        battle.Client.AllowError("a battle that the server does not play");
        // Read just before the frame is handed over, so that the difference is 1 if it is taken
        // and 0 if it is refused.
        int taken = battle.Root.FramesTaken;
        battle.Root.OnReceiveServerFrame(Frame());

        Assert.Equal(
            (local, local ? 0 : 1, local ? 0 : 1),
            (
                Scene.FindAll<UnitBuild>().Any(building => building.IsFirend()),
                battle.Client.Errors.Count(error => error.Contains("Message 803")),
                battle.Root.FramesTaken - taken
            )
        );
    }

    [Theory]
    [InlineData("ThreeLanes", "GameMode = 2, BattleMode = 2, BattleDataID = 2", 0, 6, -1)]
    [InlineData("OneLane", "BattleMode = 3, BattleDataID = 20", 10, 2, 11)]
    [InlineData("OneLane", "BattleMode = 4, BattleDataID = 10", 10, 2, -1)]
    public void Each_local_mode_seats_the_player_and_raises_its_gods(
        string scene,
        string mode,
        int player,
        int gods,
        int tutor
    )
    {
        using var battle = new BattleScene(mode, scene, fog: true);
        battle.Client.Run(25);
        Assert.NotEmpty(BattleManager.HeroTalentConfig.Instance.Rows);

        Assert.Equal(
            (player, gods, tutor),
            (battle.Root.PlayerBattleID, battle.Root.PlayerID2GodID.Count, battle.Root.GetPlayerID(isSelf: false))
        );
        // Player 11 has a god at this same place in all three rows, whatever the scene or the
        // number of gods.
        Assert.True(Vector3.Distance(new(51.3f, 0.1f, 0), battle.Root.PlayerID2GodID[11].Transform.Position) < 0.01f);
        // The scene has fog, so this also shows that fog hides none of the gods.
        Assert.All(battle.Root.PlayerID2GodID.Values, god => Assert.True(god.visiable));
    }

    [Fact]
    public void Lists_of_cards_end_each_entry_with_a_bar()
    {
        // The last entry, "103,1", has no closing bar and is dropped. Without a third field the
        // skin falls back to the card's own id, as for 101, and a level that is not a number, the
        // "x", reads as 0.
        var user = new LocalPlayers("101,3|102,2,1102|103,1", "7,x|", "1|2|", 5, 2, null).BuildLocalUserData(1);

        Assert.Equal(
            [(101, 3, 101), (102, 2, 1102)],
            user.building_list.Select(card => (card.id, card.m_level, card.m_cur_skin))
        );
        Assert.Equal((7, 0, 2, 1), (user.magic_list[0].id, user.magic_list[0].m_level, user.player_type, user.order));
    }

    [Theory]
    [InlineData("BattleMode = 3, BattleDataID = 20", true)]
    [InlineData("BattleMode = 4, BattleDataID = 10", false)]
    public void The_tutorials_script_arranges_its_battle_and_no_other(string mode, bool isTutorial)
    {
        using var battle = new BattleScene(mode);
        battle.Client.StepUntil("BattleField.counts[400]");
        battle.Client.Run(1);
        // Drains the lines from the start of the battle, so that those read later stem from the
        // script's calls.
        battle.Heard();
        battle.Client.Lua(
            """
            root = Client.BattleField.Instance
            root:SetCardInfo("100020|100020|")
            root:SetMagic(2010101, 1)
            root:AddNewGuideBuild(1, 100010)
            root:SetGodData(31, 50)
            root:SetAIActorDataEX(100030, -10, 0, 0, true)
            root:SetAIActorDataEX(100030, 10, 0, 0, false)
            """
        );
        battle.Client.Run(0.5f);
        string[] heard = battle.Heard();
        // The two units differ in the last argument of their calls: true puts one in group 1,
        // false the other in group 2. Outside the tutorial neither appears.
        int[] sides =
        [
            .. battle.Root.mBattleUnits.Values.Where(unit => unit.dataID == 100030).Select(unit => unit.GetIntGroup()),
        ];

        Assert.Equal(isTutorial ? [1, 2] : [], sides);
        Assert.Equal(isTutorial, battle.Client.Eval<bool>("BattleField.hand == '100020|100020|'"));
        Assert.Equal(isTutorial, Scene.FindAll<UnitBuild>().Any(building => !building.IsFirend()));
        // The script gives health as a percentage, so 50 becomes a rate of 0.5.
        Assert.Equal(isTutorial, battle.Root.PlayerID2GodID[Them].hpRate == 0.5f);
        // The script reads back what it set, from the simulation itself.
        Assert.Equal(isTutorial ? 50 : float.NaN, battle.Client.Eval<float>("root:GetGodData(31)"));
        Assert.Equal(isTutorial, heard.Contains($"10 1 2010101 10 {(int)BuyMagic}"));

        // In the other mode this call must also do nothing, so that battle is still running after
        // the 3 seconds.
        battle.Client.Lua("root:KillRightGod()");
        battle.Client.Run(3);
        Assert.Equal(isTutorial, battle.Root.IsBattleEnd);
    }
}
