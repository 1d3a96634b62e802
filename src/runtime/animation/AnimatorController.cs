namespace Lanes.Runtime;

/// <summary>A clip as a state machine plays it. Without a clip it holds the rest pose.</summary>
[Serializable]
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1)
{
    private AnimatorState()
        : this("", null) { }
}

/// <summary>A way from one state to another. Of those that are open, the first in the list is taken.</summary>
/// <param name="From">A state's name, or <see cref="AnyState"/>.</param>
/// <param name="When">Parameters that must all be set, or unset where "!" comes first. Triggers among them are used up.</param>
[Serializable]
public sealed record AnimatorTransition(string From, string To, params string[] When)
{
    public const string AnyState = "*";

    private AnimatorTransition()
        : this(AnyState, "") { }

    /// <summary>Whether it waits until the clip has played through once.</summary>
    public bool AtEnd { get; init; }

    /// <summary>The seconds over which one clip gives way to the other.</summary>
    public float Fade { get; init; } = 0.1f;
}

/// <summary>The state machine that animators run. It starts in its first state.</summary>
public sealed class AnimatorController : Asset
{
    /// <summary>The controller that a file extends. The file's own states replace those of the same name.</summary>
    [Serialized]
    private AnimatorController? BasedOn { get; set; }

    public List<string> Booleans { get; set; } = [];
    public List<string> Triggers { get; set; } = [];
    public List<AnimatorState> States { get; set; } = [];
    public List<AnimatorTransition> Transitions { get; set; } = [];

    public bool HasParameter(string name) => Booleans.Contains(name) || Triggers.Contains(name);

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState state in States)
        {
            if (state.Name == name)
                return state;
        }
        return null;
    }

    /// <exception cref="InvalidDataException">A transition names a state or a parameter that does not exist.</exception>
    public void Check()
    {
        foreach ((int index, AnimatorTransition way) in Transitions.Index())
        {
            string[] states = way.From == AnimatorTransition.AnyState ? [way.To] : [way.From, way.To];
            if (states.FirstOrDefault(name => FindState(name) is null) is { } state)
                throw new InvalidDataException($"transitions[{index}]: there is no state '{state}'");
            if (way.When.FirstOrDefault(name => !HasParameter(name.TrimStart('!'))) is { } parameter)
                throw new InvalidDataException($"transitions[{index}]: there is no parameter '{parameter}'");
        }
    }

    private void Inherit()
    {
        if (BasedOn is not { } original)
            return;
        Booleans = [.. original.Booleans.Union(Booleans)];
        Triggers = [.. original.Triggers.Union(Triggers)];
        States = [.. original.States.Select(state => FindState(state.Name) ?? state).Union(States)];
        Transitions = [.. original.Transitions, .. Transitions];
    }

    private sealed class Kind : AssetKind
    {
        public override string[] Suffixes => [".animator.json"];

        public override IEnumerable<Asset> Load(AssetSource source)
        {
            AnimatorController controller = source.Read<AnimatorController>();
            controller.Inherit();
            controller.Check();
            return [controller];
        }
    }
}
