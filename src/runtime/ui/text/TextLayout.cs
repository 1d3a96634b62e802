using System.Runtime.InteropServices;

namespace Lanes.Runtime.UI;

/// <summary>Breaks a text into lines and places its letters, in UI units from the top left corner, y downwards.</summary>
internal sealed class TextLayout
{
    // Every font gets the same line box, so a screen keeps its layout whichever faces the system has.
    public const float LineHeight = 1.2f;
    private const float Ascent = 0.95f;

    // A text given exactly its preferred width must not wrap over a rounding error.
    public const float Slack = 0.01f;
    private const string NeverFirst = ",.!?:;)]}%，。、！？：；）」』】》〉…ー・ぁぃぅぇぉっゃゅょァィゥェォッャュョ";
    private const string NeverLast = "([{（「『【《〈";

    // A last line of so few letters looks like a fault, as a unit alone under its number: the line above gives it a word.
    private const int FewestLettersLast = 3;

    private static readonly List<StyledCharacter> Characters = [];

    private readonly List<Letter> _letters = [];
    private readonly List<Line> _lines = [];
    private Request _request;

    public readonly record struct Request(
        string Text,
        Font Font,
        LetterStyle Look,
        bool Tags,
        float Width,
        float LineSpacing,
        float LetterSpacing
    );

    public record struct Letter(StyledCharacter Character, Glyph Glyph, float Advance, float X = 0);

    /// <summary>The letters from <c>First</c> up to <c>End</c>. The width leaves out trailing spaces.</summary>
    public readonly record struct Line(int First, int End, float Width, float Top, float Size)
    {
        public float Baseline => Top + Size * Ascent;
        public float Bottom => Top + Size * LineHeight;
    }

    public ReadOnlySpan<Letter> Letters => CollectionsMarshal.AsSpan(_letters);
    public ReadOnlySpan<Line> Lines => CollectionsMarshal.AsSpan(_lines);
    public Vector2 Size { get; private set; }

    /// <summary>Lays the text out, unless the request is the same as the last one.</summary>
    public TextLayout Update(in Request request)
    {
        if (request == _request)
            return this;
        _request = request;
        Shape();
        _lines.Clear();
        Size = Vector2.Zero;

        int first = 0;
        do
        {
            int end = EndOfLine(first);
            AddLine(first, end);
            first = end;
        } while (first < _letters.Count);

        GiveTheLastLineAWord();
        if (request.Text.EndsWith('\n'))
            AddLine(first, first);
        return this;
    }

    /// <summary>Breaks the line before a last line of a letter or two earlier, when the line above can spare a word.</summary>
    private void GiveTheLastLineAWord()
    {
        if (_lines.Count < 2)
            return;
        (Line above, Line last) = (_lines[^2], _lines[^1]);
        if (VisibleLetters(last) >= FewestLettersLast || _letters[above.End - 1].Character.Code == '\n')
            return;

        int lastBreak = above.End - 1;
        while (
            lastBreak > above.First
            && !CanBreak(_letters[lastBreak - 1].Character.Code, _letters[lastBreak].Character.Code)
        )
            lastBreak--;
        if (lastBreak == above.First || !Fits(lastBreak, last.End))
            return;

        _lines.RemoveRange(_lines.Count - 2, 2);
        Size = _lines.Count == 0 ? Vector2.Zero : new Vector2(MaxWidth(), _lines[^1].Bottom);
        AddLine(above.First, lastBreak);
        AddLine(lastBreak, last.End);
    }

    private int VisibleLetters(in Line line)
    {
        int count = 0;
        foreach (Letter letter in Letters[line.First..line.End])
            count += letter.Character.Code > ' ' ? 1 : 0;
        return count;
    }

    private bool Fits(int first, int end)
    {
        float width = 0;
        float visible = 0;
        foreach (Letter letter in Letters[first..end])
        {
            width += letter.Advance;
            if (letter.Character.Code > ' ')
                visible = width;
        }
        return visible <= _request.Width + Slack;
    }

    private float MaxWidth()
    {
        float width = 0;
        foreach (Line line in _lines)
            width = Math.Max(width, line.Width);
        return width;
    }

    private void Shape()
    {
        Markup.Read(_request.Text, _request.Look, _request.Tags, Characters);
        _letters.Clear();
        foreach (StyledCharacter character in Characters)
        {
            Glyph glyph = _request.Font.GlyphOf(Math.Max(character.Code, ' '), character.Look.Style);
            float advance = glyph.Advance * character.Look.Size + _request.LetterSpacing;
            advance *= character.Code switch
            {
                '\t' => 4,
                < ' ' => 0,
                _ => 1,
            };
            _letters.Add(new Letter(character, glyph, advance));
        }
    }

    private int EndOfLine(int first)
    {
        float width = 0;
        int lastBreak = first;
        for (int i = first; i < _letters.Count; i++)
        {
            int code = _letters[i].Character.Code;
            if (code == '\n')
                return i + 1;
            if (i > first && CanBreak(_letters[i - 1].Character.Code, code))
                lastBreak = i;
            width += _letters[i].Advance;
            if (width > _request.Width + Slack && code > ' ' && i > first)
                return lastBreak > first ? lastBreak : i;
        }
        return _letters.Count;
    }

    private void AddLine(int first, int end)
    {
        float x = 0;
        float width = 0;
        float size = first == end ? _request.Look.Size : 0;
        foreach (ref Letter letter in CollectionsMarshal.AsSpan(_letters)[first..end])
        {
            letter.X = x;
            x += letter.Advance;
            size = Math.Max(size, letter.Character.Look.Size);
            if (letter.Character.Code > ' ')
                width = x;
        }
        float top = _lines.Count == 0 ? 0 : _lines[^1].Top + _lines[^1].Size * LineHeight * _request.LineSpacing;
        _lines.Add(new Line(first, end, width, top, size));
        Size = new Vector2(Math.Max(Size.X, width), _lines[^1].Bottom);
    }

    private static bool CanBreak(int before, int after)
    {
        if (after <= ' ' || IsAmong(after, NeverFirst) || IsAmong(before, NeverLast))
            return false;
        return before is <= ' ' or '-' || IsUnspaced(before) || IsUnspaced(after);
    }

    private static bool IsAmong(int code, string set) => code <= char.MaxValue && set.Contains((char)code);

    // Chinese and Japanese have no spaces: a line may end after any character.
    private static bool IsUnspaced(int code) =>
        code is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or >= 0x20000;
}
