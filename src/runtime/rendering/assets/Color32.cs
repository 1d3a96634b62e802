namespace Lanes.Runtime;

/// <summary>A colour as textures and vertices store it: a byte a channel.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = byte.MaxValue)
{
    public static implicit operator Color32(Color color)
    {
        uint packed = color.ToRgba32();
        return new Color32((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
    }

    public static implicit operator Color(Color32 color) => Color.FromBytes(color.R, color.G, color.B, color.A);
}
