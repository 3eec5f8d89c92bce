namespace Detective.Ai;

/// <summary>How the offline answerer chose: what it answers, the best and second-best replies with their scores, and the bar they had to reach.</summary>
/// <param name="Answer">The text given: the chosen reply's answer, or the fallback.</param>
/// <param name="Reply">Index of the best-scoring reply in the prompt's list, or -1 when there is none.</param>
/// <param name="Chosen">Whether the best reply reached the threshold; otherwise the fallback was given.</param>
/// <param name="RunnerUp">Index of the second-best reply, or -1.</param>
/// <param name="Repeated">The reply that scored a little higher but was already given in this conversation, so a near one was given instead; -1 when none.</param>
/// <param name="Way">What the scores measured: meaning and words, words alone (model not ready), or patterns alone (no examples).</param>
public sealed record OfflineChoice(string Answer, int Reply, bool Chosen, float Score, int RunnerUp, float RunnerUpScore, float Threshold, OfflineChoiceWay Way, int Repeated = -1);
