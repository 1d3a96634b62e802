namespace BattleManager;

/// <summary>A link made of <see cref="SoulShamanBuff"/> elements.</summary>
public sealed class SoulShamanSkill : DeadLinkSkill
{
    protected override eBuffType LinkType => eBuffType.SoulShamanBuff;
}
