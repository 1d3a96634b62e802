namespace BattleManager;

/// <summary>The order to charge.</summary>
public sealed class ChargeMagic() : OrderMagic(eSpecialSkillID.StationTroops, "冲锋!!!!");
