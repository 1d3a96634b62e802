/*
 * Upper-cases the first char by invariant rules, whatever the current culture; null and empty
 * texts come back unchanged.
 */
using System.Diagnostics.CodeAnalysis;

namespace Lanes.Base;

/// <summary>Small changes to texts.</summary>
public static class StringUtil
{
    [return: NotNullIfNotNull(nameof(str))]
    public static string? ToFirstUpper(string? str) =>
        string.IsNullOrEmpty(str) ? str : char.ToUpperInvariant(str[0]) + str[1..];
}
