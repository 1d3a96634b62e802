/*
 * Maps Die, Stop and Wait to the dead, idle and waiting states; a message of another type ends
 * here without effect.
 */
namespace BattleManager;

/// <summary>Never active: it turns the messages that the active state declines into state changes.</summary>
public sealed class GlobalState : FSMState
{
    public override bool OnMessage(FSMMessage message)
    {
        switch (message.MessageType)
        {
            case FSMMessageType.Die:
                Machine.SetActiveState<DeadState>(sync: false);
                return true;
            case FSMMessageType.Stop:
                Machine.SetActiveState<IdleState>(sync: true);
                return true;
            case FSMMessageType.Wait:
                Machine.SetActiveState<WaitingState>(sync: true);
                // Entering the waiting state starts no timer, so the same message is passed on to
                // it to set the wait's length.
                Machine.ActiveState?.OnMessage(message);
                return true;
            default:
                return false;
        }
    }
}
