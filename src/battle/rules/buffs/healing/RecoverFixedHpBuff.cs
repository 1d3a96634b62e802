namespace BattleManager;

/// <summary>Sets the owner's hit points to a percentage, changes a god's by an amount, or both.</summary>
public sealed class RecoverFixedHpBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (Row.AddNum is not [var amount, ..])
            return;

        switch ((eAddHpType)Row.AddAttriDynamicType)
        {
            case eAddHpType.Ratio:
                AddRatioHP(amount);
                break;
            case eAddHpType.SelfGodOfWar:
                AddHPOfGod(Owner.MyGroup, amount);
                break;
            case eAddHpType.EnemyGodOfWar:
                AddHPOfGod(Owner.EnemyGroup, amount);
                break;
            case eAddHpType.SelfAndGodOfWar:
                AddRatioHP(amount);
                if (RowHas(Row.AddNum, 2))
                    AddHPOfGod(Owner.MyGroup, Row.AddNum[1]);
                break;
        }
    }

    private void AddRatioHP(float percent)
    {
        // A set, not a heal: a ratio past 100 % takes the owner past its maximum.
        OwnerAttri.SetHp(OwnerAttri.MaxHp * percent / 100);
        if (OwnerAttri.CurHp > 0)
            return;

        RecordExecution();
        Owner.ActorBeforeDead(GetRealAtker());
    }

    /// <summary>A negative amount wounds the god but cannot kill it.</summary>
    private void AddHPOfGod(GroupDef side, float amount)
    {
        if (Owner.Player is not { } player)
            LogSkipped("the owner has no player whose lane would name the god");
        else if (Owner.MyBattle.GetGodArea(side, player.Line.MapType)?.GodActor.Attri is { } god)
            god.SetHp(Math.Min(god.CurHp + amount, god.MaxHp));
    }
}
