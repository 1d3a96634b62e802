namespace BattleManager;

/// <summary>
/// Every number of an actor, each as a raw value from its building row and a current value that the rules change;
/// also its special states and its damage intake.
/// </summary>
public partial class AttriComponent : ActorComponent
{
    private const int MAXSPEEDCHANGE = 90;
    private const int STOPSPEEDVALUE = 500;
    private const int MinAttackSpeedRate = -70;

    private readonly float[] _attriData = new float[(int)AttriType.MAX_COUNT];
    private readonly float[] _rawData = new float[(int)AttriType.MAX_COUNT];

    public override void Init()
    {
        AddDefaultDamageCalc();
        _actor.ActorBuildDoneEvent += OnActorCreateEvent;
    }

    /// <summary>For <c>atkSpeed</c> this is the attack-speed rate; the attack interval is the raw value.</summary>
    public float Get(AttriType eType) =>
        eType switch
        {
            AttriType.atkSpeed or AttriType.atkSpeedRate => MathF.Max(
                _attriData[(int)AttriType.atkSpeedRate],
                MinAttackSpeedRate
            ),
            AttriType.moveSpeed => MoveSpeed(),
            _ => IsKnown(eType) ? _attriData[(int)eType] : 0,
        };

    public float GetRawData(AttriType eType) => IsKnown(eType) ? _rawData[(int)eType] : 0;

    public void SetRawData(AttriType eType, float value)
    {
        if (IsKnown(eType))
            _rawData[(int)eType] = value;
    }

    /// <summary>Sheets name attributes by number; one that names none has no value and takes none.</summary>
    public static bool IsKnown(AttriType eType)
    {
        if ((uint)eType < (uint)AttriType.MAX_COUNT)
            return true;

        VNLog.Error($"there is no attribute {(int)eType}");
        return false;
    }

    public float Set(AttriType eType, float value)
    {
        if (!IsKnown(eType))
            return 0;
        if (IsNoHitPoints(eType, value))
            return _attriData[(int)eType];

        float before = _attriData[(int)eType];
        _attriData[(int)eType] = value;
        if (value != before)
            UpdateAttributeToClient(eType, value);
        return value;
    }

    public float Add(AttriType eType, float delta)
    {
        if (!IsKnown(eType))
            return 0;
        if (IsNoHitPoints(eType, _attriData[(int)eType] + delta))
            return _attriData[(int)eType];
        if (delta != 0)
            UpdateAttributeToClient(eType, _attriData[(int)eType] += delta);
        return _attriData[(int)eType];
    }

    // Hit points, or their most, that became no number would never be at or below 0 again, and no hit could kill the
    // actor: a row's amount or a rate that is NaN leaves them as they were.
    private static bool IsNoHitPoints(AttriType eType, float value) =>
        float.IsNaN(value) && eType is AttriType.curHp or AttriType.maxHp;

    public float GetCurAtk() =>
        Get(AttriType.fixedAtk) + Get(AttriType.atkValue) * (Get(AttriType.atkRate) * 0.01f + 1);

    /// <summary>Hit points may fall below 0; that alone does not kill the actor.</summary>
    /// <remarks>
    /// An amount that is no number does nothing, as the diamond's does: hit points that became NaN would never be at or
    /// below 0 again, and no hit could kill the actor.
    /// </remarks>
    public virtual void DamageHp(float hp)
    {
        if (!(hp > 0))
            return;
        Add(AttriType.curHp, -hp);
        UpdateCurHPRate();
    }

    public virtual void RecoverHp(float hp)
    {
        if (!(hp > 0))
            return;
        Set(AttriType.curHp, MathF.Min(Get(AttriType.curHp) + hp, Get(AttriType.maxHp)));
        UpdateCurHPRate();
    }

    public virtual void UpdateCurHPRate() => Set(AttriType.curHPRate, HpPercent());

    private float HpPercent() => Get(AttriType.curHp) / Get(AttriType.maxHp) * 100;

    private float MoveSpeed()
    {
        float rate = _attriData[(int)AttriType.moveSpeedRate];
        if (rate <= -STOPSPEEDVALUE)
            return 0;
        return (MathF.Max(rate, -MAXSPEEDCHANGE) * 0.01f + 1) * GetRawData(AttriType.moveSpeed);
    }
}
