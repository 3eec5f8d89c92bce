using Detective.Story;

namespace Detective.Flow;

/// <summary>
/// The hints of the open missions. Each answered message in which no progression step fired counts as a
/// quiet one for every open goal that has a hint left; after a goal's <see cref="MissionGoal.HintAfterMessages"/>
/// quiet messages its next hint shows, and the count starts again. Any step firing sets every count back to
/// nothing. A hint shown stays shown.
/// </summary>
public sealed class MissionHints
{
    private readonly Dictionary<string, GoalHintState> _goals = new(StringComparer.Ordinal);
    private GameManager? _game;

    // A step fired while the rules looked at the message or its answer: that message moved the case on.
    private bool _progressed;

    /// <summary>The master story whose missions these are.</summary>
    public string Master { get; private set; } = "";

    /// <summary>Every goal with a state, by name: hints shown and quiet messages since the last one, or since the goal opened.</summary>
    public IEnumerable<(string Goal, int Shown, int Quiet)> States => _goals.Select(g => (g.Key, g.Value.Shown, g.Value.Quiet));

    /// <summary>Counts the messages and the steps of <paramref name="game"/>'s chat manager.</summary>
    public void Attach(GameManager game)
    {
        _game = game;
        if (game.ChatManager is { } chat)
        {
            chat.StepFired += (_, _, _) => StepFired(chat.Speaker is not null);
            chat.MessageAnswered += (_, _, _) => Answered();
        }
    }

    /// <summary>Starts another master story's hints from nothing; the same master keeps them.</summary>
    public void Enter(string master)
    {
        if (master != Master)
        {
            Master = master;
            Clear();
        }
    }

    public void Clear()
    {
        _goals.Clear();
        _progressed = false;
    }

    /// <summary>A goal opened: its quiet messages count from now; hints it showed before stay.</summary>
    public void Opened(MissionGoal goal) => State(goal.Name).Quiet = 0;

    /// <summary>How many of the goal's hints show.</summary>
    public int Shown(string goal) => _goals.TryGetValue(goal, out var state) ? state.Shown : 0;

    /// <summary>Quiet messages counted towards the goal's next hint.</summary>
    public int Quiet(string goal) => _goals.TryGetValue(goal, out var state) ? state.Quiet : 0;

    /// <summary>The hints of <paramref name="goal"/> that show, in order.</summary>
    public IEnumerable<string> ShownHints(MissionGoal goal) => goal.Hints.Take(Shown(goal.Name));

    /// <summary>Sets a goal's state, as a saved game restores it; negative numbers read as none.</summary>
    public void Restore(string goal, int shown, int quiet)
    {
        var state = State(goal);
        state.Shown = Math.Max(shown, 0);
        state.Quiet = Math.Max(quiet, 0);
    }

    private void StepFired(bool duringMessage)
    {
        _progressed |= duringMessage;
        foreach (var state in _goals.Values)
        {
            state.Quiet = 0;
        }
    }

    private void Answered()
    {
        if (_progressed || _game is null)
        {
            _progressed = false;
            return;
        }

        foreach (var goal in _game.MissionGoals)
        {
            var state = State(goal.Name);
            if (state.Shown >= goal.Hints.Count)
            {
                continue;
            }

            state.Quiet++;
            if (state.Quiet >= Math.Max(goal.HintAfterMessages, 1))
            {
                state.Shown++;
                state.Quiet = 0;
            }
        }
    }

    private GoalHintState State(string goal)
    {
        if (!_goals.TryGetValue(goal, out var state))
        {
            state = new GoalHintState();
            _goals.Add(goal, state);
        }

        return state;
    }
}
