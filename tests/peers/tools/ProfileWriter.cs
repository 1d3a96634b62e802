using System.Globalization;
using Lanes.Client;
using Lanes.Runtime;

namespace Lanes.Peers;

/// <summary>Saves the battle editor's profiles over and over until it is killed, for tests that pull the plug on a save.</summary>
public static class ProfileWriter
{
    public const int Profiles = 4;
    public const int Rows = 400;

    /// <summary>Every row of the n-th save holds n in each of its cells, so that a mixture of two saves shows.</summary>
    public static string Board(int number)
    {
        string cell = number.ToString(CultureInfo.InvariantCulture);
        return string.Concat(Enumerable.Repeat(string.Join(',', Enumerable.Repeat(cell, 7)) + ",\n", Rows));
    }

    public static string Name(int number) => "board" + (number % Profiles).ToString(CultureInfo.InvariantCulture);

    /// <summary>Says "saving" once every profile has been saved once.</summary>
    public static int Run(string dataFolder)
    {
        App.PersistentDataPath = Path.GetFullPath(dataFolder);
        LocalFileManager.GetNames();
        for (int number = 0; ; number++)
        {
            if (!LocalFileManager.Save(Name(number), Board(number)))
                return 1;
            if (number == Profiles - 1)
                Console.WriteLine("saving");
        }
    }
}
