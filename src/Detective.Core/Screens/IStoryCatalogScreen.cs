namespace Detective.Screens;

/// <summary>The story catalogue as its list items reach it.</summary>
public interface IStoryCatalogScreen
{
    /// <summary>Shows the details of the story called <paramref name="storyName"/>.</summary>
    void OpenStoryDetails(string storyName);
}
