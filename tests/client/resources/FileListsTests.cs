using System.Text;
using Game.Launcher;

namespace Lanes.Client.Tests;

/// <summary>The lists of the player's files are replaced whole, whoever else writes them at the same moment.</summary>
public sealed class FileListsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // As the launcher and a commit, or a second copy of the game, may: each writer's list arrives whole or not at all.
    [Fact]
    public void ListsWrittenTogetherArriveWholeAndLeaveNoDraft()
    {
        string path = _folder.PathOf("lists/hotfix_ver.txt");
        byte[][] lists = [.. Enumerable.Range(0, 4).Select(writer => ListOf(writer))];

        Parallel.For(0, 400, attempt => FileLists.Replace(path, lists[attempt % lists.Length]));

        Assert.Contains(File.ReadAllBytes(path), lists);
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    private static byte[] ListOf(int writer) =>
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"header\nfile{writer}.txt|@=4\n", 5000)));
}
