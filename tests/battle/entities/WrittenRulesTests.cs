/*
 * Feeds seeded random inputs to the battle's vector, matrix, attribute and damage code and sets
 * each answer beside the WrittenRules one, mostly by float bit pattern. Check collects the
 * mismatches in a list, and each generated test asserts at its end that the list is empty, so a
 * single run shows many departures at once. The two generated hit tests keep the same pair of
 * dummies, the FightConstant setting and CommonDef.Random across iterations, so an iteration has
 * to write its inputs before it strikes. A last test sends fixed hit points through one hit and
 * counts the death events.
 */
using BattleManager.Matrix2D;
using static BattleManager.GroupDef;
using static Lanes.Battle.Tests.WrittenRules;

namespace Lanes.Battle.Tests;

/// <summary>
/// Many generated inputs through the battle's own vector maths, attribute reads and damage intake, set bit for bit
/// beside the same rules written out again in <see cref="WrittenRules"/>: what a peer built from the rules alone
/// would compute for the same battle.
/// </summary>
public sealed class WrittenRulesTests : FieldTest
{
    /// <summary>
    /// The generated tests use Seed to Seed + 4, so each has its own repeatable sequence. Adding,
    /// removing or reordering a draw inside a loop changes every input after it, and a departure
    /// seen before may then no longer turn up.
    /// </summary>
    private const int Seed = 20_270_101;
    private const int Cases = 3000;

    /// <summary>Values where single precision is at its edges: zeros of both signs, halves, int limits, tiny and huge.</summary>
    private static readonly float[] Edges =
    [
        0f,
        -0f,
        0.5f,
        -0.5f,
        1.5f,
        -1.5f,
        2.5f,
        0.1f,
        -0.1f,
        1f,
        -1f,
        99.5f,
        100f,
        -100f,
        16_777_217f,
        2_147_483_520f,
        -2_147_483_520f,
        21_474_836f,
        -21_474_837f,
        1e-30f,
        float.Epsilon,
        3e38f,
        -3e38f,
    ];

    /// <summary>
    /// Four equally likely sources: an edge value, a half step from -1000 to 1000, a fraction
    /// between -100 and 100, or a magnitude spread over powers of ten below 1e9. It returns neither
    /// NaN nor infinity; those arise only inside the arithmetic, for example when 3e38 is squared.
    /// </summary>
    private static float AnyFloat(Random random) =>
        random.Next(4) switch
        {
            0 => Edges[random.Next(Edges.Length)],
            1 => random.Next(-2000, 2001) / 2f,
            2 => (float)(random.NextDouble() * 200 - 100),
            _ => (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-3, 10))),
        };

    private static V AnyVector(Random random) => new(AnyFloat(random), AnyFloat(random), AnyFloat(random));

    private static Vector3 Ours(V v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Stricter than ==, which calls 0 and -0 equal although their bit patterns differ. NaN goes
    /// the other way: it is unequal to itself under ==, and its bits can vary, so two NaNs count as
    /// a match here whatever their payload.
    /// </summary>
    private static bool Bits(float a, float b) =>
        (float.IsNaN(a) && float.IsNaN(b)) || BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// For Max and Min only, where the rules leave open which of two zeros comes back: 0 against -0
    /// passes here and would fail in Bits.
    /// </summary>
    private static bool SameValue(float a, float b) => (float.IsNaN(a) && float.IsNaN(b)) || a == b;

    private static bool Bits(V a, Vector3 b) => Bits(a.X, b.X) && Bits(a.Y, b.Y) && Bits(a.Z, b.Z);

    // The two parts of a hit and its outcome, as written and as the battle worked them out.
    private static void CheckParts(
        List<string> departures,
        WrittenRules.Harm expected,
        DamageSource hit,
        Func<string> inputs
    )
    {
        Check(
            departures,
            "FinalBaseAtkValue",
            Bits(expected.Base, hit.FinalBaseAtkValue),
            () => $"{expected.Base:R} against {hit.FinalBaseAtkValue:R}; {inputs()}"
        );
        Check(
            departures,
            "FinalAdditionAtkValue",
            Bits(expected.Addition, hit.FinalAdditionAtkValue),
            () => $"{expected.Addition:R} against {hit.FinalAdditionAtkValue:R}; {inputs()}"
        );
        Check(departures, "DamageResult", expected.Result == hit.DamageResult, inputs);
    }

    /// <summary>
    /// The detail is a delegate so that the text is built only for a mismatch, not for every check
    /// of 3000 cases. It runs at once, while the loop's variables still hold the failing inputs.
    /// After 40 entries further ones are dropped; the test still fails, because the list is not
    /// empty.
    /// </summary>
    private static void Check(List<string> departures, string what, bool same, Func<string> detail)
    {
        if (!same && departures.Count < 40)
            departures.Add($"{what}: {detail()}");
    }

    /// <summary>
    /// The R format prints enough digits to read the same float back, so a reported input can be
    /// pasted into a test to repeat the departure.
    /// </summary>
    private static string Show(V v) => FormattableString.Invariant($"({v.X:R}, {v.Y:R}, {v.Z:R})");

    /// <summary>
    /// Bit equality ties down the order of operations, not just the formula. Division, for
    /// instance, must multiply by 1 / s, which can round differently from dividing each component.
    /// Degenerate input stays in: normalizing a zero vector gives 1 / 0 = infinity, then 0 times
    /// infinity = NaN in each component, and both sides must arrive there.
    /// </summary>
    [Fact]
    public void VectorOperationsGiveTheWrittenBitsOverGeneratedInputs()
    {
        var random = new Random(Seed);
        var departures = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            V a = AnyVector(random),
                b = AnyVector(random);
            float s = AnyFloat(random);
            Vector3 oa = Ours(a),
                ob = Ours(b);
            string Inputs() => $"{Show(a)} {Show(b)} {s:R}";

            Check(departures, "a + b", Bits(WrittenRules.Add(a, b), oa + ob), Inputs);
            Check(departures, "Add", Bits(WrittenRules.Add(a, b), Vector3.Add(oa, ob)), Inputs);
            Check(departures, "a - b", Bits(Sub(a, b), oa - ob), Inputs);
            Check(departures, "-a", Bits(Neg(a), -oa), Inputs);
            Check(departures, "a * s", Bits(Mul(a, s), oa * s), Inputs);
            // Float multiplication commutes, so the one written product serves for both operand
            // orders.
            Check(departures, "s * a", Bits(Mul(a, s), s * oa), Inputs);
            Check(departures, "a / s", Bits(Div(a, s), oa / s), Inputs);
            // Two random vectors are hardly ever equal, so the second half compares a with a fresh
            // copy of itself to exercise the true case as well.
            Check(departures, "a == b", Same(a, b) == (oa == ob) && Same(a, a) == (oa == Ours(a)), Inputs);
            Check(departures, "Dot", Bits(WrittenRules.Dot(a, b), Vector3.Dot(oa, ob)), Inputs);
            Check(departures, "LengthSquared", Bits(WrittenRules.LengthSquared(a), oa.LengthSquared()), Inputs);
            Check(departures, "Length", Bits(WrittenRules.Length(a), oa.Length()), Inputs);
            Check(departures, "Distance", Bits(WrittenRules.Distance(a, b), Vector3.Distance(oa, ob)), Inputs);
            Check(departures, "Normalize", Bits(WrittenRules.Normalize(a), Vector3.Normalize(oa)), Inputs);
            // The instance form overwrites the variable it is called on, so it gets one of its
            // own; the checks below still need oa to hold the values of a.
            Vector3 normalized = oa;
            normalized.Normalize();
            Check(departures, "Normalize()", Bits(WrittenRules.Normalize(a), normalized), Inputs);
            Check(
                departures,
                "MoveTowards",
                Bits(WrittenRules.MoveTowards(a, b, s), Vector3.MoveTowards(oa, ob, s)),
                Inputs
            );

            // Heading and side are arbitrary, neither of unit length nor at right angles. The
            // transforms are compared as plain arithmetic, not as real rotations.
            V h = AnyVector(random),
                side = AnyVector(random);
            Vector3 oh = Ours(h),
                oside = Ours(side);
            // The written rule takes no side vector: it uses (-h.Z, h.X) from the heading instead.
            // Passing a random side therefore also shows that it has no effect on the result. With
            // h = (1, 0, 0) the point keeps its X and Z, b is added to them, and Y becomes 0.
            Check(
                departures,
                "PointToWorldSpace",
                Bits(WrittenRules.PointToWorldSpace(a, h, b), Transformation.PointToWorldSpace(oa, oh, oside, ob)),
                Inputs
            );
            // Here the side does count, but only in the offset, through the dot product of -b and
            // side; the rotated part again uses the heading alone.
            Check(
                departures,
                "PointToLocalSpace",
                Bits(
                    WrittenRules.PointToLocalSpace(a, h, side, b),
                    Transformation.PointToLocalSpace(oa, oh, oside, ob)
                ),
                Inputs
            );
            Check(
                departures,
                "DirToWorldSpace",
                Bits(WrittenRules.DirToWorldSpace(a, h), Transformation.DirToWorldSpace(oa, oh, oside)),
                Inputs
            );
            Check(departures, "Max", SameValue(MaxOf(a.X, b.X), MathHelper.Max(a.X, b.X)), Inputs);
            Check(departures, "Min", SameValue(MinOf(a.X, b.X), MathHelper.Min(a.X, b.X)), Inputs);
            // For a negative input both roots are NaN, which Bits accepts.
            Check(departures, "Sqrt", Bits(MathF.Sqrt(a.X), MathHelper.Sqrt(a.X)), Inputs);
            Check(departures, "Abs", Bits(MathF.Abs(a.X), MathHelper.Abs(a.X)), Inputs);

            // The wire form only of values that fit an int: beyond that the rules name no conversion.
            if (MathF.Abs(a.X) < 2e9f && MathF.Abs(a.Y) < 2e9f && MathF.Abs(a.Z) < 2e9f)
            {
                var wire = oa.TransVector();
                // Truncation comes before the product, so 1.5 goes out as 100 and not 150. The
                // product may leave the int range and must then wrap: 30,000,000 becomes
                // 3,000,000,000, which wraps to -1,294,967,296.
                Check(departures, "TransVector", Wire(a) == (wire.x, wire.y, wire.z), Inputs);
            }
            int n = random.Next(int.MinValue, int.MaxValue);
            Check(departures, "Abs(int)", AbsOf(n) == MathHelper.Abs(n), () => $"{n}");
            // Negating int.MinValue wraps back to int.MinValue, whereas Math.Abs would throw. The
            // random n above will practically never hit that value, so it is checked by name.
            Check(departures, "Abs(int.MinValue)", MathHelper.Abs(int.MinValue) == int.MinValue, () => "");
        }

        Assert.True(departures.Count == 0, string.Join("\n", departures));
    }

    [Fact]
    public void MatrixTransformsAndProductsGiveTheWrittenBits()
    {
        var random = new Random(Seed + 1);
        var departures = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            float[] m = [.. Enumerable.Range(0, 9).Select(_ => AnyFloat(random))];
            float x = AnyFloat(random),
                y = AnyFloat(random);
            // The nine values go in row by row, the same layout that ColumnTransform, RowTransform
            // and Product index and that SameMatrix reads back.
            var ours = new C2DMatrix(new Matrix(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8]));
            string Inputs() =>
                FormattableString.Invariant($"[{string.Join(", ", m.Select(v => v.ToString("R")))}] {x:R} {y:R}");

            // The column form takes its offset from m[2] and m[5], the row form below from m[6]
            // and m[7]. For the rows 1 0 3, 0 1 4, 0 0 1 the column form moves (1, 2) to (4, 6),
            // while the row form leaves it at (1, 2).
            var column = ours.TransformVector2Ds(new Vector2(x, y));
            var expectColumn = ColumnTransform(m, x, y);
            Check(
                departures,
                "TransformVector2Ds",
                Bits(expectColumn.X, column.X) && Bits(expectColumn.Y, column.Y),
                Inputs
            );
            var row = ours.TransformVector2DsM(new Vector2(x, y));
            var expectRow = RowTransform(m, x, y);
            Check(departures, "TransformVector2DsM", Bits(expectRow.X, row.X) && Bits(expectRow.Y, row.Y), Inputs);

            // Rotate and Translate change the matrix in place, and both expected products start
            // from m. The two checks therefore rely on assignment giving each its own copy of
            // ours.
            var rotated = ours;
            rotated.Rotate(new Vector2(x, y));
            // The new matrix stands on the left of the product. With (x, y) = (0, 1) the first row
            // of the result is the negated second row of m and the second row is the first row of
            // m. The pair is not of unit length, so the result may be scaled too. The constant
            // zeros are multiplied out as well, since they can decide the sign of a zero.
            Check(departures, "Rotate", SameMatrix(Product([x, -y, 0, y, x, 0, 0, 0, 1], m), rotated.Matrix), Inputs);
            var moved = ours;
            moved.Translate(x, y);
            Check(departures, "Translate", SameMatrix(Product([1, 0, x, 0, 1, y, 0, 0, 1], m), moved.Matrix), Inputs);
        }

        Assert.True(departures.Count == 0, string.Join("\n", departures));

        static bool SameMatrix(float[] e, Matrix o) =>
            Bits(e[0], o._11)
            && Bits(e[1], o._12)
            && Bits(e[2], o._13)
            && Bits(e[3], o._21)
            && Bits(e[4], o._22)
            && Bits(e[5], o._23)
            && Bits(e[6], o._31)
            && Bits(e[7], o._32)
            && Bits(e[8], o._33);
    }

    [Fact]
    public void AttributeReadsGiveTheWrittenBitsOverGeneratedInputs()
    {
        var unit = Dummy(Left, 5, 5).Attri!;
        var random = new Random(Seed + 2);
        var departures = new List<string>();
        // Values on and beside the limits of the rules. A rate of -500 stops movement, while
        // -499.5 is raised to -90 and leaves about a tenth of the raw speed; the attack speed rate
        // reads -70 for anything below that. Random floats alone would seldom land on these
        // borders.
        float[] rates = [-1000, -501, -500, -499.5f, -95, -90.5f, -90, -85, -70.5f, -70, -0.5f, 0, 33.3f, 250];
        for (int i = 0; i < Cases; i++)
        {
            float rate = random.Next(2) == 0 ? rates[random.Next(rates.Length)] : AnyFloat(random);
            float raw = AnyFloat(random);
            float atkValue = AnyFloat(random),
                atkRate = AnyFloat(random),
                fixedAtk = AnyFloat(random);
            string Inputs() =>
                FormattableString.Invariant($"rate {rate:R} raw {raw:R} attack {atkValue:R} {atkRate:R} {fixedAtk:R}");

            // What is stored is the unlimited rate; the floors are expected to show only when the
            // attribute is read.
            unit.Set(AttriType.atkSpeedRate, rate);
            unit.Set(AttriType.moveSpeedRate, rate);
            unit.SetRawData(AttriType.moveSpeed, raw);
            unit.Set(AttriType.atkValue, atkValue);
            unit.Set(AttriType.atkRate, atkRate);
            unit.Set(AttriType.fixedAtk, fixedAtk);

            Check(departures, "atkSpeedRate", Bits(AtkSpeedRate(rate), unit.Get(AttriType.atkSpeedRate)), Inputs);
            // Nothing here writes atkSpeed itself: its value is expected to follow from the stored
            // atkSpeedRate.
            Check(departures, "atkSpeed", Bits(AtkSpeed(rate), unit.Get(AttriType.atkSpeed)), Inputs);
            Check(departures, "moveSpeed", Bits(MoveSpeed(rate, raw), unit.Get(AttriType.moveSpeed)), Inputs);
            // The rate is a percentage on atkValue only, and the fixed part is added unscaled:
            // fixed 10, value 100 and rate 50 give 10 + 100 * 1.5 = 160.
            Check(departures, "GetCurAtk", Bits(CurrentAttack(fixedAtk, atkValue, atkRate), unit.GetCurAtk()), Inputs);
        }

        Assert.True(departures.Count == 0, string.Join("\n", departures));
    }

    /// <summary>
    /// Runs whole hits through the target's under-attack event, so it covers the damage parts and
    /// also what follows from them: the number of draws, the target's loss, the attacker's healing
    /// and the critical float word.
    /// </summary>
    [Fact]
    public void HitsThroughTheIntakeGiveTheWrittenBitsOverGeneratedInputs()
    {
        Actor attacker = Dummy(Left, 5, 5);
        Actor target = Dummy(Right, 40, 5);
        AttriComponent atk = attacker.Attri!,
            def = target.Attri!;
        var random = new Random(Seed + 3);
        var departures = new List<string>();
        int word = int.MinValue;
        // Keeps the value of the latest critical word and ignores the other types. It is reset to
        // int.MinValue before each hit, so a word left from an earlier critical hit cannot pass
        // for a missing one.
        attacker.ActorFloatWordEvent += (type, _, value) => word = type == eFloatWordType.Crit ? value : word;
        float[] constants = [0.06f, 0.05f, 0.1f, 0, 1e-6f, 0.5f];
        float[] hps = [1000, 100.5f, 1, 0.5f, 1e9f, 2_147_483_520f, 3e38f];

        for (int i = 0; i < Cases; i++)
        {
            float k = constants[random.Next(constants.Length)];
            // Attack stays 0 because WrittenRules.Hit takes the attack from Blow.BaseValue. The
            // critical rate runs from -10 to 110 on purpose: rolls are 0 to 99 and the comparison
            // is a strict greater-than, so 0 or less can never succeed on the roll and 100 or more
            // always does.
            var attackerRow = new Attacker(
                Attack: 0,
                AtkType: random.Next(0, 8),
                CritRate: random.Next(-10, 111),
                CritDamage: random.Next(3) == 0 ? AnyFloat(random) : random.Next(0, 400),
                Blind: random.Next(8) == 0
            );
            // A quarter of the defence types carry an extra half, which must be truncated before
            // the table lookup: 3.5 counts as 3. Types 0 and 5 lie outside the table and take the
            // factor 1.
            var targetRow = new Target(
                DodgeRate: random.Next(4) == 0 ? AnyFloat(random) : random.Next(-5, 60),
                DefNum: random.Next(3) == 0 ? AnyFloat(random) : random.Next(-30, 200) / 2f,
                DefType: random.Next(0, 6) + (random.Next(4) == 0 ? 0.5f : 0)
            );
            float atkValue = AnyFloat(random),
                atkRate = random.Next(-150, 300) / 2f,
                fixedAtk = AnyFloat(random);
            float maxHp = hps[random.Next(hps.Length)],
                curHp = maxHp * (random.Next(1, 11) / 10f);
            float atkMaxHp = hps[random.Next(hps.Length)],
                atkCurHp = atkMaxHp * (random.Next(1, 11) / 10f);
            // A base value of 0 skips the base part altogether, so there is no draw, no blind or
            // dodge outcome, and the result stays Normal. Of OpType only the two low bits count: 1
            // forces a critical hit, 0 leaves it to the roll, 2 and 3 rule it out, so 5 acts like
            // 1.
            var recordRow = new Blow(
                BaseValue: random.Next(6) == 0 ? 0 : CurrentAttack(fixedAtk, atkValue, atkRate),
                BaseType: attackerRow.AtkType,
                AdditionValue: random.Next(3) == 0 ? 0 : AnyFloat(random),
                AdditionType: random.Next(0, 8),
                Reduce: random.Next(3) == 0 ? AnyFloat(random) : random.Next(0, 5) / 4f,
                OpType: random.Next(0, 16),
                SkillHitHeal: random.Next(3) == 0 ? AnyFloat(random) : 0
            );
            // Two rolls are enough: the first decides the dodge, the second the critical hit. A
            // blind attacker uses none and a dodge only the first.
            int[] rolls = [random.Next(0, 100), random.Next(0, 100)];
            string Inputs() =>
                FormattableString.Invariant(
                    $"k {k:R} {attackerRow} {targetRow} attack {atkValue:R} {atkRate:R} {fixedAtk:R} hp {curHp:R}/{maxHp:R} attacker hp {atkCurHp:R}/{atkMaxHp:R} {recordRow} rolls {rolls[0]} {rolls[1]}"
                );

            SetConstant("FightConstant", k);
            // The attacker's attributes must be set before the DamageSource is built, because its
            // A1 and A2 are checked against them straight after construction.
            atk.Set(AttriType.atkValue, atkValue);
            atk.Set(AttriType.atkRate, atkRate);
            atk.Set(AttriType.fixedAtk, fixedAtk);
            atk.Set(AttriType.atkType, attackerRow.AtkType);
            atk.Set(AttriType.critRate, attackerRow.CritRate);
            atk.Set(AttriType.criticalDamage, attackerRow.CritDamage);
            atk.SetSpecialAttri(eSpecialAttri.blinding, attackerRow.Blind);
            atk.Set(AttriType.maxHp, atkMaxHp);
            atk.Set(AttriType.curHp, atkCurHp);
            def.Set(AttriType.dodgeRate, targetRow.DodgeRate);
            def.Set(AttriType.defNum, targetRow.DefNum);
            def.Set(AttriType.defType, targetRow.DefType);
            def.Set(AttriType.maxHp, maxHp);
            def.Set(AttriType.curHp, curHp);

            var dice = new Dice(rolls);
            // The battle draws from the scripted dice while the inputs keep coming from random, so
            // the battle's draws cannot shift the generated sequence.
            CommonDef.Random = dice;
            // The damage type is drawn here and never handed to the written rules, so Skill and
            // Normal hits have to give the same numbers.
            var hit = new DamageSource(
                attacker,
                recordRow.Reduce,
                random.Next(2) == 0 ? eDamageType.Skill : eDamageType.Normal,
                recordRow.AdditionValue,
                (eAttackType)recordRow.AdditionType,
                recordRow.SkillHitHeal
            )
            {
                DamageOpType = recordRow.OpType,
            };
            Check(
                departures,
                "A1 from the current attack",
                Bits(CurrentAttack(fixedAtk, atkValue, atkRate), hit.A1_baseAtkValue),
                Inputs
            );
            Check(departures, "A2 from atkType", (int)hit.A2_baseAtkType == attackerRow.AtkType, Inputs);
            // Replaces the attack only after it has been checked, so that a base value of 0 also
            // occurs with an attacker whose attack is not 0.
            hit.A1_baseAtkValue = recordRow.BaseValue;
            word = int.MinValue;

            target.OnActorUnderAttackEvent(hit);

            int next = 0;
            // Reads the same rolls through its own index. For example, base 100 with a critical
            // damage of 150 becomes 150; defence 50 with k 0.06 gives the factor 1 / (50 * 0.06 +
            // 1) = 0.25; with type ratio 1 and Reduce 1 the base part is 37.5.
            var expected = WrittenRules.Hit(attackerRow, targetRow, recordRow, k, Ratio, () => rolls[next++]);
            CheckParts(departures, expected, hit, Inputs);
            // The generator is shared, so one draw too many or too few would shift each later roll
            // even if this hit's damage came out right.
            Check(departures, "draws", expected.Draws == dice.Draws, Inputs);

            // No shield and no hit-heal buff: both of their shares are 0.
            float damage = expected.Base + expected.Addition;
            // Without a loss the rules give no new rate, so the target's present one is used and
            // only curHp is set against the rules.
            var loss = AfterLoss(curHp, maxHp, damage) ?? (curHp, def.Get(AttriType.curHPRate));
            Check(
                departures,
                "curHp",
                Bits(loss.Hp, def.Get(AttriType.curHp)),
                () => $"{loss.Hp:R} against {def.Get(AttriType.curHp):R}; {Inputs()}"
            );
            Check(
                departures,
                "curHPRate",
                Bits(loss.Rate, def.Get(AttriType.curHPRate)),
                () => $"{loss.Rate:R} against {def.Get(AttriType.curHPRate):R}; {Inputs()}"
            );
            // The healing does not depend on the outcome, so a dodged or blinded hit heals too. A
            // negative amount counts as 0, and the sum is capped: 900 of 1000 healed by 250 gives
            // 1000 and a rate of 100.
            var healed =
                AfterHealing(atkCurHp, atkMaxHp, MathF.Max(recordRow.SkillHitHeal, 0))
                ?? (atkCurHp, atk.Get(AttriType.curHPRate));
            Check(departures, "attacker curHp", Bits(healed.Hp, atk.Get(AttriType.curHp)), Inputs);
            Check(departures, "attacker curHPRate", Bits(healed.Rate, atk.Get(AttriType.curHPRate)), Inputs);
            // The word carries both parts together, truncated: 37.5 shows as 37. The bound keeps
            // the cast inside the int range and also leaves out NaN, for which the comparison is
            // false.
            if (expected.Result == eDamageResult.Crit && MathF.Abs(damage) < 2e9f)
                Check(
                    departures,
                    "critical float word",
                    word == (int)damage,
                    () => $"{(int)damage} against {word}; {Inputs()}"
                );
        }

        TakeLoggedErrors();
        Assert.True(departures.Count == 0, string.Join("\n", departures));
    }

    /// <summary>
    /// Calls the harm step directly instead of going through the intake, so only the two parts and
    /// the outcome are compared and hit points play no role.
    /// </summary>
    [Fact]
    public void HarmRatesAndValuesOfBothSidesGiveTheWrittenBits()
    {
        Actor attacker = Dummy(Left, 5, 5);
        Actor target = Dummy(Right, 40, 5);
        AttriComponent atk = attacker.Attri!,
            def = target.Attri!;
        var random = new Random(Seed + 4);
        var departures = new List<string>();
        // A reduction of 1 cancels the value, and 2 without any increase turns it negative, which
        // has to end as 0.
        float[] rates = [0, 0.2f, 0.5f, 0.7f, 1, 1.5f, -0.5f, 0.1f, 0.3f, 2];

        for (int i = 0; i < Cases; i++)
        {
            // An arbitrary k can reach extremes: defence 2 with k -0.5 gives 1 / 0 = infinity, and
            // a Reduce of 0 then makes NaN, which both sides must turn into 0.
            float k = random.Next(2) == 0 ? 0.06f : AnyFloat(random);
            float Rate() => random.Next(2) == 0 ? rates[random.Next(rates.Length)] : AnyFloat(random);
            // Arguments are positional: rate and value alternate, increase before reduction, base
            // before addition. The rates are netted before they scale the value, and the flat
            // amounts stay unscaled: value 100, rates 0.5 and 0.2, flat 10 and 5 give 10 + 100 *
            // 1.3 - 5 = 135.
            var shares = new HarmShares(
                Rate(),
                AnyFloat(random),
                Rate(),
                AnyFloat(random),
                Rate(),
                AnyFloat(random),
                Rate(),
                AnyFloat(random)
            );
            var attackerRow = new Attacker(0, random.Next(1, 7), random.Next(0, 101), random.Next(100, 300), false);
            var targetRow = new Target(random.Next(0, 30), random.Next(-20, 100) / 2f, random.Next(1, 5));
            var blow = new Blow(
                AnyFloat(random),
                attackerRow.AtkType,
                AnyFloat(random),
                random.Next(1, 7),
                random.Next(2) == 0 ? 1 : AnyFloat(random),
                random.Next(0, 3),
                0,
                shares
            );
            int[] rolls = [random.Next(0, 100), random.Next(0, 100)];
            string Inputs() =>
                FormattableString.Invariant(
                    $"k {k:R} {attackerRow} {targetRow} {blow} {shares} rolls {rolls[0]} {rolls[1]}"
                );

            SetConstant("FightConstant", k);
            atk.Set(AttriType.atkType, attackerRow.AtkType);
            atk.Set(AttriType.critRate, attackerRow.CritRate);
            atk.Set(AttriType.criticalDamage, attackerRow.CritDamage);
            def.Set(AttriType.dodgeRate, targetRow.DodgeRate);
            def.Set(AttriType.defNum, targetRow.DefNum);
            def.Set(AttriType.defType, targetRow.DefType);
            CommonDef.Random = new Dice(rolls);
            // The initializer runs after the constructor, so the base value set there replaces the
            // attack the constructor took from the attacker.
            var hit = new DamageSource(
                attacker,
                blow.Reduce,
                eDamageType.Skill,
                blow.AdditionValue,
                (eAttackType)blow.AdditionType,
                0
            )
            {
                A1_baseAtkValue = blow.BaseValue,
                DamageOpType = blow.OpType,
                AtkerBaseAddHarmRate = shares.BaseAddRate,
                AtkerBaseAddHarmValue = shares.BaseAddValue,
                DefBaseReduceHarmRate = shares.BaseReduceRate,
                DefBaseReduceHarmValue = shares.BaseReduceValue,
                AtkerAdditionAddHarmRate = shares.AdditionAddRate,
                AtkerAdditionAddHarmValue = shares.AdditionAddValue,
                DefAdditionReduceHarmRate = shares.AdditionReduceRate,
                DefAdditionReduceHarmValue = shares.AdditionReduceValue,
            };

            // No buff on either side, so the harm step reads the shares as they were written.
            Caculate.CaculateHarm(hit, target, def);

            int next = 0;
            var expected = WrittenRules.Hit(attackerRow, targetRow, blow, k, Ratio, () => rolls[next++]);
            CheckParts(departures, expected, hit, Inputs);
        }

        TakeLoggedErrors();
        Assert.True(departures.Count == 0, string.Join("\n", departures));
    }

    /// <summary>
    /// Only hit points at or below 0 after the hooks kill; hit points that are not a number are neither, so the actor
    /// lives on, as a peer that compares the same way keeps it.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(10f, true)]
    [InlineData(9.5f, true)]
    [InlineData(float.NaN, false)]
    public void AHitKillsOnlyAnActorLeftAtOrBelowNoHitPoints(float hpBefore, bool killed)
    {
        Actor attacker = Dummy(Left, 5, 5);
        Actor target = Dummy(Right, 40, 5);
        int kills = 0,
            deadly = 0;
        attacker.ActorKillEvent += _ => kills++;
        target.ActorAfterDeadlyDamEvent += _ => deadly++;
        // Written straight into the attribute, which is how NaN gets in: NaN minus 10 is still
        // NaN, and NaN <= 0 is false. From 10 the hit leaves exactly 0, which already counts as
        // dead.
        target.Attri!.Set(AttriType.curHp, hpBefore);

        Hit(attacker, target, 10);

        // Compared as a pair: a kill raises both events exactly once, and a survivor raises
        // neither.
        Assert.Equal((killed ? 1 : 0, killed ? 1 : 0), (kills, deadly));
    }

    /// <summary>The attack-type table's percentage for the pair, over 100; 1 for a pair outside the table.</summary>
    private static float Ratio(int attackType, int defType)
    {
        // Comes before the lookup because the tests also generate attack types 0, 6 and 7 and
        // defence types 0 and 5.
        if (attackType is < 1 or > 5 || defType is < 1 or > 4)
            return 1;
        var row = AttackTypeConfig.Instance.GetData(attackType);
        if (row is null)
            return 1;
        // After the range check above, the last arm can only mean 4.
        int percent = defType switch
        {
            1 => row.LightArmor,
            2 => row.HeavyArmor,
            3 => row.MachineArmor,
            _ => row.HeroArmor,
        };
        // The float divisor matters: with int division 150 would give 1 instead of 1.5.
        return percent / 100f;
    }

    /// <summary>Gives the rolls it was handed, in order, and counts them.</summary>
    private sealed class Dice(int[] rolls) : Random
    {
        public int Draws { get; private set; }

        /// <summary>
        /// The requested range is ignored, and a draw beyond the last roll throws. Only this
        /// overload is scripted and counted, so the battle has to draw through it for the Draws
        /// comparison to hold.
        /// </summary>
        public override int Next(int minValue, int maxValue) => rolls[Draws++];
    }
}
