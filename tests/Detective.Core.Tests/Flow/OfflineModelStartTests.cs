/*
 * Checks when a GameApplication loads its offline sentence model. The encoder is passed in as a
 * factory, so a test can see whether, when and on which thread it is called. The app is started
 * and ticked by hand: the first tick stands for the first frame, and loading may begin from the
 * second.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Storage;
using Detective.Tests.Ai;

namespace Detective.Tests.Flow;

/// <summary>The offline sentence model stays out of the game's start: it loads on a worker once the first frame is out, and only offline.</summary>
[Collection("GameManager")]
public sealed class OfflineModelStartTests : IDisposable
{
    /// <summary>
    /// Kept from before the test and put back in Dispose, so that a context set during the test
    /// does not stay on the thread.
    /// </summary>
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_model_loads_on_a_worker_after_the_first_frame_and_the_game_answers_by_words_until_then()
    {
        var encoder = new CountingEncoder();
        // Stays null until the factory runs, and then holds the id of the thread that called it.
        int? loadedOn = null;
        using var app = App(offline: true, () =>
        {
            loadedOn = Environment.CurrentManagedThreadId;
            return encoder;
        });
        var gameThread = Environment.CurrentManagedThreadId;

        app.Start();
        app.Tick(1 / 60f);

        var model = Assert.IsType<SentenceModel>(app.OfflineModel);
        Assert.Null(loadedOn);
        Assert.False(model.IsReady);
        // With the model not ready, a question still gets an answer, chosen by words.
        Assert.Equal(OfflineChoiceWay.Words, app.OfflineTransport!.Answerer.Choose(PromptWithExamples(), "Where were you last night?").Way);

        app.Tick(1 / 60f);
        // Loading runs in real time on another thread, so the loop is ticked until the model is
        // ready, for 30 seconds at most.
        Assert.True(app.Scene.Loop.TickUntilRealTime(() => model.IsReady, TimeSpan.FromSeconds(30)));
        Assert.NotEqual(gameThread, loadedOn);
        Assert.True(encoder.Encoded > 0, "the catalogue's examples are embedded while the model loads");
    }

    [Fact]
    public void With_offline_play_off_there_is_no_model()
    {
        var made = false;
        using var app = App(offline: false, () =>
        {
            made = true;
            return new CountingEncoder();
        });

        app.Start();
        // Two ticks, because with offline play on the load would not have begun after the first.
        app.Tick(1 / 60f);
        app.Tick(1 / 60f);

        Assert.Null(app.OfflineModel);
        Assert.False(made);
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);

    private static Detective.Story.OpenAIPrompt PromptWithExamples() => Tests.Ai.ParaphraseSet.Prompt();

    private static GameApplication App(bool offline, Func<ISentenceEncoder> encoder)
    {
        var settings = offline
            ? new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, "m", 30, offline: true)
            : new GameSettings(null, "http://127.0.0.1:9/v1/chat/completions", "http://127.0.0.1:9/v1/completions", "m", 30, offline: false);
        return new GameApplication(new PlatformServices
        {
            Log = new MemoryDebugLog(),
            Store = new MemoryKeyValueStore(),
            Settings = settings,
            Content = new ContentFolder(Content),
            SentenceEncoder = encoder,
        });
    }
}
