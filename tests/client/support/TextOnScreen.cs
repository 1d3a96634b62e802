using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>What a text puts on the screen, as the player sees it.</summary>
internal static class TextOnScreen
{
    /// <summary>Its characters, its tags read or not as it says.</summary>
    public static string Displayed(Text text)
    {
        List<StyledCharacter> characters = [];
        Markup.Read(text.Content, new LetterStyle(text.FontSize, text.Style), text.Tags, characters);
        return string.Concat(characters.Select(character => char.ConvertFromUtf32(character.Code)));
    }

    /// <summary>Fails when any of its letters lies beyond its own rectangle, by more than an outline.</summary>
    public static void AssertInsideItsBox(Text text, string what)
    {
        const float Outline = 2;
        Rect box = text.RectTransform.Rect;
        Vector2[] corners = [.. text.MeshAt(1, 1).Vertices.ToArray().Select(vertex => vertex.Position)];
        Rect drawn = Rect.FromCorners(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
        bool inside =
            drawn.X >= box.X - Outline
            && drawn.XMax <= box.XMax + Outline
            && drawn.Y >= box.Y - Outline
            && drawn.YMax <= box.YMax + Outline;
        Assert.True(inside, $"{what} is drawn at {drawn}, outside its box {box}.");
    }
}
