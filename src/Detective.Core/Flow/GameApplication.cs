using Detective.Runtime;
using Detective.Screens;

namespace Detective.Flow;

/// <summary>
/// The game as its hosts see it: built from the host's services, ticked once per frame, quit once.
/// The window, the headless runner and tests all drive this same object.
/// </summary>
public sealed class GameApplication
{
    public GameApplication(PlatformServices services)
    {
        Services = services;
        Scene = new Scene(services);
    }

    public PlatformServices Services { get; }

    public Scene Scene { get; }

    public bool HasQuit { get; private set; }

    /// <summary>Raised when the game asks its host to close the window.</summary>
    public event Action? QuitRequested;

    /// <summary>Makes the calling thread the game thread and shows the first screen.</summary>
    public void Start()
    {
        Scene.Loop.Context.Install();
        Scene.Instantiate(TitleScreen.Template(Services.Settings));
    }

    public void Tick(float deltaSeconds) => Scene.Loop.Tick(deltaSeconds);

    /// <summary>Ends the game as the application does when it quits.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Services.Log.Log("Quitting");
    }

    /// <summary>Asks the host to close, as a quit control in the game would.</summary>
    public void RequestQuit() => QuitRequested?.Invoke();
}
