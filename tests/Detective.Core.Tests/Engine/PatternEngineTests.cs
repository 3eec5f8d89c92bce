/*
 * Checks the quick textual test that decides whether a pattern may need the backtracking engine. A
 * wrong "may need" is tolerated, while a wrong "linear" is a failure, so the first theory checks
 * just that direction and the second pins patterns that must be told linear.
 */
using System.Text.RegularExpressions;
using Detective.Engine;

namespace Detective.Tests.Engine;

public sealed class PatternEngineTests
{
    // Every construct the linear engine refuses, and look-alikes it takes; the quick test may only err towards building.
    public static TheoryData<string> Patterns => new()
    {
        @"(\w+)\1", @"(?<w>a)\k<w>", @"(?<w>a)\<w>", @"(?'w'a)\k'w'", @"(?=x)a", @"(?!x)a", @"(?<=the )butler", @"(?<!not )guilty",
        @"(?>a+)b", @"(?(a)b|c)", @"(?<o>\()(?<c-o>\))", @"(?'o'a)(?'c-o'b)", @"\Ga", @"a{1000}", @"((a{99}){99}){99}",
        @"\bknife\b", @"(?<who>butler|maid)", @"(?i:eel)", @"\\1", @"[(?=]", @"\(?=", @"a{2,5}", @"\p{L}+", @"(?#note)x", @"(a|b)*c",
    };

    /// <summary>
    /// A pattern reported as needing backtracking passes without a check. For the rest, the options
    /// of the built expression show whether Create really used the linear engine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_passed_as_linear_is_one_the_linear_engine_takes(string pattern)
    {
        if (!PatternEngine.MayNeedBacktracking(pattern))
        {
            var regex = PatternEngine.Create(pattern);
            Assert.True((regex.Options & RegexOptions.NonBacktracking) != 0, pattern);
        }
    }

    /// <summary>
    /// The third pattern holds look-alikes: \\1 is a literal backslash and a 1, not a
    /// back-reference, and \(?= is an optional parenthesis before an equals sign, not a lookahead.
    /// </summary>
    [Theory]
    [InlineData(@"\bknife\b")]
    [InlineData(@"(?<who>butler|maid) did it")]
    [InlineData(@"\\1 \(?=")]
    [InlineData(@"(?i:eel)s?")]
    public void Plain_patterns_are_told_linear_without_building_the_engine(string pattern) =>
        Assert.False(PatternEngine.MayNeedBacktracking(pattern));

    [Fact]
    public void An_invalid_pattern_is_still_refused_when_told_linear()
    {
        Assert.False(PatternEngine.MayNeedBacktracking("[a-"));
        Assert.Throws<ArgumentException>(() => PatternEngine.SlowOnProbe("[a-"));
    }
}
