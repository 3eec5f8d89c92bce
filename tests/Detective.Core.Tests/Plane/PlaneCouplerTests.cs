/*
 * Checks how PlaneCoupler ties a PlaneController to the chat screen: which conversation switches
 * the cockpit on, and what leaving, losing or covering that conversation does to the flight. A
 * test installs the coupler in the rig's scene, puts a scenario into the current story, and builds
 * a coupled chat screen with OpenChatScreen. It then opens chats by entity name and runs a frame
 * before looking at the result. The controller under test is read from the coupler, not from the
 * rig.
 */
using Detective.Flow;
using Detective.Plane;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Plane;

/// <summary>
/// These tests write to the static GameManager instance, so they share the collection of the other
/// tests that replace it and do not run beside them.
/// </summary>
[Collection("GameManager")]
public sealed class PlaneCouplerTests
{
    [Fact]
    public void Opening_the_plane_computer_switches_the_cockpit_on_and_opening_another_entity_switches_it_off()
    {
        using var rig = new PlaneRig();
        var coupler = PlaneCoupler.Install(rig.Scene);
        var computer = new AICharacter { Name = "Plane Computer", UsePlaneControls = true };
        var steward = new AICharacter { Name = "Steward" };
        var state = PlaneRig.Calm();
        state.MessageWhenEnteredState = "Mayday";
        // The scenario is taken from the current story, so it has to be set before the computer's
        // chat is opened.
        GameManager.Instance!.CurrentStory = new StoryInfo { Name = "Flight", PlaneScenario = new PlaneScenarioInfo { States = [state] } };
        var chat = OpenChatScreen(rig, coupler, computer, steward);

        chat.OpenChat(computer.Name);
        rig.Frame();

        var plane = coupler.Controller!;
        Assert.True(plane.IsOn);
        // The computer's chat gets its prompt addition from the controller itself, which is how
        // the instruments reach the conversation. The steward, without UsePlaneControls, gets
        // none.
        Assert.Same(plane, computer.PromptAddition);
        Assert.True(plane.CockpitPanel.ActiveInHierarchy);
        Assert.Contains("[Plane Computer] Mayday", rig.Lines);

        chat.OpenChat(steward.Name);
        rig.Frame();

        Assert.False(plane.IsOn);
        Assert.False(plane.CockpitPanel.ActiveSelf);
        Assert.Null(steward.PromptAddition);

        chat.OpenChat(computer.Name);
        rig.Frame();

        // Coming back resumes the same flight. A new controller would enter the first state again
        // and say "Mayday" a second time, which the single chat item rules out.
        Assert.Same(plane, coupler.Controller);
        Assert.True(plane.IsOn);
        Assert.Single(computer.Log.ChatItems, i => i.Text == "Mayday");
    }

    /// <summary>
    /// The scenario has one state, so the flight is in its last state from the start. With no
    /// touchdown altitude to reach, leaving the chat counts as finishing, and the finished mark is
    /// stored.
    /// </summary>
    [Fact]
    public void Leaving_the_cockpit_in_the_last_state_ends_the_flight()
    {
        using var rig = new PlaneRig();
        var coupler = PlaneCoupler.Install(rig.Scene);
        var computer = new AICharacter { Name = "Plane Computer", UsePlaneControls = true };
        var steward = new AICharacter { Name = "Steward" };
        GameManager.Instance!.CurrentStory = new StoryInfo { Name = "Flight", PlaneScenario = new PlaneScenarioInfo { States = [PlaneRig.Calm()] } };
        var chat = OpenChatScreen(rig, coupler, computer, steward);
        chat.OpenChat(computer.Name);
        rig.Frame();

        // Destroying the chat's node stands for the player leaving the screen; the frame after it
        // lets the coupler notice.
        chat.Node.Destroy();
        rig.Frame();

        Assert.True(coupler.Controller!.IsOver);
        Assert.False(coupler.Controller.IsOn);
        Assert.Equal(1, rig.Store.GetInt(PlaneController.FinishedKey));
    }

    [Fact]
    public void Leaving_the_cockpit_of_a_flight_that_touches_down_leaves_it_flying()
    {
        using var rig = new PlaneRig();
        var coupler = PlaneCoupler.Install(rig.Scene);
        var computer = new AICharacter { Name = "Plane Computer", UsePlaneControls = true };
        var final = PlaneRig.Calm();
        // A touchdown altitude means that the flight is decided by coming down, so leaving the
        // chat must neither end it nor store the finished mark.
        final.TouchdownAltitude = 1500f;
        GameManager.Instance!.CurrentStory = new StoryInfo { Name = "Flight", PlaneScenario = new PlaneScenarioInfo { States = [final] } };
        var chat = OpenChatScreen(rig, coupler, computer);
        chat.OpenChat(computer.Name);
        rig.Frame();

        chat.Node.Destroy();
        rig.Frame();

        Assert.False(coupler.Controller!.IsOver);
        Assert.True(coupler.Controller.IsOn);
        Assert.Equal(0, rig.Store.GetInt(PlaneController.FinishedKey));
    }

    [Fact]
    public void A_flight_lost_in_its_last_state_can_be_flown_again()
    {
        using var rig = new PlaneRig();
        var coupler = PlaneCoupler.Install(rig.Scene);
        var computer = new AICharacter { Name = "Plane Computer", UsePlaneControls = true };
        GameManager.Instance!.CurrentStory = new StoryInfo { Name = "Flight", PlaneScenario = new PlaneScenarioInfo { States = [PlaneRig.Calm()], LostControlStoryName = "Crash" } };
        var chat = OpenChatScreen(rig, coupler, computer);
        chat.OpenChat(computer.Name);
        rig.Frame();
        var lost = coupler.Controller!;
        Assert.True(lost.IsInLastState);

        // GameOver tells a story among those marked possible, so the flag is set first to make
        // "Crash" the outcome.
        lost.LostControlPossible = true;
        lost.GameOver();
        chat.OpenChat(computer.Name);
        rig.Frame();

        Assert.Equal("Crash", rig.Narrator.NextStory);
        Assert.Equal(0, rig.Store.GetInt(PlaneController.FinishedKey));
        // A lost flight is not resumed: reopening the chat brings a fresh controller, which also
        // replaces the old one as the computer's prompt addition. The finished mark must stay 0,
        // or the new controller would switch itself off at start.
        Assert.NotSame(lost, coupler.Controller);
        Assert.True(coupler.Controller!.IsOn);
        Assert.False(coupler.Controller.IsOver);
        Assert.Same(coupler.Controller, computer.PromptAddition);
    }

    [Fact]
    public void A_popup_opened_over_the_computers_chat_hides_the_cockpit_until_it_closes_and_lands_nothing()
    {
        using var rig = new PlaneRig();
        var coupler = PlaneCoupler.Install(rig.Scene);
        var computer = new AICharacter { Name = "Plane Computer", UsePlaneControls = true };
        GameManager.Instance!.CurrentStory = new StoryInfo { Name = "Flight", PlaneScenario = new PlaneScenarioInfo { States = [PlaneRig.Calm()] } };
        var chat = OpenChatScreen(rig, coupler, computer);
        chat.OpenChat(computer.Name);
        rig.Frame();
        var plane = coupler.Controller!;

        // Running out of energy puts a popup over the chat. The panel hides but the controller
        // stays on, so the flight goes on beneath it.
        GameManager.Instance.OutOfEnergy();
        rig.Frame();
        Assert.False(plane.CockpitPanel.ActiveSelf);
        Assert.True(plane.IsOn);

        rig.Scene.Popups.CloseAll();
        rig.Scene.Loop.Tick(1f);
        rig.Frame();
        Assert.True(plane.CockpitPanel.ActiveSelf);
        // This is the last state, where leaving the chat would finish the flight, so a popup must
        // not be taken for leaving.
        Assert.False(plane.IsOver);
    }

    /// <summary>
    /// Builds a coupled chat screen and returns its manager. The manager is created inside the
    /// factory passed to Couple and captured in a local, which is set by the time the screen has
    /// been instantiated. Entities are registered by name in both tables, and tests open them by
    /// that name, so names must differ.
    /// </summary>
    private static UIChatManager OpenChatScreen(PlaneRig rig, PlaneCoupler coupler, params AICharacter[] entities)
    {
        UIChatManager? chat = null;
        var screen = coupler.Couple(() =>
        {
            var panel = new SlidingPanel("List");
            chat = ChatTemplates.Pane(panel);
            foreach (var entity in entities)
            {
                chat.Availables[entity.Name] = entity;
                chat.All[entity.Name] = entity;
            }

            return panel;
        });
        rig.Scene.Instantiate(screen);
        return chat!;
    }
}
