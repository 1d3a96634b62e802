namespace BattleManager;

public abstract partial class BuffBase
{
    private float _range;

    /// <param name="range">The squared radius of a circle aura.</param>
    public void SetRange(float range) => _range = range;

    public bool CheckActive() => CheckInArea();

    /// <summary>Whether the owner still stands in the aura. Its side and line are read anew each time.</summary>
    private bool CheckInArea() =>
        Element.AureoleType switch
        {
            eAureoleType.Circle => !Caster.Dead && (Owner.Position - Caster.Position).LengthSquared() <= _range,
            eAureoleType.HomeArea => StandsIn(Owner.MyBattleLine.BaseHomeArea, Owner.MyGroup),
            eAureoleType.MyHalf => StandsIn(Owner.MyBattleLine.HalfArea, Owner.MyGroup),
            eAureoleType.EnemyHalf => StandsIn(Owner.MyBattleLine.HalfArea, Owner.EnemyGroup),
            eAureoleType.NoCheck => !Caster.Dead,
            _ => false,
        };

    private bool StandsIn(Dictionary<GroupDef, RectangleArea> areas, GroupDef side) =>
        Owner.MyBattleLine.LineType is not (LineType.GodArea or LineType.KingLine)
        && areas.TryGetValue(side, out var area)
        && area.IsInArea(Owner.Position);
}
