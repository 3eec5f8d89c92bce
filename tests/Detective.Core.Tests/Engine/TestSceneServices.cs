/*
 * Builds a Scene with an in-memory log and store and offline settings, then listens to its
 * transcript, so a test can read the notifications it caused.
 */
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Storage;
using Detective.Ui;

namespace Detective.Tests.Engine;

/// <summary>A scene on in-memory services that records its notification lines.</summary>
public sealed class TestSceneServices
{
    public TestSceneServices()
    {
        var log = new MemoryDebugLog();
        Scene = new Scene(new PlatformServices
        {
            Log = log,
            Store = new MemoryKeyValueStore(),
            Settings = new GameSettings(null, GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: true),
            Content = new ContentFolder(Path.GetTempPath()),
        });
        // Subscribed as soon as the scene exists, so lines written while a test runs are caught;
        // lines with other tags are dropped.
        Scene.Transcript.LineWritten += (tag, text) =>
        {
            if (tag == "notification")
            {
                Notifications.Add(text);
            }
        };
    }

    public Scene Scene { get; }

    public List<string> Notifications { get; } = [];
}
