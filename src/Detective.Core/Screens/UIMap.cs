using Detective.Diagnostics;
using Detective.Engine;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Screens;

/// <summary>
/// The story map: the story's map picture with a marker for every available location of the current
/// story. A marker opens the map chat, from which the player talks to the location or enters its inner story.
/// </summary>
public sealed class UIMap : Component, IMapScreen
{
    /// <summary>Size of the map area under the title bar; marker positions are in these units.</summary>
    public static readonly System.Numerics.Vector2 MapSize = new(Scene.CanvasWidth, 1740);

    /// <summary>Colour of the map area when the story has no map picture.</summary>
    public static readonly Rgba GroundColor = new(0.12f, 0.2f, 0.2f);

    /// <summary>Bubble templates for the hosted chat screen; unset, it keeps its own.</summary>
    public NodeTemplate? ChatLeftItemTemplate;
    public NodeTemplate? ChatRightItemTemplate;
    public string CurrentCharacterChat = "";
    /// <summary>The markers drawn, in drawing order, and by location name.</summary>
    public UILocationItem[] AllLocationItems = [];
    public Dictionary<string, UILocationItem> LocationItemsDictionary = new(StringComparer.Ordinal);
    public UIMapChat? UiMapChat;
    public Image MapImage = null!;
    public NodeTemplate ArrowTemplate = MapMarkers.Arrow;
    public NodeTemplate BlankTemplate = MapMarkers.Blank;
    public Node CloudLeft = null!;
    public Node CloudRight = null!;
    public UIChatManager? UiChat;

    /// <summary>The <see cref="AICharacterType"/> whose registries the map shows: locations.</summary>
    public int CharacterType = (int)AICharacterType.location;
    public Dictionary<string, AICharacter> All = new(StringComparer.Ordinal);
    public Dictionary<string, AICharacter> Availables = new(StringComparer.Ordinal);
    public Node MapContentTransform = null!;
    public NodeTemplate Opener = UIMapChat.Template;
    public PopupWindow MapPopup = null!;

    Component? IMapScreen.UiMapChat => UiMapChat;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The map needs the game coordinator.");

    /// <summary>The map popup: title bar, then the map picture with its markers and the clouds over it.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("Map", out var popup);
        var title = Coordinator.CurrentStory?.StoryVisualInfo.LocationText is { Length: > 0 } text ? text : "Map";
        root.Add(ScreenStyle.TitleBar(title, popup, out _));
        var area = root.Add(new Node("MapArea") { Size = MapSize });
        var content = area.Add(new Node("MapContent") { Size = MapSize });
        var image = content.Add(new Image("MapImage") { Size = MapSize, PreserveAspect = false, ShowColorWithoutPicture = true, Color = GroundColor });
        var left = area.Add(MapMarkers.Cloud("CloudLeft"));
        left.AnchoredPosition = new(-60, 90);
        var right = area.Add(MapMarkers.Cloud("CloudRight"));
        right.AnchoredPosition = new(MapSize.X - 360, 1180);
        root.AddComponent(new UIMap
        {
            MapImage = image,
            CloudLeft = left,
            CloudRight = right,
            MapContentTransform = content,
            MapPopup = popup,
        });
        return root;
    }

    /// <summary>Builds the markers of the current story and registers the map with the chat manager.</summary>
    public void Load()
    {
        var coordinator = Coordinator;
        (coordinator.UiGameHud as UIGameHud)?.HideNewDot(AICharacterType.location);
        coordinator.ChatManager.UiMap = this;
        var story = coordinator.CurrentStory;
        MapImage.Picture = story?.MapImage;

        // The ground colour stands in for a missing picture; it must not tint a real one.
        MapImage.Color = string.IsNullOrEmpty(MapImage.Picture) ? GroundColor : Rgba.White;
        var clouds = story?.UseClouds == true;
        CloudLeft.SetActive(clouds);
        CloudRight.SetActive(clouds);
        if (coordinator.ChatManager.AllDictionary((AICharacterType)CharacterType) is { } all
            && coordinator.ChatManager.AvailableDictionary((AICharacterType)CharacterType) is { } availables)
        {
            All = all;
            Availables = availables;
        }

        AddCharacters();
    }

    /// <summary>Destroys every marker in the scene (and the inventory's cells, if open) and builds the map again.</summary>
    public void Reload()
    {
        foreach (var node in Scene.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<UILocationItem>() is not null).ToList())
        {
            node.Destroy();
        }

        AllLocationItems = [];
        LocationItemsDictionary.Clear();
        Load();
    }

    public void AddCharacters()
    {
        var story = Coordinator.CurrentStory;
        var drawn = new List<string>();
        foreach (var location in Coordinator.ChatManager.AvailableLocations.ToArray())
        {
            if (story is not null && location.BelongsToStory == story.Name)
            {
                AddCharacter(location);
                drawn.Add(location.Name);
            }
        }

        Scene.Transcript.Write("map", drawn.Count == 0 ? "no places" : string.Join(", ", drawn));
    }

    /// <summary>Draws the marker of <paramref name="character"/>; a location this map already shows keeps its marker.</summary>
    public void AddCharacter(AICharacter character)
    {
        if (character.LocationItem is UILocationItem { IsDestroyed: false, UiMap: { } owner } && ReferenceEquals(owner, this))
        {
            return;
        }

        var picture = character.MapImage.Length > 0;
        var node = Scene.Instantiate(picture ? BlankTemplate : ArrowTemplate, MapContentTransform);
        var item = node.GetComponentInChildren<UILocationItem>() ?? throw new InvalidOperationException("A map marker template carries no UILocationItem.");
        if (picture)
        {
            item.Avatar.Picture = character.MapImage;
        }

        node.Scale = picture ? 2f : 1f;
        node.AnchoredPosition = character.MapLocation;
        item.UiMap = this;
        item.Name.Text = character.Name;
        item.Name.Color = character.MapNameColor;
        item.Ring.SetActive(character.IsTargetCharacter());
        item.Opener = Opener;
        character.LocationItem = item;
        AllLocationItems = [.. AllLocationItems, item];
        LocationItemsDictionary[character.Name] = item;
        if (character.ActivelyTalkingWithCharacter.Length > 0)
        {
            item.Description.Parent?.SetActive(false);
            var partner = All.GetValueOrDefault(character.ActivelyTalkingWithCharacter);
            if (partner is null)
            {
                Scene.Services.Log.LogError($"{character.Name} is to talk with \"{character.ActivelyTalkingWithCharacter}\", which is no location of the story.");
            }

            character.OpenAI.OtherAI = partner;
            character.OpenAI.ActiveChatText = item.Description;
            character.OpenAI.ActivelyChat(Scene.Loop.Routines);
        }
    }

    /// <summary>Wires the freshly opened map chat popup <paramref name="go"/> to location <paramref name="n"/>.</summary>
    public void Setup(string n, Node go)
    {
        CurrentCharacterChat = n;
        UiChat = go.GetComponentInChildren<UIChatManager>();
        if (UiChat is not null)
        {
            UiChat.CurrentCharacterChat = n;
            UiChat.All = All;
            UiChat.Availables = Availables;
            UiChat.ChatLeftItemTemplate = ChatLeftItemTemplate ?? UiChat.ChatLeftItemTemplate;
            UiChat.ChatRightItemTemplate = ChatRightItemTemplate ?? UiChat.ChatRightItemTemplate;
            UiChat.ClearChat();
        }

        UiMapChat = go.GetComponentInChildren<UIMapChat>();
        if (UiMapChat is not null)
        {
            var location = All.GetValueOrDefault(n);
            UiMapChat.Name.Text = n;
            UiMapChat.Description.Text = location?.Description ?? "";
            Portrait.Show(UiMapChat.Avatar, location?.Sprite, n);
            UiMapChat.ChatButton.Text = location is { InternalStory.Length: > 0 } ? "Enter" : "Talk";
            Scene.Transcript.Write("map", n + " | " + UiMapChat.Description.Text);
        }
    }

    /// <summary>Talks to the location of the open map chat, or enters its inner story.</summary>
    public void OpenChat()
    {
        if (!All.TryGetValue(CurrentCharacterChat, out var location))
        {
            return;
        }

        if (location.InternalStory.Length == 0)
        {
            if (UiChat is not null)
            {
                UiChat.CurrentCharacterChat = CurrentCharacterChat;
                UiChat.OpenChat(CurrentCharacterChat);
            }
        }
        else
        {
            EnterInnerStory(location.InternalStory);
        }

        // After entering, All belongs to the story now loaded.
        All.GetValueOrDefault(CurrentCharacterChat)?.OpenedChat();
    }

    /// <summary>With a story step waiting to be told, closes the map so the step plays once the popups are gone.</summary>
    public void CloseDetailedWindow()
    {
        if (Coordinator.StoryManager.NextStory.Length > 0)
        {
            MapPopup.Close();
        }
    }

    protected internal override void Awake()
    {
        Load();
        Coordinator.UiMap = this;
        Coordinator.ChatManager.EntityMadeAvailable += OnEntityMadeAvailable;
    }

    protected internal override void OnDestroy()
    {
        if (GameManager.Instance is { } coordinator)
        {
            coordinator.ChatManager.EntityMadeAvailable -= OnEntityMadeAvailable;
        }
    }

    private void EnterInnerStory(string name)
    {
        var coordinator = Coordinator;
        if (coordinator.GetStoryInfo(name) is not { } story)
        {
            Scene.Services.Log.LogError($"{CurrentCharacterChat} leads into story \"{name}\", which does not exist.");
            return;
        }

        var firstVisit = coordinator.IsFirstVisit(story);
        coordinator.SetInnerStory(name, firstVisit);
        Reload();
        UiMapChat?.ChatPopup.Close();
        if (firstVisit)
        {
            MapPopup.Close();
            coordinator.ShowHudUnlessNarrating();
        }
    }

    // A location revealed while the map is open gets its marker at once.
    private void OnEntityMadeAvailable(AICharacter entity)
    {
        if (entity.AiCharacterType == AICharacterType.location && !IsDestroyed && entity.BelongsToStory == Coordinator.CurrentStory?.Name)
        {
            AddCharacter(entity);
        }
    }
}
