using Detective.Engine;
using Detective.Story;

namespace Detective.Flow;

/// <summary>
/// Writes into the coordinator's notebook what the player learns: every narration card told, every
/// notification a step posts, every entity revealed in play (with who first mentioned it), and every answer
/// that a step acted on by raising evidence, revealing someone or opening a mission.
/// </summary>
public sealed class NotebookRecorder
{
    private readonly GameManager _game;

    private NotebookRecorder(GameManager game)
    {
        _game = game;
    }

    /// <summary>Starts recording for <paramref name="game"/>, from its chat manager's events and its narrator's cards.</summary>
    public static void Attach(GameManager game)
    {
        var recorder = new NotebookRecorder(game);
        if (game.ChatManager is { } chat)
        {
            chat.StepFired += recorder.StepFired;
            chat.EntityMadeAvailable += recorder.Revealed;
        }

        if (game.StoryManager is StoryManager narrator)
        {
            narrator.StepTold += recorder.Told;
        }
    }

    /// <summary>The sentence (or the part of it between semicolons) of <paramref name="text"/> that holds <paramref name="name"/>, or the whole text when none does.</summary>
    public static string SentenceWith(string text, string name)
    {
        var at = name.Length == 0 ? -1 : text.IndexOf(name, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return text.Trim();
        }

        var start = text.LastIndexOfAny(SentenceEnds, Math.Max(at - 1, 0)) + 1;
        if (at == 0)
        {
            start = 0;
        }

        var end = text.IndexOfAny(SentenceEnds, at + name.Length);
        return text[start..(end < 0 ? text.Length : end + 1)].Trim();
    }

    private static readonly char[] SentenceEnds = ['.', '!', '?', ';', '\n'];

    private Notebook Notebook => _game.Notebook;

    private void Told(string title, string text) => Notebook.Add(NotebookKind.story, title, text);

    private void StepFired(ChatProgressionStep step, string? text, AICharacter? ai)
    {
        if (step.SendNotification)
        {
            Notebook.Add(NotebookKind.clue, step.NotificationTittle, step.NotificationDescription);
        }

        // Only answers: the player's own text is offered to steps too, and is no statement of the entity's.
        if (ai is null || text is null || !ReferenceEquals(_game.ChatManager.Speaker, ai) || _game.ChatManager.SpokenAnswer != text)
        {
            return;
        }

        if (step.Evidence > 0 || step.AddCharacterToAvailable || step.MissionGoals.Length > 0)
        {
            var shown = step.ReplaceAnswer.Length > 0 ? step.ReplaceAnswer : ai.CheckForOmmisions(text);
            Notebook.Add(NotebookKind.statement, ai.Name, shown);
        }
    }

    private void Revealed(AICharacter entity)
    {
        var chat = _game.ChatManager;
        if (chat.IsLoadingStory)
        {
            return;
        }

        // One entity, one entry: a place hired as a helper joins the people too, but the player met it once; from
        // then on it is filed among the people.
        if (Notebook.Entries.Any(e => e.Kind is NotebookKind.person or NotebookKind.place or NotebookKind.item && e.Title == entity.Name))
        {
            if (entity.AiCharacterType == AICharacterType.character)
            {
                Notebook.Refile(entity.Name, NotebookKind.place, NotebookKind.person);
            }

            return;
        }

        var kind = entity.AiCharacterType switch
        {
            AICharacterType.location => NotebookKind.place,
            AICharacterType.item => NotebookKind.item,
            _ => NotebookKind.person,
        };
        var text = entity.Description;
        if (chat.Speaker is { } speaker && !ReferenceEquals(speaker, entity))
        {
            // Quoted as the player read it: without the speaker's forbidden words.
            var said = chat.SpokenAnswer.Length > 0 ? SentenceWith(speaker.CheckForOmmisions(chat.SpokenAnswer), entity.Name) : "";
            var where = speaker.AiCharacterType switch
            {
                AICharacterType.location => "Found at ",
                AICharacterType.item => "Found on ",
                _ => "First mentioned by ",
            };
            text = said.Length > 0 ? $"{where}{speaker.Name}: \"{said.TrimEnd(';')}\"" : $"Came up in the talk with {speaker.Name}.";
        }

        Notebook.Add(kind, entity.Name, text);
    }
}
