using Lanes.Builder;
using Lanes.Client;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>The sample game, built into artifacts/bench, and the empty folder of a player who has never played it.</summary>
internal sealed record BenchPackage(string Package, string Data)
{
    /// <param name="mainSuffix">Lua to run after the game's main script.</param>
    /// <param name="settings">Lines that override those of the start-up configuration.</param>
    public static BenchPackage Build(string name, string mainSuffix = "", string settings = "")
    {
        string root = Checkout.PathOf($"artifacts/bench/{name}");
        string content = Checkout.PathOf("content");
        string overlay = Path.Combine(root, "overlay");
        Directory.CreateDirectory(Path.Combine(overlay, "lua"));
        File.WriteAllText(
            Path.Combine(overlay, "lua/Main.lua"),
            File.ReadAllText(Path.Combine(content, "lua/Main.lua")) + mainSuffix
        );
        File.WriteAllText(
            Path.Combine(overlay, AppConst.GameConfig),
            $"{File.ReadAllText(Path.Combine(content, AppConst.GameConfig))}\n{settings}\n"
        );

        var built = new BenchPackage(Path.Combine(root, "package"), Path.Combine(root, "data"));
        AppPackage.Write(content, built.Package, overlay);
        built.Forget();
        return built;
    }

    /// <summary>Empties the player's folder, as though the game had never been played.</summary>
    public void Forget()
    {
        if (Directory.Exists(Data))
            Directory.Delete(Data, recursive: true);
    }
}
