namespace BattleManager;

/// <summary>The AI of a one-lane battle: a decision every second, and an eye on the fighting for its magic.</summary>
public class SingleAIAtkMoudle : AIAtkBaseMoudle
{
    public override void InitTimers()
    {
        Every(1f, ExecUpdate);
        WatchForMagic();
    }
}
