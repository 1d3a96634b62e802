namespace BattleManager;

/// <summary>A spell for the player's own home area only, with as many uses as the bomb science has granted.</summary>
public sealed class BombMagic : MagicBase
{
    public override bool CheckCondition(SkillArgs args = default)
    {
        if (Owner.Player is not { } player || player.BombUse >= player.BombNum)
            return Refuse(ResouceLackType.LackBomb);
        if (args.Point is not { } point || !player.Line.BaseHomeArea[player.MyGroup].IsInArea(point))
            return Refuse(ResouceLackType.OverField);
        if (!base.CheckCondition(args))
            return false;

        player.BombUse++;
        return true;
    }
}
