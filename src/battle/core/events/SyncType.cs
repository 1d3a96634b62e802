namespace BattleManager;

/// <summary>Who receives an event, seen from the player whom it concerns.</summary>
public enum SyncType
{
    AllSync = 1,
    MyGroup = 2,
    EnemyGroup = 3,
    MyPerson = 4,
    EnemyPerson = 5,
    MyLine = 6,
    NullGroup = 7,
}
