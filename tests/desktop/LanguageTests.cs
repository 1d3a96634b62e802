using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>The language that the player's system is set to changes nothing that the scripts compute.</summary>
public class LanguageTests
{
    // The window library takes the letters' rules of the C library from the language, which Lua's standard library
    // follows: in Turkish, "i" has a dotted capital, and the decimal comma is the German one.
    [Theory]
    [InlineData("tr_TR")]
    [InlineData("de_DE")]
    public void ScriptsInAWindowSpellAndWriteNumbersAsEverywhere(string language)
    {
        string locale = $"{language}.UTF-8";
        using var locales = new TempFolder();
        MakeLocale(language, locales.PathOf(locale));
        TestContent content = new TestContent().WithMain(
            """
            function Init()
                print("@seen " .. ("quit it"):upper() .. "|" .. string.lower("QUIT IT") .. "|" .. tostring(0.5)
                    .. "|" .. ("%.2f"):format(1.25) .. "|" .. tostring(tonumber("0.5")))
                Client.App.Quit()
            end
            """
        );
        var environment = new Dictionary<string, string>
        {
            ["LOCPATH"] = locales.Root,
            ["LANG"] = locale,
            ["LC_ALL"] = locale,
        };

        GameRun run = GameRun.Start(content, $"language-{language}", null, environment).AssertClean();

        string seen = run.Said.Split('\n').Single(line => line.Contains("@seen ", StringComparison.Ordinal));
        Assert.EndsWith("@seen QUIT IT|quit it|0.5|1.25|0.5", seen);
    }

    // A language setting that names none, as a typing slip or stray bytes leave it, is no language of the game's: it
    // starts in English as it does for any other, where the runtime, looking up the words of its own complaint in the
    // language that it was still choosing, ended the process before the game's first line.
    [Theory]
    [InlineData("x")]
    [InlineData("en_US!")]
    [InlineData("zh__CN")]
    [InlineData("\u00ff\u00fe")]
    public void ALanguageThatNamesNoneStartsTheGame(string locale)
    {
        TestContent content = new TestContent().WithMain(
            """
            function Init()
                print("@started " .. Client.Game.Launcher.VerDataManager.Instance:GetLanguageTail())
                Client.App.Quit()
            end
            """
        );
        var environment = new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale };

        GameRun run = GameRun.Start(content, null, null, environment).AssertClean();

        Assert.Contains("@started _en", run.Said);
    }

    // The system may have only the C library's own languages installed: the test makes its own from their sources.
    private static void MakeLocale(string language, string folder)
    {
        var make = new ProcessStartInfo("localedef", ["-i", language, "-f", "UTF-8", folder])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using Process localedef = Process.Start(make)!;
        string said = localedef.StandardError.ReadToEnd() + localedef.StandardOutput.ReadToEnd();
        localedef.WaitForExit();
        Assert.True(Directory.Exists(folder), $"localedef made no {folder}: {said}");
    }
}
