using Detective.Desktop.Audio;
using Detective.Desktop.Platform;
using Detective.Desktop.Text;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Storage;
using Detective.Story;

namespace Detective.Desktop;

/// <summary>The <c>detective-desktop</c> command: the game in a window.</summary>
public static class Program
{
    private const int ExitUsage = 2;
    private const int ExitStartFailed = 1;

    public static int Main(string[] args)
    {
        HostOptions hostOptions;
        DesktopOptions options;
        ContentFolder contentFolder;
        IReadOnlyList<string>? script = null;
        try
        {
            hostOptions = HostOptions.Parse(args, out var rest);
            options = DesktopOptions.Parse(rest);
            contentFolder = new ContentFolder(hostOptions.ResolveContentFolder());
            if (options.ScriptPath is { } path)
            {
                script = File.ReadAllLines(path);
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"detective-desktop: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (DisplayCheck.MissingDisplay(Environment.GetEnvironmentVariable) is { } missing)
        {
            Console.Error.WriteLine($"detective-desktop: {missing}");
            return ExitStartFailed;
        }

        SoundCard.SilenceWhenAbsent();
        var audio = new MonoGameAudioOutput();
        var clipboard = new SdlClipboard();

        // The content check, the settings, the log, the save file and Myra's stylesheet are read on workers while the
        // window and its graphics come up; the window waits for them before it starts the game.
        var content = GameApplication.PrepareContent(contentFolder);
        var stylesheet = StylesheetLoader.Start();

        // Only fills a cache: a failure here recurs, and is reported, where the game thread walks the stylesheet.
        _ = Task.Run(FontLibrary.PrepareStyleTypes);
        var startup = Task.Run(() =>
        {
            var services = HostBootstrap.Create(hostOptions, Console.Error, audio, clipboard, echoLevel: options.Verbose ? LogLevel.Information : LogLevel.Warning);

            // Both need the log and the content folder, which the bootstrap makes from the options.
            audio.Attach(services.Content, services.Log);
            clipboard.Attach(services.Log);
            return new GameApplication(services, content);
        });
        // Without a script to make first, the game's own start (its screens, the save or the first story) runs on a
        // worker too once the window is shown, while its graphics and renderers come up; it touches no widget and no
        // graphics. A window that cannot be shown starts no game, as before.
        var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = script is null
            ? Task.WhenAll(startup, shown.Task).ContinueWith(_ => StartAside(startup.Result), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default)
            : null;
        var previousContext = SynchronizationContext.Current;
        var reported = false;
        try
        {
            using var game = new DetectiveGame(startup, started, stylesheet, options, script);
            shown.TrySetResult();
            try
            {
                game.Run();
            }
            catch (Exception e) when (e is ContentInvalidException or ContentLoadException || IsBootstrapFailure(e, startup))
            {
                Console.Error.WriteLine($"detective-desktop: {e.Message}");
                reported = true;
                return ExitStartFailed;
            }
            finally
            {
                // Sounds go before the game, which shuts the audio system down when it is disposed.
                audio.Dispose();
            }

            return game.ExitCode;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"detective-desktop: {e.Message}");
            reported = true;
            return ExitStartFailed;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);

            // Waited for here as well, since the window may have failed before it asked for the game.
            shown.TrySetCanceled();
            ((IAsyncResult)startup).AsyncWaitHandle.WaitOne();
            ((IAsyncResult?)started)?.AsyncWaitHandle.WaitOne();
            if (startup.IsCompletedSuccessfully)
            {
                var app = startup.Result;
                app.Dispose();
                app.Services.Store.Dispose();
                (app.Services.Log as IDisposable)?.Dispose();
                app.Services.DataLock?.Dispose();
            }
            else if (!reported && startup.Exception?.InnerException is { } failure)
            {
                Console.Error.WriteLine($"detective-desktop: {failure.Message}");
            }
        }
    }

    // The game thread installs the game's context for itself once it takes the game; a pool thread keeps none.
    private static void StartAside(GameApplication app)
    {
        var previous = SynchronizationContext.Current;
        try
        {
            app.Start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Settings that cannot be read, a save file that cannot be opened, a missing folder: told in a line, as the bootstrap's own messages.
    private static bool IsBootstrapFailure(Exception e, Task<GameApplication> startup) =>
        startup.IsFaulted && ReferenceEquals(e, startup.Exception?.InnerException)
            && e is SettingsException or SaveStoreException or DataFolderInUseException or DataFolderUnusableException or DirectoryNotFoundException or IOException or UnauthorizedAccessException or ArgumentException;
}
