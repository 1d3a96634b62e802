namespace Lanes.Runtime;

/// <summary>The ears of the scene. The one enabled last hears; with none, placed sounds play as if unplaced.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> Listening = [];

    public static AudioListener? Current => Listening is [.., var last] ? last : null;

    protected override void OnEnabled() => Listening.Add(this);

    protected override void OnDisabled() => Listening.Remove(this);
}
