using MsgDef;

namespace Lanes.Battle.Tests;

public sealed class AIPlayerTests
{
    private const int Weakest = 0;
    private const int Strongest = 3000;
    private const int DiamondDuel = 9;
    private const int Mine = 900;

    [Fact]
    public void TheAIReachesGrade3BuildsItsHeroAndBuysAndCastsMagic()
    {
        using var game = Duel(
            Roster.Computer(),
            Roster.Computer(),
            new TestSheets().Set("ai_power", 3, new { GodHp = 2000 })
        );
        bool hasCast = false;
        NewDiamondData leftGod = game.Left.GodArea!.DiamondData;
        int gradeThreePower = DiamondConfig.Instance.Require(2).NeedPower;
        int? leftPowerAtGradeTwo = null;

        game.StepUntil(() =>
        {
            hasCast |= game.Right.MagicIDToIndex.Keys.Any(id => game.Right.GetMagicSkill(id)!.IsCoolDown);
            if (leftGod is { Grade: 2, IsUpgrading: false } && game.Left.BattlePower >= gradeThreePower)
                leftPowerAtGradeTwo ??= game.Left.BattlePower;
            return game.Battle.BattleEnd;
        });

        Assert.Equal(3, game.Battle.GetHomeState(game.Right).Grade);
        Assert.True(game.Right.HasBuildHero);
        Assert.Equal(3, game.Right.MagicIndexList.Count);
        Assert.True(hasCast);
        Assert.Contains(
            game.Left.UsedMagic.Keys.Concat(game.Right.UsedMagic.Keys),
            id => id == (int)eSpecialSkillID.Charge
        );

        // The left AI is never allowed the hero that grade 3 takes. Once it has the power for that grade it asks for it
        // every second, is refused, and spends on nothing else for the rest of the battle.
        Assert.False(game.Left.HasBuildHero);
        Assert.NotNull(leftPowerAtGradeTwo);
        Assert.Equal(leftPowerAtGradeTwo, game.Left.BattlePower);
    }

    [Fact]
    public void AStrongPowerBeatsAWeakOneFromEitherSide()
    {
        int wins = Enumerable
            .Range(1, 6)
            .Count(seed =>
            {
                bool onLeft = seed % 2 == 0;
                using var game = Duel(
                    Roster.Computer(onLeft ? Strongest : Weakest),
                    Roster.Computer(onLeft ? Weakest : Strongest),
                    seed: seed
                );
                return game.StepUntil(() => game.Battle.BattleEnd).Battle.Winner
                    == (int)(onLeft ? GroupDef.Left : GroupDef.Right);
            });

        Assert.InRange(wins, 5, 6);
    }

    [Theory]
    [InlineData(500, 1, 280, 104)]
    [InlineData(501, 2, 360, 144)]
    [InlineData(9999, 4, 500, 200)]
    public void TheScoreChoosesThePowerAndThePowerScalesTheGold(int score, int power, int startingGold, int firstSalary)
    {
        using var game = Duel(Roster.Deck(), Roster.Computer(score));
        Assert.Equal((power, startingGold, 400), (game.Right.AIPower, game.Right.MyGold, game.Left.MyGold));

        game.Lane.addPlayerGold();

        Assert.Equal(startingGold + firstSalary, game.Right.MyGold);
    }

    [Fact]
    public void TwoAIsOfADuelEachTakeThePowerOfTheirOwnRecord()
    {
        using var game = Duel(Roster.Computer(Weakest), Roster.Computer(Strongest));

        Assert.Equal((1, 4), (game.Left.AIPower, game.Right.AIPower));
        Assert.Empty(game.Battle.GetAllPlayerID());
        Assert.Equal([TestBattle.LeftID, TestBattle.RightID], game.Battle.GetAiPlayerID());
    }

    // What is said to everyone is said to the humans: the AI hears only what concerns it alone. On three lanes the
    // humans' mean card level goes out once at the start and comes back in the snapshot.
    [Fact]
    public void WhatIsSaidToAllReachesOnlyTheHumans()
    {
        using (var duel = Duel(Roster.Deck(), Roster.Computer()))
        {
            duel.StepToRound(2);
            Assert.DoesNotContain(
                duel.Events,
                e => e.Receivers.Contains(TestBattle.LeftID) && e.Receivers.Contains(TestBattle.RightID)
            );
        }

        var records = Roster.Teams(() => Roster.Computer());
        records[0].ai_data = null;
        using var teams = new TestBattle(battleID: Mode.ThreeLanesID, users: records, isAIBattle: true);
        Player human = teams.Battle.GetPlayer(0)!;
        var snapshot = new SyncBattleState();
        teams.Battle.GetExtraState(snapshot, human);

        Assert.Equal([0], Assert.Single(teams.Seen(BattleEventType.AIBuildLevel)).Receivers);
        Assert.Equal([1, 10, 11, 20, 21], teams.Battle.GetAiPlayerID());
        SyncEvent level = snapshot.fight_event[0];
        Assert.Equal(807, level.event_type);
        Assert.Equal(human.GetTotalCardLevel() / human.GetTotalCardCount(), BitConverter.ToInt32(level.data));
    }

    [Fact]
    public void WithoutAPowerRowTheAIIsPaidUnscaled()
    {
        using var game = Duel(Roster.Deck(), Roster.Computer(), new TestSheets().Remove("ai_power", 3));

        game.Lane.addPlayerGold();

        Assert.Equal(400 + 160, game.Right.MyGold);
        Assert.Equal(["ai power config error!power=3"], game.Log.TakeErrors());
    }

    [Fact]
    public void TheAIBombsEnemiesInItsBaseOnlyOnceItsGodIsHurt()
    {
        using var game = Duel(Roster.Deck(), Roster.Computer(Strongest)).Ready();
        game.Right.BombNum = 1;
        Actor[] raiders =
        [
            .. Enumerable.Range(0, 4).Select(i => game.Spawn(game.Left, Roster.Ogre, x: 17f, z: 2 * i - 3)),
        ];
        Assert.Equal(0, game.Step(4).Right.BombUse);

        game.Right.GodArea!.GodActor.Attri!.DamageHp(1);

        Assert.Equal(1, game.Step(4).Right.BombUse);
        Assert.All(raiders, raider => Assert.Equal(0, raider.Attri!.Get(AttriType.curHp)));
    }

    // Tables that a battle with a computer first uses once it is under way: in a hit, at a breakout, on the roll of a
    // skill's chance, as a shot flies or a buff lands, as a unit with a shared cooldown is born, as a diamond is hit,
    // and on the turns of the computer's timers. One that cannot be read must stop the set-up, not fail every step from
    // then on.
    [Theory]
    [InlineData("AttackType", 1, "LightArmor", 1, 0)]
    [InlineData("Title", 1, "TypeNum", 1, 0)]
    [InlineData("Pseudo_Random", 10, "CumulativeConstant", 1, 0)]
    [InlineData("ai_magic_use", 201, "TriggerRate", 1, 0)]
    [InlineData("ai_bomb_cfg", 1, "EnemyCount", 1, 0)]
    [InlineData("ProjectileCfg", 1001, "Speed", 1, 0)]
    [InlineData("buff_cfg", 46, "MaxCount", 1, 0)]
    [InlineData("share_skill_cfg", 1, "Type", 1, 0)]
    [InlineData("god_damage", 1, "Rate", DiamondDuel, 0)]
    [InlineData("mine_ai_fight_config", 1, "BuildSeq", Mine, 1)]
    public void ASheetFirstUsedUnderWayThatCannotBeReadStopsTheSetUp(
        string sheet,
        int row,
        string column,
        int battleID,
        int battleIDExt
    )
    {
        var sheets = new TestSheets().SetCell(sheet, row, column, "many");

        var failure = Assert.Throws<InvalidDataException>(() =>
            new TestBattle(
                sheets,
                battleID: battleID,
                users: [Roster.Deck(), Roster.Computer(Strongest)],
                isAIBattle: true,
                battleIDExt: battleIDExt
            ).Dispose()
        );

        Assert.Contains($"{sheet}, row {row}, {column}", failure.Message);
    }

    [Theory]
    [InlineData(eBuildingRoleType.Hero, new[] { 1, 3, 5, 7, 2, 4, 6 })]
    [InlineData(eBuildingRoleType.Tank, new[] { 2, 4, 6, 1, 3, 5, 7 })]
    public void TheAIUsesUpEveryPlaceOneGroupAfterAnother(eBuildingRoleType role, int[] order)
    {
        using var game = Duel(Roster.Deck(), Roster.Computer());
        AIAtkBaseMoudle ai = game.Right.AIAtkModule!;
        List<(int Group, int Place)> drawn = [];

        while (ai.GetAddBuildingPos(role, out int group, out int index) is > 0 and int place)
        {
            drawn.Add((group, place));
            ai.RemovePlaceIndex(group, index);
        }

        Assert.Equal(order, drawn.Select(draw => draw.Group).Distinct());
        Assert.Equal(Enumerable.Range(1, 22), drawn.Select(draw => draw.Place).Order());
    }

    // The search for the unit nearest to the centre starts from a bound of 10^8 and takes only what is strictly
    // nearer: units that all stand 10^4 or more from their centre give the origin, and of two as near the first wins.
    [Theory]
    [InlineData(new[] { -20000f, 20000f }, 0f)]
    [InlineData(new[] { -9000f, 9000f }, -9000f)]
    public void TheUnitNearestTheCentreIsSoughtWithinABound(float[] xs, float expectedX)
    {
        using var game = Duel(Roster.Deck(), Roster.Computer());
        List<Actor> units = [];
        foreach (float x in xs)
        {
            Actor unit = game.Spawn(game.Left, Roster.Ogre, z: 2 * units.Count);
            unit.Transform.Position = new Vector3(x, 0f, 0f);
            units.Add(unit);
        }

        Assert.Equal(new Vector3(expectedX, 0f, 0f), AIAtkBaseMoudle.GetCenterUnitPos(units));
    }

    // A bought magic's id is reckoned as kind × 10000 + level × 100 + 1, also at a level of two digits or more, where
    // the text of the player's own ids would run the level into the kind.
    [Theory]
    [InlineData(291, 1, 2910101)]
    [InlineData(291, 12, 2911201)]
    [InlineData(291, 0, 2910001)]
    [InlineData(291, 100, 2920001)]
    [InlineData(291, -1, 2909901)]
    public void TheAIReckonsTheIdOfAMagicToBuy(int kind, int level, int id)
    {
        using var game = Duel(Roster.Deck(), Roster.Computer());
        AIAtkBaseMoudle ai = game.Right.AIAtkModule!;
        ai.AIArgLevel = level;

        Assert.Equal(id, ai.CreateMagicID(kind));
    }

    // At levels of two digits the AI's reckoned id is the player's own, for kinds of any number of digits, so the AI
    // buys only what the player owns; the shipped kinds are among these.
    [Fact]
    public void TheAIsIdOfAMagicIsThePlayersOwnAtEveryTwoDigitLevel()
    {
        int[] kinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 42, 99, 100, 201, 202, 203, 291, 292, 293, 9999, 214747];
        var differing =
            from kind in kinds
            from level in Enumerable.Range(0, 100)
            where AIAtkBaseMoudle.MagicIDAt(kind, level) != Player.MagicSkillID(kind, level)
            select (kind, level);

        Assert.Empty(differing);
    }

    [Fact]
    public void TheAIRefreshesItsHandOnceInEachRoundOfItsPeriod()
    {
        using var game = Duel(Roster.Deck(), Roster.Computer(), new TestSheets().Const("AIRefreshCardRoundCnt", 3));
        Dictionary<int, int> roundAt = [];

        game.StepUntil(
            () =>
            {
                roundAt[game.Battle.FrameCount] = game.Battle.CurrentRound;
                return game.Battle.CurrentRound >= 8 || game.Battle.BattleEnd;
            },
            maxFrames: 40_000
        );

        // Round 0 is the hand that every player is dealt; the rest are the AI's own refreshes.
        Assert.Equal(
            [0, 1, 4, 7],
            game.Seen(BattleEventType.RefreshCard)
                .Where(e => e.Receivers.SequenceEqual([TestBattle.RightID]))
                .Select(e => roundAt[e.Frame])
        );
    }

    // Only the right seat of the diamond duel opens a round with an order, however many of its units stand.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyARightAIOpensADiamondRoundWithACharge(bool onRight)
    {
        var sheets = new TestSheets();
        foreach (int power in (int[])[1, 2, 3, 4])
            sheets.Set("ai_power", power, new { Charge = 1, StationTroops = 1 });
        using var game = new TestBattle(
            sheets,
            battleID: DiamondDuel,
            users: onRight ? [Roster.Deck(), Roster.Computer()] : [Roster.Computer(), Roster.Deck()],
            isAIBattle: true
        );
        Player ai = onRight ? game.Right : game.Left;
        int first = game.StepToRound(1).Battle.FrameCount;
        int second = game.StepToRound(2).Battle.FrameCount;

        // Two units that are still on the lane when the third round starts.
        game.Step(second - first - 3);
        game.Spawn(ai, Roster.Ogre, x: onRight ? 20 : -20, z: -2);
        game.Spawn(ai, Roster.Ogre, x: onRight ? 20 : -20, z: 2);
        game.StepToRound(3).Step(3);

        Assert.IsType<SingleDiamondAIBattle>(game.Battle);
        Assert.Equal(onRight, ai.UsedMagic.ContainsKey((int)eSpecialSkillID.Charge));
    }

    [Fact]
    public void AGoldRoleAIHasTheTalentGoldTwiceOverItsShareOfTheStart()
    {
        using var game = SixComputers(seed: 1);
        int talent = FightConst.Int("TalentInitGold");
        int start = BattleConfig.Instance.Require(Mode.ThreeLanesID).InitialGlod;
        AIGoldPlayer[] golds =
        [
            .. game.Battle.GetAllNormalLines().SelectMany(lane => lane.AllPlayers.Values).OfType<AIGoldPlayer>(),
        ];

        Assert.Equal(2, golds.Length);
        Assert.All(
            golds,
            ai =>
                Assert.Equal(
                    start * AIPowerConfig.Instance.Require(ai.AIPower).InitialGold / 100 + 2 * talent,
                    ai.MyGold
                )
        );
    }

    [Fact]
    public void TheScienceModuleBuysAtMostOnceARound()
    {
        const int salvage = 50004;
        const int scouts = 50008;
        using var game = Duel(Roster.Deck(), Roster.Computer(), new TestSheets().Const("AIKejiRate", 100));
        AIScienceModule buyer = game.StepToRound(1).Right.AIScienceMod!;

        Assert.True(buyer.buyScience(salvage));
        Assert.False(buyer.buyScience(scouts));
        game.StepToRound(2);
        Assert.True(buyer.buyScience(scouts));
    }

    // With the power for the next grade the AI asks for it and ends its second there, whatever the god answers: one
    // that waits for a hero, or one that has fallen, refuses without a word, and the AI spends nothing that second.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAIWithThePowerForTheNextGradeDoesNothingElseThatSecond(bool godHasFallen)
    {
        using var game = SixComputers(seed: 1).Ready();
        Player ai = game.Left;
        GodArea area = ai.GodArea!;
        if (godHasFallen)
            area.GodActor.ActorDead();
        else
            area.DiamondData.UpgradeDiamond();
        ai.ChangeMyGold(2000, eGoldChange.Guide);
        ai.ChangePower(DiamondConfig.Instance.Require(area.DiamondData.DiamondID).NeedPower);
        var before = (ai.MyGold, ai.BattlePower, game.Lane.BuildList[ai.MyGroup].Count, ai.MagicIndexList.Count);

        ai.AIAtkModule!.ExecUpdate();

        Assert.Equal(
            before,
            (ai.MyGold, ai.BattlePower, game.Lane.BuildList[ai.MyGroup].Count, ai.MagicIndexList.Count)
        );
        Assert.Equal(area.DiamondData.Grade, godHasFallen ? 1 : 2);
        Assert.False(area.DiamondData.IsUpgrading);
    }

    // The AI takes any next id below 1 for the last grade, though a player who asks for such a rise pays for it: the AI
    // does not ask, and spends that second on something else.
    [Fact]
    public void AnAIDoesNotAskForAGradeWhoseIdIsBelow0()
    {
        using var game = Duel(
                Roster.Computer(),
                Roster.Deck(),
                new TestSheets().Set(Config.PATH.DIAMOND_CONFIG, 1, new { UpgradeID = -1 })
            )
            .Ready();
        Player ai = game.Left;
        ai.ChangeMyGold(2000, eGoldChange.Guide);
        ai.ChangePower(DiamondConfig.Instance.Require(1).NeedPower);
        int gold = ai.MyGold;

        ai.AIAtkModule!.ExecUpdate();

        Assert.False(ai.GodArea!.DiamondData.IsUpgrading);
        Assert.True(ai.MyGold < gold);
    }

    // A place that an ally has built on stays among the AI's free places: the AI draws it, is refused, and draws again
    // from the same group at the next second. With its first groups filled it builds nothing of its own.
    [Fact]
    public void AnAIGoesOnDrawingTheGroupsOfPlacesThatAlliesHaveFilled()
    {
        using var game = SixComputers(seed: 1);
        Player ally = game.Battle.GetPlayer(0)!;
        foreach (int place in (int[])[1, 9, 16, 2, 10, 17])
        {
            ally.ChangeAssistGold(300, eGoldChange.Salary);
            Assert.True(game.Lane.TrueAddBuild(ally, game.Left, place, ally.BuildCard[1]));
        }
        AIAtkBaseMoudle ai = game.Left.AIAtkModule!;

        Assert.Contains(ai.GetAddBuildingPos(eBuildingRoleType.Hero, out _, out _), (int[])[1, 9, 16]);
        Assert.Contains(ai.GetAddBuildingPos(eBuildingRoleType.Tank, out _, out _), (int[])[2, 10, 17]);
        game.StepToRound(1);
        Assert.DoesNotContain(game.Lane.BuildList[GroupDef.Left].Values, building => building.PayPlayer == game.Left);
    }

    [Fact]
    public void SixAIsFinishAThreeLaneBattleWithAssistsAndGuards()
    {
        using var game = SixComputers(seed: 2);

        game.StepUntil(() => game.Battle.BattleEnd);

        Assert.NotEmpty(game.Seen(BattleEventType.AssitBuilding));
        Assert.NotEmpty(game.Seen(BattleEventType.DealAssistEvent));
        Assert.Contains(game.Seen(BattleEventType.SyncAssistSoilder), lent => lent[2] < CommonDef.KingLinePlayerFlag);
        Assert.NotEmpty(game.Seen(BattleEventType.RefreshGuardEvent));
        Assert.NotEmpty(game.Seen(BattleEventType.GuardAttack));
        Assert.Single(game.Seen(BattleEventType.BattleEnd));
    }

    private static TestBattle SixComputers(int seed) =>
        new(seed: seed, battleID: Mode.ThreeLanesID, users: Roster.Teams(() => Roster.Computer()), isAIBattle: true);

    private static TestBattle Duel(UserData left, UserData right, TestSheets? sheets = null, int seed = 1) =>
        new(sheets, seed, users: [left, right], isAIBattle: true);
}
