using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Plays, on its object, the effect whose id is that object's name.</summary>
public sealed class StaticEffectLoader : Component
{
    protected override void OnStart() => EffectManager.Instance.PlayEffectOnTarget(Name, Transform);
}
