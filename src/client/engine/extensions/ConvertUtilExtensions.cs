using System.Numerics;
using Lanes.Runtime;

namespace Engine.Misc;

/// <summary>The conversions of <see cref="ConvertUtil"/> that need the engine's colours or its screen.</summary>
public static class ConvertUtilExtensions
{
    extension(ConvertUtil)
    {
        public static Color ColorConvertFromHtml(string? hex)
        {
            if (Color.TryParse(hex, out Color color))
                return color;

            Debuger.LogError("Unable to conver {0} to Color", [hex]);
            return Color.White;
        }

        /// <summary>Four integers, taken as they are: 255 is not scaled down to 1.</summary>
        public static Color ColorConvertFromRGBAStr(string? values) =>
            values?.Split(',').Select(part => ConvertUtil.IntConvert(part)).ToArray() is [var r, var g, var b, var a]
                ? new Color(r, g, b, a)
                : Color.Black;

        public static string ColorToRGBAStr(Color value) =>
            string.Join(',', new[] { value.R, value.G, value.B, value.A }.Select(ConvertUtil.FloatToString));

        /// <summary>Moves the origin to the middle of the screen.</summary>
        public static Vector3 ScreenToUIPosition(Vector3 screenPos) =>
            new(screenPos.X - Screen.Width / 2, screenPos.Y - Screen.Height / 2, 0);
    }
}
