namespace Lanes.Runtime;

/// <summary>Draws a sprite in its object's x-y plane. Neighbours with the same texture and material share a draw.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>In its own units; without it, the sprite's natural size.</summary>
    public Vector2? Size { get; set; }

    private protected override void Draw(DrawPass pass)
    {
        if (Sprite is not { IsDestroyed: false } sprite)
            return;
        Matrix4x4 world = Transform.LocalToWorld;
        Vector2 size = Size ?? sprite.Size;
        Vector3 center = Vector3.Transform(new Vector3((new Vector2(0.5f) - sprite.Pivot) * size, 0), world);
        Vector3 right = world.X.AsVector3() * size.X / 2;
        Vector3 up = world.Y.AsVector3() * size.Y / 2;
        if (right == default || up == default || !IsSeenBy(pass, center, right.Length() + up.Length()))
            return;

        pass.AddQuad(center, right, up, sprite.Uv, Color);
        Submit(pass, pass.TakeQuads(MaterialOrDefault) with { Texture = sprite.Texture }, world.Translation);
    }
}
