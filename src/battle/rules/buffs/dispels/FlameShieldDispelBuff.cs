namespace BattleManager;

/// <summary>The one dispel that ends a flame shield. It leaves the special states of what it removes switched on.</summary>
public sealed class FlameShieldDispelBuff : DispelBuff
{
    protected override void BuffCollecctionDelete(BuffCollection buff)
    {
        foreach (var entity in buff.BuffEntityList)
        {
            if (!entity.IsInitialised)
                continue;

            if (entity is StateBuff state)
                state.Ignore = true;

            if (entity is FlameShieldBuff shield)
                shield.OnSpecialBuffVanish();
            else
                entity.Vanish();
        }

        buff.CheckDestroy();
    }
}
