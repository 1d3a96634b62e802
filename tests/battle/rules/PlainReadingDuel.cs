using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>What a duel asks of a plain reading of buffs beside the battle.</summary>
public interface IPlainReading
{
    float TargetHp { get; }

    /// <summary>The reading follows the target no further.</summary>
    bool TargetDown { get; }

    /// <summary>A blow of the attacker, whose attack type becomes that of the hit's base part.</summary>
    void Blow(PlainHit hit);

    void Frame();
}

/// <summary>
/// One attacker and one target of the other side, played through the battle and through a plain reading side by side:
/// a few random buffs, then frames of a random buff now and then and a random blow every other frame, compared after
/// each blow and each frame on every buff's end, every shield's value and the target's hit points, and on whatever
/// else the test compares. The reading stops the duel when its target is down.
/// </summary>
public abstract class PlainReadingDuel : FieldTest
{
    protected const float TargetHp = 20_000;
    private const int Frames = 45;

    protected static readonly eAttackType[] Types =
    [
        eAttackType.Spell,
        eAttackType.Normal,
        eAttackType.Magic,
        eAttackType.Chaos,
    ];

    private readonly List<(PlainEntity Expected, BuffBase Actual)> _pairs = [];
    private readonly List<string> _log = [];

    protected PlainReadingDuel(Action<DataBuilding>? attackerRow = null)
    {
        SetConstant("FightConstant", 0.06f);
        Attacker = Dummy(Left, 5, 5, attackerRow);
        Target = Dummy(Right, 40, 5, row => row.HP = [(int)TargetHp]);
    }

    protected Actor Attacker { get; }
    protected Actor Target { get; }

    /// <summary>A random amount of a blow's part or of a row's value.</summary>
    protected abstract float RandomAmount(Random draw);

    protected abstract string Describe(DataBuff row);

    /// <summary>Notes a step of the duel for the message of a difference.</summary>
    protected void Note(string step) => _log.Add(step);

    /// <summary>Compares an entity of the reading with the battle's from now on.</summary>
    protected void Pair(PlainEntity expected, BuffBase actual) => _pairs.Add((expected, actual));

    /// <summary>Plays one seed from its first buffs to its last frame, or until the reading's target is down.</summary>
    /// <param name="buffOneFrameIn">A random buff comes in one frame of so many.</param>
    /// <param name="firstBuffsStopWhenDown">No more of the first buffs once the target is down.</param>
    /// <param name="compareAlso">More to compare, given the message's context.</param>
    protected void Play(
        int seed,
        Random draw,
        IPlainReading reading,
        Action addRandomBuff,
        int buffOneFrameIn,
        bool firstBuffsStopWhenDown,
        Action<string>? compareAlso = null
    )
    {
        for (int i = draw.Next(1, 5); i > 0 && !(firstBuffsStopWhenDown && reading.TargetDown); i--)
            addRandomBuff();
        Compare(0);

        for (int frame = 1; frame <= Frames; frame++)
        {
            if (draw.Next(buffOneFrameIn) == 0)
                addRandomBuff();
            if (draw.Next(2) == 0)
                RandomBlow(frame);
            Compare(frame);
            // The reading knows nothing past a death, after which the unit's buffs stand still.
            if (reading.TargetDown)
                return;
            reading.Frame();
            Step();
            Compare(frame);
            if (reading.TargetDown)
                return;
        }

        void RandomBlow(int frame)
        {
            eAttackType baseType = Types[draw.Next(Types.Length)];
            eAttackType additionType = draw.Next(3) == 0 ? 0 : Types[draw.Next(Types.Length)];
            float basePart = RandomAmount(draw);
            float addition = RandomAmount(draw);
            Note($"frame {frame}: hit {basePart} {baseType} + {addition} {additionType}");
            Attacker.Attri!.Set(AttriType.atkType, (int)baseType);
            reading.Blow(
                new()
                {
                    Base = basePart,
                    BaseType = baseType,
                    Addition = addition,
                    AdditionType = additionType,
                }
            );
            Target.OnActorUnderAttackEvent(
                new DamageSource(Attacker, 1, eDamageType.Skill, addition, additionType, 0)
                {
                    A1_baseAtkValue = basePart,
                }
            );
        }

        void Compare(int frame)
        {
            TakeLoggedErrors();
            string context = $"seed {seed}, frame {frame}:\n  " + string.Join("\n  ", _log);
            foreach (var (expected, actual) in _pairs)
            {
                Assert.True(
                    expected.Dead == actual.Dead,
                    $"{context}\n{Describe(expected.Row)} dead {actual.Dead} after {actual.TotalTime} / {expected.TotalTime}"
                );
                if (expected is IPlainShield shield)
                    Assert.True(
                        shield.Value == ((AbsorbingBuff)actual).ShieldValue,
                        $"{context}\n{Describe(expected.Row)} holds {((AbsorbingBuff)actual).ShieldValue} != {shield.Value}"
                    );
            }
            Assert.True(HpOf(Target) == reading.TargetHp, $"{context}\nhp {HpOf(Target)} != {reading.TargetHp}");
            compareAlso?.Invoke(context);
        }
    }
}
