/*
 * Walks one loaded story and reports its content problems to the shared CatalogValidation, neither
 * changing the story nor stopping at the first fault. Run is the entry point: story fields,
 * entities with their prompts, initial lists, narration, countdown steps, then the plane scenario,
 * with a JSON path that grows as the calls descend. Steps from prompts, narration and countdown
 * meet in CheckSteps, which carries the speaking entity where there is one. Entity, narration and
 * mission names are resolved in the StoryFamily, so the family must be filled before Run; names
 * missing from it go unreported while it is incomplete.
 */
using System.Text.RegularExpressions;
using Detective.Engine;

namespace Detective.Story;

/// <summary>Checks one loaded story file: the story's own fields, its entities, prompts, steps and narration.</summary>
internal sealed class StoryValidation
{
    /// <summary>
    /// Receives the problems and answers what lies beyond this story: media, story names,
    /// currencies, action buttons and the families of other stories.
    /// </summary>
    private readonly CatalogValidation _catalog;
    /// <summary>
    /// Report and Media stamp this on what they pass on, so the checks only have to build a JSON
    /// path.
    /// </summary>
    private readonly string _file;
    private readonly StoryInfo _story;
    /// <summary>
    /// The scope for entity, item, narration step and mission lookups; its IsComplete decides
    /// whether a failed lookup is reported at all.
    /// </summary>
    private readonly StoryFamily _family;

    public StoryValidation(CatalogValidation catalog, string file, StoryInfo story, StoryFamily family)
    {
        _catalog = catalog;
        _file = file;
        _story = story;
        _family = family;
    }

    /// <summary>
    /// No check uses the result of an earlier one, so the order here only decides the order of the
    /// reports. Calling Run twice would report everything twice.
    /// </summary>
    public void Run()
    {
        CheckStory();
        // StoryFamily.Add walks the same lists under the same member names, so a path such as
        // $.AllItems[2] reads alike in both places.
        foreach (var (list, kind, entities) in StoryFamily.EntityLists(_story))
        {
            for (var i = 0; i < entities.Count; i++)
            {
                CheckEntity($"$.{list}[{i}]", list, kind, entities[i]);
            }
        }

        CheckInitial(nameof(StoryInfo.InitialAvailableCharacters), _story.InitialAvailableCharacters, AICharacterType.character, _story.AllCharacters);
        CheckInitial(nameof(StoryInfo.InitialAvailableLocations), _story.InitialAvailableLocations, AICharacterType.location, _story.AllLocations);
        CheckInitial(nameof(StoryInfo.InitialAvailableItems), _story.InitialAvailableItems, AICharacterType.item, _story.AllItems);
        CheckNarration();
        CheckSteps("$.TimerEndProgressionSteps", _story.TimerEndProgressionSteps, null);
        CheckSteps("$.TimerStoppedProgressionSteps", _story.TimerStoppedProgressionSteps, null);
        CheckPlaneScenario();
    }

    // The last member of a path, without its index: what a message calls the value.
    private static string Member(string path)
    {
        // For $.AllItems[2].OnlyDiscoverableAtCharacter[0], cutting after the last dot leaves
        // OnlyDiscoverableAtCharacter[0] and cutting at the bracket leaves
        // OnlyDiscoverableAtCharacter. Without a dot LastIndexOf gives -1, so the slice starts at
        // 0 and keeps the whole path.
        var member = path[(path.LastIndexOf('.') + 1)..];
        var index = member.IndexOf('[', StringComparison.Ordinal);
        return index < 0 ? member : member[..index];
    }

    /// <summary>
    /// Ends an unknown-prompt message with the names that would have been accepted. It brings its
    /// own separator, so callers append it directly to the entity's name.
    /// </summary>
    private static string PromptList(AICharacter entity) => entity.Prompts.Count == 0
        ? "; it has no prompts"
        : "; its prompts are " + string.Join(", ", entity.Prompts.Select(p => $"\"{p.Name}\""));

    /// <summary>
    /// CheckPrompts reaches a prompt's steps through this method alone, so a step list not yielded
    /// here would go unchecked. The member name becomes part of the JSON path.
    /// </summary>
    private static IEnumerable<(string Member, List<ChatProgressionStep> Steps)> StepLists(OpenAIPrompt prompt)
    {
        yield return (nameof(OpenAIPrompt.ChatProgressionSteps), prompt.ChatProgressionSteps);
        yield return (nameof(OpenAIPrompt.PlayerChatProgressionSteps), prompt.PlayerChatProgressionSteps);
        yield return (nameof(OpenAIPrompt.RevealedProgressionSteps), prompt.RevealedProgressionSteps);
        yield return (nameof(OpenAIPrompt.OpenedProgressionSteps), prompt.OpenedProgressionSteps);
        yield return (nameof(OpenAIPrompt.ChangedToPromptProgressionSteps), prompt.ChangedToPromptProgressionSteps);
        yield return (nameof(OpenAIPrompt.ChangedOutOfPromptProgressionSteps), prompt.ChangedOutOfPromptProgressionSteps);
        yield return (nameof(OpenAIPrompt.ChangedStateProgressionSteps), prompt.ChangedStateProgressionSteps);
    }

    private void Report(string path, string rule, string message) => _catalog.Report(new ContentProblem(_file, path, rule, message));

    /// <summary>
    /// Hands on empty values too; callers do not filter them, so the catalogue's media check
    /// decides what an empty path means.
    /// </summary>
    private void Media(string path, string value, MediaKind kind) => _catalog.Media.Check(_file, path, value, kind);

    private void CheckStory()
    {
        CheckName("$.Name", _story.Name, "story");
        // An empty MasterStory is what marks a master story, so only a given name has to resolve.
        if (_story.MasterStory.Length > 0)
        {
            CheckStoryName("$.MasterStory", _story.MasterStory);
        }

        var features = _story.AdditionalFeatures;
        // The exit story matters only while the button is on. Unlike MasterStory, an empty name is
        // passed on as well, since a button in use needs a story to lead to.
        if (features.UseExitButton)
        {
            CheckStoryName("$.AdditionalFeatures.ExitButtonStory", features.ExitButtonStory);
        }

        Media("$.Image", _story.Image, MediaKind.Picture);
        Media("$.MapImage", _story.MapImage, MediaKind.Picture);
        Media("$.Music", _story.Music, MediaKind.Sound);
        var visual = _story.StoryVisualInfo;
        Media("$.StoryVisualInfo.InventorySprite", visual.InventorySprite, MediaKind.Picture);
        Media("$.StoryVisualInfo.MessagesSprite", visual.MessagesSprite, MediaKind.Picture);
        Media("$.StoryVisualInfo.MapSprite", visual.MapSprite, MediaKind.Picture);
        var avatar = features.AvatarFeatureInfo;
        Media("$.AdditionalFeatures.AvatarFeatureInfo.AvatarImage", avatar.AvatarImage, MediaKind.Picture);
        Media("$.AdditionalFeatures.AvatarFeatureInfo.PrimaryBarImage", avatar.PrimaryBarImage, MediaKind.Picture);
        Media("$.AdditionalFeatures.AvatarFeatureInfo.SecondaryBarImage", avatar.SecondaryBarImage, MediaKind.Picture);

        // StoryInfo.GetMission compares names exactly and returns the first match, so a later
        // mission with the same name could not be looked up. The set is ordinal for the same
        // reason: names that differ only in case are two missions.
        var missions = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _story.MissionGoals.Count; i++)
        {
            var goal = _story.MissionGoals[i];
            if (!missions.Add(goal.Name))
            {
                Report($"$.MissionGoals[{i}].Name", ContentRules.RepeatedName, $"mission name \"{goal.Name}\" is already used by an earlier mission of this story");
            }

            Media($"$.MissionGoals[{i}].Sprite", goal.Sprite, MediaKind.Picture);
            CheckHints($"$.MissionGoals[{i}]", goal);
        }
    }

    private void CheckHints(string path, MissionGoal goal)
    {
        // Checked even for a goal without hints, so 0 or a negative number is reported there too;
        // 1 is the smallest value accepted.
        if (goal.HintAfterMessages < 1)
        {
            Report(path + ".HintAfterMessages", ContentRules.InvalidHint, $"HintAfterMessages is {goal.HintAfterMessages}; a hint shows after at least one message without progress");
        }

        for (var i = 0; i < goal.Hints.Count; i++)
        {
            // Trimming makes a hint of nothing but spaces count as empty.
            if (goal.Hints[i].Trim().Length == 0)
            {
                Report($"{path}.Hints[{i}]", ContentRules.InvalidHint, "an empty hint would show as a blank line; give it a text or leave it out");
            }
        }
    }

    // A pattern written for the message of showing an item, "I show you " + name + ".", must name an item the player could hold.
    private void CheckShownItem(string path, string pattern)
    {
        // The start text is sought anywhere in the pattern and in any case, so an anchor or other
        // words in front of it do not hide it. With an incomplete family the item may stand in a
        // story that did not load, so nothing is said.
        var start = pattern.IndexOf(ShownItemStart, StringComparison.OrdinalIgnoreCase);
        if (start < 0 || !_family.IsComplete)
        {
            return;
        }

        var name = pattern[(start + ShownItemStart.Length)..];
        // Each ending is taken off at most once, in this order. For a rest of "red key\.$" the "$"
        // goes first, then the "\.", leaving "red key". Were the bare dot tried before the escaped
        // one, the backslash would stay behind and the name would be taken for a pattern and
        // skipped.
        foreach (var end in (string[])["$", "\\.", "."])
        {
            if (name.EndsWith(end, StringComparison.Ordinal))
            {
                name = name[..^end.Length];
            }
        }

        // Only a plain name can be checked; a pattern there may mean any of several items.
        if (name.Length == 0 || name.IndexOfAny(PatternCharacters) >= 0 || _family.HasItemIgnoringCase(name))
        {
            return;
        }

        Report(path, ContentRules.UnknownEntity,
            $"\"{pattern}\" waits for \"{ShownItemStart}{name}.\", the message of showing an item, but \"{name}\" names no item of {_family.Description}");
    }

    /// <summary>
    /// Taken from ShownItem instead of being repeated, so a change to the message there carries
    /// over to this check.
    /// </summary>
    private const string ShownItemStart = Engine.ShownItem.TextStart;
    /// <summary>
    /// One of these left after the endings are cut makes CheckShownItem give up on the name. The
    /// dot is among them, so a name such as "no. 5" is not checked.
    /// </summary>
    private static readonly char[] PatternCharacters = ['\\', '.', '*', '+', '?', '(', ')', '[', ']', '{', '}', '|', '^', '$'];

    // The saved state keys stories and entities by name and joins name lists with ",".
    private void CheckName(string path, string name, string what)
    {
        if (name.Length == 0)
        {
            Report(path, ContentRules.InvalidName, $"a {what} needs a name: it is found and saved by it");
        }
        else if (name.Contains(','))
        {
            Report(path, ContentRules.InvalidName, $"{what} name \"{name}\" holds a \",\", which the saved state uses to join names");
        }
    }

    /// <summary>
    /// The catalogue decides what counts as unknown. Where an empty name is allowed, the caller
    /// must test for that first, because an empty name has its own message here.
    /// </summary>
    private void CheckStoryName(string path, string name)
    {
        if (_catalog.NamesNoStory(name))
        {
            Report(path, ContentRules.UnknownStory, name.Length == 0
                ? $"{Member(path)} is empty but must name a story"
                : $"{Member(path)} \"{name}\" names no story of the catalogue");
        }
    }

    private void CheckEntity(string path, string list, AICharacterType kind, AICharacter entity)
    {
        CheckName(path + ".Name", entity.Name, kind.ToString());
        // The checks below go on with the kind of the list, not with AiCharacterType; the family
        // files the entity under the list's kind too, so lookups agree with it whatever the field
        // says.
        if (entity.AiCharacterType != kind)
        {
            Report(path + ".AiCharacterType", ContentRules.KindMismatch,
                $"\"{entity.Name}\" stands in {list} but its AiCharacterType is \"{entity.AiCharacterType}\"; the game files it by AiCharacterType, so make it \"{kind}\"");
        }

        CheckPrompts(path, entity);
        if (entity.InternalStory.Length > 0)
        {
            CheckStoryName(path + ".InternalStory", entity.InternalStory);
        }

        // A given name must be a story of the catalogue. An empty one is accepted for characters
        // and items and reported only for a location.
        if (entity.BelongsToStory.Length > 0)
        {
            CheckStoryName(path + ".BelongsToStory", entity.BelongsToStory);
        }
        else if (kind == AICharacterType.location)
        {
            Report(path + ".BelongsToStory", ContentRules.UnknownStory, $"BelongsToStory is empty, so location \"{entity.Name}\" is drawn on no story's map");
        }

        if (entity.StoryToPlayWhenRevealed.Length > 0)
        {
            // The empty last argument means no switch of story, so the step is sought in this
            // story's family only.
            CheckNarrationStep(path + ".StoryToPlayWhenRevealed", entity.StoryToPlayWhenRevealed, "");
        }

        if (entity.ActivelyTalkingWithCharacter.Length > 0)
        {
            // The map runs a chat between two of its places.
            FindEntity(path + ".ActivelyTalkingWithCharacter", AICharacterType.location, entity.ActivelyTalkingWithCharacter);
        }

        // Any kind of entity is accepted here, a location or an item as well as a character,
        // whatever the member's name suggests.
        for (var i = 0; i < entity.OnlyDiscoverableAtCharacter.Count; i++)
        {
            CheckEntityName($"{path}.OnlyDiscoverableAtCharacter[{i}]", entity.OnlyDiscoverableAtCharacter[i]);
        }

        CheckButton(path + ".PrimaryButtonAction", entity.PrimaryButtonAction);
        CheckButton(path + ".SecondaryButtonAction", entity.SecondaryButtonAction);
        CheckDiscovery(path, entity);
        Media(path + ".Sprite", entity.Sprite, MediaKind.Picture);
        Media(path + ".MapImage", entity.MapImage, MediaKind.Picture);
        Media(path + ".AmbientSound", entity.AmbientSound, MediaKind.Sound);
    }

    private void CheckPrompts(string path, AICharacter entity)
    {
        // Serves twice: it finds repeated names during the loop and afterwards tells whether
        // CurrentPrompt exists, so that test has to come after the loop.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entity.Prompts.Count; i++)
        {
            var at = $"{path}.Prompts[{i}]";
            var prompt = entity.Prompts[i];
            if (!names.Add(prompt.Name))
            {
                Report(at + ".Name", ContentRules.RepeatedName, $"prompt name \"{prompt.Name}\" is already used by an earlier prompt of \"{entity.Name}\"");
            }

            foreach (var (list, steps) in StepLists(prompt))
            {
                CheckSteps($"{at}.{list}", steps, entity);
            }

            CheckOfflineReplies(at, prompt);
            // A null WhenSolved makes the bound 0, so the body, which asserts that the list is
            // there, does not run.
            for (var k = 0; k < (prompt.WhenSolved?.Count ?? 0); k++)
            {
                CheckStoryName($"{at}.WhenSolved[{k}]", prompt.WhenSolved![k]);
            }
        }

        // Only an entity without prompts may leave CurrentPrompt empty. A name given to an entity
        // without prompts is reported by the other branch, since the set is then empty.
        if (entity.CurrentPrompt.Length == 0)
        {
            if (entity.Prompts.Count > 0)
            {
                Report(path + ".CurrentPrompt", ContentRules.UnknownPrompt, $"CurrentPrompt is empty but \"{entity.Name}\" has prompts; name the one it starts in");
            }
        }
        else if (!names.Contains(entity.CurrentPrompt))
        {
            Report(path + ".CurrentPrompt", ContentRules.UnknownPrompt, $"CurrentPrompt \"{entity.CurrentPrompt}\" names no prompt of \"{entity.Name}\"{PromptList(entity)}");
        }
    }

    private void CheckButton(string path, CharacterUIActionButtonInfo button)
    {
        if (button.TypeToCreate.Length > 0 && !_catalog.ActionButtons.Contains(button.TypeToCreate))
        {
            // The known names are sorted ordinally so that the message reads the same on each run.
            Report(path + ".TypeToCreate", ContentRules.UnknownActionButton,
                $"TypeToCreate \"{button.TypeToCreate}\" names no action button; known are {string.Join(", ", _catalog.ActionButtons.Names.Order(StringComparer.Ordinal))}");
        }

        if (button.Currency.Length > 0 && !_catalog.CurrencyNames.Contains(button.Currency))
        {
            Report(path + ".Currency", ContentRules.UnknownCurrency, $"Currency \"{button.Currency}\" names no currency of the catalogue");
        }
    }

    private void CheckDiscovery(string path, AICharacter entity)
    {
        for (var i = 0; i < entity.AKAs.Count; i++)
        {
            var at = $"{path}.AKAs[{i}]";
            // An empty pattern is a valid expression, so CheckPattern would not refuse it for its
            // form; it has to be caught before.
            if (entity.AKAs[i].Length == 0)
            {
                Report(at, ContentRules.InvalidPattern, "an empty alias matches every answer, so any answer would reveal the entity");
            }
            else
            {
                CheckPattern(at, entity.AKAs[i], "alias");
            }
        }

        // The three parts are tested joined, because a group opened in MustHavePrefix and closed
        // in MustHaveSuffix is invalid piece by piece but valid as a whole. The name itself counts
        // as pattern text, so an unclosed bracket in it is reported as well.
        if (!entity.NotDiscoverableByName)
        {
            CheckPattern(path + ".Name", entity.MustHavePrefix + entity.Name + entity.MustHaveSuffix, "discovery pattern MustHavePrefix + Name + MustHaveSuffix");
        }

        if (entity.MustAppearInAnswer.Length > 0)
        {
            CheckPattern(path + ".MustAppearInAnswer", entity.MustAppearInAnswer, "pattern");
        }
    }

    // Compiled as the game compiles authored patterns, so that what passes here matches in play.
    private void CheckOfflineReplies(string path, OpenAIPrompt prompt)
    {
        // Examples are compared as a player's words would be: case and surrounding spaces aside.
        var owners = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // The map lives across the replies of one prompt, so an example is compared with those of
        // earlier replies; the same example under another prompt is no conflict.
        for (var j = 0; j < prompt.OfflineReplies.Count; j++)
        {
            var at = $"{path}.OfflineReplies[{j}]";
            var reply = prompt.OfflineReplies[j];
            CheckPattern(at + ".Match", reply.Match, "offline reply pattern");
            CheckShownItem(at + ".Match", reply.Match);
            // An empty Match is a valid expression, so its absence is judged only here, together
            // with Examples. A reply whose single example is blank passes this test and is
            // reported for the blank example instead.
            if (reply.Match.Length == 0 && reply.Examples.Count == 0)
            {
                Report(at, ContentRules.OfflineReply, "offline reply has neither Match nor Examples, so no question can reach it");
            }

            for (var k = 0; k < reply.Examples.Count; k++)
            {
                // If OfflineReplies[0] has "Hello" and OfflineReplies[2] has " hello ", the second
                // is reported and names 0 as the owner. The first owner stays in the map, so a
                // third use names 0 again.
                var example = reply.Examples[k].Trim();
                if (example.Length == 0)
                {
                    Report($"{at}.Examples[{k}]", ContentRules.OfflineReply, "offline reply example is empty");
                }
                else if (owners.TryGetValue(example, out var owner) && owner != j)
                {
                    Report($"{at}.Examples[{k}]", ContentRules.OfflineReply, $"example \"{example}\" is also on OfflineReplies[{owner}] of prompt \"{prompt.Name}\"; a question can mean only one of them");
                }
                else
                {
                    // A repeat within the same reply also lands here, where it is harmless; TryAdd
                    // leaves the entry as it is, while Add would throw.
                    owners.TryAdd(example, j);
                }
            }
        }
    }

    // Compiled as the game compiles authored patterns, so that what passes here matches in play. Only a pattern
    // that needs the backtracking engine can be slow; it is tried on probe texts.
    private void CheckPattern(string path, string pattern, string what)
    {
        // A null result means there is no slowness to report. A malformed pattern surfaces as
        // ArgumentException, the base of .NET's regex parse error, and is turned into a report so
        // that the remaining checks still run.
        try
        {
            if (PatternEngine.SlowOnProbe(pattern) is { } slow)
            {
                Report(path, ContentRules.SlowPattern,
                    $"{what} \"{pattern}\" needs the backtracking engine (a backreference, lookaround or atomic group) and took {slow.TotalMilliseconds:0} ms on a probe text; in play each text gives up after {PatternEngine.MatchTimeout.TotalMilliseconds:0} ms");
            }
        }
        catch (ArgumentException exception)
        {
            Report(path, ContentRules.InvalidPattern, $"{what} \"{pattern}\" is not a valid .NET regular expression: {exception.Message}");
        }
    }

    // Initial names are looked up in the story's own list of their kind when it loads.
    private void CheckInitial(string member, List<string> names, AICharacterType kind, List<AICharacter> entities)
    {
        // Since the family plays no part here, an incomplete one does not silence the report, and
        // a name that exists only in the master or another inner story is still reported. The
        // comparison is exact, case included.
        for (var i = 0; i < names.Count; i++)
        {
            if (!entities.Exists(e => e.Name == names[i]))
            {
                Report($"$.{member}[{i}]", ContentRules.UnknownEntity, $"\"{names[i]}\" names no {kind} of this story");
            }
        }
    }

    private void CheckNarration()
    {
        var steps = _story.Story;
        for (var i = 0; i < steps.Count; i++)
        {
            var at = $"$.Story[{i}]";
            CheckSteps(at + ".ProgressionSteps", steps[i].ProgressionSteps, null);
            Media(at + ".VideoClip", steps[i].VideoClip, MediaKind.Video);
            Media(at + ".AudioClip", steps[i].AudioClip, MediaKind.Sound);
            Media(at + ".Image", steps[i].Image, MediaKind.Picture);
        }

        if (_story.StartWithFirstStory && steps.Count == 0)
        {
            Report("$.StartWithFirstStory", ContentRules.EmptyNarration, "StartWithFirstStory is set but Story has no step to start with");
        }

        // Only the end of the list needs this test: an earlier sequence is closed by whichever
        // Break comes next.
        if (steps.Count > 0 && steps[^1].Type != StoryStepType.Break)
        {
            // For the types Story, Break, Story, Story the last Break is at 1, so the open
            // sequence starts at 2 and the report stands at $.Story[3]. Without any Break,
            // FindLastIndex gives -1 and the start is 0. The start stays within the list because
            // the last step is known not to be a Break.
            var start = steps.FindLastIndex(s => s.Type == StoryStepType.Break) + 1;
            var name = steps[start].Name.Length > 0 ? $" (\"{steps[start].Name}\")" : "";
            Report($"$.Story[{steps.Count - 1}]", ContentRules.UnclosedSequence,
                $"the last narration step is not a Break, so the sequence from $.Story[{start}]{name} never closes and would run past the end; end it with a Break step");
        }
    }

    // The speaker is the entity whose prompt holds the steps; narration and countdown steps have none.
    private void CheckSteps(string path, List<ChatProgressionStep> steps, AICharacter? speaker)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            CheckStep($"{path}[{i}]", steps[i], speaker);
        }
    }

    private void CheckStep(string path, ChatProgressionStep step, AICharacter? speaker)
    {
        // Null when the entity is not found. The checks that need its prompts are then skipped, so
        // one wrong entity name does not bring a string of prompt reports after it.
        var affected = AffectedEntity(path, step);

        // Nothing matches the step's own list yet, but its entries are written as patterns, like a condition's.
        for (var i = 0; i < step.WordList.Count; i++)
        {
            CheckPattern($"{path}.WordList[{i}]", step.WordList[i], "word pattern");
        }

        // PromptToUnlock is looked at only when the step is set to unlock; a name left there with
        // the switch off is not reported.
        if (affected is not null && step.ShouldUnlockPrompt && step.PromptToUnlock.Length > 0)
        {
            CheckPromptName(path + ".PromptToUnlock", step.PromptToUnlock, affected, "the affected entity");
        }

        // The player rewrites and restores a prompt of the entity being talked to.
        if (speaker is not null)
        {
            if (step.AllowUserToChangePrompt.Length > 0)
            {
                CheckPromptName(path + ".AllowUserToChangePrompt", step.AllowUserToChangePrompt, speaker, "the entity whose prompt holds the step,");
            }

            if (step.AllowUserToResetPrompt.Length > 0)
            {
                CheckPromptName(path + ".AllowUserToResetPrompt", step.AllowUserToResetPrompt, speaker, "the entity whose prompt holds the step,");
            }
        }

        if (step.PlayStory.Length > 0)
        {
            CheckNarrationStep(path + ".PlayStory", step.PlayStory, step.NewStory);
        }

        if (step.UseAnswerAsStory.Length > 0)
        {
            CheckNarrationStep(path + ".UseAnswerAsStory", step.UseAnswerAsStory, step.NewStory);
        }

        // An unknown NewStory is reported here alone: CheckNarrationStep passes over it and falls
        // back to this story's family.
        if (step.NewStory.Length > 0)
        {
            CheckStoryName(path + ".NewStory", step.NewStory);
        }

        for (var i = 0; i < step.EndMissions.Length; i++)
        {
            CheckMission($"{path}.EndMissions[{i}]", step.EndMissions[i]);
        }

        for (var i = 0; i < step.MissionGoals.Length; i++)
        {
            CheckMission($"{path}.MissionGoals[{i}]", step.MissionGoals[i]);
        }

        // The currency counts only for a purchase, so a name left over while PurchaseItem is off
        // is not reported.
        if (step.PurchaseItem && !_catalog.CurrencyNames.Contains(step.PurchaseCurrency))
        {
            Report(path + ".PurchaseCurrency", ContentRules.UnknownCurrency, step.PurchaseCurrency.Length == 0
                ? "PurchaseItem is set but PurchaseCurrency is empty"
                : $"PurchaseCurrency \"{step.PurchaseCurrency}\" names no currency of the catalogue");
        }

        // Any amount other than 0, a negative one included, needs a known currency; at 0 the
        // currency is not looked at.
        if (step.RewardAmount != 0 && !_catalog.CurrencyNames.Contains(step.RewardCurrency))
        {
            Report(path + ".RewardCurrency", ContentRules.UnknownCurrency, step.RewardCurrency.Length == 0
                ? "RewardAmount is set but RewardCurrency is empty"
                : $"RewardCurrency \"{step.RewardCurrency}\" names no currency of the catalogue");
        }

        for (var i = 0; i < step.Conditions.Length; i++)
        {
            CheckCondition($"{path}.Conditions[{i}]", step.Conditions[i], affected);
        }

        Media(path + ".SFX", step.SFX, MediaKind.Sound);
        Media(path + ".ChangeMuisc", step.ChangeMuisc, MediaKind.Sound);
        Media(path + ".NewPlayerAvatar", step.NewPlayerAvatar, MediaKind.Picture);
    }

    /// <summary>
    /// Gives null in two cases: after reporting an empty name, and when the lookup finds nothing,
    /// which FindEntity leaves unreported if the family is incomplete.
    /// </summary>
    private AICharacter? AffectedEntity(string path, ChatProgressionStep step)
    {
        if (step.CharacterToAffect.Length == 0)
        {
            Report(path + ".CharacterToAffect", ContentRules.UnknownEntity, "CharacterToAffect is empty; every step names the entity it affects");
            return null;
        }

        // The kind comes from the step itself, so the right name under the wrong
        // TypeOfAffectedCharacter is a miss, and the message then tells the kind it does have.
        return FindEntity(path + ".CharacterToAffect", step.TypeOfAffectedCharacter, step.CharacterToAffect)?.Entity;
    }

    private void CheckCondition(string path, ProgressionCondition condition, AICharacter? affected)
    {
        for (var i = 0; i < condition.WordList.Count; i++)
        {
            CheckPattern($"{path}.WordList[{i}]", condition.WordList[i], "word pattern");
            CheckShownItem($"{path}.WordList[{i}]", condition.WordList[i]);
        }

        // ProgressionCondition.Test compares this exactly with the affected entity's
        // CurrentPrompt, so a misspelt name would leave the condition unmet.
        if (affected is not null && condition.OnlyWithPrompt.Length > 0)
        {
            CheckPromptName(path + ".OnlyWithPrompt", condition.OnlyWithPrompt, affected, "the affected entity");
        }

        CheckAvailable(path, nameof(ProgressionCondition.ItemsAvailable), condition.ItemsAvailable, AICharacterType.item);
        CheckAvailable(path, nameof(ProgressionCondition.LocationsAvailable), condition.LocationsAvailable, AICharacterType.location);
        CheckAvailable(path, nameof(ProgressionCondition.CharactersAvailable), condition.CharactersAvailable, AICharacterType.character);
    }

    private void CheckAvailable(string path, string member, string[] names, AICharacterType kind)
    {
        // A condition needs all its listed names to be available, so a single unknown one would
        // block it; each is reported at its own index.
        for (var i = 0; i < names.Length; i++)
        {
            FindEntity($"{path}.{member}[{i}]", kind, names[i]);
        }
    }

    /// <summary>
    /// The text in whose stands directly before the quoted entity name in the message, which is why
    /// the longer phrases passed in end with a comma.
    /// </summary>
    private void CheckPromptName(string path, string name, AICharacter entity, string whose)
    {
        if (!entity.Prompts.Exists(p => p.Name == name))
        {
            Report(path, ContentRules.UnknownPrompt, $"{Member(path)} \"{name}\" names no prompt of {whose} \"{entity.Name}\"{PromptList(entity)}");
        }
    }

    /// <summary>
    /// Reports a miss itself and returns null. Null does not prove that a report was made, because
    /// an incomplete family keeps it silent.
    /// </summary>
    private EntityPlace? FindEntity(string path, AICharacterType kind, string name)
    {
        var place = _family.Find(kind, name);
        if (place is null && _family.IsComplete)
        {
            // A second lookup without the kind catches a name put in the wrong list, such as a
            // location under ItemsAvailable, and adds its real kind to the message.
            var hint = _family.FindAnyKind(name) is { } other ? $"; \"{name}\" is of kind {other.Kind}" : "";
            Report(path, ContentRules.UnknownEntity, $"{Member(path)} \"{name}\" names no {kind} of {_family.Description}{hint}");
        }

        return place;
    }

    private void CheckEntityName(string path, string name)
    {
        if (_family.IsComplete && _family.FindAnyKind(name) is null)
        {
            Report(path, ContentRules.UnknownEntity, $"{Member(path)} \"{name}\" names no entity of {_family.Description}");
        }
    }

    // A step that also switches stories may queue a narration step of the story it switches to.
    private void CheckNarrationStep(string path, string name, string newStory)
    {
        // The target is the family of the story switched to, or this story's own when there is no
        // switch or NewStory names no known story.
        var target = newStory.Length > 0 && _catalog.FindStory(newStory) is { } story ? _catalog.FamilyOf(story) : _family;
        // Finding the step in either family is enough, and either one being incomplete is enough
        // to stay silent.
        if (_family.HasNarrationStep(name) || target.HasNarrationStep(name) || !_family.IsComplete || !target.IsComplete)
        {
            return;
        }

        // Compares references: a switch within the same family gives the same object, and the
        // message then names it once.
        var where = target == _family ? _family.Description : $"{_family.Description} or of {target.Description}";
        Report(path, ContentRules.UnknownNarrationStep, $"{Member(path)} \"{name}\" names no narration step of {where}");
    }

    // Every prompt a state names must be one of the plane computer's, and every failure must name a narration step to tell.
    private void CheckPlaneScenario()
    {
        if (_story.PlaneScenario is not { } scenario)
        {
            return;
        }

        // These four names are required, so an empty one is reported; the crash landing and wrong
        // gear names in CheckTouchdown may stay empty.
        foreach (var (member, name) in (ReadOnlySpan<(string, string)>)[
                     (nameof(PlaneScenarioInfo.LostControlStoryName), scenario.LostControlStoryName),
                     (nameof(PlaneScenarioInfo.ExplodeStoryName), scenario.ExplodeStoryName),
                     (nameof(PlaneScenarioInfo.OutOfFuelStoryName), scenario.OutOfFuelStoryName),
                     (nameof(PlaneScenarioInfo.LostPowerStoryName), scenario.LostPowerStoryName)])
        {
            var path = "$.PlaneScenario." + member;
            if (name.Length == 0)
            {
                Report(path, ContentRules.UnknownNarrationStep, $"{member} is empty, so losing the plane that way tells nothing");
            }
            else
            {
                CheckNarrationStep(path, name, "");
            }
        }

        CheckTouchdown(scenario);
        // Only this story's own entities are searched, not the family's. If none uses the plane
        // controls, the loop below checks no prompt names.
        var computers = StoryFamily.EntityLists(_story).SelectMany(l => l.Entities).Where(e => e.UsePlaneControls).ToList();
        for (var i = 0; i < scenario.States.Count; i++)
        {
            var prompt = scenario.States[i].PromptName;
            // A state may leave its prompt empty; only a given name has to exist.
            if (prompt.Length == 0)
            {
                continue;
            }

            foreach (var computer in computers)
            {
                // Each plane computer must have the prompt, so two that lack it give two reports
                // at the same path, told apart by the entity's name.
                CheckPromptName($"$.PlaneScenario.States[{i}].PromptName", prompt, computer, "the plane computer");
            }
        }
    }

    // A flight that can touch down needs its landing story; a touchdown at or under 1000 ft is never reached, the plane is lost first.
    private void CheckTouchdown(PlaneScenarioInfo scenario)
    {
        var touchdowns = 0;
        for (var i = 0; i < scenario.States.Count; i++)
        {
            var feet = scenario.States[i].TouchdownAltitude;
            if (feet == 0)
            {
                continue;
            }

            // Counted before the altitude is judged, so a state with an unreachable touchdown
            // still makes the landing story required.
            touchdowns++;
            // The limit itself is included: 1000 and negative values are reported, 1001 is not.
            if (feet <= 1000)
            {
                Report($"$.PlaneScenario.States[{i}].TouchdownAltitude", ContentRules.UnreachableTouchdown, $"{feet.ToString(System.Globalization.CultureInfo.InvariantCulture)} ft is never reached: below 1000 ft the plane is lost");
            }
        }

        // With no touchdown in any state the landing, crash landing and wrong gear names are not
        // looked at, even if they are filled in.
        if (touchdowns == 0)
        {
            return;
        }

        if (scenario.LandedStoryName.Length == 0)
        {
            Report("$.PlaneScenario.LandedStoryName", ContentRules.UnknownNarrationStep, "LandedStoryName is empty, so a landing tells nothing");
        }
        else
        {
            CheckNarrationStep("$.PlaneScenario.LandedStoryName", scenario.LandedStoryName, "");
        }

        if (scenario.CrashLandingStoryName.Length > 0)
        {
            CheckNarrationStep("$.PlaneScenario.CrashLandingStoryName", scenario.CrashLandingStoryName, "");
        }

        if (scenario.WrongGearStoryName.Length > 0)
        {
            CheckNarrationStep("$.PlaneScenario.WrongGearStoryName", scenario.WrongGearStoryName, "");
        }
    }

    private void CheckMission(string path, string name)
    {
        // Missions are looked up in the master's list only, so a goal listed just in an inner
        // story counts as unknown. When the master did not load, its Story is null and the check
        // is skipped.
        if (_family.IsComplete && _family.Master.Story is { } master && master.GetMission(name) is null)
        {
            Report(path, ContentRules.UnknownMission, $"mission \"{name}\" is not among the MissionGoals of master story \"{master.Name}\"");
        }
    }
}
