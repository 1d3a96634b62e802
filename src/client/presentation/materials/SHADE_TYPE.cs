using Lanes.Client;

namespace MaterialManagement;

/// <summary>The looks that a unit can take: the Type column of "ShaderCfg".</summary>
public static class SHADE_TYPE
{
    public const int UNIT = 1;
    public const int DISPLAY = 2;
    public const int VIRTUAL = 3;
    public const int STONE = 4;
    public const int DIVIDE = 5;
    public const int GHOST_SHADOW = 6;
    public const int DEAD_DISSOVLE = 7;
    public const int FadeOut = 8;
}
