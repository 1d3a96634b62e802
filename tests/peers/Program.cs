/*
 * Parses the command line and either steps a BattleHost at a fixed pace until interrupted or, for
 * the profiles subcommand, runs ProfileWriter on a folder. The result of the chosen action becomes
 * the exit code.
 */
using System.CommandLine;
using System.Net.Sockets;
using Lanes.Bench;

namespace Lanes.Peers;

/// <summary>Runs the <see cref="BattleHost"/> in real time, for playing against it by hand.</summary>
internal static class Program
{
    private static Task<int> Main(string[] args)
    {
        var port = new Option<int>("--port") { Description = "For battles.", DefaultValueFactory = _ => 7000 };
        var webPort = new Option<int>("--web-port") { Description = "For replays.", DefaultValueFactory = _ => 7001 };
        var command = new RootCommand("Hosts battles on this machine until it is interrupted.") { port, webPort };
        command.SetAction((parsed, stop) => Serve(parsed.GetValue(port), parsed.GetValue(webPort), stop));
        var dataFolder = new Argument<string>("data-folder");
        var profiles = new Command("profiles", "Saves the editor's profiles in the folder until it is killed.")
        {
            dataFolder,
        };
        profiles.SetAction(parsed => ProfileWriter.Run(parsed.GetValue(dataFolder)!));
        command.Subcommands.Add(profiles);
        return command.Parse(args).InvokeAsync();
    }

    private static async Task<int> Serve(int port, int webPort, CancellationToken stop)
    {
        // Runs before the host is constructed, so the sheets are in place for its first step.
        ShippedSheets.Install();
        try
        {
            using var host = new BattleHost(port, webPort);
            Console.WriteLine($"Hosting. Add to content/game_config.txt:\n{host.GameConfig}");
            using var clock = new PeriodicTimer(TimeSpan.FromSeconds(HostedBattle.StepSeconds));
            // The wait takes no stop token, so an interrupt raises no OperationCanceledException
            // here. The loop finishes the current wait and one more step, then sees the request
            // and returns 0.
            while (!stop.IsCancellationRequested && await clock.WaitForNextTickAsync(CancellationToken.None))
                host.Step();
            return 0;
        }
        catch (SocketException error)
        {
            // A port that is already taken ends up here, and the exit code is 1 instead of an
            // unhandled exception.
            Console.Error.WriteLine($"Cannot listen on the ports {port} and {webPort}: {error.Message}");
            return 1;
        }
    }
}
