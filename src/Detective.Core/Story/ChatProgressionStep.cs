using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>
/// An authored rule: when one of its conditions holds for a trigger, its effects apply in a fixed
/// order and its replacement answer (if any) stands in for the entity's answer.
/// </summary>
public sealed class ChatProgressionStep
{
    public ProgressionCondition[] Conditions = [];
    public List<string> WordList = [];
    public string CharacterToAffect = "";
    public string PromptToUnlock = "";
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
    public bool ExecuteIndefinitely;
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
    public float StopScreenEffectAfter = -1f;
    public bool ChangeScreenEffect;
    public int IncrementPrimaryValue;
    public int IncrementSecondaryValue;
    public int SetTimerAt;
    public bool StopTimer;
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
    public bool RestoreLastSavePoint;
    public bool SaveNewSavePoint;
    public bool RemoveSavePoint;

    /// <summary>Run-time only: the purchase confirmation that is open.</summary>
    [JsonIgnore]
    public object? currentPopUp;

    /// <summary>Run-time only: all entities of the affected kind.</summary>
    [JsonIgnore]
    public Dictionary<string, AICharacter>? tempDir;

    /// <summary>Run-time only: the available entities of the affected kind.</summary>
    [JsonIgnore]
    public Dictionary<string, AICharacter>? tempAvailableDir;

    /// <summary>Run-time only: the same available entities as a list.</summary>
    [JsonIgnore]
    public List<AICharacter>? tempAvailableList;

    public ChatProgressionStep()
    {
    }

    /// <summary>
    /// A copy of every authored field, with its conditions copied one by one; it starts not executed,
    /// with nothing bound and no registries resolved.
    /// </summary>
    public ChatProgressionStep(ChatProgressionStep other)
    {
        Conditions = [.. other.Conditions.Select(c => new ProgressionCondition(c))];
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
        RestoreLastSavePoint = other.RestoreLastSavePoint;
        SaveNewSavePoint = other.SaveNewSavePoint;
        RemoveSavePoint = other.RemoveSavePoint;
    }

    /// <summary>Offers the step a trigger; gives back its replacement answer when it ran, nothing when it did not.</summary>
    public string? Execute(string? text, AICharacter? ai) => throw new NotImplementedException("progression steps land next");
}
