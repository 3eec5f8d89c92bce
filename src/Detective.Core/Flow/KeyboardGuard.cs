using Detective.Ui;

namespace Detective.Flow;

/// <summary>
/// Keeps the keyboard with what the player sees on top: a text field under a popup or the narration card lets
/// go of it and gets it back once uncovered, and a key after typing that reached no field is taken as meant for
/// that field rather than for what lies on top.
/// </summary>
public sealed class KeyboardGuard
{
    private readonly Scene _scene;
    private TextInput? _last;
    private bool _covered;
    private bool _strayTyping;

    public KeyboardGuard(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>A field the player cannot see or reach: hidden, or under the top popup or a narration card that is not its own.</summary>
    public bool IsCovered(TextInput input)
    {
        if (!input.ActiveInHierarchy)
        {
            return true;
        }

        if (_scene.Popups.TopPopup is { } popup)
        {
            return !IsWithin(input, popup.Node);
        }

        return GameManager.Instance?.StoryManager is StoryManager { IsPlayingStory: true, UiStory: { } story }
            && Component.IsAlive(story) && !IsWithin(input, story.Node);
    }

    /// <summary>
    /// Called every frame with the field that holds the keyboard (null for none): true when that field must let go.
    /// The field that last held the keyboard asks for it again once something that covered it is gone, even when the
    /// player had moved the keyboard onto a button (Tab to Arrest, Enter) before that popup opened.
    /// </summary>
    public bool MustRelease(TextInput? focused)
    {
        if (focused is not null)
        {
            _last = focused;
            _covered = IsCovered(focused);
            return _covered;
        }

        if (_last is not { IsDestroyed: false, Interactable: true } waiting)
        {
            return false;
        }

        if (IsCovered(waiting))
        {
            _covered = true;
        }
        else if (_covered)
        {
            _covered = false;
            waiting.FocusRequested = true;
        }

        return false;
    }

    /// <summary>A character was typed; <paramref name="intoField"/> tells whether a field took it.</summary>
    public void Typed(bool intoField) => _strayTyping = !intoField;

    /// <summary>
    /// As <see cref="Typed(bool)"/> for <paramref name="c"/>: the window reports the Space key as typed text too, and a
    /// lone Space outside a field is a key press that confirms, not typing; a Space between stray words stays stray.
    /// </summary>
    public void Typed(char c, bool intoField)
    {
        if (c != ' ' || intoField)
        {
            Typed(intoField);
        }
    }

    /// <summary>A click or touch: whatever comes next is meant for what the player sees.</summary>
    public void Pointed() => _strayTyping = false;

    /// <summary>
    /// Enter or Space outside a field: confirms the top popup or moves the narration on. After typing that reached no
    /// field the key is taken as part of that typing: a Space confirms nothing, and neither does an Enter on a
    /// narration card, which would otherwise be skipped unread.
    /// </summary>
    public bool Confirm(bool space = false)
    {
        var stray = _strayTyping;
        _strayTyping = false;
        if (stray && (space || _scene.Popups.TopPopup is null))
        {
            return false;
        }

        return KeyCommands.Confirm(_scene);
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
