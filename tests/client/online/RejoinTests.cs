using BattleManager;
using Lanes.Bench;
using Lanes.Peers;
using Lanes.Runtime;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

public sealed class RejoinTests : IDisposable
{
    private const int Treasury = 50002;

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void After_every_cut_the_client_shows_what_the_server_has_and_the_battle_goes_on_to_its_end()
    {
        int[] rows = [ShortDuel, ShortDiamondDuel, ShortDuel, ShortDiamondDuel, ShortThreeLanes];
        for (int seed = 0; seed < 50; seed++)
        {
            try
            {
                PlayOnABadLine(rows[seed % rows.Length], seed);
            }
            catch (Exception failure)
            {
                throw new InvalidOperationException($"Seed {seed}, frame {game.Battle.Simulation.FrameCount}", failure);
            }
        }
    }

    [Fact]
    public void A_battle_that_the_server_has_forgotten_leads_back_to_the_menu()
    {
        game.Join(ShortDuel);
        int port = game.Host.Port;
        game.Host.Dispose();
        game.Until(() => Notice == "Reconnecting");

        game.Host = new BattleHost(port);
        game.Until(() => Notice == "Battle closed");
        game.Click("notice_panel/window/button");

        game.Await("menu_panel");
        Assert.Null(NetworkMgr.Instance.network);
    }

    private void PlayOnABadLine(int row, int seed)
    {
        var dice = new Random(seed);
        CommonDef.Seed(seed);
        game.Host.LoneSide = seed % 2 == 0 ? GroupDef.Left : GroupDef.Right;
        game.Join(row);
        var pilot = new Autopilot(game.Battle.Holder, game.Player) { ArmySize = 5 };

        while (game.Battle.Report is null)
        {
            Advance(pilot, dice.Next(1, 250));
            if (game.Battle.Report is not null)
                break;

            // Frames that follow a rebuild must lead to the server's battle too.
            if (dice.Next(2) == 0)
            {
                game.CatchUp();
                AssertSame(afterRebuild: false);
            }

            GameSession line = game.Guest.Session;
            line.SendRaw(line.Wire.Frame(802, new byte[40]).AsSpan(0, dice.Next(48)));
            line.Drop();
            game.Client.StepUntil(() => Notice == "Reconnecting");
            Advance(pilot, dice.Next(120));

            game.Until(() => Notice is null);
            AssertSame(afterRebuild: true);
        }

        game.CatchUp();
        Assert.Equal(game.Outcome, game.Client.Eval<string>("State.outcome"));
    }

    private void Advance(Autopilot pilot, int frames)
    {
        BaseBattle battle = game.Battle.Simulation;
        for (int frame = 0; frame < frames && !battle.BattleEnd; frame++)
        {
            if (battle.FrameCount % 10 == 0)
                pilot.Act();
            if (battle.FrameCount == 100)
                game.Player.onBuyScience(Treasury);
            game.Host.Step();
        }
    }

    private void AssertSame(bool afterRebuild)
    {
        BaseBattle battle = game.Battle.Simulation;
        Player player = game.Player;

        AssertSameUnits(afterRebuild);
        Assert.Equal(
            battle
                .GetAllNormalLines()
                .SelectMany(lane => lane.BuildList.Values.SelectMany(side => side.Values))
                .Select(building => ($"{building.DataID}", Spot(building.Position.X, building.Position.Z)))
                .Order(),
            Scene
                .FindAll<UnitBuild>()
                .Select(figure => (figure.unitData.ID, Spot(figure.Transform.Position.X, figure.Transform.Position.Z)))
                .Order()
        );

        AssertState(player.MyGold, "State.gold");
        AssertState(player.BattlePower, "State.power");
        Assert.Equal(
            string.Join(',', player.BuildCard.Values),
            game.Client.Eval<string>("table.concat(State.hand, ',')")
        );
        for (int place = 1; place <= 22; place++)
            AssertState(
                player.Line.BuildList[player.MyGroup].GetValueOrDefault(place)?.DataID ?? 0,
                $"State.buildings[{place}] and State.buildings[{place}].id or 0"
            );
        AssertState(player.UsedScienceList.ContainsKey(Treasury), $"State.sciences[{Treasury}] == true");
        AssertState(player.MagicIndexList.Count > 0, $"State.spellReadyAt[{Roster.Meteor}] ~= nil");
        if (battle is DiamondBattle diamonds)
            AssertState(
                diamonds.GetDiamondData(player.MyGroup, MapType.CenterMap).HP,
                "State.gods[State.side].hitPoints"
            );
    }

    private void AssertSameUnits(bool afterRebuild)
    {
        ActorType[] bodies = [ActorType.Creature, ActorType.GodOfWar, ActorType.Tower, ActorType.King];
        Actor[] actors =
        [
            .. game.Battle.Simulation.UpdateActorList.Where(actor => !actor.Dead && bodies.Contains(actor.ActorType)),
        ];
        Dictionary<int, UnitRole> units = BattleField.Instance!.mBattleUnits;
        Assert.Equal(
            actors.Select(actor => (actor.ActorID, actor.DataID, actor.MyGroup)).Order(),
            units
                .Values.Where(unit => unit.IsActiveUnit && unit.Kind != eUnitType.Magic)
                .Select(unit => (unit.battleID, unit.dataID, unit.belongGroup))
                .Order()
        );

        foreach (Actor actor in actors)
        {
            (float health, float full) = (
                Math.Max(actor.Attri!.Get(AttriType.curHp), 0),
                actor.Attri.Get(AttriType.maxHp)
            );
            UnitRole unit = units[actor.ActorID];
            // Frames tell a unit's health only as a share.
            Assert.Equal(health / full, unit.hpRate, tolerance: 0.02f);
            if (afterRebuild)
                Assert.Equal(((int)health, (int)full), (unit.curHP, unit.maxHP));
        }
    }

    private static (int, int) Spot(float x, float z) => ((int)MathF.Round(x * 10), (int)MathF.Round(z * 10));

    private void AssertState<T>(T expected, string expression) =>
        Assert.Equal((expression, expected), (expression, game.Client.Eval<T>(expression)));
}
