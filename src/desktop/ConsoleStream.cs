using System.Text;

namespace Lanes.Desktop;

/// <summary>
/// The standard output or error stream as the game writes to it. One that takes nothing, as when whatever started the
/// game closed it or led it to a full disk, loses what is said there rather than ending the run: the run's log still
/// keeps the errors, and a failed start is still told by its exit code and, with a window, its notice.
/// </summary>
internal sealed class ConsoleStream(TextWriter inner) : TextWriter
{
    /// <summary>Puts itself over the process's output and error streams, and gives the output's.</summary>
    public static ConsoleStream Guard()
    {
        Console.SetError(new ConsoleStream(Console.Error));
        var output = new ConsoleStream(Console.Out);
        Console.SetOut(output);
        return output;
    }

    /// <summary>Why the first write that the stream did not take failed, or null while it has taken them all.</summary>
    public string? Lost { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override void Write(char value)
    {
        try
        {
            inner.Write(value);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        try
        {
            inner.Write(buffer, index, count);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        try
        {
            inner.Write(buffer);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void Write(string? value)
    {
        try
        {
            inner.Write(value);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void WriteLine()
    {
        try
        {
            inner.WriteLine();
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void WriteLine(string? value)
    {
        try
        {
            inner.WriteLine(value);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void WriteLine(ReadOnlySpan<char> buffer)
    {
        try
        {
            inner.WriteLine(buffer);
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    public override void Flush()
    {
        try
        {
            inner.Flush();
        }
        catch (Exception lost) when (IsGone(lost))
        {
            Lost ??= (lost.InnerException ?? lost).Message;
        }
    }

    // A closed stream fails as a denied write, a full disk or a broken device as an input or output error.
    private static bool IsGone(Exception error) => error is IOException or UnauthorizedAccessException;
}
