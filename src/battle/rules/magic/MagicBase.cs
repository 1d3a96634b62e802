namespace BattleManager;

/// <summary>A player's spell: cast at once at a point, with no test but the place and the cooldown.</summary>
public class MagicBase : SkillBase
{
    /// <summary>A magic skill id is its kind × 10000 + its level × 100 + 1.</summary>
    private const int IdsPerKind = 10000;

    public static int KindOf(int magicSkillID) => magicSkillID / IdsPerKind;

    /// <param name="args">The point to cast at.</param>
    public override bool CheckCondition(SkillArgs args = default)
    {
        if (args.Point is not { } point || !IsPlace(point) || GetMagicLine(point) is not { } line)
            return Refuse(ResouceLackType.OverField);
        if (IsCoolDown)
            return Refuse(ResouceLackType.LackCoolDown);

        if (line != Owner.MyBattleLine)
        {
            Owner.OnActorChangeBattleLine();
            Owner.MyBattleLine = line;
        }

        Owner.Transform.Position = point;
        Owner.AnnouncePosition(point);
        GetTarget(args);
        OnExcute();
        ShowOwnEffect();
        return true;
    }

    /// <summary>A spell that finds nobody is spent all the same.</summary>
    public override void OnExcute() => Release(includeDead: true);

    public override void ExcuteTarget(Actor actor)
    {
        int level = Owner.Player?.GetMagicEffectLevel(KindOf(SkillData.ID)) ?? 0;
        int[] effectBuffs = IsFriend(actor) ? SkillData.MagicFriendBuffId : SkillData.MagicEnemyBuffId;
        base.ExcuteTarget(actor);
        ReleaseMagicEffect(actor, level, effectBuffs);
    }

    public virtual BaseLine? GetMagicLine(Vector3 pos) => Owner.MyBattle.GetLineByPos(pos);

    // A line takes any height, and a height that is no number would find nobody while the players saw the spell fall
    // at the point below it: such a point is off the field, like one outside every line.
    private static bool IsPlace(Vector3 point) =>
        float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);

    public void SendShowLackTips(ResouceLackType resLackType) => Owner.Player?.ShowTip(resLackType);

    protected bool Refuse(ResouceLackType reason)
    {
        SendShowLackTips(reason);
        return false;
    }

    private void ReleaseMagicEffect(Actor actor, int effect_level, int[] buffIdList)
    {
        if (effect_level > 0 && effect_level <= buffIdList.Length)
            AddBuff(actor, buffIdList[effect_level - 1]);
    }
}
