/*
 * Reads a battle table's JSON sheet by rules of its own and answers with rows whose cells are
 * prefixed text, so that a test can compare them with the game's values by plain string equality.
 * A `Table` entry drives `Read`: `RawRows` parses the sheet and turns the listed columns into
 * cells, then `Convert` reshapes the rows for the tables that need it. A broken rule on that path
 * throws `Refused`, which `Read` turns into the reading's `Refusal`. `Show` writes live values in
 * the same text, so its prefixes, ordering and number formats must change together with those of
 * `Cell`, `Zero`, `SetOf` and `Cards`.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanes.Battle.Tests;

/// <summary>
/// The battle's configuration tables read once more from their rules alone, as someone who never saw our
/// tables would read them: every table's sheet, key, columns with their types, what a lookup logs, and the
/// conversions of the tables that convert. A reading gives every row as cells in a neutral text, so that it
/// can be compared with ours on every value.
/// </summary>
internal static class TableReference
{
    /// <summary>How a table turns its raw rows into the rows it answers with.</summary>
    internal enum Conversion
    {
        /// <summary>
        /// Rows are answered as the sheet gives them, under the sheet's own keys.
        /// </summary>
        None,
        /// <summary>
        /// Rows stay as read, and `Ratios` is filled beside them from the rows keyed 1 to 5.
        /// </summary>
        AttackRatios,
        /// <summary>
        /// Each sheet row is a group with a list of skills; the answer has one row for each skill,
        /// keyed by the skill.
        /// </summary>
        ShareGroups,
        /// <summary>
        /// Rows stay as read, and `MaxId` is worked out from their ID column.
        /// </summary>
        DiamondDamage,
        /// <summary>
        /// Rows are keyed anew by their ID column, some lists become sets, and cards are joined
        /// with their levels.
        /// </summary>
        Stage,
        /// <summary>
        /// Rows are keyed anew by a number made from battle and round, and lose their ID column.
        /// </summary>
        RoundBuilds,
        /// <summary>
        /// `Read` answers with an empty reading and does not look at the text it is given.
        /// </summary>
        NoSheet,
    }

    /// <summary>
    /// One table. <paramref name="Columns"/> lists "Name:type" with types i (int), f (float), b (bool),
    /// s (text), e (an enumeration by its number) and those with [] for lists.
    /// </summary>
    internal sealed record Table(
        string Name,
        string Sheet,
        bool IntKey,
        string? MissPrefix,
        string Columns,
        Conversion Converts = Conversion.None
    )
    {
        /// <summary>
        /// Split anew at each access. The space is the only separator, so a piece of a concatenated
        /// `Columns` text has to end in one: "WinType:i[]" joined straight to "LoseType:i[]" would
        /// give one column WinType of type "i[]LoseType", which is no list type and would be read
        /// as text.
        /// </summary>
        public (string Name, string Type)[] Fields =>
            [
                .. Columns
                    .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(c => (c.Split(':')[0], c.Split(':')[1])),
            ];

        /// <summary>The columns of the sheet, which for the share groups are not those of the rows answered.</summary>
        public (string Name, string Type)[] RawFields =>
            Converts == Conversion.ShareGroups ? [("ID", "i"), ("Type", "i"), ("SkillId", "i[]")] : Fields;

        /// <summary>The last part of the sheet's path, as the load's information line names it.</summary>
        public string FileName => Sheet[(Sheet.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// Columns as the sheet writes them. The types with [] here are the same columns that
    /// `StageLists` names, so a list column added to one belongs in the other too; the two card
    /// level columns are read here but do not appear in the converted row.
    /// </summary>
    private const string StageColumns =
        "ID:i totalLoginTime:i winType:i winArgs:i[] loseType:i[] loseArgs:i[] selfBuildPos:i[] useMagicID:i[] "
        + "selfCard:i[] selfCardLevel:i[] enemyCard:i[] enemyCardLevel:i[] selfGodOfWarID:i selfGodOfWarLevel:i "
        + "enemyGodOfWarID:i enemyGodOfWarLevel:i selfHeroID:i selfHeroLevel:i aichushigold:i SelfOpenScience:i[] "
        + "canUseMagic:i SelfInitMagicID:i[] SelfInitMagicLevel:i[] SelfBuyMagicFight:i[] SelfSP:i[] "
        + "SelfInitOtherMagicID:i[]";

    /// <summary>The list columns that a stage row must carry, empty or not.</summary>
    internal static readonly string[] StageLists =
    [
        "winArgs",
        "loseType",
        "loseArgs",
        "selfBuildPos",
        "useMagicID",
        "selfCard",
        "selfCardLevel",
        "enemyCard",
        "enemyCardLevel",
        "SelfOpenScience",
        "SelfInitMagicID",
        "SelfInitMagicLevel",
        "SelfBuyMagicFight",
        "SelfSP",
        "SelfInitOtherMagicID",
    ];

    // ModelHeight is a float: the building sheet's own column is one, and heights such as 2.2 are shipped.
    internal static readonly Table[] Tables =
    [
        new(
            "BattleConfig",
            "battle_cfg",
            true,
            "DataBattle:",
            "Id:i BattleType:i InitialGlod:i FirstTurnTime:i TurnTime:i FinalRound:i FirstPay:i PayUp:i WinType:i[] "
                + "LoseType:i[] AIStrategy:i FirstBloodGold:i AIPower:i OvertimeRound:i OvertimePayRate:f ChapterID:i LevelID:i"
        ),
        new("FightConstConfig", "fight_define_cfg", false, "DataFightConst:", "ID:s Value:f[]"),
        new(
            "BuildingConfig",
            "building_cfg",
            true,
            "DataBuilding:",
            "ID:i BuildingName_d:s Type:i Quality:i TechTree:i PoBuild:i FrontBuilding:i BaseLock:b Upgrade:i[] GoldCost:i "
                + "ModelHeight:f ModelScale:f ModelLength:i DmgType:i Dmg:i[] HP:i[] DefType:i DefNum:i AtkCool:f AtkRange:i "
                + "BreakGold:i KilledGold:i DmgPt:f WeaponType:i SkillID:i[] MissileLeart:i LaunchX:f LaunchY:f LaunchZ:f "
                + "CollisionRadius:f CastPt:f CastBsw:f IsBaseBuilding:i God_Damage:i[] DeadDelayTime:i KilleePlayDeadAct:i "
                + "PlayDeadAction:i SrvFsmFlag:i BornTime:i FlyType:i BaseSkin:i"
        ),
        new(
            "ProjectileConfig",
            "ProjectileCfg",
            true,
            "DataProjectile:",
            "Id:i BulletType:i TYPE:i Speed:f FireRange:i MoveType:i CollisionRadius:f BulletTargeted:b HasNormalAtk:b "
                + "SkillID:i TargCount:i TargRange:i TargType:i BounceSkillID:i DamageLoss:f AliveTime:f DelayTime:i"
        ),
        new(
            "SkillConfig",
            "skill_cfg",
            true,
            "DataSkill:",
            "ID:i Type:i TriggerType:i ReleasePriority:i Name:s SwingAni:e CD:i MaxCastCount:i CheckType:e CheckProble:i "
                + "TargetType:e Scope:f SectorAngle:f TargetNum:i RectangleWidth:f RectangleLength:f IsPriority:b "
                + "PriorityCondiKey:e[] PriorityCondiValue:f[] PriorityCondi:i[] MyEffect:i TargetEffect:i EnemyBuffId:i[] "
                + "FriendBuffId:i[] SelfCondiKey:e[] SelfCondiValue:f[] SelfCondi:i[] TargetCondiKey:e[] TargetCondiValue:f[] "
                + "TargetCondi:i[] FriendTargetCondiKey:e[] FriendTargetCondiValue:f[] FriendTargetCondi:i[] CostGold:i "
                + "AttriCompareID:i AttriCompareType:i AttriCompareState:i ReleaseType:i BulletBuffID:i ExcludeBuffID:i[] "
                + "CheckTargetAttriType:i AddSelfNoCheck:i IgnoreStun:i MagicEnemyBuffId:i[] MagicFriendBuffId:i[]"
        ),
        new(
            "BuffConfig",
            "buff_cfg",
            true,
            "DataBuff:",
            "ID:i Name:s IsBuff:b BuffTypes:e[] BuffPriority:i[] IsAureole:b[] AureoleType:i[] Duration:f[] "
                + "FirstEffectTime:f[] IntervalTime:f[] Effects:i[] SpecialShow:i[] MaxCount:i IsResetEffectTime:b AddAttri:i[] "
                + "AddAttriDynamicType:i AddAttriDynamicValue:f AddNum:f[] AttackCount:i StateType:e ShieldAttr:e ShieldValue:i "
                + "ShieldType:e[] AddHarmValue:f[] AddHarmRate:f[] AddHarmType:e[] ReduceHarmValue:f[] ReduceHarmRate:f[] "
                + "ReduceHarmType:e[] HitHealType:e HitHealRate:f Qarea:f Qfact:f Harea:f Hfact:f Fareal:f DamageAttr:e "
                + "DamageValue:f DamageType:e IsBaseAtk:b AtkGodCeil:f CureAttr:e CureValue:f AddSkillID:i ProjectileID:i "
                + "SummonID:i[] SummonCount:i[] SummonPosition:i[] SummonAliveTime:i[] SummonEffect:i SummonSkill:i "
                + "StealEnemyGold:i DeadLinkDamRate:f DispelBuffID:i[] KillRewardRate:f AddExternSkillID:i[] DamageOpType:i[] "
                + "TriggerType:i TriggerValue:i TriggerCompare:i ImmuneDamType:i ImmuneAtkType:i DeadLinkEffectID:i "
                + "CountCompareType:i KillerID:i SpectralGuardID:i[] SpectralGuardSummID:i[] SummonEnemyUnit:i "
                + "SpectralGuardSummCnt:i[] HPRatio:i[] SpecialEffect:i ChargeCDRatio:i SpeedRate:i JumpDelay:f "
                + "GreedBuffArgs:i[] DevourCDSkillID:i[] DevourCDHP:i[] DevourCDRatio:i[] ResetTime:i ImmuneBuildType:i[] "
                + "SummonLevelType:i ExpandSpecial:i[] ExpandSpecialFloat:f[] AddPriority:i[] DodgeCount:i"
        ),
        new(
            "AttackTypeConfig",
            "AttackType",
            true,
            "DataAttackType1:",
            "ID:i AttackType:i LightArmor:i HeavyArmor:i MachineArmor:i HeroArmor:i",
            Conversion.AttackRatios
        ),
        new(
            "ShareCDSkillConfig",
            "share_skill_cfg",
            true,
            "DatShareSkill:",
            "ID:i Type:i CurPosIndex:i MaxPosIndex:i",
            Conversion.ShareGroups
        ),
        new("PseudoRandomConfig", "Pseudo_Random", false, "DataPseudoRandom:", "ID:s CumulativeConstant:f"),
        new(
            "DiamondConfig",
            "diamond_cfg",
            true,
            "DataDiamond:",
            "ID:i BuildingId:i level:i NeedPower:i NeedGold:i NeedTime:i GetBuffId:i UpgradeID:i"
        ),
        new("DiamondDamageConfig", "god_damage", true, "DiamondDamageErr:", "ID:i Rate:i", Conversion.DiamondDamage),
        new("ScienceConfig", "science_cfg", true, "DataScience:", "ID:i Unlock_Cost:i SkillTechnology:i"),
        new("TalentConfig", "./ServerJson/HeroTalent", true, "DataTalent:", "ID:i SkillTechnology:i"),
        new(
            "HeroTalentConfig",
            "./ServerJson/HeroTalent2",
            true,
            "DataHeroTalent:",
            "ID:i HeroID:i Type:i ScienceID:i AttrType:i[] AttrVal:i[]"
        ),
        new("TitleConfig", "Title", true, "DatTile:", "Type:i TypeNum:i"),
        new("ItemConfig", "Item", true, null, "ID:i Position:i"),
        new("BuildingRefreshConfig", "Building_Refresh", true, "DataBuildingRefresh:", "ID:i Location:i[] Chance:i[]"),
        new("EffectConfig", "EffectConfig", true, "DataEffect:", "id:i path:s bind:s music:s[]"),
        new(
            "SeasonThemeConfig",
            "theme",
            true,
            "DataSeasonTheme:",
            "ID:i ThemeType:i ThemeID:i LockType:i LockTypeNum:i"
        ),
        new("AI1v1MatchConfig", "ai_match_1v1_battle", true, "DataAI1v1Match:", "ID:i RankNumMax:i AIPower:i"),
        new("AI3v3MatchConfig", "ai_match_3v3_battle", true, "DataAI3v3Match:", "ID:i RankNumMax:i AIPower:i"),
        new(
            "AIPowerConfig",
            "ai_power",
            true,
            "DataAIPower:",
            "ID:i InitialGold:i SalaryGold:i Bomb:i Magic:i Charge:i StationTroops:i GodAttack:i GodHp:i Science:i"
        ),
        new("AIBombConfig", "ai_bomb_cfg", true, "DataAIbomb:", "ID:i EnemyCount:i Pos:f[]"),
        new("AIBuyMagicConfig", "ai_magic_buy_cfg", true, "DataAIBuyMagic:", "ID:i BuyRound:i[] MagicID:i[]"),
        new("AIEmojiConfig", "ai_emoji", true, "DataAIEmoji:", "ID:i Emoji_Rnd:i Emoji_ID:i"),
        new(
            "AIMagicUseConfig",
            "ai_magic_use",
            true,
            "DataAIMagic:",
            "ID:i MagicType:i TriggerRate:i TargetType:i[] TargetArgu:i[] ReleaseType:i ReleaseArgu:i[] FriendTriggerRate:i"
        ),
        new(
            "DiamindAIstrategyConfig",
            "diamond_ai_strategy_cfg",
            true,
            "DataDiamondAIStrategy:",
            "ID:i UnitN:i[] Area:i[] Level:i AIStrategy:i RankNumMin:i HeroRound:i BuyRound:i[] MagicID:i[] HeroId:i "
                + "HeroArea:i ScienceID:i[]"
        ),
        new(
            "PveBattleStrategyConfig",
            "pve_battle_strategy",
            true,
            "DataPveBattleStrategy:",
            StageColumns,
            Conversion.Stage
        ),
        new(
            "PveBattleAIStrategyConfig",
            "pve_battle_ai_strategy",
            false,
            "DataPveBattleAIStrategy:",
            "ID:i BattleID:i buildID:i[] buildPos:i[] buildUpgradeFlag:i[] heroID:i heroPos:i InitMagicID:i[] "
                + "InitMagicLevel:i[] BuyMagicID:i[] BuyMagicLevel:i[] BuyMagicMoney:i[] BuyMagicGrid:i[] InitScienceID:i[] "
                + "SciencePoint:i[] BuyScienceRoundNo:i[] BuyScienceID:i[] ExtMoneyRoundNo:i[] ExtMoney:i[] ExtSPRoundNo:i[] "
                + "ExtSP:i[] Beginmoney:i Eachmoney:i"
        ),
        new(
            "PveBattleAIBuildStrategyConfig",
            "pve_battle_build_strategy",
            true,
            null,
            "ID:s BattleID:i roundNo:i EnemyBuildID:i[] EnemyBuildPos:i[] EnemyBuildUpgradeFlag:i[]",
            Conversion.RoundBuilds
        ),
        new("PvePlayerInitBuildyConfig", "pve_playerbegin", true, null, "ID:s playerbuildID:i[] playerbuildPos:i[]"),
        new("PveAiStrategyConfig", "", true, null, "ID:s enemybuildID:i[] enemybuildPos:i[]", Conversion.NoSheet),
        new(
            "DataMineChapterConfig",
            "mine_chapter_config",
            true,
            "DataMineChapter:",
            "ID:i MineType:i ChapterID:i ChapterType:i EnemyHeroID:i EnemyHeroLevel:i AIRuleID:i AICardLevel:i AIPower:i "
                + "AIMagicLevel:i BasicSciencePoint:i ExtSciencePoint:i[]"
        ),
        new(
            "DataMineAIFightConfig",
            "mine_ai_fight_config",
            true,
            "DataMineAIFight:",
            "ID:i BuildSeq:i[] BuyMagicSeq:i[] BuyScienceSeq:i[]"
        ),
        new(
            "TrainingBattleConfig",
            "Training_Course",
            false,
            "DataTrainingBattle:",
            "ID:i winType:i winArgs:i[] loseType:i[] loseArgs:i[] CardLevel:i base_buildID:i[] buildID:i[] buildPos:i[] "
                + "buildUpgradeFlag:i[] selfGodOfWarID:i selfGodOfWarLevel:i enemyGodOfWarID:i enemyGodOfWarLevel:i"
        ),
    ];

    /// <summary>What a table holds after a load, or why the load failed.</summary>
    internal sealed class Reading
    {
        /// <summary>The rows by key in the table's order; every cell as <see cref="Show"/> writes it.</summary>
        public List<(string Key, Dictionary<string, string> Cells)> Rows { get; } = [];

        /// <summary>Why the load failed: the row and column, or the rule broken; none when it loaded.</summary>
        public string? Refusal { get; set; }

        /// <summary>For the attack types: the ratio of attack type and defence type, those present only.</summary>
        public Dictionary<(int Attack, int Defence), float> Ratios { get; } = [];

        /// <summary>
        /// The highest ID of the diamond damage rows, never below 0; it stays 0 for the other
        /// conversions.
        /// </summary>
        public int MaxId { get; set; }
    }

    /// <summary>Reads a sheet's JSON text as the table would.</summary>
    public static Reading Read(Table table, string json)
    {
        // Filled step by step by `Convert`, so it may already hold rows when a refusal comes.
        var reading = new Reading();
        if (table.Converts == Conversion.NoSheet)
            return reading;
        try
        {
            // A text that holds no map gives no rows, and the converting tables nothing to convert.
            var raw = RawRows(table, json);
            // No map and an empty map differ: for the attack types the text "null" loads with no
            // rows, while "{}" reaches `Convert` and is refused because attack type 1 has no row.
            if (raw is not null)
                Convert(table, raw, reading);
        }
        catch (Refused refused)
        {
            // Rows converted before the broken rule was met are dropped, so a refused load shows
            // no rows at all.
            reading.Rows.Clear();
            reading.Refusal = refused.Message;
        }
        return reading;
    }

    /// <summary>
    /// Carries the reason from any depth of the reading up to `Read`, the one place that catches
    /// it. Other exceptions pass through `Read` and fail the test that called it.
    /// </summary>
    private sealed class Refused(string why) : Exception(why);

    /// <summary>
    /// The members of the sheet as rows, keyed as the map is (an int key in decimal); a later member of a key
    /// takes the earlier one's place. None when the text is empty or holds no map.
    /// </summary>
    private static List<(string Key, Dictionary<string, string> Cells, JsonElement Source)>? RawRows(
        Table table,
        string json
    )
    {
        // A list and not a dictionary, because the order of the rows is part of what is compared.
        List<(string, Dictionary<string, string>, JsonElement)> rows = [];
        // The parser would throw on an empty text, so it is answered here as a load without rows.
        // A text of blanks alone does reach the parser and is refused.
        if (json.Length == 0)
            return null;
        JsonDocument document;
        try
        {
            // The rows returned keep `JsonElement` values that point into this document, and
            // `Convert` still reads them for the stages, so the document must not be disposed
            // before then.
            document = JsonDocument.Parse(json);
        }
        catch (JsonException error)
        {
            // The parser's failure becomes a refusal, so that bad JSON is reported in the same way
            // as a bad cell.
            throw new Refused("no JSON: " + error.Message);
        }
        if (document.RootElement.ValueKind == JsonValueKind.Null)
            return null;
        // A list, text, number or bool at the root is refused, unlike null, which counts as an
        // empty load.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new Refused("no map");

        // Stages and round builds get their final key from their columns in `Convert`, so the
        // member's name need not be a number for them even though `IntKey` is set. With `IntKey`
        // unset the name is kept letter for letter, so "007" stays "007".
        bool keyedByInt = table.IntKey && table.Converts is not (Conversion.Stage or Conversion.RoundBuilds);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // Going through the int makes different spellings one key: "7", "07" and "+7" all
            // become "7", and the later row then replaces the earlier. A name that is no int
            // refuses the whole sheet.
            string key = keyedByInt ? IntText(member.Name, member.Name, "key") : member.Name;
            if (member.Value.ValueKind != JsonValueKind.Object)
                throw new Refused($"row {member.Name} is no object");
            var cells = new Dictionary<string, string>();
            // A column written twice in a row: the later cell is the one read.
            var given = new Dictionary<string, JsonElement>();
            // Only the last cell of a repeated column is converted, so a malformed earlier one
            // does not refuse the row.
            foreach (var cell in member.Value.EnumerateObject())
                given[cell.Name] = cell.Value;
            // The table's columns lead, not the sheet's: a column the table does not list is
            // ignored whatever it holds, and one the sheet leaves out gets the default of its
            // type. For the share groups these are the raw columns, since SkillId is not in the
            // answered row.
            foreach (var (name, type) in table.RawFields)
                cells[name] = given.TryGetValue(name, out var value)
                    ? Cell(type, value, member.Name, name)
                    : Zero(type);
            // Replacing in place keeps the position of the first occurrence: keys 1, 2, 1 give the
            // rows 1, 2 with the cells of the last. The replaced row has been converted by then,
            // so a bad cell in it still refuses the load.
            int at = rows.FindIndex(row => row.Item1 == key);
            if (at >= 0)
                rows[at] = (key, cells, member.Value);
            else
                rows.Add((key, cells, member.Value));
        }
        return rows;
    }

    /// <summary>
    /// Turns the raw rows into those of the reading according to the table's conversion. Cells are
    /// already checked for type at this point, so the refusals here concern rules between columns
    /// or rows: something missing, or a key that comes twice.
    /// </summary>
    private static void Convert(
        Table table,
        List<(string Key, Dictionary<string, string> Cells, JsonElement Source)> raw,
        Reading reading
    )
    {
        switch (table.Converts)
        {
            case Conversion.None:
                reading.Rows.AddRange(raw.Select(row => (row.Key, row.Cells)));
                break;
            case Conversion.AttackRatios:
                reading.Rows.AddRange(raw.Select(row => (row.Key, row.Cells)));
                for (int attack = 1; attack <= 5; attack++)
                {
                    // `Find` gives a default tuple when no row matches, whose `Cells` is null, and
                    // that is what the `??` catches. Rows are found by their key, not by their
                    // AttackType column; keys above 5 are kept as rows but give no ratio.
                    var row =
                        raw.Find(r => r.Key == Text(attack)).Cells
                        ?? throw new Refused($"attack type {attack} has no row");
                    // The order sets the defence type: LightArmor is 1 and HeroArmor is 4.
                    string[] armours = ["LightArmor", "HeavyArmor", "MachineArmor", "HeroArmor"];
                    // The sheet holds percentages: HeavyArmor "150" in row 2 gives 1.5 under (2,
                    // 2). A column left out was read as 0 and gives the ratio 0. The division is
                    // done in float, which matters for an exact comparison.
                    for (int defence = 1; defence <= 4; defence++)
                        reading.Ratios[(attack, defence)] = ParseInt(row[armours[defence - 1]]) / 100f;
                }
                break;
            case Conversion.ShareGroups:
                foreach (var (key, cells, _) in raw)
                {
                    // "none" means that the row has no SkillId column. An empty list is "[]"
                    // instead and also yields no rows, through the loop below.
                    if (cells["SkillId"] == "none")
                        continue;
                    int[] skills = Ints(cells["SkillId"]);
                    for (int i = 0; i < skills.Length; i++)
                    {
                        string skill = Text(skills[i]);
                        // The skill is the key of the answered row, so it may occur once in the
                        // whole sheet; a repeat within one group is refused as well.
                        if (reading.Rows.Any(row => row.Key == skill))
                            throw new Refused($"skill {skill} is in two groups");
                        // Group 4 with the skills 101 and 102 gives row 101 with ID 4, CurPosIndex
                        // 0 and MaxPosIndex 2, and row 102 with CurPosIndex 1. The position counts
                        // from 0 while MaxPosIndex is the size of the group. ID is taken from the
                        // group's key, not from its ID column.
                        reading.Rows.Add(
                            (
                                skill,
                                new()
                                {
                                    ["ID"] = "i:" + key,
                                    ["Type"] = cells["Type"],
                                    ["CurPosIndex"] = "i:" + Text(i),
                                    ["MaxPosIndex"] = "i:" + Text(skills.Length),
                                }
                            )
                        );
                    }
                }
                break;
            case Conversion.DiamondDamage:
                reading.Rows.AddRange(raw.Select(row => (row.Key, row.Cells)));
                // The appended 0 keeps `Max` from throwing on a sheet without rows, and makes 0
                // the result when the IDs are all negative.
                reading.MaxId = raw.Select(row => ParseInt(row.Cells["ID"])).Append(0).Max();
                break;
            case Conversion.Stage:
                foreach (var (key, cells, source) in raw)
                {
                    // Looks at the source and not at the cells, because a missing list has been
                    // given a default cell by now. A list given as [] passes; one given as null
                    // was refused earlier, when its cell was read.
                    foreach (string list in StageLists)
                        if (!source.TryGetProperty(list, out _))
                            throw new Refused($"stage {key} lacks {list}");
                    // Cuts off the "i:" prefix, so the ID cell "i:12" gives the key "12". The name
                    // of the JSON member plays no part except in the refusal messages.
                    string id = cells["ID"][2..];
                    // Two members with different names may carry the same ID. Unlike a repeated
                    // member name, where the later row wins, this refuses the load.
                    if (reading.Rows.Any(row => row.Key == id))
                        throw new Refused($"stage {id} twice");
                    var converted = new Dictionary<string, string>();
                    foreach (var (name, _) in table.Fields)
                    {
                        // The levels are carried inside the card maps, so they have no cell of
                        // their own in the converted row.
                        if (name is "selfCardLevel" or "enemyCardLevel")
                            continue;
                        // Sets and maps lose the order and the repeats of the sheet's lists; the
                        // other lists keep both. canUseMagic is answered as 0 whatever the sheet
                        // says, though its cell still has to be a valid int if present.
                        converted[name] = name switch
                        {
                            "selfBuildPos" or "useMagicID" or "SelfOpenScience" => SetOf(cells[name]),
                            "selfCard" => Cards(cells["selfCard"], cells["selfCardLevel"], key),
                            "enemyCard" => Cards(cells["enemyCard"], cells["enemyCardLevel"], key),
                            "canUseMagic" => "i:0",
                            _ => cells[name],
                        };
                    }
                    reading.Rows.Add((id, converted));
                }
                break;
            case Conversion.RoundBuilds:
                foreach (var (_, cells, _) in raw)
                {
                    // Battle 12 and round 3 give the key 12003. Rounds from 1000 on run into the
                    // next battle, so battle 1 round 1002 and battle 2 round 2 share the key 2002
                    // and are refused as a repeat. `unchecked` lets a large battle number wrap
                    // around instead of throwing.
                    string key = Text(unchecked(ParseInt(cells["BattleID"]) * 1000 + ParseInt(cells["roundNo"])));
                    if (reading.Rows.Any(row => row.Key == key))
                        throw new Refused($"round {key} twice");
                    // The ID is only the sheet's own label for the row; the computed key takes its
                    // place.
                    reading.Rows.Add((key, cells.Where(c => c.Key != "ID").ToDictionary()));
                }
                break;
        }
    }

    /// <summary>
    /// Sorted and without repeats, because a set has no order to compare by: "[i:5|i:2|i:5]"
    /// becomes "set:2,5". An empty or missing list gives "set:".
    /// </summary>
    private static string SetOf(string list) => "set:" + string.Join(',', Ints(list).Distinct().Order().Select(Text));

    /// <summary>
    /// Pairs each card with the level at the same position, as a text sorted by card. `stage`
    /// serves the refusal message only.
    /// </summary>
    private static string Cards(string cards, string levels, string stage)
    {
        int[] ids = Ints(cards),
            of = Ints(levels);
        // Levels beyond the number of cards are ignored; only a card without a level is refused.
        if (of.Length < ids.Length)
            throw new Refused($"stage {stage} has fewer levels than cards");
        var map = new Dictionary<int, int>();
        // The first level of a repeated card holds: cards 7, 3, 7 with levels 2, 5, 9 give
        // "map:3>5,7>2".
        for (int i = 0; i < ids.Length; i++)
            map.TryAdd(ids[i], of[i]);
        // `Show` writes a dictionary of ints in exactly this form; sorting by key on both sides
        // makes the order of insertion irrelevant.
        return "map:" + string.Join(',', map.OrderBy(p => p.Key).Select(p => $"{Text(p.Key)}>{Text(p.Value)}"));
    }

    /// <summary>A field that the sheet leaves out: 0, false or none.</summary>
    private static string Zero(string type) =>
        type switch
        {
            "i" or "e" => "i:0",
            "f" => "f:0",
            "b" => "b:False",
            _ => "none",
        };

    /// <summary>One member's value converted to its field's type, as a neutral text.</summary>
    private static string Cell(string type, JsonElement value, string row, string column)
    {
        // A list converts each item by the element type, so "i[]" over ["1", "2"] gives
        // "[i:1|i:2]". As items carry their prefix, "[]" can only be an empty list. One bad item
        // refuses the load and is reported under the column, without its position.
        if (type.EndsWith("[]", StringComparison.Ordinal))
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw new Refused($"row {row}, {column}: no list");
            string element = type[..^2];
            return "["
                + string.Join('|', value.EnumerateArray().Select(item => Cell(element, item, row, column)))
                + "]";
        }
        // Numbers and bools must be written as JSON strings: "5" is read as an int, while a bare
        // 5, true or null is refused.
        if (value.ValueKind != JsonValueKind.String)
            throw new Refused($"row {row}, {column}: no text");
        string text = value.GetString()!;
        return type switch
        {
            "i" or "e" => "i:" + IntText(text, row, column),
            "f" => "f:" + FloatText(text, row, column),
            "b" => "b:" + BoolText(text, row, column),
            _ => "s:" + text,
        };
    }

    /// <summary>
    /// Accepts digits with an optional leading sign and nothing else: blanks, separators and
    /// decimals such as "5.0" are refused, as is a value beyond the int range. The text is written
    /// again from the number, so "007" and "7" give the same cell.
    /// </summary>
    private static string IntText(string text, string row, string column) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? Text(value)
            : throw new Refused($"row {row}, {column}: {text} is no int");

    /// <summary>
    /// Exponents and surrounding blanks are allowed here, and "2.20" becomes "2.2". NaN and the
    /// infinities can come out of the parse, so the finite check refuses them.
    /// </summary>
    private static string FloatText(string text, string row, string column) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value.ToString("R", CultureInfo.InvariantCulture)
            : throw new Refused($"row {row}, {column}: {text} is no float");

    /// <summary>
    /// Accepts any casing but writes "True" or "False", the form in which .NET prints a bool and so
    /// the one `Show` produces. Numbers such as "1" are refused.
    /// </summary>
    private static string BoolText(string text, string row, string column) =>
        text.Equals("true", StringComparison.OrdinalIgnoreCase) ? "True"
        : text.Equals("false", StringComparison.OrdinalIgnoreCase) ? "False"
        : throw new Refused($"row {row}, {column}: {text} is no bool");

    /// <summary>
    /// Takes a cell with its two-character prefix, such as "i:42". It does not check the prefix, so
    /// it must only be given int or enumeration cells.
    /// </summary>
    internal static int ParseInt(string cell) => int.Parse(cell[2..], CultureInfo.InvariantCulture);

    /// <summary>
    /// The reverse of `Cell` for a list of ints: "[i:1|i:2]" gives 1, 2. The empty forms are caught
    /// first, since splitting "" would yield one empty item that `ParseInt` cannot cut.
    /// </summary>
    internal static int[] Ints(string list) =>
        list is "none" or "[]" ? [] : [.. list[1..^1].Split('|').Select(ParseInt)];

    /// <summary>
    /// Keys and cells are compared as text, so ints are written through the invariant culture to
    /// keep the machine's settings out, for instance its sign for negative numbers.
    /// </summary>
    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value of ours in the same neutral text as the reading's cells.</summary>
    public static string Show(object? value) =>
        value switch
        {
            null => "none",
            string text => "s:" + text,
            bool flag => "b:" + flag,
            float number => "f:" + number.ToString("R", CultureInfo.InvariantCulture),
            int number => "i:" + Text(number),
            Enum code => "i:"
                + System.Convert.ToInt32(code, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
            HashSet<int> set => "set:" + string.Join(',', set.Order().Select(Text)),
            Dictionary<int, int> map => "map:"
                + string.Join(',', map.OrderBy(p => p.Key).Select(p => $"{Text(p.Key)}>{Text(p.Value)}")),
            System.Collections.IEnumerable list => "[" + string.Join('|', list.Cast<object?>().Select(Show)) + "]",
            _ => "?" + value,
        };
}
