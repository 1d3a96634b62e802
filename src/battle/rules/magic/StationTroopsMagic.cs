namespace BattleManager;

/// <summary>The order to stand fast.</summary>
public sealed class StationTroopsMagic() : OrderMagic(eSpecialSkillID.Charge, "屯兵!!!!")
{
    protected override void Obey(Actor unit) => unit.ForceIdle();
}
