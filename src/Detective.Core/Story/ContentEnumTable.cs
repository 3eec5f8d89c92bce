using System.Globalization;

namespace Detective.Story;

/// <summary>The names and numbers of one enumeration, in its declared order of values, for <see cref="ContentEnumConverter{TEnum}"/>.</summary>
// Plain arrays searched in order: content enumerations have a dozen members at most, and code that is not generic over
// each enumeration is compiled once at start instead of once per enumeration.
internal sealed class ContentEnumTable
{
    private readonly string[] _names;
    private readonly long[] _numbers;

    public ContentEnumTable(Type enumType)
    {
        var values = Enum.GetValuesAsUnderlyingType(enumType);
        _names = Enum.GetNames(enumType);
        _numbers = new long[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            _numbers[i] = Convert.ToInt64(values.GetValue(i), CultureInfo.InvariantCulture);
        }

        TypeName = enumType.Name;
    }

    public string TypeName { get; }

    /// <summary>The position of the member with exactly that name, or -1.</summary>
    public int IndexOfName(string name) => Array.IndexOf(_names, name);

    /// <summary>The position of the first member with that number, or -1.</summary>
    public int IndexOfNumber(long number) => Array.IndexOf(_numbers, number);

    public string NameAt(int index) => _names[index];

    /// <summary>Each number once, under the name of its first member: what an author may write.</summary>
    public string Expected()
    {
        var members = new List<string>(_names.Length);
        for (var i = 0; i < _names.Length; i++)
        {
            if (IndexOfNumber(_numbers[i]) == i)
            {
                members.Add(string.Create(CultureInfo.InvariantCulture, $"\"{_names[i]}\" ({_numbers[i]})"));
            }
        }

        return string.Join(", ", members);
    }
}
