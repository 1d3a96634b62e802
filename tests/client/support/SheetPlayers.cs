using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>Sheet players set up on a renderer of their own, and the texture values they move on its material.</summary>
internal static class SheetPlayers
{
    /// <summary>A player on a renderer of its own, given its settings before it wakes.</summary>
    public static (T Player, Material Material) Sheet<T>(Action<T> set)
        where T : SheetPlayer
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Material.Default);
        var player = holder.AddComponent<T>();
        set(player);
        holder.SetActive(true);
        return (player, renderer.OwnMaterial);
    }

    public static Vector2 Scale(Material material) => material.GetTextureScale(Shader.MainTexture);

    public static Vector2 Offset(Material material) => material.GetTextureOffset(Shader.MainTexture);
}
