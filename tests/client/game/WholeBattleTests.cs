using Lanes.Messages;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;

namespace Lanes.Client.Tests;

public class WholeBattleTests : GameTest
{
    [Theory]
    [InlineData("skirmish")]
    [InlineData("stage")]
    [InlineData("training")]
    [InlineData("three_lanes")]
    public void ASensiblePlayerWinsInAFewMinutesAndReturnsToTheMenu(string entry)
    {
        Enter(entry);
        client.Lua("require('Autoplayer').start()");

        Assert.Equal("victory", PlayOut());
        Assert.InRange(client.Eval<float>("State.time"), 90, 400);
        Assert.Equal(
            (Player.MyGold, Player.BattlePower),
            (client.Eval<int>("State.gold"), client.Eval<int>("State.power"))
        );

        Click("window/menu");
        Await("menu_panel");
        Assert.Null(BattleField.Instance);
    }

    [Fact]
    public void AnIdlePlayerLosesAndCanPlayAgainFromTheStart()
    {
        Enter("skirmish");

        Assert.Equal("defeat", PlayOut());
        Assert.Equal("Defeat", TextOf("result_panel/window/ribbon/title"));

        Click("again");
        Await("hud_panel");
        client.StepUntil("State.hasBegun");
        client.Step();
        Assert.Equal(("400", "100%"), (TextOf("tray/gold/amount"), TextOf("gods/left/health/amount")));
    }

    [Fact]
    public void TheTutorialIsWonByDoingWhatItSays()
    {
        Assert.NotNull(SceneObject.Find("tutorial/badge"));
        Enter("tutorial");

        Click("welcome/bubble/next");
        Await("step/pick");
        client.Run(2);
        Assert.EndsWith("Click the Footman's card.", TextOf("pick/bubble/line"));
        FollowTheLessonsUpToTheMeteor();
        Click("spell1");
        Click(Ground(0, 0));
        Click("grow/bubble/next", "finish/bubble/next");
        Assert.Null(SceneObject.Find("guide_panel"));

        // Even one who now only watches.
        Assert.Equal("victory", PlayOut());
        Click("window/menu");
        Await("menu_panel");
        Assert.Null(SceneObject.Find("tutorial/badge"));
    }

    /// <summary>
    /// After the last round of three lanes the kings' whole percents decide, cut towards zero: the plates show the
    /// figures that were compared, even where a king has lost less than one percent.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, "victory", "King 100%", "King 99%")]
    [InlineData(0.5f, 0.8f, "draw", "King 99%", "King 99%")]
    [InlineData(50.5f, 50f, "defeat", "King 49%", "King 50%")]
    public void ThePlatesShowTheKingsHealthThatDecidesAfterTheLastRound(
        float leftLost,
        float rightLost,
        string outcome,
        string left,
        string right
    )
    {
        Enter("three_lanes");
        var kings = ((BattleManager.ThreeBattle)Field.baseBattle!).KingLine.KingList;
        foreach (
            var (side, lost) in new[]
            {
                (BattleManager.GroupDef.Left, leftLost),
                (BattleManager.GroupDef.Right, rightLost),
            }
        )
        {
            var health = kings[side].Attri!;
            health.DamageHp(health.Get(BattleManager.AttriType.maxHp) * lost / 100);
        }

        Assert.Equal(outcome, PlayOut());
        Assert.Equal(
            (left, right),
            (TextOf("hud_panel/gods/left/king/amount"), TextOf("hud_panel/gods/right/king/amount"))
        );
    }

    /// <summary>
    /// A unit that lives out its time dies by itself, and its death names its own player: that is no kill. The
    /// result's kills are those that the battle counts, of the other side's units alone.
    /// </summary>
    [Fact]
    public void AUnitOfThePlayersOwnThatLivesOutItsTimeIsNoKill()
    {
        Enter("skirmish");
        var own = Player.Line.CreateActor(
            BattleManager.ActorType.Creature,
            new BattleManager.Vector3(-20, 0, 0),
            Player,
            BattleScene.Footman,
            Player.ID,
            1
        )!;
        own.Attri!.Set(BattleManager.AttriType.unitLiveTime, 0.3f);
        client.StepUntil(() => own.Dead);
        client.Run(1);

        Assert.Equal((0, 0), (Player.KillNum, client.Eval<int>("State.kills")));
    }

    /// <summary>
    /// On one lane, as in a stage, the gods' whole percents decide after the last round, cut towards zero, as the
    /// kings' do: a god barely scratched does not read as whole beside one that is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, "victory", "100%", "99%")]
    [InlineData(0.5f, 0.8f, "draw", "99%", "99%")]
    [InlineData(50.5f, 0f, "defeat", "49%", "100%")]
    public void ThePlatesShowTheGodsHealthThatDecidesAfterTheLastRound(
        float leftLost,
        float rightLost,
        string outcome,
        string left,
        string right
    )
    {
        Enter("stage");
        BattleManager.BaseBattle battle = Field.baseBattle!;
        foreach (
            var (side, lost) in new[]
            {
                (BattleManager.GroupDef.Left, leftLost),
                (BattleManager.GroupDef.Right, rightLost),
            }
        )
        {
            var health = battle.GetGodArea(side, BattleManager.MapType.CenterMap)!.GodActor.Attri!;
            health.DamageHp(health.Get(BattleManager.AttriType.maxHp) * lost / 100);
        }

        // Every creature falls as it comes, so that no blow reaches a god and the rounds run out.
        FrameTime.Scale = 3;
        client.StepUntil(
            () =>
            {
                foreach (BattleManager.BaseLine line in battle.GetAllLines())
                foreach (var side in new[] { BattleManager.GroupDef.Left, BattleManager.GroupDef.Right })
                foreach (var actor in line.GetActors(side).ToList())
                {
                    if (actor.ActorType == BattleManager.ActorType.Creature)
                        actor.OnActorDeadEvent(actor);
                }
                return SceneObject.Find("result_panel") is not null;
            },
            timeoutSeconds: 300
        );
        FrameTime.Scale = 1;

        Assert.Equal(battle.BattleData.FinalRound + 1, battle.CurrentRound);
        Assert.Equal(outcome, client.Eval<string>("State.outcome"));
        Assert.Equal(
            (left, right),
            (TextOf("hud_panel/gods/left/health/amount"), TextOf("hud_panel/gods/right/health/amount"))
        );
    }

    /// <summary>
    /// An enemy's unit won over to the player's side lives out its time there: its death names the player, and is no
    /// kill of the player's, as the battle counts none.
    /// </summary>
    [Fact]
    public void AUnitWonOverFromTheEnemyThatLivesOutItsTimeIsNoKill()
    {
        Enter("skirmish");
        var row = new BattleManager.DataBuff
        {
            ID = 99_000_001,
            BuffTypes = [BattleManager.eBuffType.ChangeGroupBuff],
            Duration = [-1],
            MaxCount = -1,
        };
        var rows = (IDictionary<int, BattleManager.DataBuff>)BattleManager.BuffConfig.Instance.Rows;
        rows.Add(row.ID, row);
        try
        {
            var foe = Player.Opponent;
            var won = foe.Line.CreateActor(
                BattleManager.ActorType.Creature,
                new BattleManager.Vector3(20, 0, 0),
                foe,
                BattleScene.Footman,
                foe.ID,
                1
            )!;
            client.Run(0.3f);
            won.Buffs!.AddBuff(won, null, row.ID, 25, 1, -1);
            Assert.Equal(Player.MyGroup, won.MyGroup);
            client.Run(0.3f);
            won.Attri!.Set(BattleManager.AttriType.unitLiveTime, 0.3f);
            client.StepUntil(() => won.Dead);
            client.Run(1);
        }
        finally
        {
            rows.Remove(row.ID);
        }

        Assert.Equal((0, 0), (Player.KillNum, client.Eval<int>("State.kills")));
    }

    /// <summary>A server that tells the end again, otherwise, in the frame of the first: the battle has ended already.</summary>
    [Fact]
    public void AnEndToldASecondTimeChangesNeitherTheResultNorTheWinThatWasNoted()
    {
        Enter("skirmish");
        const int Left = 1,
            Right = 2;

        var frame = new SyncFrameEventData();
        frame.events.AddRange([End(loser: Right), End(loser: Left)]);
        Field.OnReceiveFrameEvent(frame);
        client.Run(8);

        Assert.Equal("Victory!", TextOf("result_panel/window/ribbon/title"));
        Assert.True(client.Eval<bool>("Client.Preferences.Has('won_skirmish')"));
    }

    /// <summary>
    /// An end whose loser is neither side nor the draw tells no result: the battle leads to the menu, which says that
    /// it has ended, and nothing is noted as won.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(255)]
    public void AnEndThatNamesNoSideLeadsToTheMenuAndNotesNoWin(int loser)
    {
        Enter("skirmish");

        var frame = new SyncFrameEventData();
        frame.events.Add(End(loser));
        Field.OnReceiveFrameEvent(frame);
        client.Run(8);

        Assert.False(client.Eval<bool>("Client.Preferences.Has('won_skirmish')"));
        Assert.NotNull(SceneObject.Find("menu_panel"));
        Assert.Null(SceneObject.Find("result_panel"));
        Assert.Equal(
            ("Battle over", "The battle ended without naming its winner."),
            (TextOf("notice_panel/window/ribbon/title"), TextOf("notice_panel/window/text"))
        );
    }

    private static SyncEvent End(int loser)
    {
        const int BattleEnd = (int)BattleManager.BattleEventType.BattleEnd;
        DataType[] types = Field.GetBattleMSGTypesArray(BattleEnd)!;
        NetList values = NetList.Get();
        values.Add(loser);
        values.Add(0);
        return new SyncEvent { event_type = BattleEnd, data = MsgFormat.NetListToBytes(values, types) };
    }
}
