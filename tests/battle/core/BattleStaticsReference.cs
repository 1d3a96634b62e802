using System.Globalization;
using System.Text;

namespace Lanes.Battle.Tests;

// The battle's shared statics written out once more from their rules alone: the draw contract of the one
// random source, the fixed numbers, the sheet names, the log's lines, the message table's argument lists
// and the byte form of a message built from them. Nothing here reads the battle's own code.
internal static class BattleStaticsReference
{
    // ---- the random source ----

    // A draw of Next(min, max) is an integer with min <= n < max; the algorithm and seed are the
    // implementer's, so only the range is fixed.
    public static bool DrawFits(int min, int max, int drawn) => min < max && drawn >= min && drawn < max;

    // ---- fixed numbers ----

    public static readonly (string Name, int Value)[] MagicSlots =
    [
        ("ThemeMagicFight", 5),
        ("MagicFight4", 6),
        ("MagicFight3", 7),
        ("MagicFight2", 8),
        ("MagicFight1", 9),
        ("TalentMagicFight2", 10),
        ("TalentMagicFight1", 11),
    ];

    public const float OneFrameTime = 0.033f;
    public const int KingLinePlayerFlag = 100;
    public const int NormalBulletSkill = 200000;
    public const int NormalBulletBuff = 300000;
    public const int KingID = 600001;
    public const int HomeBaseActorID = 600097;
    public const int PlayerMagicActorID = 600098;
    public const int PlayerMagicActorID2 = 600099;
    public const int PlayerSummonID = 600096;
    public const int FightBuffActorID = 600095;
    public const int GuardCount = 6;
    public const bool GiveUpLimit = true;
    public const int SkipImmuneDamType = 300;

    // The talent slots, in their order.
    public static readonly int[] TalentMagicIndex = [11, 10];

    // Slot → the fight constant that holds the power the slot needs, in the order given; slot 5 has none.
    public static readonly (int Slot, string Name)[] MagicIndexName =
    [
        (9, "MagicFight1"),
        (8, "MagicFight2"),
        (7, "MagicFight3"),
        (6, "MagicFight4"),
        (11, "TalentMagicFight1"),
        (10, "TalentMagicFight2"),
    ];

    public const string BasePath = "./ServerJson/";

    public static readonly (string Field, string Sheet)[] SheetNames =
    [
        ("basePath", "./ServerJson/"),
        ("BUILDING_CONFIG", "building_cfg"),
        ("PROJECTILE_CONFIG", "ProjectileCfg"),
        ("SKILL_CONFIG", "skill_cfg"),
        ("BUFF_CONFIG", "buff_cfg"),
        ("BATTLE_CONFIG", "battle_cfg"),
        ("BATTLE_MSG_CFG", "fight_msg_cfg"),
        ("FIGHT_DEFINE_CFG", "fight_define_cfg"),
        ("EFFECT_CONFIG", "EffectConfig"),
        ("TITLE_CONFIG", "Title"),
        ("ITEM_CONFIG", "Item"),
        ("AIPOWER_CONFIG", "ai_power"),
        ("AIBOMB_CONFIG", "ai_bomb_cfg"),
        ("AIBUY_MAGIC_CONFIG", "ai_magic_buy_cfg"),
        ("AI1v1Match_CONFIG", "ai_match_1v1_battle"),
        ("AI3v3Match_CONFIG", "ai_match_3v3_battle"),
        ("BUILDINGREFRESH_CONFIG", "Building_Refresh"),
        ("PVEBATTLESTRATEGY_CONFIG", "pve_battle_strategy"),
        ("DIAMONDDAMAGE_CONFIG", "god_damage"),
        ("AI_MAGIC_USE_CONFIG", "ai_magic_use"),
        ("DIAMOND_CONFIG", "diamond_cfg"),
        ("DIAMOND_AISTRATEGY_CONFIG", "diamond_ai_strategy_cfg"),
        ("SCIENCE_CONFIG", "science_cfg"),
        ("AI_EMOJI_CONFIG", "ai_emoji"),
        ("ATTACK_TYPE_CONFIG", "AttackType"),
        ("PVEAIBUILDSTRATEGY_CONFIG", "pve_battle_build_strategy"),
        ("PVEAIBATTLESTRATEGY_CONFIG", "pve_battle_ai_strategy"),
        ("PVEPLAYER_INIT_BUILD_CONFIG", "pve_playerbegin"),
        ("PRESUDO_RANDOM_CONFIG", "Pseudo_Random"),
        ("SHARE_CD_SKILL_CONFIT", "share_skill_cfg"),
        ("TRAINING_BATTLE_CONFIT", "Training_Course"),
        ("SEASON_THEME_CONFIG", "theme"),
        ("MINE_CHAPTER_CFG", "mine_chapter_config"),
        ("MINE_AI_FIGHT_CFG", "mine_ai_fight_config"),
        ("TALENT_CONFIG", "./ServerJson/HeroTalent"),
        ("HERO_TALENT_CONFIG", "./ServerJson/HeroTalent2"),
    ];

    // ---- small functions ----

    public static int EnemyGroup(int group) => group == 1 ? 2 : 1;

    // The card level of a building: the list's entry for the id, else for the row it was upgraded from, else 1.
    public static int BuildLevel(int dataId, IReadOnlyDictionary<int, int>? levels, Func<int, int?> frontBuildingOf)
    {
        if (levels is null)
            return 1;
        if (levels.TryGetValue(dataId, out var level))
            return level;
        var front = frontBuildingOf(dataId);
        if (front is int f && levels.TryGetValue(f, out var frontLevel))
            return frontLevel;
        return 1;
    }

    // Milliseconds since 2016-01-01 00:00 local time.
    public static double MillisecondsSince2016(DateTime localNow) =>
        (localNow - new DateTime(2016, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalMilliseconds;

    // ---- the battle log ----

    public enum Level
    {
        Info,
        Warn,
        Error,
    }

    public static string Prefix(Level level) =>
        level switch
        {
            Level.Info => "[LOG][I]:",
            Level.Warn => "[LOG][W]:",
            _ => "[LOG][E]:",
        };

    // The message handed to the log's listener: the prefix and the text, filled from the arguments when
    // some are given, else as it stands.
    public static string Line(Level level, string text, object?[]? args) =>
        Prefix(level) + (args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, args) : text);

    // What an error's nth occurrence shows on the console and in the file: the text at the first, the count
    // form at the tenth and hundredth, nothing otherwise.
    public static string RepeatFiltered(string line, int occurrence) =>
        occurrence switch
        {
            1 => line,
            10 or 100 => $"次数：{occurrence}  {line}",
            _ => "",
        };

    // ---- the message table ----

    public const int Invalid = 0,
        Byte = 1,
        Int16 = 2,
        Int = 3,
        Int64 = 4,
        Float = 5,
        Double = 6,
        String = 7,
        Vector3 = 8,
        Max = 9;

    // The argument types of a row: ArgCount entries taken from the front of ArgsType.
    public static int[] ArgumentTypes(int argCount, IReadOnlyList<int> argsType) => [.. argsType.Take(argCount)];

    // The payload of a row of values, each written as its type, little-endian.
    public static byte[] Payload(IReadOnlyList<int> types, IReadOnlyList<object> values)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < types.Count; i++)
        {
            var value = values[i];
            switch (types[i])
            {
                case Byte:
                    bytes.Add((byte)((int)value & 0xFF));
                    break;
                case Int16:
                    bytes.AddRange(Little(BitConverter.GetBytes((short)value)));
                    break;
                case Int:
                    bytes.AddRange(Little(BitConverter.GetBytes((int)value)));
                    break;
                case Int64:
                    bytes.AddRange(Little(BitConverter.GetBytes((long)value)));
                    break;
                case Float:
                    bytes.AddRange(Little(BitConverter.GetBytes((float)value)));
                    break;
                case Double:
                    bytes.AddRange(Little(BitConverter.GetBytes((double)value)));
                    break;
                case String:
                    var utf8 = Encoding.UTF8.GetBytes((string)value);
                    bytes.AddRange(Little(BitConverter.GetBytes(utf8.Length)));
                    bytes.AddRange(utf8);
                    break;
                case Vector3:
                    var (x, y, z) = ((float, float, float))value;
                    bytes.AddRange(Little(BitConverter.GetBytes(x)));
                    bytes.AddRange(Little(BitConverter.GetBytes(y)));
                    bytes.AddRange(Little(BitConverter.GetBytes(z)));
                    break;
                default:
                    break;
            }
        }
        return [.. bytes];
    }

    // Whether an entry of a row's types carries a value: one that does not takes no bytes and gives no value back.
    public static bool Carries(int type) => type is >= Byte and <= Vector3;

    // The values of a payload, one for each entry of its types; an entry that carries nothing gives null.
    public static object?[] Values(IReadOnlyList<int> types, byte[] payload)
    {
        var values = new object?[types.Count];
        var at = 0;
        for (var i = 0; i < types.Count; i++)
        {
            switch (types[i])
            {
                case Byte:
                    values[i] = payload[at];
                    break;
                case Int16:
                    values[i] = BitConverter.ToInt16(payload, at);
                    break;
                case Int:
                    values[i] = BitConverter.ToInt32(payload, at);
                    break;
                case Int64:
                    values[i] = BitConverter.ToInt64(payload, at);
                    break;
                case Float:
                    values[i] = BitConverter.ToSingle(payload, at);
                    break;
                case Double:
                    values[i] = BitConverter.ToDouble(payload, at);
                    break;
                case String:
                    var length = BitConverter.ToInt32(payload, at);
                    values[i] = Encoding.UTF8.GetString(payload, at + 4, length);
                    at += 4 + length;
                    continue;
                case Vector3:
                    values[i] = (
                        BitConverter.ToSingle(payload, at),
                        BitConverter.ToSingle(payload, at + 4),
                        BitConverter.ToSingle(payload, at + 8)
                    );
                    break;
                default:
                    values[i] = null;
                    break;
            }
            at += PayloadSize(types[i]);
        }
        return values;
    }

    public static int PayloadSize(int type) =>
        type switch
        {
            Byte => 1,
            Int16 => 2,
            Int or Float => 4,
            Int64 or Double => 8,
            Vector3 => 12,
            _ => 0,
        };

    private static byte[] Little(byte[] b)
    {
        if (!BitConverter.IsLittleEndian)
            Array.Reverse(b);
        return b;
    }

    // ---- maps keyed by id ----

    // Insertion order, except that an entry added after removals takes the place of the most recently
    // removed entry still unfilled.
    public sealed class OrderedById<TValue>
    {
        private readonly List<(int Key, TValue Value, bool Live)> _slots = [];
        private readonly Stack<int> _freed = new();

        public void Add(int key, TValue value)
        {
            if (_freed.Count > 0)
                _slots[_freed.Pop()] = (key, value, true);
            else
                _slots.Add((key, value, true));
        }

        public void Remove(int key)
        {
            var i = _slots.FindIndex(s => s.Live && s.Key == key);
            if (i < 0)
                return;
            _slots[i] = (0, default!, false);
            _freed.Push(i);
        }

        public IEnumerable<int> Keys => _slots.Where(s => s.Live).Select(s => s.Key);
    }
}
