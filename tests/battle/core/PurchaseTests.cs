/*
 * Checks which purchases of spells, sciences and talents a battle accepts, what they cost and
 * which refusals are told as tips. A test changes cells and constants in the sheets, seats its
 * users through TestBattle, sends commands, then reads the recorded events and the player's state.
 * Sheets and user records must be complete before Ready, because the set-up reads them; gold,
 * power and science flags are changed on the running battle. Events pile up from the start of a
 * test, so an expected list covers its whole course in order.
 */
using static BattleManager.ResouceLackType;

namespace Lanes.Battle.Tests;

public sealed class PurchaseTests
{
    private const int Me = TestBattle.LeftID;
    /// <summary>
    /// The constant that shares this slot's name, MagicFight1, is the power that opens it, so tests
    /// that set it to 0 can buy at once.
    /// </summary>
    private const int FirstSlot = (int)MagicIndexDef.MagicFight1;

    [Fact]
    public void MagicNeedsOwnershipAnOpenSlotPowerAndItsDiscountedPrice()
    {
        var sheets = new TestSheets()
            .Const("MagicFight1", 50)
            .Const("TalentMagicFight1", 0)
            .Const("PlayerScienceMagicCut", 20)
            .Const("GroupScienceMagicCut", 10)
            .Set(Config.PATH.SKILL_CONFIG, Roster.Meteor, new { CostGold = 200 })
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { InitialGlod = 140 });
        using var game = new TestBattle(sheets).Ready();
        void Buy(int magic, int slot) => game.Send(Me, eFightEvent.BuyMagic, magic, slot);

        Buy(Roster.Meteor, FirstSlot);
        game.Left.ChangePower(50);
        // Spell numbers end in a two-digit level and 01, so adding 100 asks for the next level of
        // the same spell, which the deck does not own.
        Buy(Roster.Meteor + 100, FirstSlot);
        Buy(Roster.Meteor, (int)MagicIndexDef.ThemeMagicFight);
        Buy(Roster.Meteor, (int)MagicIndexDef.TalentMagicFight1);
        game.Left.ScienceFlags.Add(eScienceFlag.MagicDiscount);
        // The player's own cut leaves 80 percent of 200, which is 160 and still more than the
        // purse of 140.
        Buy(Roster.Meteor, FirstSlot);
        game.Send(Me, eFightEvent.UseMagic, Roster.Meteor, new Vector3(5, 0, 0));
        // The group's cut is added to the player's, not applied after it: 20 + 10 leaves 70
        // percent, exactly the 140 in the purse. Cutting one after the other would give 144 and
        // refuse the purchase.
        game.Battle.ScienceFlags[GroupDef.Left].Add(eScienceFlag.MagicDiscount);
        Buy(Roster.Meteor, FirstSlot);
        Buy(Roster.Frost, FirstSlot);

        // Just three of the refused commands answer with a tip; the others must be dropped
        // silently, so an extra tip fails here as well.
        Assert.Equal([LackGoldCannotBuy, UnLocked, IndexError], Tips(game));
        Assert.Equal([Me, FirstSlot, Roster.Meteor], Assert.Single(game.Seen(BattleEventType.BuyMagic)).Args);
        // The power is the 50 given above plus 200, the spell's full price, although the
        // discounted purchase took only 140 gold.
        Assert.Equal((0, 250), (game.Left.MyGold, game.Left.BattlePower));
    }

    [Fact]
    public void AnEnemysSlowingScienceOnlyAddsToARunningCooldownAndNeverEndsIt()
    {
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Const("MagicSciencePlusRate", 0)
            .Const("ScienceCoinList", 9)
            .Set(Config.PATH.SCIENCE_CONFIG, (int)eScienceType.MagicCDPlus, new { Unlock_Cost = 1 });
        var jammer = Roster.Deck();
        jammer.science_list.Add((int)eScienceType.MagicCDPlus);
        using var game = new TestBattle(sheets, users: [Roster.Deck(), jammer]).Ready();
        game.Left.ChangeMyGold(10_000, eGoldChange.Salary);
        game.Send(Me, eFightEvent.BuyMagic, Roster.Meteor, FirstSlot)
            .Send(Me, eFightEvent.UseMagic, Roster.Meteor, new Vector3(5, 0, 0));
        var meteor = game.Left.MagicActor!.Skills!.GetSkill(Roster.Meteor)!;
        // So little time is left that rounding it, or counting it as nearly zero, would end the
        // cooldown. With MagicSciencePlusRate at 0 the science adds nothing, so the value must
        // come out unchanged.
        meteor.CurCDTime = 0.00005f;

        game.Send(TestBattle.RightID, eFightEvent.BuyScience, (int)eScienceType.MagicCDPlus);

        Assert.Single(game.Seen(BattleEventType.BuyScience));
        Assert.Equal((true, 0.00005f), (meteor.IsCoolDown, meteor.CurCDTime));
    }

    [Fact]
    public void SciencesAreLimitedByOwnershipCoinsAndCount()
    {
        var sheets = new TestSheets().Const("ScienceCoinList", 3).Const("BattleScienceMaxCount", 2);
        foreach (var (id, coins) in new[] { (50004, 2), (50005, 2), (50006, 1), (50008, 0) })
            sheets.Set(Config.PATH.SCIENCE_CONFIG, id, new { Unlock_Cost = coins });
        var scholar = Roster.Deck();
        scholar.science_list.AddRange([50004, 50005, 50006, 50008]);
        using var game = new TestBattle(sheets, users: [scholar, Roster.Deck()]).Ready();

        // In order: 50002 is not owned; 50004 uses 2 of the 3 coins; its repeat is refused as
        // already had; 50005 would need 2 + 2 = 4 coins; 50006 brings the total to exactly 3;
        // 50008 is free but would be a third science where two are allowed.
        foreach (int id in (int[])[50002, 50004, 50004, 50005, 50006, 50008])
            game.Send(Me, eFightEvent.BuyScience, id);

        Assert.Equal([UnLocked, IsHad, LackPoint, ScienceFull], Tips(game));
        Assert.Equal([50004, 50006], game.Seen(BattleEventType.BuyScience).Select(e => e[1]));
    }

    [Fact]
    public void ASciencesSheetThatCannotBeReadStopsTheSetUpRatherThanThePurchase()
    {
        var scholar = Roster.Deck();
        scholar.science_list.Add(50004);
        var sheets = new TestSheets().SetCell(Config.PATH.SCIENCE_CONFIG, 50004, "Unlock_Cost", "many");

        // Set-up and purchase both run inside the lambda, so the exception alone does not tell
        // which of them threw. The stack trace does: without BattleListener in it, the failure
        // came before any command was handled.
        var failure = Assert.Throws<InvalidDataException>(() =>
            new TestBattle(sheets, users: [scholar, Roster.Deck()])
                .Ready()
                .Send(Me, eFightEvent.BuyScience, 50004)
                .Dispose()
        );

        Assert.Contains("science_cfg, row 50004, Unlock_Cost", failure.Message);
        Assert.DoesNotContain(nameof(BattleListener), failure.StackTrace);
    }

    /// <summary>
    /// In 32 bits, 30,000,000 times 100 wraps to -1,294,967,296, and 1 + int.MaxValue wraps to
    /// int.MinValue. Either would look affordable, so the sums have to be compared in a wider type
    /// or guarded before they are made.
    /// </summary>
    [Fact]
    public void APriceThatAnIntCannotHoldOnceDiscountedOrAddedUpIsBeyondThePurse()
    {
        // Scaled by its percent, the spell's price passes what an int holds; the second science's price added to the
        // coins already spent does so too.
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Const("ScienceCoinList", 3)
            .Set(Config.PATH.SKILL_CONFIG, Roster.Meteor, new { CostGold = 30_000_000 })
            .Set(Config.PATH.SCIENCE_CONFIG, 50004, new { Unlock_Cost = 1 })
            .Set(Config.PATH.SCIENCE_CONFIG, 50005, new { Unlock_Cost = int.MaxValue });
        var buyer = Roster.Deck();
        buyer.science_list.AddRange([50004, 50005]);
        using var game = new TestBattle(sheets, users: [buyer, Roster.Deck()]).Ready();
        var (gold, power) = (game.Left.MyGold, game.Left.BattlePower);

        game.Send(Me, eFightEvent.BuyMagic, Roster.Meteor, FirstSlot);
        foreach (int id in (int[])[50004, 50005])
            game.Send(Me, eFightEvent.BuyScience, id);

        Assert.Equal([LackGoldCannotBuy, LackPoint], Tips(game));
        Assert.Equal((gold, power, 1), (game.Left.MyGold, game.Left.BattlePower, game.Left.ScienceCoinUsed));
        Assert.Empty(game.Left.MagicIndexList);
        Assert.Equal([50004], game.Left.UsedScienceList.Keys);
    }

    /// <summary>
    /// The purse equals the uncut price, so a result clamped to int.MaxValue would be paid. The
    /// refusal shows that the raised price, about 2.36 billion, is compared unclamped.
    /// </summary>
    [Fact]
    public void EvenAFullPurseCannotPayASpellThatIsDearerThanAnIntHolds()
    {
        // A cut below zero raises the price: int.MaxValue at 110 percent is beyond any purse, however full.
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Const("PlayerScienceMagicCut", -10)
            .Set(Config.PATH.SKILL_CONFIG, Roster.Meteor, new { CostGold = int.MaxValue })
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { InitialGlod = int.MaxValue });
        using var game = new TestBattle(sheets).Ready();
        game.Left.ScienceFlags.Add(eScienceFlag.MagicDiscount);

        game.Send(Me, eFightEvent.BuyMagic, Roster.Meteor, FirstSlot);

        Assert.Equal([LackGoldCannotBuy], Tips(game));
        Assert.Equal(int.MaxValue, game.Left.MyGold);
        Assert.Empty(game.Left.MagicIndexList);
    }

    [Fact]
    public void AThemesMagicIsGivenOnceAtItsPowerAndCannotBeBought()
    {
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Set(
                Config.PATH.SEASON_THEME_CONFIG,
                9,
                new
                {
                    ThemeType = 2,
                    ThemeID = 20103,
                    LockType = 3,
                    LockTypeNum = 500,
                }
            );
        var owner = Roster.Deck();
        var stranger = Roster.Deck();
        owner.season_theme_id = stranger.season_theme_id = 9;
        // Without spells of its own, this player shows what the theme gives to someone who does
        // not own the spell.
        stranger.magic_list.Clear();
        using var game = new TestBattle(sheets, users: [owner, stranger]).Ready();

        // The slot itself is open at power 0, so it is the theme that makes this purchase fail.
        // The 499 power then stops one short of the theme's 500.
        game.Send(Me, eFightEvent.BuyMagic, Roster.Meteor, FirstSlot).Left.ChangePower(499);
        Assert.Empty(game.Left.MagicIndexList);
        game.Left.ChangePower(1);
        // A further point past the threshold must not give the magic a second time.
        game.Left.ChangePower(1);
        game.Right.ChangePower(900);

        // Two events for two players: the owned Meteor, and 2010301, which is the ThemeID 20103
        // followed by 01.
        Assert.Equal([(5, Roster.Meteor), (5, 2010301)], game.Seen(BattleEventType.BuyMagic).Select(e => (e[1], e[2])));
    }

    [Fact]
    public void EachFormOfAHeroWakesItsTalentsAtItsFirstSpawnWhichABanDelays()
    {
        var sheets = new TestSheets()
            .Set(Config.PATH.BATTLE_CONFIG, 1, new { InitialGlod = 9000, TurnTime = 1 })
            .Set(Config.PATH.DIAMOND_CONFIG, 1, new { NeedPower = 0 })
            .Set(Config.PATH.DIAMOND_CONFIG, 2, new { NeedPower = 0 });
        var knight = Roster.Deck();
        // The first talent is listed twice on purpose; the final list, which holds 51001 once,
        // shows that the duplicate has no effect.
        foreach (var (step, id) in new[] { (1, 51001), (1, 51001), (2, 51002) })
            knight.hero_talent_list.Add(
                new()
                {
                    hero_id = Roster.StormKnight,
                    hero_step = step,
                    talent_id = id,
                    talent_status = 2,
                }
            );
        using var game = new TestBattle(sheets, users: [knight, Roster.Deck()]).Ready();
        game.Send(Me, eFightEvent.UpgradeDiamond).Left.GodArea!.FastUpgrade();
        game.Send(Me, eFightEvent.CreateBuilding, Roster.StormKnight, 1).Right.BanHero = 2;

        // With the ban set to 2 the hero has woken nothing by round 2; by round 4 its first form
        // has woken one talent. The second diamond upgrade then brings the talent of step 2.
        Assert.Empty(game.StepToRound(2).Left.ActiveTalentList);
        Assert.Single(game.StepToRound(4).Left.ActiveTalentList);
        game.Send(Me, eFightEvent.UpgradeDiamond).Left.GodArea!.FastUpgrade();

        // Woken talents are announced through BuyScience events, the same type that bought
        // sciences use.
        Assert.Equal([51001, 51002], game.StepToRound(6).Seen(BattleEventType.BuyScience).Select(e => e[1]));
    }

    [Fact]
    public void ACastOutsideEveryLineHelpsNobodyAndOneOnAnAllysLaneCountsForThreeRounds()
    {
        var sheets = new TestSheets()
            .Const("MagicFight1", 0)
            .Set(Config.PATH.SKILL_CONFIG, Roster.Meteor, new { CostGold = 200 })
            .Set(Config.PATH.BATTLE_CONFIG, Mode.ThreeLanesID, new { TurnTime = 1 });
        using var game = new TestBattle(
            sheets,
            battleID: Mode.ThreeLanesID,
            users: Roster.Teams(() => Roster.Deck())
        ).Ready();
        // The target position below is taken from this ally's own line map, which puts the cast on
        // that lane and not on the caster's.
        Player ally = game.Battle.GetPlayer(0)!;

        game.Send(Me, eFightEvent.UseMagic, (int)eSpecialSkillID.Charge, new Vector3(500, 0, 500));
        Assert.All(game.Battle.SeatedPlayers, player => Assert.Empty(player.AssitPlayerID));
        game.Send(Me, eFightEvent.BuyMagic, Roster.Meteor, FirstSlot);
        game.Send(Me, eFightEvent.UseMagic, Roster.Meteor, ally.Line.LineMap.GetGridPosition(20, 5));

        // The cast outside every line is still sent, under the caster's own line; only the second
        // carries the ally's.
        Assert.Equal([game.Lane.LineID, ally.Line.LineID], game.Seen(BattleEventType.UseMagic).Select(e => e[2]));
        // The spell's price of 200 is booked twice, as help for the ally and as enemy help for the
        // ally's opponent.
        Assert.Equal(
            (200, 200),
            (ally.PlayerStatist.BeAssistedMagicGold, ally.Opponent.PlayerStatist.EnemyBeAssistedMagicGold)
        );
        // The help was given in the first round, so it holds through rounds 1, 2 and 3 and is gone
        // on reaching round 4.
        game.StepToRound(3);
        Assert.Equal([Me], ally.AssitPlayerID.Keys);
        game.StepToRound(4);
        Assert.Empty(ally.AssitPlayerID);
    }

    /// <summary>
    /// Takes the reason from the first argument, in sending order and without regard to the
    /// receiver, so a tip to the other player would show up too.
    /// </summary>
    private static IEnumerable<ResouceLackType> Tips(TestBattle game) =>
        game.Seen(BattleEventType.ShowLackTips).Select(e => (ResouceLackType)e[0]);
}
