namespace Lanes.Battle.Tests;

/// <summary>
/// The battle's vector maths, attribute reads and damage formulas written out a second time from the rules alone, in
/// single precision and in the written order, so that a peer that implements the same rules can be set beside ours.
/// Nothing here calls the battle's own arithmetic: only plain floats, ints and the framework's square root.
/// </summary>
internal static class WrittenRules
{
    // ---- Vectors: (x, y, z) as plain floats.

    public readonly record struct V(float X, float Y, float Z);

    public static V Add(V a, V b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static V Sub(V a, V b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static V Neg(V a) => new(-a.X, -a.Y, -a.Z);

    public static V Mul(V a, float s) => new(a.X * s, a.Y * s, a.Z * s);

    public static V Div(V a, float s)
    {
        float r = 1 / s;
        return new(a.X * r, a.Y * r, a.Z * r);
    }

    public static bool Same(V a, V b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    public static float Dot(V a, V b) => (a.X * b.X + a.Y * b.Y) + a.Z * b.Z;

    public static float LengthSquared(V a) => (a.X * a.X + a.Y * a.Y) + a.Z * a.Z;

    public static float Length(V a) => MathF.Sqrt(LengthSquared(a));

    public static float Distance(V a, V b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx + dy * dy) + dz * dz);
    }

    public static V Normalize(V v)
    {
        float f = 1 / Distance(v, new V(0, 0, 0));
        return new(v.X * f, v.Y * f, v.Z * f);
    }

    public static V MoveTowards(V current, V target, float maxDistanceDelta)
    {
        V d = Sub(target, current);
        float l = Length(d);
        if (l <= maxDistanceDelta || l == 0)
            return target;
        float r = 1 / l;
        return new(
            current.X + (r * d.X) * maxDistanceDelta,
            current.Y + (r * d.Y) * maxDistanceDelta,
            current.Z + (r * d.Z) * maxDistanceDelta
        );
    }

    /// <summary>The wire position: each float truncated to an int first, then a 32-bit product by 100.</summary>
    public static (int X, int Y, int Z) Wire(V v) =>
        (unchecked((int)v.X * 100), unchecked((int)v.Y * 100), unchecked((int)v.Z * 100));

    public static V PointToWorldSpace(V p, V h, V a) =>
        new(a.X + (h.X * p.X - h.Z * p.Z), 0, a.Z + (h.Z * p.X + h.X * p.Z));

    public static V PointToLocalSpace(V p, V h, V s, V a) =>
        new(Dot(Neg(a), h) + (h.X * p.X + h.Z * p.Z), 0, Dot(Neg(a), s) + (h.X * p.Z - h.Z * p.X));

    public static V DirToWorldSpace(V d, V h) => new(h.X * d.X - h.Z * d.Z, 0, h.Z * d.X + h.X * d.Z);

    // ---- 3 × 3 matrices, row by row.

    public static (float X, float Y) ColumnTransform(float[] m, float x, float y) =>
        ((m[0] * x + m[1] * y) + m[2], (m[3] * x + m[4] * y) + m[5]);

    public static (float X, float Y) RowTransform(float[] m, float x, float y) =>
        ((m[0] * x + m[3] * y) + m[6], (m[1] * x + m[4] * y) + m[7]);

    /// <summary>n × m: row i of the result is row i of n times m.</summary>
    public static float[] Product(float[] n, float[] m)
    {
        var result = new float[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            result[i * 3 + j] = (n[i * 3] * m[j] + n[i * 3 + 1] * m[3 + j]) + n[i * 3 + 2] * m[6 + j];
        return result;
    }

    // Of two zeros either may be the larger: the rules ask only for the larger or smaller value.
    public static float MaxOf(float a, float b) => float.IsNaN(a) || float.IsNaN(b) ? float.NaN : (a > b ? a : b);

    public static float MinOf(float a, float b) => float.IsNaN(a) || float.IsNaN(b) ? float.NaN : (a < b ? a : b);

    public static int AbsOf(int a) => a < 0 ? unchecked(-a) : a;

    // ---- Attribute reads.

    public static float AtkSpeedRate(float stored) => stored < -70 ? -70 : stored;

    public static float AtkSpeed(float storedRate)
    {
        float rate = AtkSpeedRate(storedRate);
        return rate < -90 ? -90 : rate;
    }

    public static float MoveSpeed(float storedRate, float rawSpeed)
    {
        float r = storedRate;
        if (r <= -500)
            return 0;
        if (r < -90)
            r = -90;
        return (r * 0.01f + 1) * rawSpeed;
    }

    public static float CurrentAttack(float fixedAtk, float atkValue, float atkRate) =>
        fixedAtk + atkValue * (atkRate * 0.01f + 1);

    public static float HpRate(float curHp, float maxHp) => curHp / maxHp * 100;

    // ---- One hit.

    public sealed record Attacker(float Attack, int AtkType, float CritRate, float CritDamage, bool Blind);

    public sealed record Target(float DodgeRate, float DefNum, float DefType);

    public sealed record Blow(
        float BaseValue,
        int BaseType,
        float AdditionValue,
        int AdditionType,
        float Reduce,
        int OpType,
        float SkillHitHeal,
        HarmShares? Shares = null
    );

    /// <summary>What the harm buffs of both sides wrote into the record: rates as fractions, values flat.</summary>
    public sealed record HarmShares(
        float BaseAddRate,
        float BaseAddValue,
        float BaseReduceRate,
        float BaseReduceValue,
        float AdditionAddRate,
        float AdditionAddValue,
        float AdditionReduceRate,
        float AdditionReduceValue
    );

    public sealed record Harm(float Base, float Addition, eDamageResult Result, int Draws, bool Dodged, bool Blinded);

    /// <summary>
    /// The harm step; without <see cref="Blow.Shares"/> every harm rate and value is 0. <paramref name="ratio"/> gives
    /// the attack-type table's factor, <paramref name="rolls"/> the shared generator's next draw of 0 to 99.
    /// </summary>
    public static Harm Hit(
        Attacker attacker,
        Target target,
        Blow record,
        float k,
        Func<int, int, float> ratio,
        Func<int> rolls
    )
    {
        HarmShares shares = record.Shares ?? new(0, 0, 0, 0, 0, 0, 0, 0);
        (float addRate, float addValue, float reduceRate, float reduceValue) = (
            shares.BaseAddRate,
            shares.BaseAddValue,
            shares.BaseReduceRate,
            shares.BaseReduceValue
        );
        int defType = (int)target.DefType;
        int draws = 0;
        var result = eDamageResult.Normal;
        bool dodged = false,
            blinded = false;

        float finalBase = 0;
        if (record.BaseValue != 0)
        {
            float part;
            float value = record.BaseValue;
            float typeRatio = ratio(record.BaseType, defType);
            if (attacker.Blind)
            {
                result = eDamageResult.Blind;
                blinded = true;
                part = 0;
            }
            else
            {
                int r1 = rolls();
                draws++;
                if (target.DodgeRate > r1)
                {
                    result = eDamageResult.Dodge;
                    dodged = true;
                    part = 0;
                }
                else
                {
                    int r2 = rolls();
                    draws++;
                    int op = record.OpType & 3;
                    bool crit = op == 1 || (op == 0 && attacker.CritRate > r2);
                    if (crit)
                    {
                        result = eDamageResult.Crit;
                        value = value * attacker.CritDamage / 100;
                    }
                    float factor = Defence(record.BaseType, target.DefNum, k);
                    part = factor * (typeRatio * (addValue + value * (addRate + 1 - reduceRate) - reduceValue));
                }
            }
            finalBase = part * record.Reduce;
        }
        // Below 0 is taken as 0; so is a part that is not a number (an endless value times 0), which the battle keeps
        // from hit points, where it would stop them from ever falling to 0 again.
        if (!(finalBase >= 0))
            finalBase = 0;

        float finalAddition = 0;
        if (record.AdditionValue != 0 && record.AdditionType != 0)
        {
            float typeRatio = ratio(record.AdditionType, defType);
            float factor = Defence(record.AdditionType, target.DefNum, k);
            float part =
                factor
                * (
                    typeRatio
                    * (
                        shares.AdditionAddValue
                        + record.AdditionValue * (shares.AdditionAddRate + 1 - shares.AdditionReduceRate)
                        - shares.AdditionReduceValue
                    )
                );
            finalAddition = part * record.Reduce;
        }
        if (!(finalAddition >= 0))
            finalAddition = 0;

        return new Harm(finalBase, finalAddition, result, draws, dodged, blinded);
    }

    public static float Defence(int attackType, float defNum, float k)
    {
        if (attackType == (int)eAttackType.Spell)
            return 1;
        return defNum >= 0 ? 1 / (defNum * k + 1) : 1 - defNum * k;
    }

    /// <summary>Hit points and their rate after a loss; a loss of 0 or less changes nothing.</summary>
    public static (float Hp, float Rate)? AfterLoss(float curHp, float maxHp, float loss)
    {
        if (loss <= 0)
            return null;
        float hp = curHp + -loss;
        return (hp, HpRate(hp, maxHp));
    }

    /// <summary>Hit points and their rate after healing; healing of 0 or less changes nothing.</summary>
    public static (float Hp, float Rate)? AfterHealing(float curHp, float maxHp, float amount)
    {
        if (amount <= 0)
            return null;
        float hp = MathF.Min(curHp + amount, maxHp);
        return (hp, HpRate(hp, maxHp));
    }
}
