/*
 * Keeps a list of options and a chosen index; Select checks the index, stores it and raises
 * Changed, while assigning SelectedIndex directly skips both the check and the event.
 */
namespace Detective.Ui;

/// <summary>A choice of one option out of a list.</summary>
public class Dropdown : Node
{
    public Dropdown(string name = "")
        : base(name)
    {
    }

    public List<string> Options { get; } = [];

    /// <summary>Index into <see cref="Options"/>; -1 when nothing is chosen.</summary>
    public int SelectedIndex { get; set => Set(ref field, value); } = -1;

    public bool Interactable { get; set => Set(ref field, value); } = true;

    /// <summary>
    /// Null for -1, and also for an index left past the end after Options shrinks.
    /// </summary>
    public string? SelectedOption => SelectedIndex >= 0 && SelectedIndex < Options.Count ? Options[SelectedIndex] : null;

    public event Action<int>? Changed;

    public void Select(int index)
    {
        if (index < -1 || index >= Options.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Dropdown \"{Name}\" has {Options.Count} options.");
        }

        if (index == SelectedIndex)
        {
            return;
        }

        // Stored before the event, so Changed handlers already read the new SelectedOption.
        SelectedIndex = index;
        Changed?.Invoke(index);
    }
}
