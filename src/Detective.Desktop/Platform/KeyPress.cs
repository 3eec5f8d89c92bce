namespace Detective.Desktop.Platform;

/// <summary>The keys the game answers itself, as SDL names them, so a quick tap between two frames still counts.</summary>
public enum KeyPress
{
    None,
    Enter,
    Space,
    Escape,
    Tab,
    PageUp,
    PageDown,
    Home,
    End,
}
