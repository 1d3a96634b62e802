namespace BattleManager;

/// <summary>Passes damage and healing on to the diamond behind a <see cref="DiamondActor"/>.</summary>
public sealed class DiamondAttriComponent : AttriComponent
{
    private DiamondData? Diamond => (_actor as DiamondActor)?.Diamond;

    public override void DamageHp(float hp)
    {
        if (hp > 0)
            Diamond?.AddHP(-hp);
    }

    public override void RecoverHp(float hp)
    {
        if (hp > 0)
            Diamond?.AddHP(hp);
    }
}
