namespace Lanes.Client;

/// <summary>Whether a scene replaced the loaded ones or joined them.</summary>
public enum SceneLoadMode
{
    Single,
    Additive,
}
