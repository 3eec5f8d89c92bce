using Detective.Ui;

namespace Detective.Flow;

/// <summary>A reusable button or list item: labels, an avatar and an action run by its button.</summary>
public sealed class GenericUIItem : Component
{
    public Label? Name;
    public Image? Avatar;
    public Label? Tittle;
    public Label? Description;
    public Button? ActionButton;

    /// <summary>A popup template the item may carry; nothing reads it.</summary>
    public NodeTemplate? Opener;
    public Action? ActionMethod;

    /// <summary>Shown or hidden to show or hide the item.</summary>
    public Node? MainObject;
    public Node[] ObjectReferences = [];

    public void Activate()
    {
        if (ActionMethod is not null)
        {
            Scene.Services.Log.Log("Activating!");
            ActionMethod();
        }
    }

    protected internal override void Awake()
    {
        if (ActionButton is not null)
        {
            ActionButton.Clicked += Activate;
        }
    }
}
