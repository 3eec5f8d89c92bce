namespace Detective.Engine;

/// <summary>Makes action buttons from the class names that story files give.</summary>
public sealed class ActionButtonTable
{
    private readonly Dictionary<string, Func<BaseCharacterUIActionButton>> _constructors = new(StringComparer.Ordinal)
    {
        [nameof(BaseCharacterUIActionButton)] = () => new BaseCharacterUIActionButton(),
        [nameof(HireCharacterUIAction)] = () => new HireCharacterUIAction(),
        [nameof(ArrestConvictCharacterUIActionButton)] = () => new ArrestConvictCharacterUIActionButton(),
        [nameof(ReleaseCharacterUIActionButton)] = () => new ReleaseCharacterUIActionButton(),
    };

    public IReadOnlyCollection<string> Names => _constructors.Keys;

    public void Register(string name, Func<BaseCharacterUIActionButton> constructor) => _constructors[name] = constructor;

    public bool Contains(string name) => _constructors.ContainsKey(name);

    /// <summary>A new button of the named class, or null when no class has that name.</summary>
    public BaseCharacterUIActionButton? Create(string name) => _constructors.TryGetValue(name, out var make) ? make() : null;
}
