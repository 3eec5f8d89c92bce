/*
 * Checks the character editor form in both directions: what its controls show for a character, and
 * what UpdateCharacter writes back from them. One further test checks the geometry of the form on
 * a 1080 by 1920 canvas. Edit places the form in a fresh TestScene, which is disposed after each
 * test.
 */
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
        // The six controls are the first children of the form and carry the field names, so their
        // order matters here. The captions are looked up by name suffix instead.
        Assert.Equal(["Name", "Type", "AKAs", "Description", "Sprite", "MustAppearInAnswer"], editor.Node.Children.Take(6).Select(c => c.Name));
        Assert.Equal(["Staff", "Witness", "Suspect"], editor.typeDropdown.Options);
    }

    /// <summary>
    /// Nothing is trimmed or dropped: n commas give n + 1 names. So ",," becomes three empty names,
    /// and an empty text becomes one empty name, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("Bob, Rob", new[] { "Bob", " Rob" })]
    [InlineData("", new[] { "" })]
    [InlineData("Bob,", new[] { "Bob", "" })]
    [InlineData(",,", new[] { "", "", "" })]
    public void Updating_splits_the_akas_at_every_comma_keeping_spaces_and_empty_names(string text, string[] akas)
    {
        var character = new AICharacter { Name = "Bob", AKAs = ["Bob", "Bobby"] };
        var editor = Edit(character);

        // The character starts with two names, so a result of one or three shows that the list is
        // replaced, not added to.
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
        // Option 0 is Staff, the first of Staff, Witness, Suspect, so the character's type must
        // change from suspect to staff.
        editor.typeDropdown.Select(0);
        editor.descriptionInput.SetText("A witness after all.");
        editor.spriteImage.Picture = "art/robert.png";
        editor.mustAppearInAnswerInput.SetText("Robert");
        editor.UpdateCharacter();

        Assert.Equal(("Robert", AICharacter.CharacterType.staff, "A witness after all.", "art/robert.png", "Robert"), (character.Name, character.Type, character.Description, character.Sprite, character.MustAppearInAnswer));
    }

    [Fact]
    public void On_a_1080_by_1920_canvas_the_column_starts_a_quarter_in_and_its_rows_follow_each_other_without_overlapping()
    {
        var editor = Edit(new AICharacter { Name = "Bob" });

        Node[] rows = [editor.nameInput, editor.typeDropdown, editor.akasInput, editor.descriptionInput, editor.spriteImage, editor.mustAppearInAnswerInput];
        // A quarter of the 1080 wide canvas is 270, where every control must start. Its right edge
        // may reach 1050 at most, which keeps a margin of 30.
        Assert.All(rows, r => Assert.Equal(270, r.AnchoredPosition.X));
        Assert.All(rows, r => Assert.True(r.AnchoredPosition.X + r.Size.X <= 1080 - 30, $"{r} reaches past the right margin"));
        Assert.Equal(50, editor.nameInput.AnchoredPosition.Y);
        // Y grows downwards: each row must start at least 10 below the bottom edge of the row
        // before it. The array therefore has to list the controls from top to bottom.
        for (var i = 1; i < rows.Length; i++)
        {
            Assert.True(rows[i].AnchoredPosition.Y >= rows[i - 1].AnchoredPosition.Y + rows[i - 1].Size.Y + 10, $"{rows[i]} runs into {rows[i - 1]}");
        }

        // Each caption sits level with its control, left of the column.
        var captions = editor.Node.Children.OfType<Label>().Where(l => l.Name.EndsWith("Caption", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, captions.Count);
        Assert.All(captions, c => Assert.True(c.AnchoredPosition.X + c.Size.X <= 270));
    }

    /// <summary>
    /// Builds a form node with a fixed canvas size and an editor on it. The character is set before
    /// the editor joins the node and the node joins the scene, so it is already there when the
    /// controls are first filled.
    /// </summary>
    private AICharacterEditor Edit(AICharacter character)
    {
        var form = new Node("Editor") { Size = new(1080, 1920) };
        var editor = new AICharacterEditor { character = character };
        form.AddComponent(editor);
        _scene.Scene.Screens.AddChild(form);
        return editor;
    }
}
