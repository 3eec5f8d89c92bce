using Detective.Flow;
using Detective.Persistence;
using Detective.Scripting;

namespace Detective.Cli;

/// <summary>
/// <c>save</c>: saves the game now, as quitting does, and writes <c>[saved] N</c> (the count of saves of this
/// run) once the save has committed, and nothing when the store refused it. For testing that a save cut short by a crash loses nothing.
/// </summary>
public static class SaveScriptCommand
{
    public static void Register(ScriptRunner runner, TextWriter transcript)
    {
        var saves = 0;
        runner.AddCommand("save", _ =>
        {
            var game = GameManager.Instance ?? throw new ScriptException("the game has not started");
            if (game.CurrentStory is null)
            {
                throw new ScriptException("there is no story in play to save");
            }

            var saved = (game.PersistenceManager as PersistenceManager)?.Commits;
            game.PersistenceManager.Save(false);

            // Only a save that committed is reported; a refused one is told by the game's own popup.
            if ((game.PersistenceManager as PersistenceManager)?.Commits > saved)
            {
                transcript.WriteLine($"[saved] {++saves}");
            }

            transcript.Flush();
        });
    }
}
