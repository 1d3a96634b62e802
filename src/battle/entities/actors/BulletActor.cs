namespace BattleManager;

/// <summary>A projectile. It is updated like any actor but is never registered on a line.</summary>
public sealed class BulletActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine)
{
    public override void Destroy()
    {
        LeavePlay(leaveLine: false);
        ActorFactory.DeposeActor(this);
    }
}
