namespace Lanes.Battle.Tests;

/// <summary>
/// The god's grade, the end of a battle and the figures of the end report, written out again from their rules alone,
/// in plain values, so that generated situations can be played through the battle and through this beside it.
/// </summary>
internal static class GradeAndReportReference
{
    public enum RiseAnswer
    {
        Accepted,
        RefusedSilently,
        LackGold,
        LackPower,
    }

    /// <summary>Whether a player may start its god's rise, with the checks in their written order.</summary>
    public static RiseAnswer AnswerRise(
        bool godDead,
        bool upgrading,
        int nextRow,
        int gold,
        int needGold,
        int power,
        int needPower,
        int grade,
        bool heroWithUpgradeLeft
    )
    {
        if (godDead || upgrading)
            return RiseAnswer.RefusedSilently;
        if (nextRow == 0)
            return RiseAnswer.RefusedSilently;
        if (gold < needGold)
            return RiseAnswer.LackGold;
        if (power < needPower)
            return RiseAnswer.LackPower;
        if (grade >= 2 && !heroWithUpgradeLeft)
            return RiseAnswer.RefusedSilently;
        return RiseAnswer.Accepted;
    }

    /// <summary>The frame a timed rise shows as its end: seconds are ten frames each.</summary>
    public static int UpgradeFrame(int frameAtStart, int seconds) => frameAtStart + seconds * 10;

    /// <summary>The new god's hit points: the old god's damage carries over onto the new maximum.</summary>
    public static (float Hp, float Rate) RisenGod(int newMaxFromRow, int sideRatio, float oldMax, float oldCur)
    {
        int effectiveMax = newMaxFromRow * sideRatio / 100;
        float hp = oldCur + (effectiveMax - (int)oldMax);
        return (hp, hp / effectiveMax * 100f);
    }

    /// <summary>The science coins a player may spend at a grade.</summary>
    public static int ScienceCoins(float[] coinList, int grade) => (int)coinList[grade - 1];

    public readonly record struct Ending(bool Ended, int Winner, int LoseGroup, int GodID);

    public const int Left = 1;
    public const int Right = 2;
    public const int NoSide = 3;

    /// <summary>The end on a god's fall, asked at the start of every step.</summary>
    public static Ending OnGodFall(bool leftDead, bool rightDead, int leftGod, int rightGod)
    {
        if (!leftDead && !rightDead)
            return default;
        if (leftDead && rightDead)
            return new Ending(true, 0, NoSide, 0);
        return leftDead ? new Ending(true, Right, Left, leftGod) : new Ending(true, Left, Right, rightGod);
    }

    /// <summary>The end once the last round's time is over and no creature is left: the lower whole percentage loses.</summary>
    public static Ending OnTimeOut(
        int round,
        int totalRounds,
        bool creatureAlive,
        float leftRate,
        float rightRate,
        int leftGod,
        int rightGod
    )
    {
        if (round <= totalRounds || creatureAlive)
            return default;
        int left = (int)leftRate;
        int right = (int)rightRate;
        if (left == right)
            return new Ending(true, 0, NoSide, 0);
        return left < right ? new Ending(true, Right, Left, leftGod) : new Ending(true, Left, Right, rightGod);
    }

    /// <summary>A surrender: the other side wins, and the event names the surrendering side's god.</summary>
    public static Ending OnGiveUp(int side, int leftGod, int rightGod) =>
        side == Left ? new Ending(true, Right, Left, leftGod) : new Ending(true, Left, Right, rightGod);

    /// <summary>The fallen god's id travels as one byte.</summary>
    public static int AsByte(int value) => value & 0xFF;

    public static int Duration(int frames) => frames / 10;

    public static int FightTitle(IReadOnlyList<int>? titles)
    {
        if (titles is null || titles.Count == 0)
            return 0;
        int bits = 0;
        foreach (int title in titles)
            bits |= 1 << (((title % 32) + 32) % 32);
        return bits;
    }

    /// <summary>Gold weighed by the first band whose threshold lies above it; the top band takes the last factor.</summary>
    public static int KdaGold(float[] thresholds, float[] factors, int gold)
    {
        int index = factors.Length - 1;
        for (int i = 0; i < thresholds.Length; i++)
        {
            if (thresholds[i] > gold)
            {
                index = i;
                break;
            }
        }
        return (int)(factors[index] * gold);
    }

    public static int KingHp(float curHpRate) => (int)curHpRate;

    /// <summary>The shares of breakout gold that building teammates earn, each cut from the share before it.</summary>
    public static List<(int Teammate, int Share)> BuildingShares(
        int weightedGold,
        IReadOnlyList<(int Teammate, int Money, bool Known)> teammates,
        float talentRoundGold,
        int round
    )
    {
        var shares = new List<(int, int)>();
        float v = weightedGold;
        foreach (var (teammate, money, known) in teammates)
        {
            if (money == 0)
                continue;
            v = v * money / (talentRoundGold * (round + 1));
            if (known)
                shares.Add((teammate, (int)v));
        }
        return shares;
    }

    public static int AssistBreakoutGold(IEnumerable<int> build, IEnumerable<int> magic, IEnumerable<int> soldier) =>
        build.Sum() + Math.Max(magic.Sum(), soldier.Sum());

    /// <summary>The idle rounds, break rounds and control rounds of one player, counted as the round steps go.</summary>
    public sealed class RoundCounters
    {
        private bool _idle = true;
        private bool _broke;
        private bool _controlled;

        public int RunOfIdle { get; private set; }
        public int LongestIdle { get; private set; }
        public int AllIdle { get; private set; }
        public int BreakRounds { get; private set; }
        public int ControlRounds { get; private set; }
        public int Breakouts { get; private set; }
        public long AllGold { get; private set; }

        public void Act() => _idle = false;

        public void BreakOut()
        {
            Breakouts++;
            if (!_broke)
                BreakRounds++;
            _broke = true;
        }

        public void TakeDamageAtHome()
        {
            if (!_controlled)
                ControlRounds++;
            _controlled = true;
        }

        public void GoldChange(int change)
        {
            if (change > 0)
                AllGold += change;
        }

        public void RoundStep()
        {
            if (_idle)
            {
                RunOfIdle++;
                AllIdle++;
            }
            else
            {
                RunOfIdle = 0;
            }
            LongestIdle = Math.Max(LongestIdle, RunOfIdle);
            _idle = true;
            _broke = false;
            _controlled = false;
        }
    }

    /// <summary>The passive-play check of one player over the rounds it observes.</summary>
    public sealed class Passivity(int checkRound)
    {
        private int _activeRound;
        private int _alwaysHold;
        private int _negativeRounds;
        private int _usedGold;
        private int _allGold;

        public void UseGold(int gold, int round)
        {
            if (round > checkRound)
                return;
            _usedGold += gold;
            if (gold >= 0)
                _activeRound = round;
        }

        public void NewRound(int round, int goldInHand)
        {
            if (round > checkRound)
                return;
            if (round - _activeRound >= 2)
            {
                _negativeRounds++;
                _alwaysHold = Math.Max(_alwaysHold, round - _activeRound - 1);
            }
            _allGold = _usedGold + goldInHand;
        }

        public bool IsNegative(int alwaysNegative, int roundPercent, int goldPercent)
        {
            if (_alwaysHold > alwaysNegative)
                return true;
            int share = checkRound == 0 ? 0 : _negativeRounds * 100 / checkRound;
            if (share > roundPercent)
                return true;
            if (_allGold > 0)
                return _usedGold * 100 / _allGold < goldPercent;
            return false;
        }
    }
}
