using Detective.Flow;
using Detective.Runtime;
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
        IReadOnlyList<string>? script = null;
        try
        {
            hostOptions = HostOptions.Parse(args, out var rest);
            options = DesktopOptions.Parse(rest);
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

        var audio = new MonoGameAudioOutput();
        var clipboard = new SdlClipboard();
        PlatformServices services;
        try
        {
            services = HostBootstrap.Create(hostOptions, Console.Error, audio, clipboard);
        }
        catch (Exception e) when (e is SettingsException or SaveStoreException or DirectoryNotFoundException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"detective-desktop: {e.Message}");
            return ExitStartFailed;
        }

        // Both need the log and the content folder, which the bootstrap makes from the options.
        audio.Attach(services.Content, services.Log);
        clipboard.Attach(services.Log);
        var previousContext = SynchronizationContext.Current;
        try
        {
            using var app = new GameApplication(services);

            // The content is checked and read while the window and its graphics come up; the game starts once both are ready.
            app.PrepareContent();
            using var game = new DetectiveGame(app, options, script);
            try
            {
                game.Run();
            }
            catch (Exception e) when (e is ContentInvalidException or ContentLoadException)
            {
                Console.Error.WriteLine($"detective-desktop: {e.Message}");
                return ExitStartFailed;
            }
            finally
            {
                // Sounds go before the game, which shuts the audio system down when it is disposed.
                audio.Dispose();
            }

            return game.ExitCode;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            services.Store.Dispose();
            (services.Log as IDisposable)?.Dispose();
        }
    }
}
