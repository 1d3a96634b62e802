/*
 * Runs the built program twice as a child process, once on each of two Mesa software drivers, and
 * checks that both draw nearly the same menu. Run starts the game with the driver picked by an
 * environment variable, waits for it to end, and hands back the decoded screenshot with all that
 * it printed. The name given to Run keeps the data folders and pictures of the two runs apart
 * inside the one temporary folder.
 */
using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>The real program on drivers that give less than the one that the game is made on.</summary>
public sealed class SmallDriverTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A player who asks for the highest picture asks for smooth edges, which a driver without multisampling cannot draw:
    // the menu still comes up there, as it does on the driver that can.
    [Fact]
    public void TheMenuIsDrawnAtTheHighestQualityWithoutMultisampling()
    {
        // The script wraps the game's own Init and Update, so the menu comes up as usual, and
        // quits at the 40th update, far below the 3000 frames passed on the command line.
        string package = new TestContent()
            .Append(
                "lua/Main.lua",
                """
                local init, update, frames = Init, Update, 0
                function Init()
                    init()
                    Client.Engine.RenderManagement.Instance:SetQuality(3)
                end
                function Update(...)
                    update(...)
                    frames = frames + 1
                    if frames == 40 then Client.App.Quit() end
                end
                """
            )
            .Build();

        (Texture smooth, _) = Run(package, "multisampled", "GALLIUM_DRIVER=llvmpipe");
        (Texture rough, string said) = Run(package, "single", "GALLIUM_DRIVER=softpipe");

        float difference = 0;
        for (int y = 0; y < smooth.Height; y += 4)
        for (int x = 0; x < smooth.Width; x += 4)
            difference += (smooth.GetPixel(x, y) - rough.GetPixel(x, y)).ToVector().AsVector3().Length();
        // One pixel in sixteen is compared: a 1280 by 720 picture would give 320 * 180 = 57600
        // samples.
        difference /= smooth.Width / 4 * (smooth.Height / 4);
        Assert.True(difference < 0.05f, $"The pictures differ by {difference} a pixel. The game said:\n{said}");
        Assert.Contains("Edges are drawn rough", said);
    }

    private (Texture Picture, string Said) Run(string package, string name, string variable)
    {
        string[] arguments =
        [
            typeof(Window).Assembly.Location,
            "--package-dir",
            package,
            "--data-dir",
            _folder.PathOf($"data-{name}"),
            "--frames",
            "3000",
            "--screenshot",
            _folder.PathOf($"{name}.png"),
        ];
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        string[] pair = variable.Split('=');
        start.Environment[pair[0]] = pair[1];
        using Process game = Process.Start(start)!;
        // Output is drained in the background while errors are read here; otherwise a full pipe
        // could block the game.
        Task<string> printed = game.StandardOutput.ReadToEndAsync();
        string said = game.StandardError.ReadToEnd();
        if (!game.WaitForExit(TimeSpan.FromMinutes(3)))
            game.Kill();
        // A killed game must have ended before its exit code can be read.
        game.WaitForExit();
        said += printed.Result;
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. The game said:\n{said}");
        return (Texture.Decode(File.ReadAllBytes(_folder.PathOf($"{name}.png")))!, said);
    }
}
