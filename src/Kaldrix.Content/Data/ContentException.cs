namespace Kaldrix.Content.Data;

/// <summary>
/// Thrown when a data file cannot be used. Its message lists every fault with file, entry and field,
/// so a caller can show it as it is, without a stack trace.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? "Content is broken: " + problems[0]
            : $"Content is broken ({problems.Count} faults):{Environment.NewLine}  " +
              string.Join(Environment.NewLine + "  ", problems);
}
