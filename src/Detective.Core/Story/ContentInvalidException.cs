namespace Detective.Story;

/// <summary>The content breaks authoring rules the game relies on; the message lists every problem, one a line.</summary>
public sealed class ContentInvalidException : Exception
{
    public ContentInvalidException(string contentRoot, IReadOnlyList<ContentProblem> problems)
        : base(Format(contentRoot, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Format(string contentRoot, IReadOnlyList<ContentProblem> problems)
    {
        var count = problems.Count == 1 ? "1 problem" : $"{problems.Count} problems";
        return $"The content in {contentRoot} is not sound ({count}):{Environment.NewLine}"
            + string.Join(Environment.NewLine, problems);
    }
}
