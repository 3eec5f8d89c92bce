using Detective.Flow;
using Detective.Runtime;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Plane;

/// <summary>
/// Couples chat screens to the plane scenario: opening an entity that flies the plane switches the
/// controller on and makes the entity its plane computer; opening any other entity switches it off.
/// The cockpit panel lives on a layer of its own above the popups, shown while the computer's chat is open and
/// no popup stands above that chat.
/// </summary>
public sealed class PlaneCoupler : Component, IFrameUpdatable
{
    private StoryInfo? _story;

    /// <summary>The controller of the plane computer opened last, if any.</summary>
    public PlaneController? Controller { get; private set; }

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The plane scenario needs the game coordinator.");

    /// <summary>Adds the plane layer to <paramref name="scene"/>, between the popups and the notifications.</summary>
    public static PlaneCoupler Install(Scene scene)
    {
        var layer = new Node("PlaneLayer") { Size = scene.Root.Size };
        scene.Root.AddChild(layer, scene.NotificationLayer.IndexInParent);
        var coupler = new PlaneCoupler();
        layer.AddComponent(coupler);
        return coupler;
    }

    /// <summary>Wraps <paramref name="screen"/> so that every chat screen it builds, or the map opens, asks this coupler when a chat opens.</summary>
    public NodeTemplate Couple(NodeTemplate screen) => () =>
    {
        var node = screen();
        var components = node.DescendantsAndSelf().SelectMany(n => n.Components).ToList();
        foreach (var chat in components.OfType<UIChatManager>())
        {
            chat.PlaneCoupling = entity => Opened(chat, entity);
        }

        // The map opens its chats in popups of their own.
        foreach (var map in components.OfType<UIMap>())
        {
            map.Opener = Couple(map.Opener);
        }

        return node;
    };

    /// <summary>What a chat screen asks when <paramref name="entity"/> opens: the controller for a plane computer, nothing otherwise.</summary>
    public IPromptAddition? Opened(UIChatManager chat, AICharacter entity)
    {
        if (!entity.UsePlaneControls)
        {
            Controller?.SetOn(false);
            return null;
        }

        var story = Coordinator.CurrentStory;
        var scenario = story?.PlaneScenario ?? story?.GetMasterStory().PlaneScenario;
        if (scenario is null || scenario.States.Count == 0)
        {
            Scene.Services.Log.LogWarning($"{entity.Name} uses the plane controls, but the story has no plane scenario with states.");
            return null;
        }

        // A reloaded story brings a fresh computer, and with it a fresh flight; so does a lost flight.
        if (Controller is null || !ReferenceEquals(Controller.PlaneComputer, entity) || Controller.IsLost)
        {
            Discard();
            Controller = PlanePanel.Create(Node);
            Controller.Configure(scenario);
            Controller.PlaneComputer = entity;
            _story = story;
        }

        Controller.UiChatManager = chat;
        Controller.SetOn(true);

        // A finished or lost flight adds nothing to the computer's prompt.
        return Controller.IsOver ? null : Controller;
    }

    public void Update(float deltaSeconds)
    {
        if (Controller is null)
        {
            return;
        }

        if (Controller.IsOn && !ReferenceEquals(Coordinator.CurrentStory, _story))
        {
            Controller.SetOn(false);
        }

        var chat = Controller.UiChatManager;
        var open = Controller.IsOn
            && Component.IsAlive(chat)
            && chat.Node.ActiveInHierarchy
            && chat.CurrentCharacterChat == Controller.PlaneComputer?.Name
            && chat.DetailPanel is not { ShowingSecond: false };
        var showing = open && !CoveredByPopup(chat!);
        Controller.CockpitPanel.SetActive(showing);

        // The panel lies over the top of the chat; the computer's lines start below it so they stay readable.
        if (Component.IsAlive(chat))
        {
            var margin = showing ? new Thickness(0, PlanePanel.Top + PlanePanel.Height - UIChatManager.ViewportTop - 170, 0, 0) : Thickness.Zero;
            if (chat.ChatContentHolder.Margin != margin)
            {
                chat.ChatContentHolder.Margin = margin;
            }
        }

        // A flight with no touchdown cannot end on the runway, so its last state would fly on unseen into the ground.
        if (Controller.IsOn && !open && Controller.IsInLastState && !Controller.TouchesDown)
        {
            Controller.Finish();
        }
    }

    // A popup opened over the chat (out of energy, an offer) must be seen: the cockpit and its view give way to it.
    private bool CoveredByPopup(UIChatManager chat)
    {
        if (Scene.Popups.TopPopup is not { } top)
        {
            return false;
        }

        for (var node = chat.Node; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, top.Node))
            {
                return false;
            }
        }

        return true;
    }

    private void Discard()
    {
        if (Controller is null)
        {
            return;
        }

        Controller.CockpitPanel.Destroy();
        Controller.Node.Destroy();
        Controller = null;
    }
}
