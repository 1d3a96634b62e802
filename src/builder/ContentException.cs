namespace Lanes.Builder;

/// <summary>A mistake in the content. It stops the build, and its message tells the author where to look.</summary>
public sealed class ContentException(string place, string problem) : Exception($"{place}: {problem}");
