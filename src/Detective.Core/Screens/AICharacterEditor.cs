using System.Numerics;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// A form over six fields of one story character: name, type, alternative names, description, picture
/// and the text its answers must contain. It builds its own controls, fills them from the character
/// and writes them back on request. The saved game keeps the name, type and description; the other
/// three last until the game closes, and the form says so.
/// </summary>
public sealed class AICharacterEditor : Component
{
    /// <summary>What the form says of the fields the saved game does not hold.</summary>
    public const string SessionOnlyNote = "Name, type and description are saved. Other names, the picture and the words an answer must contain last until the game closes.";

    /// <summary>The type options, in the order of <see cref="AICharacter.CharacterType"/>'s values.</summary>
    public static readonly string[] TypeOptions = ["Staff", "Witness", "Suspect"];

    private const float ControlHeight = 72f;
    private const float DescriptionHeight = 200f;
    private const float RowGap = 24f;
    private const float RowPitch = ControlHeight + RowGap;
    private const float RowTop = 50f;
    private const float SideMargin = 40f;
    private const float FontSize = 30f;

    public AICharacter character = null!;
    public TextInput nameInput = null!;
    public Dropdown typeDropdown = null!;
    public TextInput akasInput = null!;
    public TextInput descriptionInput = null!;
    public Image spriteImage = null!;
    public TextInput mustAppearInAnswerInput = null!;

    /// <summary>
    /// The editor popup for <paramref name="edited"/>: the form, Save (writes the form into the character,
    /// then tells <paramref name="saved"/> the name it had before) and Revert (refills the form).
    /// </summary>
    public static Node Template(AICharacter edited, Action<AICharacter, string>? saved)
    {
        var root = ScreenStyle.Window("CharacterEditor", out var popup);
        root.Add(ScreenStyle.TitleBar("Edit character", popup, out _));
        var form = root.Add(new Node("Form") { Size = new(Scene.CanvasWidth, 1300) });
        var editor = new AICharacterEditor { character = edited };
        form.AddComponent(editor);
        var buttons = root.Add(new Node("Buttons") { Layout = LayoutKind.Horizontal, Spacing = 40, HorizontalAlign = Align.Center });
        var revert = buttons.Add(new Button("Revert", "Revert") { Size = new(300, 120), Background = ScreenStyle.Row });
        var save = buttons.Add(new Button("Save", "Save") { Size = new(300, 120), Background = Flow.PopupTemplates.OkColor });
        revert.Clicked += editor.UpdateUI;
        save.Clicked += () =>
        {
            var before = edited.Name;
            editor.UpdateCharacter();
            saved?.Invoke(edited, before);
        };
        return root;
    }

    /// <summary>
    /// Converts a position given from the canvas's bottom edge, upwards, to the node model's anchored
    /// position from the top: the form's layout is stated that way, a control's top edge at
    /// <paramref name="fromBottom"/> above the bottom.
    /// </summary>
    public static Vector2 FromBottom(float x, float fromBottom, float canvasHeight) => new(x, canvasHeight - fromBottom);

    /// <summary>Copies the character's fields into the controls.</summary>
    public void UpdateUI()
    {
        nameInput.SetText(character.Name);
        var type = (int)character.Type;
        typeDropdown.Select(type >= 0 && type < TypeOptions.Length ? type : -1);
        akasInput.SetText(string.Join(",", character.AKAs));
        descriptionInput.SetText(character.Description);
        spriteImage.Picture = character.Sprite;
        mustAppearInAnswerInput.SetText(character.MustAppearInAnswer);
    }

    /// <summary>Copies the controls into the character; the AKAs text is split at every comma, empty pieces and spaces kept.</summary>
    public void UpdateCharacter()
    {
        character.Name = nameInput.Text;
        if (typeDropdown.SelectedIndex >= 0)
        {
            character.Type = (AICharacter.CharacterType)typeDropdown.SelectedIndex;
        }

        character.AKAs = [.. akasInput.Text.Split(',')];
        character.Description = descriptionInput.Text;
        character.Sprite = spriteImage.Picture ?? "";
        character.MustAppearInAnswer = mustAppearInAnswerInput.Text;
    }

    protected internal override void Awake()
    {
        var width = Node.Size.X;
        var height = Node.Size.Y;
        nameInput = Node.Add(new TextInput("Name") { FontSize = FontSize, Placeholder = "Name" });
        typeDropdown = Node.Add(new Dropdown("Type"));
        akasInput = Node.Add(new TextInput("AKAs") { FontSize = FontSize, Placeholder = "Other names, separated by commas" });
        descriptionInput = Node.Add(new TextInput("Description") { FontSize = FontSize, Multiline = true, Placeholder = "Description" });
        spriteImage = Node.Add(new Image("Sprite") { Background = ScreenStyle.Row });
        mustAppearInAnswerInput = Node.Add(new TextInput("MustAppearInAnswer") { FontSize = FontSize, Placeholder = "Words an answer must contain to reveal it" });
        typeDropdown.Options.AddRange(TypeOptions);

        // Rows are tall and far enough apart for the largest text size, and the fields reach the right margin,
        // so neither a field's text nor its placeholder is cut.
        var column = width * 0.25f;
        var fieldWidth = width - column - SideMargin;
        Place(nameInput, new(fieldWidth, ControlHeight), FromBottom(column, height - RowTop, height));
        Place(typeDropdown, new(fieldWidth, ControlHeight), FromBottom(column, height - RowTop - RowPitch, height));
        Place(akasInput, new(fieldWidth, ControlHeight), FromBottom(column, height - RowTop - (2 * RowPitch), height));
        Place(descriptionInput, new(fieldWidth, DescriptionHeight), FromBottom(column, height - RowTop - (3 * RowPitch), height));

        // The picture and the required text follow the column: the picture under the description, then the text.
        var picture = Math.Min(width * 0.25f, 240f);
        var pictureTop = descriptionInput.AnchoredPosition.Y + DescriptionHeight + RowGap;
        Place(spriteImage, new(picture, picture), new(column, pictureTop));
        Place(mustAppearInAnswerInput, new(fieldWidth, ControlHeight), new(column, pictureTop + picture + RowGap));

        Caption("NameCaption", "Name", nameInput, column);
        Caption("TypeCaption", "Type", typeDropdown, column);
        Caption("AKAsCaption", "Also known as", akasInput, column);
        Caption("DescriptionCaption", "Description", descriptionInput, column);
        Caption("SpriteCaption", "Picture", spriteImage, column);
        Caption("MustAppearInAnswerCaption", "Must appear", mustAppearInAnswerInput, column);
        Node.Add(new Label("SessionOnlyNote", SessionOnlyNote)
        {
            FontSize = 26,
            Color = ScreenStyle.Muted,
            Size = new(fieldWidth, 0),
            AnchoredPosition = new(column, mustAppearInAnswerInput.AnchoredPosition.Y + ControlHeight + RowGap),
        });
        UpdateUI();
    }

    private static void Place(Node control, Vector2 size, Vector2 position)
    {
        control.Size = size;
        control.AnchoredPosition = position;
    }

    // A caption in the margin left of the column, level with its control.
    private void Caption(string name, string text, Node control, float column)
    {
        Node.Add(new Label(name, text)
        {
            FontSize = 26,
            Wrap = false,
            TextAlign = TextAlign.Right,
            Color = ScreenStyle.Muted,
            Size = new(column - 30, ControlHeight),
            AnchoredPosition = new(0, control.AnchoredPosition.Y + 8),
        });
    }
}
