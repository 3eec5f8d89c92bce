using Detective.Engine;
using Detective.Flow;
using Detective.Hosting;
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Flow;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Screens;

/// <summary>
/// A coordinator (<see cref="CoordinatorRig"/>, recording narrator, offline answers) with the real HUD and
/// its map, catalogue and settings screens registered as the game registers them. The data folder is a
/// temporary one holding the user settings file.
/// </summary>
public sealed class HudRig : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("detective-hud-");

    public HudRig(params StoryInfo[] stories)
    {
        Catalog = CoordinatorRig.Catalog(stories);
        Content = Path.Combine(_folder.FullName, "content");
        Directory.CreateDirectory(Content);
        Rig = new CoordinatorRig(Catalog, Saves, contentFolder: Content);
        Hud = Scene.Instantiate(() => UIGameHud.Template(Scene.Services.Settings)).GetComponent<UIGameHud>()!;
        Game.UiGameHud = Hud;
        Game.ChatManager.EntityMadeAvailable += entity => Hud.ShowNewDot(entity.AiCharacterType);
        Hud.Screens[Hud.MessagesButton] = UICharacterList.Template;
        Hud.Screens[Hud.InventoryButton] = UIInventory.Template;
        Hud.Screens[Hud.ObjectivesButton] = UIObjectiveList.Template;
        Hud.Screens[Hud.MapButton] = UIMap.Template;
        Hud.Screens[Hud.CatalogButton] = UIStoryCatalog.Template;
        Hud.Screens[Hud.SettingsButton] = () => UISettings.Template(SettingsFile);
        Hud.BindCounters(Game.EnergyManager, Game.CurrencyManager);
    }

    public CoordinatorRig Rig { get; }

    public AllStoriesInfo Catalog { get; }

    public HudSaves Saves { get; } = new();

    public UIGameHud Hud { get; }

    public string Content { get; }

    public string SettingsFile => Path.Combine(_folder.FullName, "data", SettingsLoader.FileName);

    public Scene Scene => Rig.Scene;

    public GameManager Game => Rig.Manager;

    public ChatManager Chat => Game.ChatManager;

    public RecordingNarrator Narrator => Rig.Narrator;

    public List<string> Lines => Rig.Lines;

    /// <summary>A location template of <paramref name="story"/>, drawn at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static AICharacter Place(string name, string story, float x = 100, float y = 200, Action<AICharacter>? configure = null) =>
        Entity(name, AICharacterType.location, e =>
        {
            e.BelongsToStory = story;
            e.Description = "The " + name + ".";
            e.Sprite = "art/" + name + ".png";
            e.MapLocation = new(x, y);
            configure?.Invoke(e);
        });

    /// <summary>A story with <paramref name="entities"/> (split by kind), all of them available from the start.</summary>
    public static StoryInfo StoryWith(string name, params AICharacter[] entities) =>
        Tests.Progression.ProgressionRig.StoryOf(name, entities, [.. entities.Select(e => e.Name)]);

    /// <summary>Presses a HUD button and lets its popup open; gives back the screen component of type T.</summary>
    public T Open<T>(Button button)
        where T : Component
    {
        Assert.True(button.Press(), $"{button.Name} could not be pressed");
        Settle();
        return Scene.Popups.TopPopup!.Node.GetComponent<T>()!;
    }

    /// <summary>Lets popups finish opening or closing.</summary>
    public void Settle() => Rig.Tick(0.6);

    public void Dispose()
    {
        Rig.Dispose();
        _folder.Delete(recursive: true);
    }
}
