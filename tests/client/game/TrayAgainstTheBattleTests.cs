using System.Globalization;
using BattleManager;
using Xunit.Abstractions;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>
/// Battles of every entry of the menu, each with a deck of sciences drawn at random, played by a hand that grants gold
/// and power and then tries one thing: at every try, what the tray offers at what price is set against what the battle
/// then allows and charges.
/// </summary>
public sealed class TrayAgainstTheBattleTests(ITestOutputHelper output) : GameTest
{
    private const int Tries = 60;

    // By kind of offer: how many the battle took and how many it refused, so that the output shows what was compared.
    private readonly Dictionary<string, (int Taken, int Refused)> compared = [];

    // The sciences that a deck may hold: all but those that come with heroes.
    private static readonly int[] Sciences =
    [
        50001,
        50002,
        50004,
        50005,
        50006,
        50007,
        50008,
        50009,
        50012,
        50013,
        50014,
        50023,
        50028,
        50029,
        50101,
        50102,
        50103,
    ];

    // The scripts' view of one offer: its objection (or "ok") and its price, with what it is offered for.
    private const string Probes = """
        local O = require('GameLogic/FightLogic/Objections')
        local Cards = require('GameLogic/FightLogic/Cards')
        local Sheets = require('Framework/Sheets')
        Probe = {}
        local function say(...) local out = {} for i, v in ipairs({...}) do out[i] = tostring(v) end return table.concat(out, ' ') end
        function Probe.spell()
            for _, skill in ipairs(State.rules.spells) do
                if State.spellReadyAt[skill] == nil then
                    return say(skill, O.nextSpellSlot() or 0, O.toLearning(skill) or 'ok', State.spellPrice(skill))
                end
            end
            return ''
        end
        function Probe.upgrade(place)
            local id = Cards.upgradeOf(State.buildings[place].id)
            return say(id or 0, O.toUpgrade(place) or 'ok', id and State.upgradePrice(id) or 0)
        end
        function Probe.sale(place) return say(O.toSale(place) or 'ok', State.refund(place)) end
        function Probe.build(card, place)
            return say(O.toPlace(place) or O.toCard(card) or 'ok', Sheets.building_cfg[card].GoldCost)
        end
        function Probe.science(id) return say(O.toScience(id) or 'ok', Sheets.science_cfg[id].Unlock_Cost) end
        function Probe.ascent() return say(O.toAscent() or 'ok', State.grade().NeedGold) end
        function Probe.refresh() return say(O.toRefresh() or 'ok', 0) end
        function Probe.places(all)
            local out = {}
            for place in pairs(all and State.rules.places or State.buildings) do out[#out + 1] = place end
            table.sort(out)
            return table.concat(out, ' ')
        end
        """;

    public static TheoryData<string, int> Battles =>
        new()
        {
            { "skirmish", 1 },
            { "skirmish", 2 },
            { "skirmish", 3 },
            { "stage", 4 },
            { "stage", 5 },
            { "three_lanes", 6 },
            { "three_lanes", 7 },
            { "three_lanes", 8 },
            { "training", 9 },
            { "tutorial", 10 },
        };

    [Theory]
    [MemberData(nameof(Battles))]
    public void The_tray_offers_at_its_prices_what_the_battle_allows_and_charges(string entry, int seed)
    {
        var random = new Random(seed);
        int[] deck = [.. Sciences.Where(_ => random.Next(3) > 0)];
        client.Lua($"require('GameLogic/Battles').defaults.sciences = {{ {string.Join(", ", deck)} }} {Probes}");
        if (seed % 2 == 0)
            TryClickVariant(entry);
        Enter(entry, seed);
        // The role that is good with magic, as a server may seat the player.
        if (entry == "three_lanes" && seed % 2 == 0)
            typeof(Player).GetProperty(nameof(Player.MagicTalent))!.SetValue(Player, true);

        var departures = new List<string>();
        for (int attempt = 0; attempt < Tries && !Field.IsBattleEnd; attempt++)
        {
            Player.ChangeMyGold(random.Next(0, 500), eGoldChange.Guide);
            Player.ChangePower(random.Next(0, 500));
            Catch();
            string? departure = random.Next(8) switch
            {
                0 => TrySpell(random),
                1 => TryScience(random, Player),
                2 => TryUpgrade(random),
                3 => TrySale(random),
                4 => TryAscent(random),
                5 => TryRefresh(),
                6 => TryTeammateScience(random),
                _ => TryBuild(random),
            };
            string coins = Coins();
            if (departure is not null || coins != "")
                departures.Add($"{entry} {seed} #{attempt}: {departure}{coins}");
            client.Run(0.5f);
        }
        output.WriteLine(
            string.Join(
                ", ",
                compared.Select(pair => $"{pair.Key} {pair.Value.Taken} taken, {pair.Value.Refused} refused")
            )
        );
        foreach (string departure in departures)
            output.WriteLine(departure);
        Assert.True(departures.Count == 0, string.Join('\n', departures));
    }

    private void TryClickVariant(string entry)
    {
        if (Lanes.Runtime.SceneObject.Find($"{entry}/variant") is not null)
            Click($"{entry}/variant");
    }

    /// <summary>Plays what the battle has taken, so that the scripts know what it knows.</summary>
    private void Catch()
    {
        client.Run(0.3f);
        Field.PlayFramesTakenIn();
    }

    /// <summary>Sets the gold at the price offered, half of the time, so that a price a coin off shows.</summary>
    private void AtPrice(Random random, int price)
    {
        if (random.Next(2) == 0 || price <= 0)
            return;
        Player.ChangeMyGold(price - Player.MyGold, eGoldChange.Guide);
        Catch();
    }

    private string[] Probe(string call) => client.Eval<string>($"Probe.{call}").Split(' ');

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>The offer against the battle's answer: whether it was allowed, and what it cost or gave.</summary>
    private string? Compare(string what, string objection, int price, bool done, int paid)
    {
        string kind = what.Split(' ')[0];
        var (taken, refused) = compared.GetValueOrDefault(kind);
        compared[kind] = done ? (taken + 1, refused) : (taken, refused + 1);
        bool offered = objection == "ok";
        if (offered != done)
            return $"{what}: the tray says {objection} at {price}, the battle {(done ? $"takes {paid}" : "refuses")}";
        if (done && paid != price)
            return $"{what}: the tray says {price}, the battle takes {paid}";
        return null;
    }

    private string? TrySpell(Random random)
    {
        string[] offer = Probe("spell()");
        if (offer.Length < 4)
            return null;
        AtPrice(random, Number(offer[3]));
        offer = Probe("spell()");
        int skill = Number(offer[0]),
            slot = Number(offer[1]),
            gold = Player.MyGold;
        bool bought = slot != 0 && Player.OnBuyMagic(skill, slot);
        return Compare($"spell {skill} in slot {slot}", offer[2], Number(offer[3]), bought, gold - Player.MyGold);
    }

    private string? TryScience(Random random, Player buyer)
    {
        string[] list = client
            .Eval<string>("table.concat(State.rules.sciences, ' ')")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (list.Length == 0)
            return null;
        int id = Number(list[random.Next(list.Length)]);
        string[] offer = Probe($"science({id})");
        int coins = buyer.ScienceCoinUsed;
        bool bought = buyer.onBuyScience(id);
        return Compare($"science {id}", offer[0], Number(offer[1]), bought, buyer.ScienceCoinUsed - coins);
    }

    private string? TryTeammateScience(Random random)
    {
        // By the battle's own seats: three lanes number them by lane, in tens.
        Player[] teammates =
        [
            .. Field.baseBattle!.SeatedPlayers.Where(player => player != Player && player.MyGroup == Player.MyGroup),
        ];
        if (teammates.Length == 0)
            return TryBuild(random);
        Player teammate = teammates[random.Next(teammates.Length)];
        // Its purchase is not the player's to be offered: only what it changes of the player's offers is compared.
        string[] list = client
            .Eval<string>("table.concat(State.rules.sciences, ' ')")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (list.Length > 0)
        {
            bool bought = teammate.onBuyScience(Number(list[random.Next(list.Length)]));
            var (taken, refused) = compared.GetValueOrDefault("teammate's science");
            compared["teammate's science"] = bought ? (taken + 1, refused) : (taken, refused + 1);
        }
        Catch();
        return TrySpell(random);
    }

    private int[] Places(bool all) =>
        [
            .. client
                .Eval<string>($"Probe.places({(all ? "true" : "false")})")
                .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(Number),
        ];

    private string? TryUpgrade(Random random)
    {
        int[] places = Places(all: false);
        if (places.Length == 0)
            return TryBuild(random);
        int place = places[random.Next(places.Length)];
        string[] offer = Probe($"upgrade({place})");
        int id = Number(offer[0]);
        if (id == 0)
            return null;
        AtPrice(random, Number(offer[2]));
        offer = Probe($"upgrade({place})");
        int gold = Player.MyGold;
        bool done = Player.Line.TrueUpgradeBuild(Player, id, place);
        return Compare($"upgrade to {id} at {place}", offer[1], Number(offer[2]), done, gold - Player.MyGold);
    }

    private string? TrySale(Random random)
    {
        int[] places = Places(all: false);
        if (places.Length == 0)
            return TryBuild(random);
        int place = places[random.Next(places.Length)];
        string[] offer = Probe($"sale({place})");
        int gold = Player.MyGold;
        Player.Line.TrueSellBuild(Player, place);
        bool sold = !Player.Line.BuildList[Player.MyGroup].ContainsKey(place);
        return Compare($"sale at {place}", offer[0], Number(offer[1]), sold, Player.MyGold - gold);
    }

    private string? TryBuild(Random random)
    {
        int[] hand = [.. Player.BuildCard.Values.Where(card => card != 0)];
        int[] places = Places(all: true);
        if (hand.Length == 0 || places.Length == 0)
            return null;
        int card = hand[random.Next(hand.Length)],
            place = places[random.Next(places.Length)];
        string[] offer = Probe($"build({card}, {place})");
        int gold = Player.MyGold;
        bool built = Player.Line.TrueAddBuild(Player, Player, place, card);
        return Compare($"build {card} at {place}", offer[0], Number(offer[1]), built, gold - Player.MyGold);
    }

    private string? TryAscent(Random random)
    {
        string[] offer = Probe("ascent()");
        AtPrice(random, Number(offer[1]));
        offer = Probe("ascent()");
        HomeState before = Field.baseBattle!.GetHomeState(Player);
        int gold = Player.MyGold,
            invested = Invested();
        Player.onUpgradeDiamond();
        HomeState after = Field.baseBattle.GetHomeState(Player);
        bool rose = after.IsUpgrading != before.IsUpgrading || after.Grade != before.Grade;
        // A rise that is over at once upgrades the hero as well, which is paid for as an upgrade.
        int paid = gold - Player.MyGold - (Invested() - invested);
        return Compare("ascent", offer[0], Number(offer[1]), rose, paid);
    }

    private int Invested() => Player.Line.BuildList[Player.MyGroup].Values.Sum(building => building.CostGold);

    private string? TryRefresh()
    {
        string[] offer = Probe("refresh()");
        bool allowed = Player.ValidRefreshCard();
        if (allowed)
            Player.onRefreshCard();
        return Compare("refresh", offer[0], 0, allowed, 0);
    }

    /// <summary>The science coins that the tray shows against those the battle has left to spend.</summary>
    private string Coins()
    {
        Catch();
        int shown = client.Eval<int>("State.scienceCoins()");
        int left = Player.GetScienceLimit() - Player.ScienceCoinUsed;
        return shown == left ? "" : $" (coins: the tray {shown}, the battle {left})";
    }
}
