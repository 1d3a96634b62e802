namespace BattleManager;

/// <summary>Held by a player's home base: whenever its trigger fires, it hands out the buff of the god's grade.</summary>
public sealed class HomeAreaMagic : MagicBase
{
    public override BaseLine? GetMagicLine(Vector3 pos) => Owner.Player?.Line;

    public override bool CheckCondition(SkillArgs args = default)
    {
        GetTarget(Owner.Position);
        OnExcute();
        return true;
    }

    public override void ExcuteTarget(Actor actor)
    {
        if (
            actor.Player is not { } player
            || Owner.MyBattle.GetGodArea(player.MyGroup, player.Line.MapType) is not { } area
        )
            return;

        if (DiamondConfig.Instance.GetData(area.DiamondData.DiamondID) is { GetBuffId: > 0 } grade)
            actor.Buffs?.AddBuff(Owner, null, grade.GetBuffId, SkillData.Scope, 1, BuffBase.Endless);
    }
}
