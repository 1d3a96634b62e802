using System.Globalization;
using BattleManager;
using static Lanes.Client.Tests.OnlineGame;
using eGoldChange = BattleManager.eGoldChange;
using Vector3 = BattleManager.Vector3;

namespace Lanes.Client.Tests;

/// <summary>
/// The line is lost just after the player's commands have gone out, and the battle carries them out while the line
/// is down: only the snapshot of the rejoin tells what they did. The tray's refunds, its refresh and the cooldown of
/// the next cast are then set against what the battle gives and allows.
/// </summary>
public sealed class TrayAfterRejoinTests : IDisposable
{
    private const int Salvage = 50004;
    private const int FreshRecruits = 50005;
    private const int QuickCasting = 50012;
    private const int Buildings = 4;

    private readonly OnlineGame game = new();

    public void Dispose() => game.Dispose();

    private Player Player => game.Player;

    private Dictionary<int, BuildActor> Built => ((NormalLine)Player.Line).BuildList[Player.MyGroup];

    /// <summary>What the player saw done before the line was lost, and what was done while it was down.</summary>
    public static TheoryData<string, int[], string, bool> Moments()
    {
        var moments = new TheoryData<string, int[], string, bool>();
        // A server may list the sciences bought besides the talents, or the talents alone as the battle does.
        foreach (bool purchasesListed in (bool[])[true, false])
        {
            // Three full-price sales, all used up while away: the fourth building is worth half.
            moments.Add("sales of the salvage while away", [Salvage], "sell 3", purchasesListed);
            // A sale that another building of the same card has since replaced: the place is not empty, and the new
            // building has sent out nothing yet.
            moments.Add("a sale made away, the place built anew", [Salvage], "rebuild 1", purchasesListed);
            // The free refresh, used while away: the next waits for its cooldown again.
            moments.Add("the free refresh used while away", [FreshRecruits], "refresh", purchasesListed);
        }
        // Of a science bought while away, a list of the talents alone tells nothing.
        moments.Add("the salvage bought while away", [], "learn 50004", true);
        moments.Add("quick casting bought while away", [], "learn 50012", true);
        return moments;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void After_a_rejoin_the_tray_offers_sales_refreshes_and_casts_as_the_battle_gives_them(
        string moment,
        int[] seen,
        string whileAway,
        bool purchasesListed
    )
    {
        game.Client.Lua(
            $"require('GameLogic/Battles').defaults.sciences = {{ {Salvage}, {FreshRecruits}, {QuickCasting} }}"
        );
        game.Join(ShortDuel);
        game.Battle.SnapshotListsPurchases = purchasesListed;
        PlayUntil(() => game.Battle.Simulation.CurrentRound >= 1);
        Player.ScienceCoinUsed = -10;
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        Player.ChangePower(5000);
        int skill = game.Client.Eval<int>("State.rules.spells[1]");
        Assert.True(Player.OnBuyMagic(skill, 9));
        BuildAndSpawn();
        foreach (int science in seen)
            Assert.True(Player.onBuyScience(science));
        // What was done between two steps is told with the next.
        game.Host.Step();
        game.CatchUp();

        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        foreach (string step in whileAway.Split(", "))
            Do(step);
        game.Until(() => Notice is null);
        game.CatchUp();

        List<string> departures = [.. Compare(skill)];
        Assert.True(departures.Count == 0, $"{moment}:\n{string.Join('\n', departures)}");
    }

    // A duel whose snapshots list the player's talents alone, a round in, with the player's buildings out and a salvage
    // bought.
    private void BuySalvageInADuelWhoseSnapshotsListTalentsAlone(string lua = "")
    {
        game.Client.Lua($"require('GameLogic/Battles').defaults.sciences = {{ {Salvage} }} " + lua);
        game.Join(ShortDuel);
        game.Battle.SnapshotListsPurchases = false;
        PlayUntil(() => game.Battle.Simulation.CurrentRound >= 1);
        Player.ScienceCoinUsed = -10;
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        BuildAndSpawn();
        Assert.True(Player.onBuyScience(Salvage));
    }

    // A building of a kind that this client's sheets do not know stands on the place of one that the player had: it is
    // not sold, whatever it is. The next rejoin's snapshot, sound, shows it again.
    [Fact]
    public void A_building_of_an_unknown_kind_in_a_snapshot_uses_up_no_full_price_sale()
    {
        BuySalvageInADuelWhoseSnapshotsListTalentsAlone();
        game.Host.Step();
        game.CatchUp();

        int last = Built.Keys.Max();
        const int UnknownKind = 999999;
        Assert.Null(BuildingConfig.Instance.GetData(UnknownKind));
        game.Battle.EditSnapshot = snapshot =>
            snapshot
                .build_list.Single(building => building.placeID == last && building.ownplayerID == Player.ID)
                .dataID = UnknownKind;
        Rejoin();
        game.Battle.EditSnapshot = null;
        Rejoin();

        List<string> departures = [.. Sales()];
        Assert.True(departures.Count == 0, string.Join('\n', departures));
    }

    // The player sells a building that has sent out nothing yet, and the line is lost before the frame of the sale
    // comes; a round begins before the rejoin. The battle took it back whole, as the tray had offered: no full-price
    // sale went on it.
    [Fact]
    public void A_building_asked_to_be_sold_before_it_sent_out_a_creature_uses_up_no_full_price_sale_while_away()
    {
        BuySalvageInADuelWhoseSnapshotsListTalentsAlone("Actions = require('GameLogic/FightLogic/Actions')");
        int fresh = Enumerable.Range(1, 22).First(place => !Built.ContainsKey(place));
        Assert.True(Player.Line.TrueAddBuild(Player, Player, fresh, Built.Values.First().DataID));
        game.Host.Step();
        game.CatchUp();

        Assert.True(game.Client.Eval<bool>($"Actions.sell({fresh})"));
        game.Until(() => !Built.ContainsKey(fresh));
        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        int round = game.Battle.Simulation.CurrentRound;
        PlayUntil(() => game.Battle.Simulation.CurrentRound > round);
        game.Until(() => Notice is null);
        game.CatchUp();

        List<string> departures = [.. Sales()];
        Assert.True(departures.Count == 0, string.Join('\n', departures));
    }

    private void Rejoin()
    {
        game.Guest.Session.Drop();
        game.Client.StepUntil(() => Notice == "Reconnecting");
        game.Until(() => Notice is null);
        game.CatchUp();
    }

    private void Do(string step)
    {
        string[] words = step.Split(' ');
        switch (words[0])
        {
            case "learn":
                Assert.True(Player.onBuyScience(Number(words[1])));
                break;
            case "refresh":
                Assert.True(Player.onRefreshCard());
                break;
            case "sell":
                foreach (int place in Built.Keys.Order().Take(Number(words[1])).ToArray())
                    Player.Line.TrueSellBuild(Player, place);
                break;
            case "rebuild":
                foreach (var (place, building) in Built.OrderBy(pair => pair.Key).Take(Number(words[1])).ToArray())
                {
                    Player.Line.TrueSellBuild(Player, place);
                    Assert.True(Player.Line.TrueAddBuild(Player, Player, place, building.DataID));
                }
                break;
        }
        game.Host.Step();
    }

    /// <summary>Builds on the first free places and plays on until every building has sent out a creature.</summary>
    private void BuildAndSpawn()
    {
        for (int place = 1; Built.Count < Buildings; place++)
        {
            int card = Player.BuildCard.Values.First(id => BuildingConfig.Instance.GetData(id) is { IsHero: false });
            Assert.True(Player.Line.TrueAddBuild(Player, Player, place, card));
        }
        PlayUntil(() => Built.Values.All(building => building.IsCreated));
    }

    /// <summary>The tray's offer against the battle's answer: the refresh, a cast, a sale of every building.</summary>
    private IEnumerable<string> Compare(int skill)
    {
        string? refresh = game.Client.Eval<string?>("require('GameLogic/FightLogic/Objections').toRefresh()");
        bool allowed = Player.ValidRefreshCard();
        if ((refresh is null) != allowed)
            yield return $"refresh: the tray says {refresh ?? "ok"}, the battle {(allowed ? "refreshes" : "refuses")}";

        Assert.True(Player.OnUseMagic(skill, Vector3.Zero));
        game.Host.Step();
        game.CatchUp();
        float left = Player.GetMagicSkill(skill)!.CurCDTime;
        float shown = game.Client.Eval<float>($"State.spellReadyAt[{skill}] - State.time");
        if (Math.Abs(left - shown) > 0.35f)
            yield return $"cast: the tray counts {shown} s down, the battle {left} s";

        foreach (string departure in Sales())
            yield return departure;
    }

    /// <summary>The tray's refund against the battle's, for a sale of every building in the order of the places.</summary>
    private IEnumerable<string> Sales()
    {
        foreach (int place in Built.Keys.Order().ToArray())
        {
            int offered = game.Client.Eval<int>($"State.refund({place})");
            int gold = Player.MyGold;
            Player.Line.TrueSellBuild(Player, place);
            int given = Player.MyGold - gold;
            game.Host.Step();
            game.CatchUp();
            if (given != offered)
                yield return $"sale at {place}: the tray offers {offered}, the battle gives {given}";
        }
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Steps the battle, and lets the client take in nothing.</summary>
    private void PlayUntil(Func<bool> condition)
    {
        while (!condition())
            game.Host.Step();
    }
}
