using Detective.Hosting;
using Detective.Story;

namespace Detective.Cli;

/// <summary><c>detective validate</c>: checks the content folder against the authoring rules.</summary>
public static class ValidateCommand
{
    /// <summary>
    /// Writes "ok" and returns 0 when the content is sound; otherwise writes one line per problem to
    /// <paramref name="output"/>, so the list can be piped and diffed, a count to <paramref name="errors"/>, and returns 1.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var options = HostOptions.Parse(args, out var rest);
        if (rest.Count > 0)
        {
            throw new ArgumentException($"unknown option \"{rest[0]}\" for validate");
        }

        var folder = options.ResolveContentFolder();
        var problems = ContentValidator.Validate(new ContentFolder(folder), readPictureData: true);
        if (problems.Count == 0)
        {
            output.WriteLine("ok");
            return 0;
        }

        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }

        errors.WriteLine($"detective validate: {(problems.Count == 1 ? "1 problem" : $"{problems.Count} problems")} in {folder}");
        return 1;
    }
}
