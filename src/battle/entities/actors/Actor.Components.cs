/*
 * Keeps an actor's components in one array with a slot per ComponentType. AddComponent fills a
 * slot and refreshes the stored properties, while FSM, Sync, Projectile and Alive look up their
 * slot on each read. The life-cycle methods walk the same array, so the enum's order, not the
 * order of adding, decides which component starts, updates or is deposed first.
 */
namespace BattleManager;

// The component slots. Each typed property is null on the kinds that lack the component.
public partial class Actor
{
    private readonly ActorComponent?[] _components = new ActorComponent?[(int)ComponentType.MaxCount];

    public TransformComponent Transform { get; set; }
    public AttackComponent? Attack { get; private set; }
    public AttriComponent? Attri { get; private set; }
    public MovementComponent? Movement { get; private set; }
    public SkillComponent? Skills { get; private set; }
    public BuffComponent? Buffs { get; private set; }
    public NeighbourComponent? Neighbours { get; private set; }
    public FiniteStateMachine? FSM => GetComponent<FSMComponent>(ComponentType.FSMComponent)?.FSM;
    public SyncEventComponent? Sync => GetComponent<SyncEventComponent>(ComponentType.SyncEventComponent);
    public ProjectileComponent? Projectile => GetComponent<ProjectileComponent>(ComponentType.ProjectileComponent);
    public AliveComponent? Alive => GetComponent<AliveComponent>(ComponentType.AliveComponent);

    /// <summary>
    /// The cast yields null both for an empty slot and for a component that is no T.
    /// </summary>
    public T? GetComponent<T>(ComponentType type)
        where T : ActorComponent => _components[(int)type] as T;

    public void AddComponent(ComponentType type, ActorComponent component)
    {
        _components[(int)type] = component;
        // Runs after the slot is filled but before the stored properties are refreshed, so
        // GetComponent already finds the component here while Attack and its like do not.
        component.SetOwner(this);

        // The components that scans read on every other actor are kept ready-typed.
        Transform = GetComponent<TransformComponent>(ComponentType.TransformComponent) ?? Transform;
        Attack = GetComponent<AttackComponent>(ComponentType.AttackComponent);
        Attri = GetComponent<AttriComponent>(ComponentType.AttriComponent);
        Movement = GetComponent<MovementComponent>(ComponentType.MovementComponent);
        Skills = GetComponent<SkillComponent>(ComponentType.SkillComponent);
        Buffs = GetComponent<BuffComponent>(ComponentType.BuffComponent);
        Neighbours = GetComponent<NeighbourComponent>(ComponentType.NeighbourComponent);
    }
}
