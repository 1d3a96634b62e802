/*
 * Moves a component through its life and maps each LifeCall onto the overridable method that
 * answers it. Settle compares what Enabled, IsDying and the object's activity ask for with the
 * state last announced, then wakes, enables or disables the component to close the gap. TearDown
 * ends that life by way of the same comparison. RepeatingCalls is found by reflection and cached
 * per type, then per component.
 */
using System.Reflection;

namespace Lanes.Runtime;

public abstract partial class Component
{
    private static readonly Dictionary<Type, LifeCall[]> RepeatingCallsByType = [];

    /// <summary>True from the moment <see cref="OnWake"/> is called.</summary>
    public bool IsAwake { get; private set; }

    internal bool HasStarted { get; set; }

    /// <summary>The per-frame calls that this type overrides: the others cost it nothing.</summary>
    internal LifeCall[] RepeatingCalls => field ??= FindRepeatingCalls(GetType());

    /// <summary>Once, when the object is first active, whether or not the component is enabled.</summary>
    protected virtual void OnWake() { }

    protected virtual void OnEnabled() { }

    /// <summary>Once, before the first per-frame call.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFixedStep() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    protected virtual void OnDisabled() { }

    /// <summary>Only for a component that was woken.</summary>
    protected virtual void OnDestroyed() { }

    protected virtual void OnAppFocus(bool focused) { }

    protected virtual void OnAppPause(bool paused) { }

    protected virtual void OnAppQuit() { }

    /// <summary>This object, or one of its ancestors, has a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>A direct child came, went or changed its place in the order.</summary>
    protected virtual void OnChildrenChanged() { }

    internal void Settle()
    {
        if (!IsAwake && !IsDying && SceneObject.ActiveInHierarchy)
        {
            IsAwake = true;
            OnWake();
        }

        // Only an inactive object stops routines here; clearing Enabled on an active object does
        // not reach this call.
        if (!SceneObject.ActiveInHierarchy)
            StopAllRoutines();
        // Read after OnWake, which may have cleared Enabled or destroyed the component: wanted is
        // then false, equals the current state, and OnEnabled is not called.
        var wanted = Enabled && !IsDying && SceneObject.ActiveInHierarchy;
        if (wanted == IsActiveAndEnabled)
            return;
        // Recorded before the calls below, so that a nested Settle, say from OnEnabled clearing
        // Enabled, compares with the new state and does not repeat this change.
        IsActiveAndEnabled = wanted;
        if (wanted)
        {
            LifeCycle.Join(this);
            OnEnabled();
        }
        else
        {
            LifeCycle.Leave(this);
            OnDisabled();
        }
    }

    internal void Receive(LifeCall call)
    {
        switch (call)
        {
            case LifeCall.FixedStep:
                OnFixedStep();
                break;
            case LifeCall.Frame:
                OnFrame();
                break;
            case LifeCall.LateFrame:
                OnLateFrame();
                break;
            case LifeCall.Start:
                OnStart();
                break;
            case LifeCall.Destroy:
                OnDestroyed();
                break;
            case LifeCall.Focus or LifeCall.Blur:
                OnAppFocus(call == LifeCall.Focus);
                break;
            case LifeCall.Pause or LifeCall.Resume:
                OnAppPause(call == LifeCall.Pause);
                break;
            case LifeCall.Quit:
                OnAppQuit();
                break;
            case LifeCall.ParentChanged:
                OnParentChanged();
                break;
            case LifeCall.ChildrenChanged:
                OnChildrenChanged();
                break;
        }
    }

    private protected sealed override void TearDown()
    {
        if (ReferenceEquals(this, Transform) && !SceneObject.IsDying)
        {
            // Clearing the mark makes DestroyNow leave IsDestroyed false, so the transform lives
            // on. A replaced transform gets past this check, because Attach has already put its
            // successor in Transform.
            IsDying = false;
            EngineLog.Error($"{this} cannot be destroyed by itself: destroy its object.");
            return;
        }
        // DestroyNow has set IsDying, so wanted comes out false and an enabled component gets
        // OnDisabled before OnDestroyed.
        LifeCycle.Settle([this], rethrow: false);
        if (IsAwake)
            LifeCycle.Call(this, LifeCall.Destroy);
        StopAllRoutines();
        StopAllTimers();
        if (!SceneObject.IsDying)
            SceneObject.Detach(this);
    }

    private static LifeCall[] FindRepeatingCalls(Type type)
    {
        if (RepeatingCallsByType.TryGetValue(type, out var known))
            return known;
        LifeCall[] calls = [LifeCall.FixedStep, LifeCall.Frame, LifeCall.LateFrame];
        // The array is shared by all components of the type, so it must not be changed in place.
        return RepeatingCallsByType[type] = [.. calls.Where(IsOverridden)];

        // The method is looked up by the LifeCall's name, Frame giving OnFrame, so the two must be
        // renamed together. A lookup that finds nothing yields null, which also counts as
        // overridden.
        bool IsOverridden(LifeCall call) =>
            type.GetMethod($"On{call}", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType
            != typeof(Component);
    }
}
