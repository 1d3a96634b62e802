using System.Globalization;

namespace Lanes.Tests;

/// <summary>While it lives, the thread's culture writes 1,5 for 1.5 and has a minus sign of its own.</summary>
internal sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CommaCulture() =>
        CultureInfo.CurrentCulture = new CultureInfo("")
        {
            NumberFormat =
            {
                NumberDecimalSeparator = ",",
                NumberGroupSeparator = ".",
                NegativeSign = "−",
            },
        };

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
