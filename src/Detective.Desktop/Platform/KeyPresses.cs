namespace Detective.Desktop.Platform;

/// <summary>The game's own keys pressed since the last frame, in order; filled from SDL's key events.</summary>
public sealed class KeyPresses
{
    private readonly Queue<(KeyPress Key, bool Shift)> _pressed = new();

    /// <summary>Takes an SDL key code; keys the game does not answer are left to Myra.</summary>
    public void Add(int sdlKey, bool shift)
    {
        var key = ForSdlKey(sdlKey);
        if (key != KeyPress.None)
        {
            _pressed.Enqueue((key, shift));
        }
    }

    public bool TryTake(out KeyPress key, out bool shift)
    {
        if (_pressed.TryDequeue(out var next))
        {
            (key, shift) = next;
            return true;
        }

        (key, shift) = (KeyPress.None, false);
        return false;
    }

    public static KeyPress ForSdlKey(int sdlKey) => sdlKey switch
    {
        13 or 0x40000058 => KeyPress.Enter,
        32 => KeyPress.Space,
        27 => KeyPress.Escape,
        9 => KeyPress.Tab,
        0x4000004B => KeyPress.PageUp,
        0x4000004E => KeyPress.PageDown,
        0x4000004A => KeyPress.Home,
        0x4000004D => KeyPress.End,
        _ => KeyPress.None,
    };
}
