/*
 * Replaces a unit's state machine with a hand-written one built from five state objects. Install
 * puts it into the unit's FSM component; after that Update counts down the born delay and then
 * drives the active state, while HandlerMessage offers a message to that state before applying the
 * global rules. State changes go through SetActive, which runs exit, swap and enter in that order.
 * The states are created once and entered many times, so their fields outlive a single visit.
 * Delayed work runs on timers whose callbacks call back into the machine.
 */
using System.Reflection;
using Timer = BattleManager.Timer;

namespace Lanes.Battle.Tests;

/// <summary>
/// A second reading of the unit's state machine and its states, written from their rules alone: the born delay, the
/// messages and the global state, dying with its dead delay and relive window, waiting, and the idle, move and attack
/// states on a lane. It takes the place of a unit's own machine, so that a battle played with it can be set beside the
/// same battle played with ours. Loop-skill units, god areas and king lines are not read here.
/// </summary>
internal sealed class UnitStateReference : FiniteStateMachine
{
    /// <summary>
    /// Taken off the born delay and the dead delay at each update, so both count down in hundreds.
    /// </summary>
    private const int Step = 100;

    private readonly Idle _idle;
    private readonly Move _move;
    private readonly Swing _attack;
    private readonly Waiting _waiting;
    private readonly Dying _dead;
    /// <summary>
    /// Born delay still to run; it only counts while _initState is held.
    /// </summary>
    private int _bornTime;
    /// <summary>
    /// The state to enter when the born delay ends. Non-null means the machine has not started yet.
    /// </summary>
    private State? _initState;

    private UnitStateReference(Actor owner)
        : base(owner)
    {
        (_idle, _move, _attack, _waiting, _dead) = (new(this), new(this), new(this), new(this), new(this));
    }

    /// <summary>
    /// Null until the born delay ends or a message or death puts a state in place.
    /// </summary>
    public State? Active { get; private set; }

    /// <summary>Gives a unit this machine in place of its own, before its first update.</summary>
    public static UnitStateReference Install(Actor unit)
    {
        var machine = new UnitStateReference(unit);
        FSMComponent component = unit.GetComponent<FSMComponent>(ComponentType.FSMComponent)!;
        // Set by reflection, which works whatever the setter's accessibility is.
        typeof(FSMComponent).GetProperty(nameof(FSMComponent.FSM))!.SetValue(component, machine);
        // Rules switch a unit to its idle state by the class of ours: that switch reaches this machine's idle state.
        var classes =
            (Dictionary<Type, FSMState>)
                typeof(FiniteStateMachine)
                    .GetField("_stateDict", BindingFlags.NonPublic | BindingFlags.Instance)!
                    .GetValue(machine)!;
        classes[typeof(IdleState)] = new OutsideSwitch(machine, machine._idle);
        // Without building data the delay is 0, so the first update enters the move state at once.
        machine._bornTime = unit.BuildingData?.BornTime ?? 0;
        machine._initState = machine._move;
        return machine;
    }

    public string ActiveName => Active?.GetType().Name ?? "none";

    /// <summary>
    /// Left empty because Install chooses the first state; a state passed in here has no effect.
    /// </summary>
    public override void Init(FSMState state) { }

    public override void Update()
    {
        // With a born time of 300, two updates leave 200 and 100 and return. The third reaches 0,
        // enters the initial state and also runs that state's first OnUpdate in the same call.
        if (_initState is not null)
        {
            _bornTime -= Step;
            if (_bornTime >= 1)
            {
                // Death is checked during the delay because no state is active yet to do it.
                // Zeroing the delay means the next update no longer waits here and goes on to
                // enter _initState.
                if (Hp(Owner) <= 0 || Owner.Dead || Owner.CurrentState == ActorState.Dying)
                {
                    _bornTime = 0;
                    SetActive(_dead, true);
                }
                return;
            }
            SetActive(_initState, true);
            // Cleared so that the born branch runs no more.
            _initState = null;
        }
        Active?.OnUpdate();
    }

    public override void HandlerMessage(FSMMessage message)
    {
        // The active state comes first and can swallow a message by returning true. Dying depends
        // on this to shut out Stop, Wait and Die, and Waiting to restart its timer without being
        // entered again.
        if (Active is not null && Active.OnMessage(message))
            return;
        switch (message.MessageType)
        {
            case FSMMessageType.Die:
                SetActive(_dead, false);
                break;
            case FSMMessageType.Stop:
                SetActive(_idle, true);
                break;
            case FSMMessageType.Wait:
                SetActive(_waiting, true);
                // Entering Waiting starts no timer. The same message has to be handed on, since
                // the wait time is read from it in OnMessage.
                Active!.OnMessage(message);
                break;
        }
    }

    /// <summary>
    /// Has no test for the state already being active: a Stop while idle runs Idle's exit and enter
    /// again. The caller's remaining lines still run after the switch, so a state that is done must
    /// return by itself.
    /// </summary>
    private void SetActive(State state, bool sync)
    {
        Active?.OnExit();
        Active = state;
        state.OnEnter(sync);
    }

    /// <summary>
    /// A unit without attributes reads as 0 health.
    /// </summary>
    private static float Hp(Actor actor) => actor.Attri?.Get(AttriType.curHp) ?? 0;

    /// <summary>Dead, or in its dead delay.</summary>
    private static bool IsActorDead(Actor actor) =>
        actor.Dead || (actor.BuildingData?.DeadDelayTime > 0 && Hp(actor) <= 0);

    /// <summary>
    /// Stands in the base machine's table as a state, but on entry only passes the switch on;
    /// Active becomes the wrapped state, not this object.
    /// </summary>
    private sealed class OutsideSwitch(UnitStateReference machine, State state) : FSMState
    {
        public override void OnEnter(bool sync) => machine.SetActive(state, sync);
    }

    /// <summary>
    /// A one-shot timer of a swing. It is "pending" while the state holds it, fired or not: only a cancel forgets it,
    /// and a swing's tasks do not forget their own timers, except the cooldown release.
    /// </summary>
    private sealed class Pending(Actor owner, float seconds, Action task)
    {
        /// <summary>
        /// The timer starts as soon as the object is built, and runs the task once.
        /// </summary>
        private readonly Timer _timer = owner.AddTimer(seconds, 1, () => task());

        public void Cancel() => _timer.DeposeTimer();
    }

    private static bool IsPending(Pending? timer) => timer is not null;

    /// <summary>Cancels a timer and forgets it, saying whether one was held.</summary>
    private static bool Drop(ref Pending? timer)
    {
        bool pending = IsPending(timer);
        timer?.Cancel();
        timer = null;
        return pending;
    }

    /// <summary>
    /// Base of the five states. The hooks do nothing by default, so a state overrides only those it
    /// needs.
    /// </summary>
    internal abstract class State(UnitStateReference machine)
    {
        protected UnitStateReference Machine => machine;
        protected Actor Owner => machine.Owner;
        protected BaseLine Line => Owner.MyBattleLine;
        protected AttackComponent Weapon => Owner.Attack!;
        protected AttriComponent Attri => Owner.Attri!;

        public virtual void OnEnter(bool sync) { }

        public virtual void OnUpdate() { }

        public virtual void OnExit() { }

        /// <summary>
        /// False means not handled, which lets the machine's global rules act on the message.
        /// </summary>
        public virtual bool OnMessage(FSMMessage message) => false;

        /// <summary>
        /// The area on this line keyed by the enemy's group, or null if there is none; with null,
        /// neither way of leaving the line can succeed.
        /// </summary>
        protected RectangleArea? EnemyExit => Line.TeleportArea.GetValueOrDefault(Owner.EnemyGroup);

        protected bool BreaksOut() =>
            Line.LineType is not LineType.GodArea and not LineType.KingLine
            && EnemyExit is { } area
            && area.IsInArea(Owner.Position);

        protected bool ChangesGodArea() =>
            Line is GodArea god && god.GodIsDead() && EnemyExit is { } area && area.IsInArea(Owner.Position);

        /// <summary>The two ways of leaving the line on foot, checked at the start of an update.</summary>
        protected bool LeftTheLine()
        {
            if (BreaksOut())
            {
                // The last attacker is cleared before the event is raised, so its handlers already
                // see 0.
                Owner.LastAtkActorID = 0;
                Owner.OnActorBreakoutEvent();
                machine.SetActive(machine._idle, true);
                // True tells the calling OnUpdate to stop, because the machine is now in another
                // state.
                return true;
            }
            if (ChangesGodArea())
            {
                Owner.LastAtkActorID = 0;
                Owner.OnActorChangeGodAreaEvent();
                machine.SetActive(machine._idle, true);
                return true;
            }
            return false;
        }

        protected void GoIdle(bool sync = true) => machine.SetActive(machine._idle, sync);
    }

    private sealed class Idle(UnitStateReference machine) : State(machine)
    {
        /// <summary>
        /// Set at the first idle entry and never cleared, so the opening turn happens at most once
        /// per unit.
        /// </summary>
        private bool _initDir;

        public override void OnEnter(bool sync)
        {
            Owner.ChgActorState(ActorState.Idle, sync);
            if (_initDir)
                return;
            // Only units with a born delay turn to face the enemy god; the others just use up the
            // flag.
            if (Owner.BuildingData?.BornTime > 0)
            {
                // On a normal line the god is looked up in the enemy's area of the same map type.
                // In a god area it is the line's own god, and elsewhere nobody is faced.
                GodArea? area = Line.LineType switch
                {
                    LineType.NormalLine => Owner.MyBattle.GetGodArea(Owner.EnemyGroup, Line.MapType),
                    LineType.GodArea => Line as GodArea,
                    _ => null,
                };
                if (area?.GodActor is { } god)
                    Owner.Transform.LookAt(god.Transform);
            }
            _initDir = true;
        }

        public override void OnUpdate()
        {
            // Stun is tested first, so a stunned unit standing in the exit does not leave the
            // line.
            if (Attri.IsStun() || LeftTheLine())
                return;
            Actor? target = Weapon.Target;
            // The old target is kept only while no reset is asked for and it is alive, on this
            // line and not a GodOfWar. If one test fails, a new target is sensed, which may be
            // null.
            bool keep =
                !Attri.IsResetTarget()
                && target is not null
                && !IsActorDead(target)
                && target.MyBattleLine == Line
                && target.ActorType != ActorType.GodOfWar;
            if (!keep)
                target = Weapon.CanSenseTarget(-1, 1);
            if (target is not null && Weapon.IsInAttackRange(target))
            {
                // A target in range that cannot be attacked yet keeps the unit idle and facing it,
                // and the test repeats at the next update. SetTarget must precede the switch,
                // since the attack state works on Weapon.Target.
                if (Weapon.CanAttack(target))
                {
                    Weapon.SetTarget(target);
                    Machine.SetActive(Machine._attack, true);
                }
                Owner.Transform.LookAt(target.Transform);
                return;
            }
            // A unit with no move speed stays idle; anything else without a target in range goes
            // walking.
            if (Attri.Get(AttriType.moveSpeed) == 0)
                return;
            Machine.SetActive(Machine._move, true);
        }
    }

    private sealed class Move(UnitStateReference machine) : State(machine)
    {
        /// <summary>
        /// A point at the exit's X but at the unit's own Z on entry, so that walking to it keeps
        /// the unit straight along the lane.
        /// </summary>
        private Vector3 _tmpDes;
        private Vector3 _center;
        private Actor? _senseTarget;
        /// <summary>
        /// Allows one change to a different target. A change uses it up and the half-second timer
        /// grants it again, which limits how often a walker can switch.
        /// </summary>
        private bool _needChange = true;
        private Timer? _changeTargetTask;

        public override void OnEnter(bool sync)
        {
            Owner.ChgActorState(ActorState.Move, sync);
            // Repeats until OnExit disposes of it; it must not outlive the visit, because each
            // entry adds another.
            _changeTargetTask = Owner.AddTimer(0.5f, 10000, () => _needChange = true);
            if (EnemyExit is { } area)
            {
                _center = area.GetCenter();
                _tmpDes = new Vector3(_center.X, Owner.Position.Y, Owner.Position.Z);
            }
        }

        public override void OnUpdate()
        {
            if (LeftTheLine())
                return;
            MovementComponent mover = Owner.Movement!;
            Actor? s = _senseTarget;
            if (s is not null && !IsActorDead(s) && s.MyBattleLine == Line)
            {
                if (_needChange)
                {
                    Actor? c = Weapon.CanSenseTarget(mover.ExcludedActor, 1);
                    // The candidate must stand at least 1 away from the current target. Sensing
                    // the same unit again gives distance 0, so it neither counts as a change nor
                    // spends the permission.
                    if (c is not null && (c.Position - s.Position).LengthSquared() >= 1.0f)
                    {
                        _senseTarget = s = c;
                        _needChange = false;
                    }
                }
            }
            else
            {
                // With no usable target, sensing is tried at every update, without waiting for
                // _needChange.
                Actor? c = Weapon.CanSenseTarget(mover.ExcludedActor, 1);
                _senseTarget = s = c;
                if (c is not null)
                    mover.SenseTarget = c;
            }
            if (s is not null)
            {
                if (!Weapon.IsInAttackRange(s))
                {
                    // The distance passed is 0.2 less than the attack range, 2.8 for a range of 3,
                    // so that a unit arriving there is inside the range and not on its edge.
                    Owner.OnActorMovementEvent(s.Position, Weapon.AttackRange - 0.2f);
                    return;
                }
                // Set even if the attack cannot start yet: Idle looks at Weapon.Target first and
                // so goes on with the same unit.
                Weapon.SetTarget(s);
                Owner.Transform.LookAt(s.Transform);
                if (Weapon.CanAttack(s))
                    Machine.SetActive(Machine._attack, true);
                else
                    GoIdle();
                return;
            }
            // With nobody sensed, a living god of another group becomes the target, and the next
            // update treats it like any sensed unit. Otherwise the unit heads for the exit's
            // centre.
            if (Line is GodArea area)
            {
                GodActor god = area.GodActor;
                if (area.GodIsDead() || god.MyGroup == Owner.MyGroup)
                    Owner.OnActorMovementEvent(_center, 0);
                else
                {
                    _senseTarget = god;
                    Owner.OnActorMovementEvent(god.Position, Weapon.AttackRange - 0.2f);
                }
                return;
            }
            // 150 is a squared distance, about 12.2 units. With the exit centre at (50, 0, 5) and
            // entry at (20, 0, 9), the walker first aims at (50, 0, 9); at X = 40 the square is
            // 100 + 16 = 116, and it turns to the centre.
            Vector3 destination = (Owner.Position - _center).LengthSquared() > 150 ? _tmpDes : _center;
            Owner.OnActorMovementEvent(destination, 0);
        }

        public override void OnExit()
        {
            Owner.OnActorStopMoveEvent();
            _changeTargetTask?.DeposeTimer();
            _changeTargetTask = null;
            // Forgotten so that the next walk senses afresh and does not chase an old target.
            _senseTarget = null;
        }
    }

    private sealed class Swing(UnitStateReference machine) : State(machine)
    {
        private Pending? _attackEndTask;
        /// <summary>
        /// Held for as long as a skill swing replaces the plain one; OnExit and AttackEnd read it
        /// to tell the two apart.
        /// </summary>
        private Pending? _skillEndTask;
        /// <summary>
        /// Releases the weapon's cooldown at the end of the swing. It clears its own field when it
        /// fires, unlike the other four.
        /// </summary>
        private Pending? _attackIntervalTask;
        private Pending? _attackSuccess;
        private Pending? _skillSuccess;

        private SkillComponent Skills => Owner.Skills!;

        public override void OnEnter(bool sync)
        {
            _attackSuccess = new Pending(Owner, Weapon.FrontSwing, Attack);
            _attackEndTask = new Pending(Owner, Weapon.TotalSwing, AttackEnd);
            Drop(ref _attackIntervalTask);
            // The callback captures its own timer, so it clears the field only if no newer timer
            // has taken its place.
            Pending? interval = null;
            interval = _attackIntervalTask = new Pending(
                Owner,
                Weapon.TotalSwing,
                () =>
                {
                    if (_attackIntervalTask == interval)
                        _attackIntervalTask = null;
                    Weapon.ResetCD();
                }
            );
            Owner.OnActorBeforeSwingEvent();
            Owner.ChgActorState(ActorState.AttackSwing, sync);
        }

        /// <summary>
        /// Gives the swing up when the target is gone, has come over to the unit's own group or may
        /// not be attacked, or has died before the blow.
        /// </summary>
        public override void OnUpdate()
        {
            Actor? target = Weapon.Target;
            if (target is null)
            {
                Weapon.ResetTarget();
                GoIdle();
                return;
            }
            if (
                target.MyGroup == Owner.MyGroup
                || (AttackComponent.IsBeIgnoredActor(target) && !Weapon.IsDisBeIgnoredActor())
            )
            {
                Weapon.ResetTarget();
                GoIdle();
                return;
            }
            // The state test limits this to the wind-up. Once the blow or a skill has changed the
            // actor state, the swing plays out even though the target is dead.
            if (IsActorDead(target) && Owner.CurrentState == ActorState.AttackSwing)
            {
                Weapon.ResetTarget();
                Weapon.ResetCD();
                Drop(ref _attackIntervalTask);
                GoIdle();
            }
        }

        public override void OnExit()
        {
            // The single | is needed: with || the first timer held would end the expression, and
            // the others would stay scheduled and fire in a later state.
            bool anyPending = Drop(ref _attackEndTask) | Drop(ref _attackSuccess) | Drop(ref _skillSuccess);
            // A skill swing also resets the next skill. After a plain swing only the cooldown is
            // reset, even at its normal end, because fired timers still count as held.
            if (Drop(ref _skillEndTask))
            {
                Skills.ResetNextSkill();
                Weapon.ResetCD();
            }
            else if (anyPending)
                Weapon.ResetCD();
            if (Drop(ref _attackIntervalTask))
                Weapon.ResetCD();
        }

        public override bool OnMessage(FSMMessage message)
        {
            if (message is ReSetAttackStateMessage)
            {
                // Used here to cancel the swing's timers and reset the cooldown while the machine
                // stays in this state; returning false still lets the global rules see the
                // message.
                OnExit();
                return false;
            }
            if (message is not CastSkillMessage cast)
                return false;
            DataSkill row = SkillConfig.Instance.Require(cast.SkillID);
            if (row.SwingAni == eSwingAni.Attack)
            {
                // This kind of skill rides on the plain swing, whose timers go on. The cast is not
                // held in a field, so leaving the state does not cancel it.
                Owner.AddTimer(Weapon.FrontSwing, 1, Skills.CastSkill);
                return true;
            }
            // The other kinds replace the plain swing, so its blow and its end are cancelled. The
            // cooldown release stays scheduled.
            Drop(ref _attackEndTask);
            Drop(ref _attackSuccess);
            switch (row.SwingAni)
            {
                case eSwingAni.Skill:
                case eSwingAni.LoopSkill:
                    Owner.ChgActorState(
                        row.SwingAni == eSwingAni.Skill ? ActorState.SkillSwing : ActorState.LoopSkill,
                        true
                    );
                    Weapon.SetCD();
                    // Skill and LoopSkill take their timing from the skill component; the two
                    // cases below use the weapon's.
                    _skillSuccess = new Pending(Owner, Skills.FrontSwing, () => CastSkill(reset: false));
                    _skillEndTask = new Pending(
                        Owner,
                        Skills.TotalSwing,
                        () =>
                        {
                            // A fresh target is sensed before going idle, so Idle starts from it
                            // and not from the one the swing began with.
                            Weapon.SetTarget(Weapon.CanSenseTarget(-1, 0));
                            Weapon.ResetCD();
                            AttackEnd();
                            Skills.ResetNextSkill();
                        }
                    );
                    break;
                case eSwingAni.AttackSp:
                    Weapon.SetCD();
                    _skillSuccess = new Pending(Owner, Weapon.FrontSwing, () => CastSkill(reset: true));
                    _skillEndTask = new Pending(
                        Owner,
                        Weapon.TotalSwing,
                        () =>
                        {
                            Weapon.ResetCD();
                            AttackEnd();
                        }
                    );
                    break;
                case eSwingAni.MagicBall:
                    Weapon.SetCD();
                    _skillSuccess = new Pending(Owner, Weapon.FrontSwing, () => CastSkill(reset: true));
                    _skillEndTask = new Pending(Owner, Weapon.TotalSwing, AttackEnd);
                    break;
            }
            return true;
        }

        /// <summary>
        /// Runs at the end of the front swing. The target is checked again because it may have died
        /// meanwhile; in that case the actor state stays AttackSwing, and OnUpdate ends the swing.
        /// </summary>
        private void Attack()
        {
            Actor? target = Weapon.Target;
            if (target is null || IsActorDead(target))
                return;
            Owner.ChgActorState(ActorState.Attack, true);
            Weapon.Attack(target);
        }

        private void AttackEnd()
        {
            // For a plain swing the next skill is reset here. For a skill swing _skillEndTask is
            // still held, even when called from that very task, and the OnExit run by GoIdle does
            // the reset.
            if (!IsPending(_skillEndTask))
                Skills.ResetNextSkill();
            GoIdle(sync: false);
        }

        private void CastSkill(bool reset)
        {
            Weapon.SetCD();
            Owner.ChgActorState(ActorState.Skill, true);
            if (reset)
                Skills.CastSkill();
            else
                Skills.CastSkillNoReset();
        }
    }

    private sealed class Waiting(UnitStateReference machine) : State(machine)
    {
        private Timer? _waitingTimer;

        public override void OnEnter(bool sync) => Owner.ChgActorState(ActorState.Waiting, sync);

        public override bool OnMessage(FSMMessage message)
        {
            if (message is not WaitMessage wait)
                return false;
            // A new wait replaces the running one, it does not add to it: a wait of 1 arriving
            // during a wait of 2 ends 1 after its arrival.
            _waitingTimer?.DeposeTimer();
            Timer? timer = null;
            timer = _waitingTimer = Owner.MyBattle.TimerSystem.AddTimer(
                wait.WaitTime,
                1,
                () =>
                {
                    // A unit with no health left inside its dead delay must not start walking. It
                    // stays in this state, as does one for which HasFilterSpecialAttri is true.
                    bool dying = Owner.BuildingData?.DeadDelayTime > 0 && Hp(Owner) <= 0;
                    if (!dying && Owner.Attri?.HasFilterSpecialAttri() != true)
                        Machine.SetActive(Machine._move, true);
                    if (_waitingTimer == timer)
                        _waitingTimer = null;
                }
            );
            return true;
        }
    }

    private sealed class Dying(UnitStateReference machine) : State(machine)
    {
        private Timer? _startSyncPosTimer;
        private int _deadDelayTime;
        /// <summary>
        /// Puts off the removal from the line to the first update after entry.
        /// </summary>
        private bool _needRemoveBattle;
        /// <summary>
        /// True while the unit is off its line, so that whoever ends the state knows to put it
        /// back.
        /// </summary>
        private bool _isRemoved;
        /// <summary>
        /// True only before the first update or exit, so a dead delay is granted at most once per
        /// unit.
        /// </summary>
        private bool _canRelive = true;
        private int _enterCount;

        private BattleSyncSystem Events => Owner.MyBattle.SyncSystem;

        public override void OnEnter(bool sync)
        {
            _enterCount++;
            // Integer division rounds the delay down to whole hundreds, 550 to 500, which lets the
            // countdown hit 300 and 200 exactly.
            int v = (Owner.BuildingData?.DeadDelayTime ?? 0) / 100 * 100;
            if (v >= 1 && _canRelive && Owner.IsDeadDelay)
            {
                // Short delays are lengthened so that the countdown passes both marks used in
                // OnUpdate: 100 becomes 300, 200 becomes 400, and 300 stays. From 300, the updates
                // see 300, 200 and 100, and the third ends the delay.
                _deadDelayTime = v > 200 ? v : v + 200;
                _needRemoveBattle = true;
                Events.ActorDeadDelayEvent(Owner.ActorID, 1);
                Events.StopSyncPosToClient(Owner.ActorID, 1);
            }
            // Set after the test above, which depends on the value the flag had before this entry.
            Owner.IsDeadDelay = true;
            Owner.ChgActorState(ActorState.Dying, sync);
            Owner.OnActorAfterDeadEvent();
        }

        public override void OnUpdate()
        {
            if (_needRemoveBattle)
            {
                _needRemoveBattle = false;
                Line.RemoveActor(Owner);
                _isRemoved = true;
            }
            _canRelive = false;
            int old = _deadDelayTime;
            _deadDelayTime = old - Step;
            // Also reached at the first update when no delay was granted, as 0 - 100 is below 1.
            // The unit is put back on its line before ActorDead runs.
            if (_deadDelayTime < 1)
            {
                _startSyncPosTimer?.DeposeTimer();
                _startSyncPosTimer = null;
                Line.AddActor(Owner);
                _isRemoved = false;
                Owner.ActorDead();
            }
            else if (old == 200)
            {
                // On the update that begins with 200 left, the relive calculation runs, and the
                // position sync stopped on entry is resumed 0.2 seconds later.
                _startSyncPosTimer = Owner.AddTimer(
                    0.2f,
                    1,
                    () =>
                    {
                        _startSyncPosTimer = null;
                        Events.StopSyncPosToClient(Owner.ActorID, 0);
                    }
                );
                Caculate.CaculateRelive(Owner);
            }
            else if (old == 300)
            {
                Events.ActorDeadDelayEvent(Owner.ActorID, 0);
                Owner.OnActorDeadDelayReliveEvent();
            }
        }

        public override bool OnMessage(FSMMessage message)
        {
            switch (message.MessageType)
            {
                case FSMMessageType.Relive:
                    // Relive is the one message that leads out of this state. The listed others
                    // are swallowed, or the global rules would replace a dying unit's state.
                    Machine.SetActive(Machine._idle, true);
                    return true;
                case FSMMessageType.Attack
                or FSMMessageType.CastSkill
                or FSMMessageType.Wait
                or FSMMessageType.Stop
                or FSMMessageType.Die:
                    return true;
                default:
                    return false;
            }
        }

        public override void OnExit()
        {
            _deadDelayTime = 0;
            _needRemoveBattle = false;
            _canRelive = false;
            // A unit revived in mid-delay is off its line and has to return before the next state
            // uses it.
            if (_isRemoved)
            {
                Line.AddActor(Owner);
                _isRemoved = false;
            }
            // From the second entry on, leaving while the owner is not yet Dead completes the
            // death. After a first entry the count is 1, so a revived unit lives on.
            if (_enterCount > 1 && !Owner.Dead)
            {
                Line.AddActor(Owner);
                Owner.ActorDead();
            }
        }
    }
}
