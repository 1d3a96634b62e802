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
        if (own.Unanswered == 0)
        {
            AwardFirstTitle(
                player,
                title => title.Type == (int)eTitleType.InterruptBreak && title.TypeNum <= enemy.Unanswered
            );
            enemy.Unanswered = 0;
        }
        own.Unanswered++;

        double now = Utils.GetCurrentTime();
        if (now - own.LatestTime > BurstWindow)
        {
            Player victim = GetGroupPlayer(actor.EnemyGroup);
            BookBurstGold(own, player, victim);
            own.InBurst = 0;
            victim.SendActorBreakoutEvent((int)LineType);
        }
        own.InBurst++;
        own.LatestTime = now;

        AwardFirstTitle(
            player,
            title =>
                (title.Type == (int)eTitleType.AllBreak && title.TypeNum == own.Unanswered)
                || (title.Type == (int)eTitleType.AlwaysBreak && title.TypeNum == own.InBurst)
        );
    }

    public override void AddBreakoutGolds(Actor actor, int golds) =>
        StreakOf(actor.MyGroup).BurstGold += Math.Max(0, golds);

    /// <summary>Books the burst that is still open when the battle ends.</summary>
    public override void AddSpareBreakoutGolds(Player? player)
    {
        if (player is not null && StreakOf(player.MyGroup) is { BurstGold: > 0 } streak)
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
        int gold = talentRate == 0 ? 0 : streak.BurstGold / talentRate;
        streak.BurstGold = 0;

        player.PlayerStatist.AddBreakGold(gold);
        victim.PlayerStatist.AddBeBreakedGold(gold);
        PlayerStatistics.AddParamABuildBreakGold(Battle, player, gold);
        PlayerStatistics.AddParamAMagicGoldBreakGold(Battle, player, gold);
    }

    private sealed class BreakoutStreak
    {
        /// <summary>Breakouts since the enemy's latest one.</summary>
        public int Unanswered;
        public int InBurst;
        public int BurstGold;
        public double LatestTime;
    }
}
