using System.Numerics;
using Engine;
using Engine.Asset;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Small functions through which the scripts reach client features that need glue. Split by topic.</summary>
public static partial class CommonFunction
{
    private const int DefaultLayers = -1;

    /// <summary>The bus owns the list from here on.</summary>
    public static void SendFightMsg(QuickVarList args) =>
        CommandCenter.Instance.DispatchCommand(GameCommand.SendFightMsg, args);

    /// <summary>Depth is not tested, so a point behind the camera may count. Without a main camera, all do.</summary>
    public static bool InCameraRange(Vector3 position) =>
        Camera.Main?.WorldToViewport(position) is null or { X: >= 0 and <= 1, Y: >= 0 and <= 1 };

    /// <param name="layer">The one layer to test, modulo 32; or -1 for all.</param>
    public static bool PhysicsRaycast(Ray ray, out RayHit hit, int distance, int layer) =>
        Physics.Raycast(ray, out hit, distance, layer == DefaultLayers ? Layers.Everything : 1 << layer);

    /// <summary>Also true for an object that is destroyed.</summary>
    public static bool IsNilObject(EngineObject? target) => !target;

    public static Template? LoadPrefabByPath(string name) => AssetLaunchManager.Instance.GetAssetObj<Template>(name);

    /// <summary>
    /// The texture takes the size of the picture, whatever size is asked for. Null when there is no such picture, also
    /// when something that cannot be read lies at the name: a pipe there is read as what it holds now, not waited on.
    /// </summary>
    public static Texture? TextureLoadImage(int width, int height, string path) =>
        KeptFile.Read(path).Bytes is { } bytes ? Texture.Decode(bytes) : null;
}
