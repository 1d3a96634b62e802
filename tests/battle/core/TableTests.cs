/*
 * Checks how the static data tables turn sheet text into rows, and what they do with missing,
 * empty or malformed input. Each test first puts a source in place, either a function given to
 * BattleSheets.Use or a TestSheets that is installed, and only then reads tables through Instance.
 * A table loads when Instance is first read after that and is then kept, so the order of those two
 * steps decides which text is seen. Results are checked through rows, through the lines caught by
 * the log watch, and through the InvalidDataException messages that name sheet, row and column.
 */
using Lanes.Messages;

namespace Lanes.Battle.Tests;

public sealed class TableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes of it afterwards,
    /// so the lines caught for one test are not kept in this field for the next.
    /// </summary>
    private readonly LogWatch _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void CellsBindByNameAndALaterRowTakesTheEarlierOnesPlace()
    {
        // The function ignores its argument, so each table read in this test is given the same
        // text. Key 7 appears twice, and the row with ID 1 must be gone entirely: cells are not
        // merged across the two. The column named Unknown must not stop the load.
        BattleSheets.Use(_ =>
            """
                {"7": {"ID": "1"}, "12": {"Unknown": "x"},
                 "7": {"ID": "7", "ModelHeight": "2.5", "BaseLock": "True", "HP": ["3", "4"], "BuildingName_d": "Ogre"}}
                """
        );

        DataBuilding row = BuildingConfig.Instance.GetData(7)!;

        Assert.Equal((7, 2.5f, true, "Ogre"), (row.ID, row.ModelHeight, row.BaseLock, row.BuildingName_d));
        Assert.Equal([3, 4], row.HP);
        // Two rows remain from three entries, because the second 7 replaces the first.
        Assert.Equal([7, 12], BuildingConfig.Instance.Rows.Keys);
        Assert.Null(BuildingConfig.Instance.GetData(42));
        Assert.Null(ItemConfig.Instance.GetData(42));
        // The building table is read several times but logs its load once, which shows that it is
        // kept. Its miss on 42 adds a line, while the same miss on the item table adds none after
        // the load line.
        Assert.Equal(
            ["file name : building_cfg", "DataBuilding:42", "file name : Item"],
            _log.Lines.Select(line => line["[LOG][I]:".Length..])
        );
    }

    [Fact]
    public void AFailedLoadNamesItsCellAndIsTriedAgain()
    {
        // The lambda captures the variable and not its value, so assigning json later changes what
        // the installed source answers without another call to Use.
        string json = """{"1": {"Unlock_Cost": "many"}}""";
        BattleSheets.Use(_ => json);

        Assert.Contains(
            "science_cfg, row 1, Unlock_Cost",
            Assert.Throws<InvalidDataException>(() => ScienceConfig.Instance).Message
        );
        // The second read of Instance succeeds only if the failed load left nothing behind. A kept
        // exception or a half-filled table would show up here.
        json = "";
        Assert.Empty(ScienceConfig.Instance.Rows);
    }

    [Fact]
    public void ASourceThatAnswersNoTextAtAllGivesNoRowsAsAnEmptyTextDoes()
    {
        BattleSheets.Use(_ => null!);

        Assert.Empty(ScienceConfig.Instance.Rows);
        // With no rows at all the ratio falls back to 1, so damage scaling needs no sheet to be
        // present.
        Assert.Equal(1f, AttackTypeConfig.Instance.GetRatio(1, 1));
    }

    /// <summary>
    /// The cells are raw JSON. A comma is refused both as a decimal mark and as a thousands
    /// separator, so "1,5" becomes neither 1.5 nor 15; a list is refused even when it holds one
    /// number.
    /// </summary>
    [Theory]
    [InlineData("\"Speed\": \"1,5\"", "Speed")]
    [InlineData("\"Speed\": \"1,000.5\"", "Speed")]
    [InlineData("\"Speed\": [\"1\"]", "Speed")]
    [InlineData("\"Id\": {\"n\": \"1\"}", "Id")]
    public void ACellThatHoldsNoSingleNumberIsRefusedByName(string cell, string column)
    {
        BattleSheets.Use(_ => "{\"4\": {" + cell + "}}");

        string complaint = Assert.Throws<InvalidDataException>(() => ProjectileConfig.Instance).Message;
        Assert.Contains($"ProjectileCfg, row 4, {column}", complaint);
    }

    [Theory]
    [InlineData("[\"Ogre\"]")]
    [InlineData("{\"name\": \"Ogre\"}")]
    public void ATextCellGivenAListOrARecordIsRefusedNotKeptAsItsJson(string cell)
    {
        // ID holds a valid number, so the complaint can only come from the text cell.
        BattleSheets.Use(_ => "{\"4\": {\"ID\": \"4\", \"BuildingName_d\": " + cell + "}}");

        Assert.Contains(
            "building_cfg, row 4, BuildingName_d",
            Assert.Throws<InvalidDataException>(() => BuildingConfig.Instance).Message
        );
    }

    [Fact]
    public void ASheetOfRowsWithoutEveryAttackTypeFailsThoughNoTextGivesNoTypes()
    {
        // An empty object is a sheet that exists but lacks the required types, so the load fails
        // at type 1. An empty text counts as no sheet, and the ratio of 1 applies instead.
        BattleSheets.Use(_ => "{}");
        Assert.Contains("attack type 1", Assert.Throws<InvalidDataException>(() => AttackTypeConfig.Instance).Message);

        BattleSheets.Use(_ => "");
        Assert.Equal(1f, AttackTypeConfig.Instance.GetRatio(1, 1));
    }

    [Fact]
    public void SomeTablesConvertTheirRows()
    {
        // Set changes single cells of a row and Copy makes row 3001 from row 401 with some cells
        // replaced. Card 101 is listed twice, with levels 1 and 3, to show which of them is kept.
        var sheets = new TestSheets()
            .Set(Config.PATH.ATTACK_TYPE_CONFIG, 2, new { MachineArmor = 150 })
            .Set(Config.PATH.SHARE_CD_SKILL_CONFIT, 90, new { SkillId = new[] { 501, 502, 503 } })
            .Set(Config.PATH.DIAMONDDAMAGE_CONFIG, 500, new { Rate = 77 })
            .Set(Config.PATH.PVEAIBUILDSTRATEGY_CONFIG, "a", new { BattleID = 3001, roundNo = 5 })
            .Copy(
                Config.PATH.PVEBATTLESTRATEGY_CONFIG,
                3001,
                401,
                new
                {
                    selfCard = new[] { 101, 102, 101 },
                    selfCardLevel = new[] { 1, 2, 3 },
                    selfBuildPos = new[] { 4 },
                    SelfSP = new[] { 6 },
                    canUseMagic = 1,
                }
            );
        sheets.Install();

        // MachineArmor is a percentage: 150 becomes 150 / 100 = 1.5.
        Assert.Equal((1.5f, 1f), (AttackTypeConfig.Instance.GetRatio(2, 3), AttackTypeConfig.Instance.GetRatio(7, 1)));
        // The lookup goes by skill and not by row key. Skill 502 stands second in the list of row
        // 90, so its position counted from zero is 1, and the maximum is the list's length, 3.
        Assert.Equivalent(
            new
            {
                ID = 90,
                CurPosIndex = 1,
                MaxPosIndex = 3,
            },
            ShareCDSkillConfig.Instance.GetData(502)
        );
        // Asking for 999 gives the Rate that was set on 500, so a lookup above that key still
        // finds its row.
        Assert.Equal(77, DiamondDamageConfig.Instance.GetData(999)!.Rate);
        // The key is made from the row's content, 3001 * 1000 + 5, and not from its sheet key "a".
        Assert.NotNull(PveBattleAIBuildStrategyConfig.Instance.GetData(3001005));

        var stage = PveBattleStrategyConfig.Instance.GetData(3001)!;
        // GetAllData must hand out rows whose collections are separate from those GetData returns.
        // The edits below would otherwise reach the stage itself.
        var copy = PveBattleStrategyConfig.Instance.GetAllData()[3001];
        Assert.Equivalent(stage, copy, strict: true);
        copy.selfCard.Clear();
        copy.selfBuildPos.Clear();
        copy.SelfSP[0] = 0;
        // The first level given for a card wins: 101 keeps level 1 although 3 follows later.
        Assert.Equal(new Dictionary<int, int> { [101] = 1, [102] = 2 }, stage.selfCard);
        Assert.Equal((4, 6, 0), (stage.selfBuildPos.Single(), stage.SelfSP[0], stage.canUseMagic));

        // A skill may belong to one row only, so 502 in both 90 and 91 makes the reload fail. The
        // change reaches the already installed sheets without a second Install.
        sheets.Set(Config.PATH.SHARE_CD_SKILL_CONFIT, 91, new { SkillId = new[] { 502 } });
        Assert.Throws<InvalidDataException>(ShareCDSkillConfig.Instance.ReloadData);
    }

    [Fact]
    public void AStageMustListEveryListColumnThoughItMayBeEmpty()
    {
        var sheets = new TestSheets().Copy(
            Config.PATH.PVEBATTLESTRATEGY_CONFIG,
            3001,
            401,
            new { selfCard = Array.Empty<int>(), selfCardLevel = Array.Empty<int>() }
        );
        sheets.Install();
        Assert.Empty(PveBattleStrategyConfig.Instance.GetData(3001)!.selfCard);

        // The text replaces the sheet with three columns only. A list column that is absent is an
        // error naming the column and the row, unlike the empty lists accepted above.
        sheets
            .Csv(Config.PATH.PVEBATTLESTRATEGY_CONFIG, "ID:string,selfCard:int[],selfCardLevel:int[]\n3002,101,1")
            .Install();
        string complaint = Assert.Throws<InvalidDataException>(() => PveBattleStrategyConfig.Instance).Message;
        Assert.Contains("winArgs", complaint);
        Assert.Contains("3002", complaint);
    }

    [Fact]
    public void TheModeTablesFindTheirRowsAndSayWhichOnesAreMissing()
    {
        new TestSheets()
            .Set(Config.PATH.TRAINING_BATTLE_CONFIT, 801, new { CardLevel = 3 })
            .Set(Config.PATH.PVEAIBUILDSTRATEGY_CONFIG, "r5", new { BattleID = 3001, roundNo = 5 })
            .Set(Config.PATH.DIAMOND_AISTRATEGY_CONFIG, 71, new { AIStrategy = 9 })
            .Set(Config.PATH.DIAMOND_AISTRATEGY_CONFIG, 72, new { AIStrategy = 8 })
            .Set(Config.PATH.DIAMOND_AISTRATEGY_CONFIG, 73, new { AIStrategy = 9 })
            .Set(Config.PATH.AIBUY_MAGIC_CONFIG, 1, new { BuyRound = new[] { 2 } })
            .Install();

        Assert.Equal(3, TrainingBattleConfig.Instance.GetData(801)!.CardLevel);
        Assert.Equal(3001, PveBattleAIBuildStrategyConfig.Instance.GetData(3001 * 1000 + 5)!.BattleID);
        // This lookup runs from a cell value back to the row keys: 71 and 73 share strategy 9. A
        // value that no row has gives an empty list and not null.
        Assert.Equal([71, 73], DiamindAIstrategyConfig.Instance.GetDataByAIStrategy(9));
        Assert.Empty(DiamindAIstrategyConfig.Instance.GetDataByAIStrategy(-4));
        // The loads and lookups so far have logged lines, which would otherwise be counted against
        // the first miss below.
        _log.Lines.Clear();

        // Each lookup is a function, so that it runs, and may load its table, only when its turn
        // comes. A null line marks a table that reports nothing on a miss.
        var misses = new (Func<object?> Lookup, string? Line)[]
        {
            (() => AI1v1MatchConfig.Instance.GetData(-7), "DataAI1v1Match:-7"),
            (() => AI3v3MatchConfig.Instance.GetData(-7), "DataAI3v3Match:-7"),
            (() => AIPowerConfig.Instance.GetData(-7), "DataAIPower:-7"),
            (() => AIBombConfig.Instance.GetData(-7), "DataAIbomb:-7"),
            (() => AIBuyMagicConfig.Instance.GetData(-7), "DataAIBuyMagic:-7"),
            (() => AIEmojiConfig.Instance.GetData(-7), "DataAIEmoji:-7"),
            (() => AIMagicUseConfig.Instance.GetData(-7), "DataAIMagic:-7"),
            (() => DiamindAIstrategyConfig.Instance.GetData(-7), "DataDiamondAIStrategy:-7"),
            (() => PveBattleStrategyConfig.Instance.GetData(-7), "DataPveBattleStrategy:-7"),
            (() => PveBattleAIStrategyConfig.Instance.GetData(-7), "DataPveBattleAIStrategy:-7"),
            (() => DataMineChapterConfig.Instance.GetData(-7), "DataMineChapter:-7"),
            (() => DataMineAIFightConfig.Instance.GetData(-7), "DataMineAIFight:-7"),
            (() => TrainingBattleConfig.Instance.GetData(-7), "DataTrainingBattle:-7"),
            (() => PveBattleAIBuildStrategyConfig.Instance.GetData(3001 * 1000 + 6), null),
            (() => PvePlayerInitBuildyConfig.Instance.GetData(-7), null),
            (() => PveAiStrategyConfig.Instance.GetData(401), null),
        };
        Assert.All(
            misses,
            miss =>
            {
                Assert.Null(miss.Lookup());
                // The first touch of a table also logs its file name. Those lines are left out,
                // since which lookup triggers a load depends on what was read before.
                Assert.Equal(
                    miss.Line is null ? [] : [miss.Line],
                    _log.Lines.Select(line => line["[LOG][I]:".Length..])
                        .Where(line => !line.StartsWith("file name", StringComparison.Ordinal))
                );
                // Without this the next entry would also see the line of this one.
                _log.Lines.Clear();
            }
        );
    }

    [Fact]
    public void AMessageLaysOutItsFirstArgCountTypesAndOnlyAShortRowFails()
    {
        // Row 9001 has one type more than its ArgCount and row 9002 one fewer. The surplus type is
        // ignored.
        new TestSheets()
            .Set(Config.PATH.BATTLE_MSG_CFG, 9001, new { ArgCount = 2, ArgsType = new[] { 3, 8, 7 } })
            .Set(Config.PATH.BATTLE_MSG_CFG, 9002, new { ArgCount = 3, ArgsType = new[] { 1, 1 } })
            .Install();

        DataType[] layout = DataBattleMsg.Instance.GetDataTypes(9001);
        Assert.Equal([DataType.Int, DataType.Vector3], layout);
        // The array itself is kept and handed out again, so a caller that changed it would change
        // the layout for later callers.
        Assert.Same(layout, DataBattleMsg.Instance.GetDataTypes(9001));
        Assert.Equal([DataType.Int, DataType.Byte], DataBattleMsg.Instance.GetDataTypes(100));
        // The short row fails only when its layout is asked for; loading the table and using row
        // 9001 succeeded beside it.
        Assert.Contains(
            "9002",
            Assert.Throws<InvalidDataException>(() => DataBattleMsg.Instance.GetDataTypes(9002)).Message
        );
    }

    [Fact]
    public void TheShippedBuildingsReferOnlyToWhatExists()
    {
        new TestSheets().Install();

        Assert.All(
            BuildingConfig.Instance.Rows.Values,
            row =>
            {
                // The link must hold in both directions. Since a building names one FrontBuilding,
                // two rows that list the same upgrade would fail here.
                Assert.All(
                    row.Upgrade,
                    next => Assert.Equal(row.ID, BuildingConfig.Instance.Require(next).FrontBuilding)
                );
                Assert.All(row.SkillID, skill => SkillConfig.Instance.Require(skill));
                // Comparing the two conditions tests both ways: a remote building needs a
                // projectile row, and any other must not point at one.
                Assert.Equal(
                    row.WeaponType == (int)eWeaponType.Remote,
                    ProjectileConfig.Instance.Rows.ContainsKey(row.MissileLeart)
                );
                Assert.Equal(row.HP.Length, row.Dmg.Length);
            }
        );
        Assert.All(DiamondConfig.Instance.Rows.Values, grade => BuildingConfig.Instance.Require(grade.BuildingId));
    }
}
