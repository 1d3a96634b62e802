namespace BattleManager;

/// <summary>A bodiless carrier of skills: a player's spells and sciences, or a summoned area effect.</summary>
public sealed class MagicActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine)
{
    /// <summary>Kept so that a snapshot can show the effect again.</summary>
    public int EffectID { get; private set; }

    public override void InitEffect(int effectID) => EffectID = effectID;
}
