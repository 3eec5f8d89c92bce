/*
 * Starts a whole offline game without a window and drives its frames by hand, while one background
 * task at a time asks the answerer the same question. The loop watches for two events, the first
 * choice made by meaning and the model being ready, and gives up after 120 seconds. Times are read
 * between frames, so they are only as fine as one pass of about 16 ms. The results and the log's
 * lines on the sentence model go to the console.
 */
using System.Diagnostics;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Scripting;
using Detective.Storage;

namespace Detective.Bench;

/// <summary>
/// On a fresh data folder (no cached vectors), the time from the first frame to the first offline answer chosen by
/// meaning for one entity's current prompt, a question asked again as soon as the last was answered; beside it, the
/// time until the whole catalogue's vectors are in. Run it once per process, so the model's assembly is opened afresh.
/// </summary>
public static class FirstMeaningDriver
{
    /// <summary>
    /// Returns 2 for a wrong number of arguments, 1 if no answer was chosen by meaning in time, and
    /// 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length is not (3 or 4))
        {
            Console.Error.WriteLine("first-meaning STORY ENTITY QUESTION [PROMPT]");
            return 2;
        }

        var (storyName, entityName, question) = (args[0], args[1], args[2]);
        var data = Directory.CreateTempSubdirectory("detective-first-meaning-").FullName;
        var previous = SynchronizationContext.Current;
        try
        {
            var log = new MemoryDebugLog();
            using var app = new GameApplication(new PlatformServices
            {
                Log = log,
                Store = new MemoryKeyValueStore(),
                Settings = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: true),
                Content = new ContentFolder(RepoFolder.Content),
                DataFolder = data,
                SentenceEncoder = () => new MiniLmSentenceEncoder(),
            });
            app.Start();
            var story = app.Game!.AllStoriesInfo.FindStory(storyName) ?? throw new ArgumentException("no story " + storyName);
            // Characters come before locations and items, so the first of them wins a shared name;
            // an unknown name throws here.
            var entity = story.AllCharacters.Concat(story.AllLocations).Concat(story.AllItems).First(e => e.Name == entityName);
            var promptName = args.Length == 4 ? args[3] : entity.CurrentPrompt;
            var prompt = entity.Prompts.First(p => p.Name == promptName);
            var answerer = app.OfflineTransport!.Answerer;

            // Started after Start and the look-ups, so their time is not counted.
            var watch = Stopwatch.StartNew();
            app.Tick(ScriptRunner.FrameStep);
            var asked = 0;
            TimeSpan? meaning = null;
            Task<OfflineChoice>? pending = null;
            while (watch.Elapsed < TimeSpan.FromSeconds(120) && (meaning is null || !app.OfflineModel!.IsReady))
            {
                Thread.Sleep(16);
                app.Tick(ScriptRunner.FrameStep);
                // Reading Result cannot block here, as the task has completed; if Choose threw,
                // the exception surfaces at this point.
                if (meaning is null && pending is { IsCompleted: true } && pending.Result.Way == OfflineChoiceWay.Meaning)
                {
                    meaning = watch.Elapsed;
                    Console.WriteLine($"first answer by meaning after {meaning.Value.TotalSeconds:F2} s ({asked} questions asked): {pending.Result.Answer}");
                }

                // The "or" belongs to the pattern, so the test reads: no meaning yet, and pending
                // is either null or completed. A question still running is thus never joined by a
                // second, and asking stops after the first hit.
                if (meaning is null && pending is null or { IsCompleted: true })
                {
                    asked++;
                    pending = Task.Run(() => answerer.Choose(prompt, question));
                }
            }

            Console.WriteLine($"whole catalogue's vectors in after {watch.Elapsed.TotalSeconds:F2} s");
            foreach (var line in log.Entries.Where(e => e.Message.Contains("sentence model", StringComparison.Ordinal)))
            {
                Console.WriteLine("  log: " + line.Message);
            }

            return meaning is null ? 1 : 0;
        }
        finally
        {
            // The app is disposed on leaving the try block, before this runs, so the data folder
            // is deleted only after the game has let go of it.
            SynchronizationContext.SetSynchronizationContext(previous);
            Directory.Delete(data, recursive: true);
        }
    }
}
