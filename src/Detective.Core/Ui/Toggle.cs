/*
 * Holds an on/off state: SetIsOn raises Changed when the state differs, while writing IsOn
 * directly does not.
 */
namespace Detective.Ui;

/// <summary>An on/off switch with a caption.</summary>
public class Toggle : Node
{
    public Toggle(string name = "", string text = "")
        : base(name)
    {
        Text = text;
    }

    public string Text { get; set => Set(ref field, value); }

    public bool IsOn { get; set => Set(ref field, value); }

    public bool Interactable { get; set => Set(ref field, value); } = true;

    public event Action<bool>? Changed;

    public void SetIsOn(bool on)
    {
        // Repeating the current state stops here, so a Changed handler may safely echo it.
        if (on == IsOn)
        {
            return;
        }

        IsOn = on;
        Changed?.Invoke(on);
    }
}
