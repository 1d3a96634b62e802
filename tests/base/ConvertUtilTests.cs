/*
 * Checks that text converters fall back to a default on bad input, that vector text ignores the
 * current culture, and that digests are lower-case hex.
 */
using System.Numerics;
using static Engine.Misc.ConvertUtil;

namespace Lanes.Base.Tests;

public sealed class ConvertUtilTests
{
    [Fact]
    public void BadTextGivesTheDefault()
    {
        using var log = new LogCapture();
        string[] flags = ["1", "TRUE", "", "0", "yes", " true"];
        // Only the empty text takes the default; "yes" and the untrimmed " true" count as false.
        Assert.Equal([true, true, true, false, false, false], flags.Select(text => BoolConvert(text, true)));
        string?[] integers = [" -5 ", "12abc", "2147483648", null];
        // Spaces around a number are accepted, but 2147483648 is one above int.MaxValue, so it
        // gives 7.
        Assert.Equal([-5, 7, 7, 7], integers.Select(text => IntConvert(text, 7)));
        Assert.Equal(7, FloatConvert("1e60", 7));
        Assert.Equal(Vector3.One, Vector3Convert("1,2", Vector3.One));
        Assert.Equal(Vector2.Zero, Vector2Convert("1,2,3"));
        Assert.Equal(LogFlag.LogWarn, EnumConvert("logwarn", true, LogFlag.None));
        Assert.Equal(LogFlag.All, EnumConvert("logwarn", false, LogFlag.All));
        // Only the case-sensitive parse fails, so exactly one error is heard.
        Assert.Equal(["[LOG][E]:Failed to ParseToEnum: logwarn"], log.Heard);
    }

    [Fact]
    public void NumbersIgnoreThePlayersCulture()
    {
        using var culture = new CommaCulture();
        // An unreadable component becomes 0 alone, while a wrong count of components gives the
        // whole default.
        Assert.Equal(new Vector3(-1.5f, 0, 3), Vector3Convert("-1.5,x,3"));
        Assert.Equal("-1.5,0.3333333,1E+08", Vector3ToString(new Vector3(-1.5f, 1 / 3f, 1e8f)));
    }

    [Fact]
    public void DigestsAreLowerCaseHex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", StrMd5Build("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", StrSHA1Build("abc"));
    }
}
