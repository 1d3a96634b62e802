using BattleManager;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// The player's role in three lanes, which the server's records give: the tray offers what the battle sells to it.
/// </summary>
public sealed class StrangerRoleTests : IDisposable
{
    private const int Meteor = 2010101;
    private const int Renewal = 2020101;
    private const int FirstSlot = 9;
    private const int MagicRoleSlot = 11;

    private readonly StrangerGame game = new();

    private StrangerServer server => game.Server;

    private TestClient client => game.Client;

    private Player Player => server.Battle!.BattleManage.GetPlayer(server.Seat)!;

    // A record's role is its player_type: 1 gold, 2 creature, and any other number magic, the 0 of one left unset too.
    // The magic role pays less for a spell, and once the power opens its own first slot it buys there a second spell
    // that the power does not yet open among the other slots. A duel has no roles, whatever its records say. A record's
    // place seats it, by pairs from the top lane, left first: the seat's neighbours in the list hold other roles.
    [Theory]
    [InlineData(StrangerGame.ThreeLanes, 0, 0, true)]
    [InlineData(StrangerGame.ThreeLanes, 0, 3, true)]
    [InlineData(StrangerGame.ThreeLanes, 0, -7, true)]
    [InlineData(StrangerGame.ThreeLanes, 0, 1, false)]
    [InlineData(StrangerGame.ThreeLanes, 0, 2, false)]
    [InlineData(StrangerGame.ThreeLanes, 1, 0, true)]
    [InlineData(StrangerGame.ThreeLanes, 4, 1, false)]
    [InlineData(StrangerGame.ThreeLanes, 5, 3, true)]
    [InlineData(StrangerGame.Duel, 0, 0, false)]
    public void TheTrayOffersWhatTheBattleSellsToTheRoleOfTheStartRecords(
        int battleID,
        int seatIndex,
        int playerType,
        bool magic
    )
    {
        server.SeatIndex = seatIndex;
        server.PlayerTypes[seatIndex] = playerType;
        server.TellsStartRecords = true;
        Begin(battleID);
        Assert.Equal(magic, Player.MagicTalent);

        BuyAtTheOfferedPrice(Meteor);
        Assert.Equal(Meteor, Player.MagicIndexList[FirstSlot]);
        if (magic)
        {
            BuyAtTheOfferedPrice(Renewal);
            Assert.Equal(Renewal, Player.MagicIndexList[MagicRoleSlot]);
        }
        else
        {
            Assert.Equal("need_power", client.Eval<string>($"Objections.toLearning({Renewal})"));
            Assert.Equal(
                FightConst.Int("MagicFight2"),
                client.Eval<int>($"select(2, Objections.toLearning({Renewal}))")
            );
        }
        Assert.Empty(server.Complaints);
    }

    // Start records that cannot be read tell nothing, and cost nothing: no later connection would hear them again, and
    // the battle tells a role by the way too. The line plays on.
    [Theory]
    [InlineData("the last record runs past the end")]
    [InlineData("a record longer than what is left")]
    [InlineData("a number that never ends")]
    public void StartRecordsThatCannotBeReadAreDroppedAndTheLinePlaysOn(string damage)
    {
        server.TellsStartRecords = true;
        server.EditsStartRecords = body =>
            damage switch
            {
                "the last record runs past the end" => body[..^3],
                "a record longer than what is left" => [.. body, 0x1A, 0x05],
                _ => [.. body, 0x08, 0xFF],
            };
        Begin(StrangerGame.ThreeLanes);

        BuyAtTheOfferedPrice(Meteor);
        Assert.Equal(1, server.Logins);
        Assert.Empty(server.Complaints);
    }

    // A server that tells no start records tells the role of a player who comes back with a spell in a slot of the
    // magic role's own, bought while the line was down: the snapshot's records list it, and the tray prices the next
    // spell so.
    [Fact]
    public void ASnapshotThatListsASpellOfTheMagicRolesOwnSlotsTellsTheRole()
    {
        server.PlayerTypes[0] = 0;
        Begin(StrangerGame.ThreeLanes);
        Assert.Equal(SkillConfig.Instance.GetData(Renewal)!.CostGold, client.Eval<int>($"State.spellPrice({Renewal})"));

        server.Cut();
        Until(() => Notice is not null);
        Assert.True(Player.OnBuyMagic(Meteor, MagicRoleSlot));
        server.Step();
        Until(() => server.Logins == 2 && server.Asks == 2);
        Until(() => Notice is null);

        Assert.True(client.Eval<bool>("State.hasMagicRole()"));
        BuyAtTheOfferedPrice(Renewal);
        Assert.Equal(Renewal, Player.MagicIndexList[FirstSlot]);
    }

    private static string? Notice =>
        SceneObject.Find("notice_panel/window/ribbon/title")?.GetComponent<Text>()!.Content;

    // The battle under way, the player with gold to spare and the power that opens the magic role's first slot.
    private void Begin(int battleID)
    {
        client.Lua("Actions = require('GameLogic/FightLogic/Actions')");
        client.Lua("Objections = require('GameLogic/FightLogic/Objections')");
        game.Join(battleID);
        while (!client.Eval<bool>("State.hasBegun"))
            StepOnce();
        Player.ChangeMyGold(5000, eGoldChange.Guide);
        Player.ChangePower(FightConst.Int("TalentMagicFight1") - Player.BattlePower);
        StepOnce();
        Until(() =>
            client.Eval<int>("State.power") == Player.BattlePower && client.Eval<int>("State.gold") == Player.MyGold
        );
    }

    private void BuyAtTheOfferedPrice(int skill)
    {
        int offered = client.Eval<int>($"State.spellPrice({skill})");
        int gold = Player.MyGold;
        Assert.True(client.Eval<bool>($"Actions.learn({skill})"));
        Until(() =>
        {
            server.Step();
            return Player.MyGold != gold;
        });
        Assert.Equal(offered, gold - Player.MyGold);
        Until(() => client.Eval<bool>($"State.spellReadyAt[{skill}] ~= nil"));
    }

    private void StepOnce()
    {
        server.Step();
        game.Pump();
        client.Step();
    }

    private void Until(Func<bool> condition) => game.Until(condition);

    public void Dispose() => game.Dispose();
}
