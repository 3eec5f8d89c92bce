namespace Detective.Flow;

/// <summary>One mission goal's hints: how many show, and the quiet messages counted towards the next.</summary>
internal sealed class GoalHintState
{
    public int Shown;
    public int Quiet;
}
