/*
 * Offers one authored story rule a trigger. Execute turns away a step whose single run is spent,
 * then ResolveKind binds the registries and add method of the affected kind, ConditionsHold asks
 * the conditions, and only after that do the effects run from top to bottom. Inside Execute,
 * Affected and Coordinator fetch what an effect needs and report what is absent, so one gap costs
 * one effect. A purchase outlasts the run: OfferPurchase opens a popup whose action is Purchase,
 * which later reads the fields the run left bound.
 */
using System.Text.Json.Serialization;
using Detective.Engine;
using Detective.Flow;

namespace Detective.Story;

/// <summary>
/// An authored rule: when one of its conditions holds for a trigger, its effects apply in a fixed
/// order and its replacement answer (if any) stands in for the entity's answer.
/// </summary>
public sealed class ChatProgressionStep
{
    /// <summary>
    /// An empty array lets the step run on whatever trigger it is offered.
    /// </summary>
    public ProgressionCondition[] Conditions = [];
    public List<string> WordList = [];
    /// <summary>
    /// Looked up as a key in the registry that TypeOfAffectedCharacter selects, so the two must
    /// agree.
    /// </summary>
    public string CharacterToAffect = "";
    public string PromptToUnlock = "";
    /// <summary>
    /// True by default, so authoring PromptToUnlock alone is enough; false switches that effect
    /// off.
    /// </summary>
    public bool ShouldUnlockPrompt = true;
    public AICharacterType TypeOfAffectedCharacter;
    public bool RevealDNA;
    public bool RevealFingerPrints;
    public bool RemoveFromAvailable;
    public bool RemoveSelfFromAvailable;
    public int Evidence;
    public string OnlyWithPrompt = "";
    public int EvidenceLargerThan;
    public bool ChangeCharacterState;
    public AICharacterState NewCharacterState;
    public string PlayStory = "";
    public string SetInnerStory = "";
    public bool AddCharacterToAvailable;

    /// <summary>Run-time only: makes an entity of the affected kind available; bound on each run.</summary>
    [JsonIgnore]
    public Action<string>? addCharacterMethod;

    /// <summary>The step has run at least once; saved with the game.</summary>
    public bool HasExecuted;
    /// <summary>
    /// Lifts the single-run limit; HasExecuted is still set on each run but no longer stops the
    /// next one.
    /// </summary>
    public bool ExecuteIndefinitely;
    /// <summary>
    /// Execute returns this field after a run. ChangePromptByPlayer and ResetPromptByPlayer
    /// overwrite it with their own message, so it is not purely authored data once a step has run.
    /// </summary>
    public string ReplaceAnswer = "";
    public string UseAnswerAsStory = "";
    public string NewStory = "";
    public bool PreserveCharacters;
    public bool PreserveItems;
    public bool PreserveLocations;
    public bool ClosePopups;
    public string SFX = "";
    public bool LoopSFX;
    public string ChangeMuisc = "";
    public bool LoopMusic;
    public string NewPlayerAvatar = "";
    public int MaxChats;
    public int MaxNumChats;
    public bool OpenMap;
    public ScreenEffects ScreenEffects = ScreenEffects.None;
    /// <summary>
    /// Only a value above zero schedules a stop, so the default of -1 plays the effect without one.
    /// </summary>
    public float StopScreenEffectAfter = -1f;
    /// <summary>
    /// Needed together with a ScreenEffects value other than None; either one alone plays nothing.
    /// </summary>
    public bool ChangeScreenEffect;
    public int IncrementPrimaryValue;
    public int IncrementSecondaryValue;
    public int SetTimerAt;
    public bool StopTimer;
    /// <summary>
    /// Names the prompt that must be the speaker's current one before a message can rewrite it;
    /// ChangePromptKeyword must be filled in as well.
    /// </summary>
    public string AllowUserToChangePrompt = "";
    public string ChangePromptKeyword = "";
    public string AllowUserToResetPrompt = "";
    public string ResetPromptKeyword = "";
    public string SendMessageFromAI = "";
    public bool SetAsTargetCharacter;
    public bool RemoveSelfFromTargets;
    public bool RemoveOtherFromTargets;
    public bool SendNotification;
    public string NotificationTittle = "";
    public string NotificationDescription = "";
    public int NotificationDuration;
    public string[] MissionGoals = [];
    public string[] EndMissions = [];
    public bool PurchaseItem;
    public int PurchasePrice;
    public string PurchaseCurrency = "";
    /// <summary>A fee paid to the player when the step runs (a case's reward), in <see cref="RewardCurrency"/>.</summary>
    public int RewardAmount;
    public string RewardCurrency = "";
    public bool RestoreLastSavePoint;
    public bool SaveNewSavePoint;
    public bool RemoveSavePoint;

    /// <summary>Run-time only: the purchase confirmation that is open.</summary>
    [JsonIgnore]
    public UIGenericPopUp? currentPopUp;

    /// <summary>Run-time only: all entities of the affected kind.</summary>
    [JsonIgnore]
    public Dictionary<string, AICharacter>? tempDir;

    /// <summary>Run-time only: the available entities of the affected kind.</summary>
    [JsonIgnore]
    public Dictionary<string, AICharacter>? tempAvailableDir;

    /// <summary>Run-time only: the same available entities as a list.</summary>
    [JsonIgnore]
    public List<AICharacter>? tempAvailableList;

    /// <summary>
    /// With the initialisers alone a step has no conditions, runs once on the first trigger it is
    /// offered and applies no effect.
    /// </summary>
    public ChatProgressionStep()
    {
    }

    /// <summary>
    /// A copy of every authored field, with its conditions copied one by one; it starts not executed,
    /// with nothing bound and no registries resolved.
    /// </summary>
    public ChatProgressionStep(ChatProgressionStep other)
    {
        // Conditions are asked separately in each step and keep counts, so copies must not share
        // them. A new authored field needs its own line in this constructor, or copies silently
        // fall back to its default.
        Conditions = [.. other.Conditions.Select(c => new ProgressionCondition(c))];
        // The list is shared with the other step, as are the MissionGoals and EndMissions arrays
        // below; changing one in place shows in both steps.
        WordList = other.WordList;
        CharacterToAffect = other.CharacterToAffect;
        PromptToUnlock = other.PromptToUnlock;
        ShouldUnlockPrompt = other.ShouldUnlockPrompt;
        TypeOfAffectedCharacter = other.TypeOfAffectedCharacter;
        RevealDNA = other.RevealDNA;
        RevealFingerPrints = other.RevealFingerPrints;
        RemoveFromAvailable = other.RemoveFromAvailable;
        RemoveSelfFromAvailable = other.RemoveSelfFromAvailable;
        Evidence = other.Evidence;
        OnlyWithPrompt = other.OnlyWithPrompt;
        EvidenceLargerThan = other.EvidenceLargerThan;
        ChangeCharacterState = other.ChangeCharacterState;
        NewCharacterState = other.NewCharacterState;
        PlayStory = other.PlayStory;
        SetInnerStory = other.SetInnerStory;
        AddCharacterToAvailable = other.AddCharacterToAvailable;
        ExecuteIndefinitely = other.ExecuteIndefinitely;
        ReplaceAnswer = other.ReplaceAnswer;
        UseAnswerAsStory = other.UseAnswerAsStory;
        NewStory = other.NewStory;
        PreserveCharacters = other.PreserveCharacters;
        PreserveItems = other.PreserveItems;
        PreserveLocations = other.PreserveLocations;
        ClosePopups = other.ClosePopups;
        SFX = other.SFX;
        LoopSFX = other.LoopSFX;
        ChangeMuisc = other.ChangeMuisc;
        LoopMusic = other.LoopMusic;
        NewPlayerAvatar = other.NewPlayerAvatar;
        MaxChats = other.MaxChats;
        MaxNumChats = other.MaxNumChats;
        OpenMap = other.OpenMap;
        ScreenEffects = other.ScreenEffects;
        StopScreenEffectAfter = other.StopScreenEffectAfter;
        ChangeScreenEffect = other.ChangeScreenEffect;
        IncrementPrimaryValue = other.IncrementPrimaryValue;
        IncrementSecondaryValue = other.IncrementSecondaryValue;
        SetTimerAt = other.SetTimerAt;
        StopTimer = other.StopTimer;
        AllowUserToChangePrompt = other.AllowUserToChangePrompt;
        ChangePromptKeyword = other.ChangePromptKeyword;
        AllowUserToResetPrompt = other.AllowUserToResetPrompt;
        ResetPromptKeyword = other.ResetPromptKeyword;
        SendMessageFromAI = other.SendMessageFromAI;
        SetAsTargetCharacter = other.SetAsTargetCharacter;
        RemoveSelfFromTargets = other.RemoveSelfFromTargets;
        RemoveOtherFromTargets = other.RemoveOtherFromTargets;
        SendNotification = other.SendNotification;
        NotificationTittle = other.NotificationTittle;
        NotificationDescription = other.NotificationDescription;
        NotificationDuration = other.NotificationDuration;
        MissionGoals = other.MissionGoals;
        EndMissions = other.EndMissions;
        PurchaseItem = other.PurchaseItem;
        PurchasePrice = other.PurchasePrice;
        PurchaseCurrency = other.PurchaseCurrency;
        RewardAmount = other.RewardAmount;
        RewardCurrency = other.RewardCurrency;
        RestoreLastSavePoint = other.RestoreLastSavePoint;
        SaveNewSavePoint = other.SaveNewSavePoint;
        RemoveSavePoint = other.RemoveSavePoint;
    }

    /// <summary>Offers the step a trigger; gives back its replacement answer when it ran, nothing when it did not.</summary>
    public string? Execute(string? text, AICharacter? ai) => Execute(text, ai, null);

    /// <summary>
    /// Offers the step a trigger (<paramref name="text"/>, absent for events, spoken by <paramref name="ai"/>,
    /// absent for the countdown and narration) and names where it is authored for the trace. Effects
    /// that need something absent (the affected entity, the coordinator, the currency) are skipped
    /// with an error in the debug log; the others still apply.
    /// </summary>
    public string? Execute(string? text, AICharacter? ai, StepOrigin? origin)
    {
        if (!ExecuteIndefinitely && HasExecuted)
        {
            // Null means the step did not run; a run without a replacement gives an empty string
            // instead.
            return null;
        }

        // The speaker's own manager comes first; the coordinator's serves triggers without a
        // speaker. With neither, effects on an entity are passed over and nothing is logged, as
        // the log belongs to the manager.
        var coordinator = GameManager.Instance;
        var manager = ai?.Manager ?? coordinator?.ChatManager;
        // Must come before the conditions, which look up the affected entity in the registry bound
        // here.
        ResolveKind(manager, origin, ai);
        if (!ConditionsHold(text, ai, manager, origin))
        {
            return null;
        }

        // Before any effect, so that a nested run offered this step does not run it again.
        HasExecuted = true;
        manager?.OnStepFired(this, text, ai);
        if (ProgressionTrace.IsOn(manager))
        {
            ProgressionTrace.Fired(manager, this, origin, ai);
        }

        // The authored values are checked before Affected is called, here and below, so an effect
        // the step does not use logs no skip. A prompt that is already current is not entered
        // again.
        if (ShouldUnlockPrompt && PromptToUnlock.Length > 0 && Affected(nameof(PromptToUnlock)) is { } unlocking && unlocking.CurrentPrompt != PromptToUnlock)
        {
            unlocking.ChangeToPrompt(PromptToUnlock);
        }

        // Zero means no effect. The amount is added to what the entity already has, so a negative
        // one lowers it; no limit is applied here.
        if (Evidence != 0 && Affected(nameof(Evidence)) is { } suspect)
        {
            suspect.Evidence += Evidence;
        }

        // One non-zero value is enough for both calls: with 5 and 0 the secondary value is
        // incremented by 0.
        if ((IncrementPrimaryValue != 0 || IncrementSecondaryValue != 0) && Coordinator("IncrementPrimaryValue and IncrementSecondaryValue") is { } player)
        {
            player.PlayerInfo.IncrementPrimaryValue(IncrementPrimaryValue);
            player.PlayerInfo.IncrementSecondaryValue(IncrementSecondaryValue);
        }

        if (RewardAmount != 0 && Coordinator(nameof(RewardAmount)) is { } payer)
        {
            payer.CurrencyManager.Add(RewardCurrency, RewardAmount);
        }

        if ((RevealFingerPrints || RevealDNA) && Affected("RevealFingerPrints and RevealDNA") is { } traced)
        {
            // Or-ing can only switch a trace on: a step that reveals DNA alone leaves fingerprints
            // found earlier as they were.
            traced.HasFingerPrints |= RevealFingerPrints;
            traced.HasDNA |= RevealDNA;
        }

        if (RemoveFromAvailable && Affected(nameof(RemoveFromAvailable)) is { } removed)
        {
            // The entity may be filed under its key, its name or the authored string, so all three
            // are tried; removing an absent key does nothing. The dictionary and the list must
            // lose it together, as they describe the same available entities. Affected returning
            // an entity proves there is a manager, which is why these two are taken as bound.
            tempAvailableDir!.Remove(CharacterToAffect);
            tempAvailableDir.Remove(removed.Key);
            tempAvailableDir.Remove(removed.Name);
            tempAvailableList!.Remove(removed);
        }

        if (ChangeCharacterState && Affected(nameof(ChangeCharacterState)) is { } changing && changing.CharacterState != NewCharacterState)
        {
            changing.SetCharacterState(NewCharacterState);
        }

        if (PlayStory.Length > 0)
        {
            if (manager is { Verbose: true })
            {
                manager.Log("Playing Story: " + PlayStory);
            }

            if (Coordinator(nameof(PlayStory)) is { } narrated)
            {
                narrated.StoryManager.NextStory = PlayStory;
            }
        }

        // Writes the same NextStory as PlayStory above, so this one wins when a step has both.
        if (UseAnswerAsStory.Length > 0 && Coordinator(nameof(UseAnswerAsStory)) is { } told)
        {
            // An event trigger has no text: the story is still chosen, only without replaced text.
            if (text is not null && ai is not null)
            {
                told.StoryManager.ReplaceNextStoryWithText = ai.CheckForOmmisions(text);
            }

            told.StoryManager.NextStory = UseAnswerAsStory;
        }

        // Affected serves only as a check that the name exists, since the add method takes the
        // name. Removal ran earlier, so a step with both flags ends with the add.
        if (AddCharacterToAvailable && Affected(nameof(AddCharacterToAvailable)) is not null)
        {
            addCharacterMethod!(CharacterToAffect);
        }

        if (NewStory.Length > 0)
        {
            // The whole step is handed over, so the settings authored beside NewStory travel with
            // it. The effects below do not resolve the registries again within this run.
            Coordinator(nameof(NewStory))?.ChangeStory(this, ai);
        }

        if (ClosePopups)
        {
            Coordinator(nameof(ClosePopups))?.CloseAllPopups();
        }

        if (NewPlayerAvatar.Length > 0)
        {
            Coordinator(nameof(NewPlayerAvatar))?.CurrentAvatarInfo.SetNewImage(NewPlayerAvatar);
        }

        if (SFX.Length > 0)
        {
            Coordinator(nameof(SFX))?.AudioManager.PlaySFX(SFX, LoopSFX);
        }

        if (ChangeMuisc.Length > 0)
        {
            Coordinator(nameof(ChangeMuisc))?.AudioManager.PlayMusic(ChangeMuisc, LoopMusic);
        }

        if (StopTimer)
        {
            Coordinator(nameof(StopTimer))?.StopTimer();
        }

        // Follows StopTimer, so a step with both stops the running timer and then starts its own.
        // Zero or less starts nothing.
        if (SetTimerAt > 0)
        {
            Coordinator(nameof(SetTimerAt))?.StartTimer(SetTimerAt);
        }

        if (OpenMap)
        {
            Coordinator(nameof(OpenMap))?.UiGameHud.OpenMap();
        }

        if (ChangeScreenEffect && ScreenEffects != ScreenEffects.None && Coordinator(nameof(ScreenEffects)) is { } effects)
        {
            if (StopScreenEffectAfter > 0)
            {
                effects.ScreenEffectManager.StopScreenEffectDelayed(StopScreenEffectAfter);
            }

            effects.ScreenEffectManager.Play(ScreenEffects);
        }

        // A player's rewrite needs both a message and an entity whose prompt it changes. The
        // change is tried before the reset, so a message with both keywords can be rewritten and
        // then restored in one run.
        if (ai is not null && text is not null)
        {
            ChangePromptByPlayer(text, ai, manager, origin);
            ResetPromptByPlayer(text, ai, manager, origin);
        }

        if (SendMessageFromAI.Length > 0)
        {
            // The line is added to the affected entity's chat, which need not be the entity that
            // triggered the step.
            Affected(nameof(SendMessageFromAI))?.AddChat(AIChatItem.SpeakerType.AI, SendMessageFromAI);
        }

        if (RemoveSelfFromTargets && ai is not null)
        {
            Coordinator(nameof(RemoveSelfFromTargets))?.RemoveNextTargetCharacter(ai);
        }

        if (RemoveOtherFromTargets && Affected(nameof(RemoveOtherFromTargets)) is { } other)
        {
            Coordinator(nameof(RemoveOtherFromTargets))?.RemoveNextTargetCharacter(other);
        }

        // Comes after both removals, so a step that removes and sets the same entity ends by
        // adding it.
        if (SetAsTargetCharacter && Affected(nameof(SetAsTargetCharacter)) is { } target)
        {
            Coordinator(nameof(SetAsTargetCharacter))?.AddNextTargetCharacter(target);
        }

        // Endings go first, so a mission named in both lists finishes as a goal. One lookup covers
        // both lists, so a missing coordinator is logged once.
        if ((EndMissions.Length > 0 || MissionGoals.Length > 0) && Coordinator("EndMissions and MissionGoals") is { } missions)
        {
            foreach (var mission in EndMissions)
            {
                missions.RemoveMissionGoal(mission);
            }

            foreach (var mission in MissionGoals)
            {
                missions.AddMissionGoal(mission);
            }
        }

        if (SendNotification)
        {
            Coordinator(nameof(SendNotification))?.NotificationService.Launch((int)AINotificationType.newCharacter, NotificationTittle, NotificationDescription, NotificationDuration);
        }

        if (PurchaseItem && Affected(nameof(PurchaseItem)) is { } bought && Coordinator(nameof(PurchaseItem)) is { } shop)
        {
            // Nothing is paid in this run; payment waits for the popup's action.
            OfferPurchase(shop, bought, manager, origin, ai);
        }

        if (RestoreLastSavePoint && Coordinator(nameof(RestoreLastSavePoint)) is { } restoring)
        {
            restoring.RestoreLastSavePoint();
            // Set after the restore, so the step index ends at 0 whatever the save point brought
            // back.
            restoring.StoryManager.CurrentStoryStep = 0;
        }

        // After the restore, so a step with both flags stores the restored state; the removal
        // below has the last word.
        if (SaveNewSavePoint)
        {
            Coordinator(nameof(SaveNewSavePoint))?.StoreSavePoint();
        }

        if (RemoveSavePoint)
        {
            Coordinator(nameof(RemoveSavePoint))?.RemoveSavePoint();
        }

        // Read only now, because the prompt methods above may have replaced it during this run.
        return ReplaceAnswer;

        // Stays silent when no registry is bound, since ResolveKind has already reported an
        // invalid kind once for all effects.
        AICharacter? Affected(string effect)
        {
            var entity = tempDir?.GetValueOrDefault(CharacterToAffect);
            if (entity is null && tempDir is not null)
            {
                Skip(manager, origin, ai, effect, $"CharacterToAffect \"{CharacterToAffect}\" names no {TypeOfAffectedCharacter} of the loaded story");
            }

            return entity;
        }

        // An entity with its own manager can run a step without a coordinator; each effect that
        // needs one then reports itself and is passed over.
        GameManager? Coordinator(string effect)
        {
            if (coordinator is null)
            {
                Skip(manager, origin, ai, effect, "there is no game coordinator");
            }

            return coordinator;
        }
    }

    /// <summary>The OK action of the purchase popup: pays, makes the bought entity available and closes the popup.</summary>
    public void Purchase()
    {
        // Runs on the popup's action, after Execute has returned, so it fetches the coordinator
        // afresh and finds a manager for the log through the affected entity.
        if (GameManager.Instance is not { } coordinator)
        {
            Skip(tempDir?.GetValueOrDefault(CharacterToAffect)?.Manager, null, null, nameof(Purchase), "there is no game coordinator");
            return;
        }

        // Another offer may have been paid since this one opened.
        if (!coordinator.CurrencyManager.CanAfford(PurchaseCurrency, PurchasePrice))
        {
            // The offer is closed before the refusal opens, and forgotten, so the step no longer
            // points at a closed popup.
            currentPopUp?.Popup.Close();
            currentPopUp = null;
            coordinator.OpenGenericPopUpSimple(CharacterToAffect, "Not enough currency", "Not enough currency", "You do not have enough currency", null, "Ok", null, 0);
            return;
        }

        coordinator.CurrencyManager.Spend(PurchaseCurrency, PurchasePrice);
        // Uses the binding left by the latest ResolveKind; the popup itself carries only the
        // Purchase method.
        addCharacterMethod?.Invoke(CharacterToAffect);
        currentPopUp?.Popup.Close();
    }

    /// <summary>
    /// Rebinds everything on each run, since these fields are not saved and the manager can differ
    /// between triggers. Without a manager all four become null.
    /// </summary>
    private void ResolveKind(ChatManager? manager, StepOrigin? origin, AICharacter? ai)
    {
        tempDir = manager?.AllDictionary(TypeOfAffectedCharacter);
        tempAvailableDir = manager?.AvailableDictionary(TypeOfAffectedCharacter);
        tempAvailableList = manager?.AvailableList(TypeOfAffectedCharacter);
        // The manager is checked in each arm because making a delegate from a method of a null
        // object throws.
        addCharacterMethod = TypeOfAffectedCharacter switch
        {
            AICharacterType.character => manager is null ? null : manager.AddCharacterToAvailables,
            AICharacterType.location => manager is null ? null : manager.AddLocationToAvailables,
            AICharacterType.item => manager is null ? null : manager.AddItemToAvailables,
            _ => null,
        };
        if (manager is not null && tempDir is null)
        {
            Skip(manager, origin, ai, "every effect on the affected entity", $"TypeOfAffectedCharacter {(int)TypeOfAffectedCharacter} is not a kind of entity");
        }
    }

    // Alternatives: the first that holds lets the step run; later ones are not asked and keep their counts.
    private bool ConditionsHold(string? text, AICharacter? ai, ChatManager? manager, StepOrigin? origin)
    {
        if (Conditions.Length == 0)
        {
            return true;
        }

        // May be null when the name is unknown; the conditions are asked all the same.
        var affected = tempDir?.GetValueOrDefault(CharacterToAffect);
        // Without a speaker, the affected entity's manager is preferred to the coordinator's.
        var registries = ai?.Manager ?? affected?.Manager ?? manager;
        var explain = ProgressionTrace.IsOn(registries);
        for (var i = 0; i < Conditions.Length; i++)
        {
            // With three conditions of which the second holds, the first one's reason is traced
            // and the third is never tested.
            if (Conditions[i].Test(text, ai, affected, registries, explain, out var why))
            {
                return true;
            }

            if (explain && why is not null)
            {
                ProgressionTrace.Held(registries!, this, origin, ai, i, why);
            }
        }

        return false;
    }

    private void ChangePromptByPlayer(string text, AICharacter ai, ChatManager? manager, StepOrigin? origin)
    {
        // The empty keyword is ruled out first because Contains finds an empty string in every
        // text. Matching is case-sensitive.
        if (AllowUserToChangePrompt.Length == 0 || ChangePromptKeyword.Length == 0 || ai.CurrentPrompt != AllowUserToChangePrompt
            || !text.Contains(ChangePromptKeyword, StringComparison.Ordinal))
        {
            return;
        }

        if (!ai.PromptsDictionary.TryGetValue(AllowUserToChangePrompt, out var prompt))
        {
            Skip(manager, origin, ai, nameof(AllowUserToChangePrompt), $"{ai.Name} has no prompt \"{AllowUserToChangePrompt}\"");
            return;
        }

        // Every occurrence of the keyword goes and the rest stays untrimmed: with keyword "NEW:",
        // the message "NEW: be brief" gives " be brief".
        var newText = text.Replace(ChangePromptKeyword, "", StringComparison.Ordinal);

        // Only the first rewrite saves the text, so a restore always brings back the authored one.
        if (ai.OriginalPromptText.Length == 0)
        {
            ai.OriginalPromptText = prompt.Prompt;
        }

        prompt.Prompt = newText;
        ai.ChangeToPrompt(AllowUserToChangePrompt);
        ai.OpenAI.ResetMemory();
        ReplaceAnswer = "Updating Prompt to: " + newText + "\nThank you or your assistance";
    }

    private void ResetPromptByPlayer(string text, AICharacter ai, ChatManager? manager, StepOrigin? origin)
    {
        // An empty OriginalPromptText means no rewrite is outstanding, so there is nothing to
        // restore.
        if (ai.OriginalPromptText.Length == 0 || AllowUserToResetPrompt.Length == 0 || ResetPromptKeyword.Length == 0
            || ai.CurrentPrompt != AllowUserToResetPrompt || !text.Contains(ResetPromptKeyword, StringComparison.Ordinal))
        {
            return;
        }

        if (!ai.PromptsDictionary.TryGetValue(AllowUserToResetPrompt, out var prompt))
        {
            Skip(manager, origin, ai, nameof(AllowUserToResetPrompt), $"{ai.Name} has no prompt \"{AllowUserToResetPrompt}\"");
            return;
        }

        prompt.Prompt = ai.OriginalPromptText;
        // Cleared only after its text is put back; being empty again, it lets the next rewrite
        // save the authored text anew.
        ai.OriginalPromptText = "";
        ReplaceAnswer = "Reseting Prompt to original.\nThank you for your assistance";

        // Re-entering the changeable prompt is what hands the restored text to the completion client.
        ai.ChangeToPrompt(AllowUserToChangePrompt);
        ai.OpenAI.ResetMemory();
    }

    private void OfferPurchase(GameManager shop, AICharacter bought, ChatManager? manager, StepOrigin? origin, AICharacter? ai)
    {
        var currencies = shop.CurrencyManager;
        // An unknown currency is an authoring error, so it goes to the log and the player sees no
        // popup.
        if (!currencies.CurrencyDictionary.ContainsKey(PurchaseCurrency))
        {
            Skip(manager, origin, ai, nameof(PurchaseItem), $"PurchaseCurrency \"{PurchaseCurrency}\" names no currency");
            return;
        }

        // The popup calls take null for no picture, while an entity without one has an empty
        // string.
        var picture = bought.Sprite.Length > 0 ? bought.Sprite : null;
        if (currencies.CanAfford(PurchaseCurrency, PurchasePrice))
        {
            // The price shows beside the icon; the holding under the question, back in the text's own colour.
            var question = "Do you want to purchase: <#FF007F>" + bought.Name + "\n<#FFFFFF>" + currencies.HoldingLine(PurchaseCurrency);
            // Kept so that Purchase can close the offer. The refusal below is not kept, as it has
            // no action to run.
            currentPopUp = shop.OpenGenericPopUp(bought.Name, "Purchase", "Purchase", question, picture, "Ok", currencies.GetSprite(PurchaseCurrency), PurchasePrice);
            currentPopUp.ActionMethod = Purchase;
        }
        else
        {
            // The same price beside the same icon as the offer, and what the player holds, so the shortfall is plain.
            var refusal = "You do not have enough currency\n" + currencies.ShortfallLine(PurchaseCurrency, PurchasePrice);
            shop.OpenGenericPopUpSimple(bought.Name, "Not enough currency", "Not enough currency", refusal, picture, "Ok", currencies.GetSprite(PurchaseCurrency), PurchasePrice);
        }
    }

    /// <summary>
    /// Not tied to the trace switch: a skipped effect is reported whenever there is a manager to
    /// log to.
    /// </summary>
    private void Skip(ChatManager? manager, StepOrigin? origin, AICharacter? ai, string effect, string reason)
    {
        if (manager is not null)
        {
            ProgressionTrace.Skipped(manager.DebugLog, this, origin, ai, effect, reason);
        }
    }
}
