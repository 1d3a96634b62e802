/*
 * Turns the state of a battle and the running counters of its players into the end message.
 * GetEndMsg fills in the outcome, then makes two records for each player through GetStatData and
 * GetFightSumData, which a mode can override separately. Nothing here changes the battle, so the
 * figures are those that stand at the moment of the call.
 */
namespace BattleManager;

// The report that a server sends when the battle has ended.
public partial class BaseBattle
{
    /// <summary>One bit for each title id.</summary>
    public static int ConvertFightTitle(List<int>? titles) =>
        titles?.Aggregate(0, (bits, title) => bits | (1 << title)) ?? 0;

    /// <summary>
    /// Records are appended to the lists in msg, so filling the same message twice would repeat the
    /// players. An undecided battle reports winner 0.
    /// </summary>
    public virtual void GetEndMsg(EndFight msg)
    {
        // A battle that ended in a draw keeps no winner; its report names the draw as the neutral side.
        msg.winner = BattleEnd && Winner == 0 ? (int)GroupDef.MaxCount : Winner;
        msg.duration = FrameCount / CommonDef.FramesPerSecond;
        // May be one past the final round, because onBattleRound counts up before it compares with
        // the limit.
        msg.rounds = CurrentRound;
        msg.is_giveup = IsGiveUp;
        msg.left_diamon = GetLeftDiamon(GroupDef.Left);
        msg.right_diamon = GetLeftDiamon(GroupDef.Right);
        Report(GetAllPlayerID(), msg.FightDataList);
        // AI players get their own statistics list, but their summaries follow the humans' in the
        // shared FightSumDataList.
        Report(GetAiPlayerID(), msg.AiFightDataList);

        void Report(List<int> playerIDs, List<FightStatData> records)
        {
            // PlayersOf drops ids for which GetPlayer finds nobody, so the records can be fewer
            // than the ids.
            foreach (Player player in PlayersOf(playerIDs))
            {
                var statistics = new FightStatData();
                GetStatData(player, statistics);
                records.Add(statistics);

                var summary = new FightSumData();
                GetFightSumData(player, summary);
                msg.FightSumDataList.Add(summary);
            }
        }
    }

    public virtual void GetStatData(Player player, FightStatData data)
    {
        data.hero_id = player.HeroId;
        data.player_id = player.ID;
        data.productivity = player.BattlePower;
        data.base_building_list.AddRange(Counted(player.UseBaseBuilding));
        data.update_building_list.AddRange(Counted(player.UpdateBuilding));
        data.magic_list.AddRange(player.CalUsedMagic());
        // RewardBreakout sets this to 1 for the owner of the first creature to break out;
        // OnActorKilledReward leaves it alone.
        data.is_first_blood = player.IsFirstBlood;
        data.fight_stat = CountersOf(player);
        data.title_list.AddRange(player.TitleList);
        data.magic_stat_list.AddRange(player.CalGainMagicData());
        data.build_stat_list.AddRange(player.CalBuildStatData());
        data.is_negative = player.NegativeCheck.IsNegative();
        // Titles 1 and 3 give 2 | 8 = 10. A repeated title changes nothing, and only ids 0 to 31
        // have a bit of their own.
        data.fight_title = ConvertFightTitle(player.TitleList);
        data.science_list.AddRange(player.StatTalent());
        data.king_hp = player.GetGodHP();
    }

    public virtual void GetFightSumData(Player player, FightSumData data)
    {
        data.player_id = player.ID;
        data.battle_power = player.BattlePower;
        // RewardBreakout adds to this total before it works out the player's extra: a breakout
        // worth 100 with 20 extra enters as 100.
        data.breakout_gold = player.TotalBreakoutGold;
        data.kill_gold = player.TotalKillGold;
        data.science_id.AddRange(player.ActiveTalentList.Select(talent => talent.TalentID));
        data.magic_id.AddRange(player.UseMagicID);
        // Only the building ids go here; GetStatData reports the same dictionary with its counts.
        data.card_id.AddRange(player.UseBaseBuilding.Keys);
        data.assist_count = player.AssistCount;
        data.breakout_talent_gold = player.ExternBreakoutGold;
        data.build_talent_count = player.UseBuildTalentCount;
        data.magic_talent_count = player.UseMagicTalentCount;
    }

    private static IEnumerable<FightStatData.build_message> Counted(Dictionary<int, int> buildings) =>
        buildings.Select(building => new FightStatData.build_message { id = building.Key, num = building.Value });

    private static FightStatData.FightStatMessage CountersOf(Player player) =>
        new()
        {
            break_num = player.BreakNum,
            kill_num = player.KillNum,
            kill_hero_num = player.KillHeroNum,
            garrison_kill = player.GarrisonKill,
            assit_num = player.AssitBuildNum,
            king_damage = player.GodDamage,
            crystal_damage = player.CrystalDamage,
            all_gold = player.AllGold,
            all_idle_count = player.AllIdleCount,
            conti_ilde_count = player.ContiMaxIdleCount,
            break_round = player.BreakRound,
            control_round = player.ControlLineRound,
            assit_soilder_num = player.AssitSoilderNum,
            refresh_times = player.RefreshTimes,
            sell_num = player.SellBuildNum,
            refuse_num = player.RefuseGiveUpNum,
            agree_num = player.AgreeGiveUpNum,
            // Despite its name, the server reads this field as the number of talents.
            buy_science_times = player.ActiveTalents,
        };
}
