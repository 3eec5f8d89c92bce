using System.Text;

namespace Detective.Persistence;

/// <summary>
/// A list of names in one saved text: every name followed by ",". Reading splits at every "," and keeps
/// the empty pieces, so a name that itself holds a "," comes back as two.
/// </summary>
public static class NameList
{
    public static string Join(IEnumerable<string> names)
    {
        var text = new StringBuilder();
        foreach (var name in names)
        {
            text.Append(name).Append(',');
        }

        return text.ToString();
    }

    public static string[] Split(string list) => list.Split(',');
}
