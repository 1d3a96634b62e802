namespace BattleManager;

/// <summary>
/// Makes an ordinary or summoned unit fight for the other side while it lasts. A unit that another of these holds
/// already is left alone: a second swap would send it home early, and the first to end would then hand it to the enemy
/// for good.
/// </summary>
public sealed class ChangeGroupBuff : BuffBase
{
    private Player? _orgPlayer;

    public override void OnApply()
    {
        if (_isApply)
            return;

        base.OnApply();
        if (!CheckUnitType() || IsConvertedByAnother() || Owner.Opponent is not { } newPlayer)
            return;

        _orgPlayer = Owner.Player;
        Enlist(newPlayer);
    }

    protected override void OnBuffVanish()
    {
        base.OnBuffVanish();
        if (_orgPlayer is not null)
            Enlist(_orgPlayer);
        _orgPlayer = null;
    }

    private bool IsConverting => _orgPlayer is not null;

    private bool IsConvertedByAnother() =>
        Owner.Buffs?.BuffList.Any(buff =>
            buff.BuffEntityList.Any(entity => entity != this && entity is ChangeGroupBuff { IsConverting: true })
        ) == true;

    private bool CheckUnitType() =>
        Owner.ActorType == ActorType.Creature && OwnerAttri.UnitType is eUnitType.None or eUnitType.Summon;

    private void Enlist(Player player)
    {
        // A unit in its dead delay is off its line, and must not come back to it this way.
        var line = Owner.MyBattleLine;
        bool isOnLine = line.GetActorByID(Owner.ActorID) is not null;
        line.RemoveActor(Owner);
        Owner.MyGroup = player.MyGroup;
        Owner.EnemyGroup = player.EnemyGroup;
        Owner.Player = player;
        if (isOnLine)
            line.AddActor(Owner);
        ResetTarget();
    }

    private void ResetTarget()
    {
        if (Owner.Attack is not { } attack)
            return;

        Owner.OnActorChangeGroup();
        attack.SetTarget(null);
        Owner.ForceIdle();
        Owner.Events.ChangeGroupEvent(Owner.ActorID, Owner.MyGroup);
    }
}
