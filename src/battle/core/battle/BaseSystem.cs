using System.Diagnostics.CodeAnalysis;

namespace BattleManager;

/// <summary>A service of one battle that is ticked at the start of every step, prepare time included.</summary>
public abstract class BaseSystem
{
    [AllowNull]
    protected BaseBattle _battle;

    public virtual void Init(BaseBattle battle)
    {
        _battle = battle;
        battle.BattleTickEvent += Update;
    }

    public virtual void Update(float deltaTime) { }
}
