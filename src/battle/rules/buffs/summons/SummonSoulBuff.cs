namespace BattleManager;

/// <summary>While the owner is fighting, raises one of the kinds of unit that fell lately, then rests for as long.</summary>
public sealed class SummonSoulBuff : SummonBuff
{
    private const int FramesPerSecond = 10;

    /// <summary>The frame of the last summon; 0 before the first.</summary>
    private int _lastReleaseTime;

    private int Now => Owner.MyBattle.FrameCount;

    private int Window => Row.ResetTime * FramesPerSecond;

    public override void OnApply()
    {
        if (CanSummon())
            base.OnApply();
    }

    protected override Player? GetSummonPlayer() => Owner.Player;

    protected override int[] GetSummonIDs()
    {
        if (Owner.CurrentState is not (ActorState.Attack or ActorState.AttackSwing or ActorState.AttackSpSwing))
            return [];

        var fallen = RecentlyFallen();
        if (fallen.Count == 0)
            return [];

        _lastReleaseTime = Now;
        UpdateSkillCD();
        return [fallen[CommonDef.Random.Next(0, fallen.Count)]];
    }

    protected override int GetSummonCount(int index) => 1;

    protected override int GetSummonAliveTime(int index) =>
        Row.SummonAliveTime is [var time, ..] ? time : DefaultAliveTime;

    protected override void SendSpecialEffect(Actor unit) => ShowSpecialEffect(unit);

    private bool CanSummon() => _lastReleaseTime <= 0 || Now - _lastReleaseTime >= Window;

    private List<int> RecentlyFallen()
    {
        float[] barred = FightConst.Values("UnSummomBuildingID");
        List<int> fallen = [];
        foreach (var (id, deathFrame) in Owner.MyBattle.DeadBuildIDList)
        {
            bool isOrdinary = BuildingConfig.Instance.GetData(id) is { Type: (int)eUnitType.None };
            if (isOrdinary && Now - deathFrame <= Window && !IsBarred(barred, id))
                fallen.Add(id);
        }

        return fallen;
    }

    // The list names buildings by whole numbers: a fraction is cut off, and an id is never compared as a float.
    private static bool IsBarred(float[] barred, int id)
    {
        foreach (float value in barred)
        {
            if ((int)value == id)
                return true;
        }

        return false;
    }

    /// <summary>Shows the rest as a cooldown on the skills that stand for this buff.</summary>
    private void UpdateSkillCD()
    {
        foreach (int skillID in Row.DevourCDSkillID)
        {
            if (Owner.Skills?.GetSkill(skillID) is not { } skill)
                continue;

            skill.IsCoolDown = true;
            skill.CurCDTime = skill.CDTime = Row.ResetTime;
            skill.OnForceActorSkillUpdate();
        }
    }
}
