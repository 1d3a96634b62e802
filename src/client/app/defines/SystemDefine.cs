using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Which edition this build behaves as, whatever machine it runs on. Scripts read and write the flags.</summary>
public static class SystemDefine
{
    static SystemDefine() => World.Resetting += Reset;

    public static bool IS_TESSEL_EDITOR { get; set; }
    public static bool IS_TESSEL_ANDROID { get; set; } = true;
    public static bool IS_TESSEL_IOS { get; set; }

    /// <summary>The game-hall edition.</summary>
    public static bool IS_TESSEL_STANDALONE_WIN { get; set; }
    public static bool IS_TESSEL_STANDALONE_OSX { get; set; }

    private static void Reset()
    {
        IS_TESSEL_ANDROID = true;
        IS_TESSEL_EDITOR = IS_TESSEL_IOS = IS_TESSEL_STANDALONE_WIN = IS_TESSEL_STANDALONE_OSX = false;
    }
}
