using System.Diagnostics.CodeAnalysis;

namespace BattleManager;

/// <summary>The fixed numbers of the battle, and its one source of chance.</summary>
public static class CommonDef
{
    /// <summary>Seconds per animation frame.</summary>
    public const float OneFrameTime = 0.033f;

    /// <summary>Battle frames per second: one step is 0.1 s.</summary>
    public const int FramesPerSecond = 10;

    /// <summary>An assist target above this is a guard position on the king line, not a player id.</summary>
    public const int KingLinePlayerFlag = 100;

    public const int NormalBulletSkill = 200000;
    public const int NormalBulletBuff = 300000;

    public const int KingID = 600001;
    public const int FightBuffActorID = 600095;
    public const int PlayerSummonID = 600096;
    public const int HomeBaseActorID = 600097;
    public const int PlayerMagicActorID = 600098;

    /// <summary>The building row of a player's science actor.</summary>
    public const int PlayerMagicActorID2 = 600099;

    /// <summary>Guard positions per side on the king line.</summary>
    public const int GuardCount = 6;

    public const bool GiveUpLimit = true;

    /// <summary>An immunity with this damage type compares attack types instead.</summary>
    public const int SkipImmuneDamType = 300;

    /// <summary>The slots that only a player with the magic talent may fill.</summary>
    public static readonly MagicIndexDef[] TalentMagicIndex =
    [
        MagicIndexDef.TalentMagicFight1,
        MagicIndexDef.TalentMagicFight2,
    ];

    /// <summary>The fight constant that holds the battle power needed to buy into each slot.</summary>
    public static readonly IReadOnlyDictionary<MagicIndexDef, string> MagicIndexName = new Dictionary<
        MagicIndexDef,
        string
    >
    {
        [MagicIndexDef.MagicFight1] = "MagicFight1",
        [MagicIndexDef.MagicFight2] = "MagicFight2",
        [MagicIndexDef.MagicFight3] = "MagicFight3",
        [MagicIndexDef.MagicFight4] = "MagicFight4",
        [MagicIndexDef.TalentMagicFight1] = "TalentMagicFight1",
        [MagicIndexDef.TalentMagicFight2] = "TalentMagicFight2",
    };

    /// <summary>Every draw of every battle comes from here, so the order of the draws is part of the rules.</summary>
    public static Random Random { get; set; } = CreateRandom(Environment.TickCount);

    /// <summary>
    /// Makes the battles that follow repeatable: the draws, and the link numbers that events carry, start as they
    /// would in a new process. Call it between battles.
    /// </summary>
    public static void Seed(int seed)
    {
        Random = CreateRandom(seed);
        DeadLinkSkill.DeadLinkNo = 0;
    }

    [SuppressMessage("ApiDesign", "RS0030", Justification = "This is the source that all battle code draws from.")]
    private static Random CreateRandom(int seed) => new(seed);
}
