using MsgDef;

namespace Lanes.Bench;

public sealed record BattleResult(
    string Mode,
    int Seed,
    int Frames,
    int Winner,
    int Errors,
    string Hash,
    double WallMs
);

/// <summary>A battle class and a way to start it on the shipped sheets.</summary>
/// <param name="ReadyMade">Makes the class that no battle type selects.</param>
public sealed record Mode(
    Type Class,
    int BattleID,
    Func<List<UserData>> Records,
    Func<BaseBattle>? ReadyMade = null,
    int BattleIDExt = 0
)
{
    public const int ThreeLanesID = 2;

    /// <summary>An hour of battle time, which no sheet's rounds come near.</summary>
    private const int MostSteps = 36_000;

    /// <summary>The AI has every seat that can have one.</summary>
    public static IReadOnlyList<Mode> All { get; } =
    [
        new(typeof(SingleBattle), 1, Humans),
        new(typeof(RandomCardBattle), 3, DealtHands),
        new(typeof(SportsWarriorBattle), 4, Humans),
        new(typeof(ChooseCardBattle), 5, Humans),
        new(typeof(MidBattle), 6, () => [.. Humans(), .. Humans()]),
        new(typeof(BloodArenaBattle), 7, Humans),
        new(typeof(SingleAIBattle), 1, Computers),
        new(typeof(ThreeBattle), ThreeLanesID, () => Roster.Teams(Human)),
        new(typeof(ThreeAIBattle), ThreeLanesID, () => Roster.Teams(() => Roster.Computer())),
        new(typeof(SingleDiamondBattle), 9, Humans),
        new(typeof(SingleDiamondAIBattle), 9, Computers),
        new(typeof(ThreeDiamondBattle), 9, () => Roster.Teams(Human), () => new ThreeDiamondBattle()),
        new(typeof(PVEBattle), 401, Humans),
        new(typeof(TrainingBattle), 801, Humans),
        new(typeof(MineBattle), 900, Humans, BattleIDExt: 1),
        new(typeof(LeagueBattle), 600, () => BossFight(userHp: 12_000, bossHp: 9_000)),
        new(typeof(YearMonsterBattle), 1000, () => BossFight(userHp: 7_000, bossHp: 10_000)),
        new(typeof(SingleLFBattle), 500, Humans, () => new SingleLFBattle()),
        new(typeof(SingleNewGuideBattle), 20, Humans, () => new SingleNewGuideBattle()),
        new(typeof(SingleGMBattle), 10, Humans, () => new SingleGMBattle()),
    ];

    /// <summary>Plays to the end, with an <see cref="Autopilot"/> acting once a second on each human seat.</summary>
    /// <param name="afterStep">Is given the battle after each step, once its events are taken.</param>
    /// <exception cref="InvalidOperationException">Another class was started, or the battle does not end.</exception>
    public BattleResult Play(int seed, Action<BaseBattle>? afterStep = null)
    {
        using var run = new BattleRun(seed);
        List<UserData> records = Records();
        bool isAIBattle = records.Exists(record => record.ai_data is not null);
        run.Holder.InitBattle(
            BattleID,
            records,
            fightID: 0,
            fight_type: 1,
            isAIBattle,
            ReadyMade?.Invoke(),
            battleIDExt: BattleIDExt
        );

        BaseBattle battle = run.Battle;
        if (battle.GetType() != Class)
            throw new InvalidOperationException($"Battle {BattleID} is a {battle.GetType().Name}, not a {Class.Name}.");

        List<Autopilot> pilots =
        [
            .. battle
                .SeatedPlayers.Where(player => !player.IsAIPayer)
                .Select(player => new Autopilot(run.Holder, player)),
        ];
        Action commands = () =>
        {
            if (battle.FrameCount % CommonDef.FramesPerSecond == 0)
                pilots.ForEach(pilot => pilot.Act());
        };

        TimeSpan taken = TimeSpan.Zero;
        while (!battle.BattleEnd)
        {
            if (battle.FrameCount >= MostSteps)
                throw new InvalidOperationException($"{Class.Name} does not end on seed {seed}.");
            taken += run.Step(commands);
            afterStep?.Invoke(battle);
        }
        return new BattleResult(
            Class.Name,
            seed,
            battle.FrameCount,
            battle.Winner,
            run.Errors,
            run.Hash,
            Math.Round(taken.TotalMilliseconds, 1)
        );
    }

    private static UserData Human() => Roster.Deck([.. Roster.Army, Roster.StormKnight]);

    private static List<UserData> Humans() => [Human(), Human()];

    private static List<UserData> Computers() => [Roster.Computer(), Roster.Computer()];

    /// <summary>Two players whose opening hands come with their records, unlike what a draw would give.</summary>
    private static List<UserData> DealtHands()
    {
        List<UserData> records = Humans();
        foreach (UserData record in records)
            record.hand_card.AddRange([Roster.Ogre, Roster.Wyvern, Roster.Ballista, Roster.Drummer, Roster.Duelist]);
        return records;
    }

    /// <summary>
    /// A boss fight whose god's hit points come with the records. A league reads the maximum from the user's and what is
    /// left from the boss's, and a year monster the other way round.
    /// </summary>
    private static List<UserData> BossFight(int userHp, int bossHp)
    {
        UserData user = Human();
        UserData boss = Roster.Boss(
            (Roster.Ogre, 14),
            (Roster.Ogre + 1, 7),
            (Roster.Wyvern, 22),
            (Roster.Archer + 1, 10),
            (Roster.Pyromancer, 2),
            (Roster.Cleric, 9)
        );
        (user.hp_ratio, boss.hp_ratio) = (userHp, bossHp);
        return [user, boss];
    }
}
