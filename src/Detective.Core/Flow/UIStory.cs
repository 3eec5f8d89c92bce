using System.Collections;
using Detective.Runtime;
using Detective.Ui;

namespace Detective.Flow;

/// <summary>The narration view: the step's or story's picture, a title and a body that fade together, and the Next button.</summary>
public sealed class UIStory : Component
{
    public Label Tittle = null!;
    public Label Description = null!;
    public Button NextButton = null!;

    /// <summary>Above the texts; hidden when neither the step nor the story has a picture.</summary>
    public Image Picture = null!;

    /// <summary>The narrator the Next button drives.</summary>
    public StoryManager? Narrator;

    /// <summary>The full-screen narration view.</summary>
    public static Node Template()
    {
        var root = new Node("Narration")
        {
            Size = new(Ui.Scene.CanvasWidth, Ui.Scene.CanvasHeight),
            Layout = LayoutKind.Vertical,
            Padding = new Thickness(90, 200, 90, 120),
            Spacing = 60,
            Background = new Rgba(0.04f, 0.05f, 0.07f, 0.96f),
        };
        var picture = root.Add(new Image("Picture") { Size = new(900, 560), HorizontalAlign = Align.Center, Color = Rgba.White.WithAlpha(0f) });
        picture.SetActive(false);
        var title = root.Add(new Label("Tittle") { FontSize = 72, Bold = true, TextAlign = TextAlign.Center, Color = new Rgba(0.95f, 0.85f, 0.6f, 0f) });
        var body = root.Add(new Label("Description") { FontSize = 46, TextAlign = TextAlign.Center, Color = new Rgba(0.95f, 0.85f, 0.6f, 0f) });
        root.Add(new Node("Spacer") { Fill = 1 });
        var next = root.Add(new Button("Next", "Next") { Size = new(420, 130), HorizontalAlign = Align.Center, Background = new Rgba(0.55f, 0.16f, 0.1f) });
        next.SetActive(false);
        root.SetActive(false);
        var view = new UIStory { Tittle = title, Description = body, NextButton = next, Picture = picture };
        root.AddComponent(view);
        return root;
    }

    /// <summary>Bound to the Next button.</summary>
    public void Next() => Narrator?.StartNextStoryStep();

    /// <summary>Shows <paramref name="picture"/> above the texts, or no picture area at all for none.</summary>
    public void ShowPicture(string? picture)
    {
        Picture.Picture = string.IsNullOrEmpty(picture) ? null : picture;
        Picture.SetActive(Picture.Picture is not null);
    }

    /// <summary>
    /// Fades both texts from <paramref name="start"/> to <paramref name="end"/> alpha over <paramref name="duration"/> seconds of game time,
    /// in the title's colour; the picture fades with them, so one card gives way to the next as a whole.
    /// </summary>
    public IEnumerator FadeText(float start, float end, float duration)
    {
        var t = 0f;
        var color = Tittle.Color;
        SetAlpha(color, start);
        while (t < duration)
        {
            t += Scene.Loop.Clock.DeltaTime;
            SetAlpha(color, start + ((end - start) * Math.Clamp(t / duration, 0f, 1f)));
            yield return WaitForEndOfFrame.Instance;
        }
    }

    protected internal override void Awake() => NextButton.Clicked += Next;

    private void SetAlpha(Rgba color, float alpha)
    {
        Tittle.Color = color.WithAlpha(alpha);
        Description.Color = color.WithAlpha(alpha);
        Picture.Color = Picture.Color.WithAlpha(alpha);
    }
}
