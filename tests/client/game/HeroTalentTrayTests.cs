using Lanes.Tests;
using MsgDef;
using eGoldChange = BattleManager.eGoldChange;

namespace Lanes.Client.Tests;

/// <summary>
/// A hero's talent wakes as the science of its id, and the battle tells every player of it as of a science bought:
/// but it costs no coins, does not count toward the most sciences, and its id need have no row of sciences.
/// </summary>
public sealed class HeroTalentTrayTests()
    : GameTest(new TestContent("game").Append("sheets/ServerJson/HeroTalent.csv", $"{ArcaneThrift},0\n{Unlisted},0"))
{
    private const int Hero = 100500;
    private const int ArcaneThrift = 50013;

    // A talent of the talent sheet that the sheet of sciences does not list.
    private const int Unlisted = 51009;

    [Fact]
    public void A_talent_woken_leaves_the_coins_and_sciences_on_offer_and_cuts_the_spells_it_cuts()
    {
        client.AllowError($"buyscience config error!_scienceID={Unlisted}");
        Enter("skirmish");
        Player.InitHeroTalentData([
            new hero_talent_message
            {
                hero_id = Hero,
                hero_step = 1,
                talent_id = ArcaneThrift,
                talent_status = 2,
            },
            new hero_talent_message
            {
                hero_id = Hero,
                hero_step = 1,
                talent_id = Unlisted,
                talent_status = 2,
            },
        ]);
        Player.ActiveHeroTalent(Hero);
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        Player.ChangePower(1000);
        Catch();

        Assert.Equal(Player.GetScienceLimit() - Player.ScienceCoinUsed, client.Eval<int>("State.scienceCoins()"));

        // The talent's thrift is the player's own flag: the spell is cut by it.
        int skill = client.Eval<int>("State.rules.spells[1]");
        int slot = client.Eval<int>("require('GameLogic/FightLogic/Objections').nextSpellSlot()");
        int price = client.Eval<int>($"State.spellPrice({skill})");
        int gold = Player.MyGold;
        Assert.True(Player.OnBuyMagic(skill, slot));
        Assert.Equal(gold - Player.MyGold, price);

        // Woken, not bought: the battle still sells the science of the same id.
        string objection = client.Eval<string>(
            $"require('GameLogic/FightLogic/Objections').toScience({ArcaneThrift}) or 'ok'"
        );
        Assert.Equal("ok", objection);
        Assert.True(Player.onBuyScience(ArcaneThrift));
        Catch();
        Assert.Equal(Player.GetScienceLimit() - Player.ScienceCoinUsed, client.Eval<int>("State.scienceCoins()"));
    }

    private void Catch()
    {
        client.Run(0.3f);
        Field.PlayFramesTakenIn();
        client.Run(0.1f);
    }
}
