/*
 * Puts a pooled mark on the minimap: colour, sprite and scale go to a sprite renderer found once
 * under the object, and going back to the pool ends the following.
 */
using System.Numerics;
using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A unit's mark on the minimap.</summary>
public sealed class MapFlagObject : MarkerObject
{
    public FollowTarget followTarget => field ??= gameObject.RequireComponent<FollowTarget>();

    /// <summary>
    /// A failed search is not remembered but repeated at the next use; without a renderer the
    /// setters do nothing.
    /// </summary>
    private SpriteRenderer? mImage =>
        field ??= gameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void SetColor(Color color) => mImage?.Color = color;

    public void SetSprite(string spriteName) =>
        mImage?.Sprite = AssetManager.Instance.LoadSprite(AssetPackage.UI, spriteName);

    /// <param name="reset">Replaces the scale instead of multiplying it.</param>
    public void SetScale(Vector3 scale, bool reset) =>
        mImage?.Transform.LocalScale = reset ? scale : mImage.Transform.LocalScale * scale;

    public override void OnUnSpawn() => followTarget.SetTarget(null, Vector3.Zero);
}
