namespace BattleManager;

// Streaks of breakouts, the titles that they earn, and their gold in the statistics.
public partial class NormalLine
{
    /// <summary>Breakouts this many real milliseconds apart, or fewer, form one burst.</summary>
    private const double BurstWindow = 5000;

    private readonly BreakoutStreak _leftStreak = new();
    private readonly BreakoutStreak _rightStreak = new();

    public event Action<Actor>? ActorBeforeBreakOut;

    public void OnActorBeforeBreakout(Actor actor) => ActorBeforeBreakOut?.Invoke(actor);

    public override void CheckBreakOutTitle(Actor actor)
    {
        if (actor.Player is not { } player)
            return;

        BreakoutStreak own = StreakOf(actor.MyGroup);
        BreakoutStreak enemy = StreakOf(actor.EnemyGroup);
        if (own.AllBreakOut == 0)
        {
            AwardFirstTitle(
                player,
                title => title.Type == (int)eTitleType.InterruptBreak && title.TypeNum <= enemy.AllBreakOut
            );
            enemy.AllBreakOut = 0;
        }
        own.AllBreakOut++;

        double now = Utils.GetCurrentTime();
        if (now - own.BreakOutTime > BurstWindow)
        {
            Player victim = GetGroupPlayer(actor.EnemyGroup);
            BookBurstGold(own, player, victim);
            own.AlwaysBreakOut = 0;
            victim.SendActorBreakoutEvent((int)LineType);
        }
        own.AlwaysBreakOut++;
        own.BreakOutTime = now;

        AwardFirstTitle(
            player,
            title =>
                (title.Type == (int)eTitleType.AllBreak && title.TypeNum == own.AllBreakOut)
                || (title.Type == (int)eTitleType.AlwaysBreak && title.TypeNum == own.AlwaysBreakOut)
        );
    }

    public override void AddBreakoutGolds(Actor actor, int golds)
    {
        BreakoutStreak streak = StreakOf(actor.MyGroup);
        streak.AllBreakOutGolds = PlayerStatistics.Added(streak.AllBreakOutGolds, Math.Max(0, golds));
    }

    /// <summary>Books the burst that is still open when the battle ends.</summary>
    public override void AddSpareBreakoutGolds(Player? player)
    {
        if (player is not null && StreakOf(player.MyGroup) is { AllBreakOutGolds: > 0 } streak)
            BookBurstGold(streak, player, GetGroupPlayer(player.EnemyGroup));
    }

    private BreakoutStreak StreakOf(GroupDef group) => group == GroupDef.Left ? _leftStreak : _rightStreak;

    private void AwardFirstTitle(Player player, Func<DataTitle, bool> isEarned)
    {
        foreach (var (titleID, title) in TitleConfig.Instance.Rows)
        {
            if (!isEarned(title))
                continue;

            Battle.SyncSystem.TitleWord(player, titleID);
            return;
        }
    }

    private void BookBurstGold(BreakoutStreak streak, Player player, Player victim)
    {
        // The statistics compare players, so what the gold talent added is taken out again.
        int talentRate = player.GoldTalent ? FightConst.Int("TalentBreakRate") : 1;
        int gold = talentRate == 0 ? 0 : streak.AllBreakOutGolds / talentRate;
        streak.AllBreakOutGolds = 0;

        player.PlayerStatist.AddBreakGold(gold);
        victim.PlayerStatist.AddBeBreakedGold(gold);
        PlayerStatistics.AddParamABuildBreakGold(Battle, player, gold);
        PlayerStatistics.AddParamAMagicGoldBreakGold(Battle, player, gold);
    }

    private sealed class BreakoutStreak
    {
        /// <summary>Breakouts since the enemy's latest one.</summary>
        public int AllBreakOut;

        /// <summary>Breakouts in the current burst.</summary>
        public int AlwaysBreakOut;

        /// <summary>The gold of the current burst, which the statistics do not have yet.</summary>
        public int AllBreakOutGolds;

        /// <summary>The real time of the latest breakout.</summary>
        public double BreakOutTime;
    }
}
