namespace BattleManager;

/// <summary>Does nothing but be there: a <see cref="CasterAttriBuff"/> reads it as its cooldown.</summary>
public sealed class CommonFlagBuff : BuffBase;
