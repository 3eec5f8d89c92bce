namespace Detective.Story;

/// <summary>
/// A master story and its inner stories: the scope in which steps find the entities and narration steps
/// they name, since an inner story plays on top of its master's registries.
/// </summary>
internal sealed class StoryFamily
{
    private readonly Dictionary<string, EntityPlace> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(AICharacterType Kind, string Name), EntityPlace> _byKind = [];
    private readonly HashSet<string> _narrationSteps = new(StringComparer.Ordinal);

    // Asked once for every shown-item pattern, so a set rather than a walk over every entity.
    private readonly HashSet<string> _itemNames = new(StringComparer.OrdinalIgnoreCase);
    private int _members;

    public StoryFamily(StoryEntry master)
    {
        Master = master;
    }

    /// <summary>The story at the top; missions are looked up in its list.</summary>
    public StoryEntry Master { get; }

    /// <summary>
    /// False when a story of the family did not load or its chain of masters is broken: a name missing
    /// from the family is then not reported, since it may stand in what could not be read.
    /// </summary>
    public bool IsComplete { get; private set; } = true;

    /// <summary>How messages name the family.</summary>
    public string Description => _members > 1 ? $"\"{Master.Name}\" and its inner stories" : $"story \"{Master.Name}\"";

    /// <summary>The three entity lists of a story with their member names and kinds.</summary>
    public static IEnumerable<(string Member, AICharacterType Kind, List<AICharacter> Entities)> EntityLists(StoryInfo story)
    {
        yield return (nameof(StoryInfo.AllCharacters), AICharacterType.character, story.AllCharacters);
        yield return (nameof(StoryInfo.AllLocations), AICharacterType.location, story.AllLocations);
        yield return (nameof(StoryInfo.AllItems), AICharacterType.item, story.AllItems);
    }

    public void MarkIncomplete() => IsComplete = false;

    /// <summary>Adds a loaded story's entities and narration steps; a repeated entity name is reported where it is repeated.</summary>
    public void Add(StoryEntry member, StoryInfo story, Action<ContentProblem> report)
    {
        _members++;
        foreach (var step in story.Story)
        {
            _narrationSteps.Add(step.Name);
        }

        foreach (var (list, kind, entities) in EntityLists(story))
        {
            for (var i = 0; i < entities.Count; i++)
            {
                var place = new EntityPlace(entities[i], kind, member.File, $"$.{list}[{i}]");
                var name = entities[i].Name;
                if (name.Length == 0)
                {
                    continue;
                }

                _byKind.TryAdd((kind, name), place);
                if (kind == AICharacterType.item)
                {
                    _itemNames.Add(name);
                }

                if (!_byName.TryAdd(name, place))
                {
                    var first = _byName[name];
                    report(new ContentProblem(member.File, place.JsonPath + ".Name", ContentRules.RepeatedName,
                        $"entity name \"{name}\" is already used by the {first.Kind} at {first.File} {first.JsonPath}; "
                        + "names are unique across the characters, locations and items of a master story and its inner stories"));
                }
            }
        }
    }

    public EntityPlace? Find(AICharacterType kind, string name) => _byKind.GetValueOrDefault((kind, name));

    public EntityPlace? FindAnyKind(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Whether an item of the family is called <paramref name="name"/>, in any case, as a case-insensitive pattern would find it.</summary>
    public bool HasItemIgnoringCase(string name) => _itemNames.Contains(name);

    public bool HasNarrationStep(string name) => _narrationSteps.Contains(name);
}
