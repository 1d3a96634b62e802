namespace BattleManager;

/// <summary>
/// An order to the player's whole army. It is repeated every frame for the time that is left, so that units
/// who join meanwhile obey it too. The two orders share one cooldown, which nothing shortens.
/// </summary>
public abstract class OrderMagic(eSpecialSkillID counterpart, string logLine) : MagicBase
{
    private const float Beat = 0.1f;
    private const int BeatsPerSecond = 10;

    public override BaseLine? GetMagicLine(Vector3 pos) => Owner.Player?.Line;

    public override void OnExcute()
    {
        VNLog.Log(logLine);
        SetCDAfterSkillExcute();
        CastCount++;
        StartOrder();

        if (Owner.Skills?.GetSkill((int)counterpart) is { } other)
        {
            other.IsCoolDown = true;
            other.CurCDTime = CurCDTime;
        }
    }

    public override void SetCDAfterSkillExcute()
    {
        base.SetCDAfterSkillExcute();
        if (SkillData.CD <= 0)
            return;

        SetSkillCD(SkillData.CD);
        if (Owner.Player is { } player)
            Owner.Events.SyncMagicSkillCD(player.ID, SkillData.ID, CurCDTime);
    }

    /// <summary>What a unit does on each beat, besides taking the buff.</summary>
    protected virtual void Obey(Actor unit) { }

    private void StartOrder()
    {
        if (
            SkillData.FriendBuffId is not [var buffID, ..]
            || BuffConfig.Instance.GetData(buffID) is not { Duration: [var buffDuring, ..] }
        )
        {
            VNLog.Error($"magic {SkillData.ID} has no buff row to take its duration from");
            return;
        }

        float timeSinceStart = 0;
        Owner.AddTimer(Beat, (int)buffDuring * BeatsPerSecond - 1, Repeat);

        void Repeat()
        {
            GetTarget(Vector3.Zero);
            foreach (var unit in SkillTargetList)
            {
                unit.Buffs?.AddBuff(Owner, null, buffID, 0, 1, buffDuring - timeSinceStart + Beat);
                Obey(unit);
            }

            timeSinceStart += Beat;
        }
    }
}
