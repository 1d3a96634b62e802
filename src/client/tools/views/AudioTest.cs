using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Makes the sound beside it wholly placed, and heard from as far away as the battle's camera stands.</summary>
public sealed class AudioTest : Component
{
    protected override void OnStart()
    {
        AudioSource source = RequireComponent<AudioSource>();
        (source.MinDistance, source.MaxDistance, source.SpatialBlend) = (40, 50, 1);
    }
}
