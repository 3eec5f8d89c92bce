namespace Detective.Tests.Reliability;

/// <summary>One change to the content: where it was made, the rule it surely breaks (none when it may not), the file that must report it, and the files it rewrites.</summary>
internal sealed record MutatedContentChange(string Path, string? Rule, string ReportedIn, IReadOnlyList<(string File, string Json)> Files, string? Detail = null);
