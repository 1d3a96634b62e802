using System.Globalization;

namespace Lanes.Battle.Tests;

/// <summary>Plays a whole duel and gives its digest. As the entry point, it lets a test do so in another process.</summary>
internal static class Replay
{
    public static void Main(string[] args) =>
        Console.Write(HashOfDuel(int.Parse(args[0], CultureInfo.InvariantCulture)));

    public static string HashOfDuel(int seed)
    {
        int[] deck = [.. Roster.Army, Roster.StormKnight];
        using var game = new TestBattle(seed: seed, users: [Roster.Deck(deck), Roster.Deck(deck)]);
        Commander.PlayOut(game, new Commander(game, game.Left), new Commander(game, game.Right));
        return game.Hash();
    }
}
