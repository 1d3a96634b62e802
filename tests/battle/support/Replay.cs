using System.Globalization;

namespace Lanes.Battle.Tests;

/// <summary>
/// Plays whole battles and gives their digests. As the entry point, it lets a test do so in another process: given a
/// seed, a duel; given "streams", the battles of <see cref="CommandStreamTests"/>.
/// </summary>
internal static class Replay
{
    public static void Main(string[] args)
    {
        Console.SetOut(TextWriter.Null);
        string answer =
            args[0] == "streams"
                ? string.Join('\n', CommandStreamTests.Streams())
                : HashOfDuel(int.Parse(args[0], CultureInfo.InvariantCulture));
        using var output = new StreamWriter(Console.OpenStandardOutput());
        output.Write(answer);
    }

    public static string HashOfDuel(int seed)
    {
        int[] deck = [.. Roster.Army, Roster.StormKnight];
        using var game = new TestBattle(seed: seed, users: [Roster.Deck(deck), Roster.Deck(deck)]);
        Commander.PlayOut(game, new Commander(game, game.Left), new Commander(game, game.Right));
        return game.Hash();
    }
}
