namespace Lanes.Desktop.Tests;

/// <summary>Taking a window's picture, and looking into it.</summary>
internal static class Pictures
{
    /// <summary>Where the picture of that name is left, to be looked at.</summary>
    public static string PathOf(string name) => Checkout.PathOf($"artifacts/screenshots/{name}.png");

    public static Texture Keep(this Window window, string name)
    {
        Texture picture = window.Capture();
        picture.SavePng(PathOf(name));
        return picture;
    }

    /// <summary>The pixels of a square around a point of the world.</summary>
    public static IEnumerable<Color> Around(this Texture picture, Vector3 point, int radius = 40)
    {
        Vector3 centre = Camera.Main!.WorldToScreen(point);
        IEnumerable<int> span = Enumerable.Range(-radius, 2 * radius);
        return span.SelectMany(_ => span, (x, y) => picture.GetPixel((int)centre.X + x, (int)centre.Y + y));
    }
}
