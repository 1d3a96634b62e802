/*
 * Filters attribute changes into two event streams, one live and one for the recording. Set and
 * Add report single changes through UpdateAttributeToClient, while OnForceSync and
 * OnForceSyncVideo push the whole FullReport list, changed or not. The predicates at the end sort
 * types into groups, and a type in none of them is dropped.
 */
namespace BattleManager;

// Which changes the players are told of.
public partial class AttriComponent
{
    private static readonly AttriType[] FullReport =
    [
        AttriType.cardLevel,
        AttriType.maxHp,
        AttriType.curHp,
        AttriType.curHPRate,
        AttriType.atkValue,
        AttriType.fixedAtk,
        AttriType.atkSpeedRate,
        AttriType.defNum,
    ];

    /// <summary>Everyone sees health bars and speeds; details go only to the recording unless the actor is followed.</summary>
    public void UpdateAttributeToClient(AttriType eType, float value)
    {
        if (IsShownToAll(eType))
            _actor.OnActorAttriChgEvent(eType, value);
        else if (!_actor.isPlayerNotice)
            UpdateAttributeToVideo(eType, value);
        else if (IsDetail(eType))
            _actor.OnActorAttriChgEvent(eType, value);
        else if (IsPartOfAttack(eType))
            _actor.OnActorAttriChgEvent(AttriType.atkValue, GetCurAtk());
    }

    public void UpdateAttributeToVideo(AttriType eType, float value)
    {
        if (IsShownToAll(eType) || IsDetail(eType))
            _actor.OnActorAttriChgEventVideo(eType, value);
        else if (IsPartOfAttack(eType))
            _actor.OnActorAttriChgEventVideo(AttriType.atkValue, GetCurAtk());
    }

    /// <summary>
    /// Uses the same filter as a single change, so for an actor that is not followed only curHPRate
    /// of this list is sent live.
    /// </summary>
    public void OnForceSync()
    {
        foreach (AttriType type in FullReport)
            UpdateAttributeToClient(type, ReportedValue(type));
    }

    public void OnForceSyncVideo()
    {
        foreach (AttriType type in FullReport)
            UpdateAttributeToVideo(type, ReportedValue(type));
    }

    /// <summary>
    /// The percentage is worked out afresh from curHp and maxHp, not read from its stored value.
    /// </summary>
    private float ReportedValue(AttriType type) =>
        type switch
        {
            AttriType.cardLevel => GetRawData(type),
            AttriType.curHPRate => HpPercent(),
            _ => Get(type),
        };

    private static bool IsShownToAll(AttriType type) =>
        type is AttriType.atkSpeed or AttriType.curHPRate or AttriType.moveSpeedRate;

    private static bool IsDetail(AttriType type) =>
        type is AttriType.curHp or AttriType.maxHp or AttriType.defNum or AttriType.cardLevel or AttriType.atkSpeedRate;

    /// <summary>
    /// A change to any of these sends the combined attack: fixedAtk 10, atkValue 100 and atkRate 20
    /// are reported as an atkValue of 130.
    /// </summary>
    private static bool IsPartOfAttack(AttriType type) =>
        type is AttriType.atkValue or AttriType.fixedAtk or AttriType.atkRate;
}
