using System.Numerics;
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Screens;

public sealed class EditorTests : IDisposable
{
    private readonly TestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_form_shows_the_character_with_the_akas_joined_by_a_bare_comma()
    {
        var editor = Edit(new AICharacter
        {
            Name = "Bob Tanner",
            Type = AICharacter.CharacterType.suspect,
            AKAs = ["Bob", "Bobby"],
            Description = "The tanner.",
            Sprite = "art/bob.png",
            MustAppearInAnswer = "tannery",
        });

        Assert.Equal("Bob,Bobby", editor.akasInput.Text);
        Assert.Equal(("Bob Tanner", "Suspect", "The tanner.", "art/bob.png", "tannery"), (editor.nameInput.Text, editor.typeDropdown.SelectedOption, editor.descriptionInput.Text, editor.spriteImage.Picture, editor.mustAppearInAnswerInput.Text));
        Assert.Equal(["Name", "Type", "AKAs", "Description", "Sprite", "MustAppearInAnswer"], editor.Node.Children.Take(6).Select(c => c.Name));
        Assert.Equal(["Staff", "Witness", "Suspect"], editor.typeDropdown.Options);
    }

    [Theory]
    [InlineData("Bob, Rob", new[] { "Bob", " Rob" })]
    [InlineData("", new[] { "" })]
    [InlineData("Bob,", new[] { "Bob", "" })]
    [InlineData(",,", new[] { "", "", "" })]
    public void Updating_splits_the_akas_at_every_comma_keeping_spaces_and_empty_names(string text, string[] akas)
    {
        var character = new AICharacter { Name = "Bob", AKAs = ["Bob", "Bobby"] };
        var editor = Edit(character);

        editor.akasInput.SetText(text);
        editor.UpdateCharacter();

        Assert.Equal(akas, character.AKAs);
    }

    [Fact]
    public void Updating_writes_every_control_back_into_the_character()
    {
        var character = new AICharacter { Name = "Bob", Type = AICharacter.CharacterType.suspect };
        var editor = Edit(character);

        editor.nameInput.SetText("Robert");
        editor.typeDropdown.Select(0);
        editor.descriptionInput.SetText("A witness after all.");
        editor.spriteImage.Picture = "art/robert.png";
        editor.mustAppearInAnswerInput.SetText("Robert");
        editor.UpdateCharacter();

        Assert.Equal(("Robert", AICharacter.CharacterType.staff, "A witness after all.", "art/robert.png", "Robert"), (character.Name, character.Type, character.Description, character.Sprite, character.MustAppearInAnswer));
    }

    [Fact]
    public void On_a_1080_by_1920_canvas_the_column_starts_a_quarter_in_with_its_top_edges_stated_from_the_bottom()
    {
        var editor = Edit(new AICharacter { Name = "Bob" });

        // Stated from the bottom: name at 1870, type 1820, AKAs 1770, description 1720; from the top that is 50, 100, 150, 200.
        Assert.Equal((new Vector2(540, 50), new Vector2(270, 50)), (editor.nameInput.Size, editor.nameInput.AnchoredPosition));
        Assert.Equal((new Vector2(540, 50), new Vector2(270, 100)), (editor.typeDropdown.Size, editor.typeDropdown.AnchoredPosition));
        Assert.Equal((new Vector2(540, 50), new Vector2(270, 150)), (editor.akasInput.Size, editor.akasInput.AnchoredPosition));
        Assert.Equal((new Vector2(540, 100), new Vector2(270, 200)), (editor.descriptionInput.Size, editor.descriptionInput.AnchoredPosition));
        Assert.Equal(new Vector2(270, 1870), new Vector2(editor.nameInput.AnchoredPosition.X, 1920 - editor.nameInput.AnchoredPosition.Y));
        Assert.True(editor.spriteImage.AnchoredPosition.Y >= 300 && editor.mustAppearInAnswerInput.AnchoredPosition.Y > editor.spriteImage.AnchoredPosition.Y + editor.spriteImage.Size.Y);
    }

    private AICharacterEditor Edit(AICharacter character)
    {
        var form = new Node("Editor") { Size = new(1080, 1920) };
        var editor = new AICharacterEditor { character = character };
        form.AddComponent(editor);
        _scene.Scene.Screens.AddChild(form);
        return editor;
    }
}
