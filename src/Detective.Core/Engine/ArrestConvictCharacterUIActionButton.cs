using Detective.Diagnostics;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Engine;

/// <summary>The suspect's button: "Arrest" while free, "Convict" once arrested; each needs enough evidence.</summary>
public sealed class ArrestConvictCharacterUIActionButton : BaseCharacterUIActionButton
{
    /// <summary>Evidence points (tenths) an arrest needs.</summary>
    public const int ArrestEvidence = 3;

    /// <summary>The arrested entity's protest; its bubble already carries its picture, so the line stands alone.</summary>
    public const string ArrestedLine = "Why are you doing this to me?";

    /// <summary>Evidence points (tenths) a trial needs.</summary>
    public const int TrialEvidence = 5;

    private AICharacter Owner => Info.Owner ?? throw new InvalidOperationException("An action button needs the entity it belongs to.");

    public override string GetName() => Owner.CharacterState == AICharacterState.arrested ? "Convict" : "Arrest";

    public override bool ShouldShow() => Owner.CharacterState is AICharacterState.normal or AICharacterState.arrested;

    public override bool TryOpenChat() => ActionPopups.AllowsChat(Owner);

    /// <summary>The arrest offer for a free owner, the trial offer for an arrested one.</summary>
    public override void Activate()
    {
        var owner = Owner;
        owner.Manager?.DebugLog.Log("Executing!!");

        // A second press replaces the offer: a stale one left underneath would arrest again from its OK.
        CurrentGenericPopUp?.Popup.Close();
        switch (owner.CharacterState)
        {
            case AICharacterState.normal when owner.Evidence < ArrestEvidence:
                ActionPopups.Notice(owner, "Arrest", "You need at least 30% evidence and in control of the situation before you can arrest someone.");
                break;
            case AICharacterState.normal:
                CurrentGenericPopUp = ActionPopups.Offer(owner, "Arrest", "Arrest", "Are you sure you want to arrest this person? This action will have serious consequences.", owner.Sprite, Arrest);
                break;
            case AICharacterState.arrested when owner.Evidence < TrialEvidence:
                ActionPopups.Notice(owner, "Trial", "You need at least 50% evidence before you can send someone to trial.");
                break;
            case AICharacterState.arrested:
                CurrentGenericPopUp = ActionPopups.Offer(owner, "Trial", "Trial", "Are you sure you want to send this case to trial? Without enough evidence the jury might not convict.", ActionPopups.AvailablePicture(owner), Convict);
                break;
        }
    }

    /// <summary>OK of the arrest offer.</summary>
    public void Arrest()
    {
        var owner = Owner;
        if (owner.CharacterState != AICharacterState.normal)
        {
            CurrentGenericPopUp?.Popup.Close();
            return;
        }

        owner.SetCharacterState(AICharacterState.arrested);
        CurrentGenericPopUp?.Popup.Close();

        // The suspect's answer to the arrest, logged as any answer is, so a reopened chat still has it.
        owner.AddChat(AIChatItem.SpeakerType.AI, ArrestedLine);
        if (Component.IsAlive(UiChat))
        {
            UIChatManager.ShowActionButton(UiChat.SecondaryActionButtonInfo, "Release", UiChat.ReleaseActionButtonPressed);
            UIChatManager.ShowActionButton(UiChat.CharacterActionButtonInfo, "Trial", null);
            UiChat.AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, ArrestedLine), owner);
        }

        owner.Manager?.ChatScreen?.MarkCharacter(owner.Name, AICharacterState.arrested);
    }

    /// <summary>OK of the trial offer: the owner is convicted and the conversation ends.</summary>
    public void Convict()
    {
        var owner = Owner;
        owner.SetCharacterState(AICharacterState.convicted);
        CurrentGenericPopUp?.Popup.Close();
        if (Component.IsAlive(UiChat))
        {
            UiChat.Back();
            UIChatManager.HideActionButton(UiChat.SecondaryActionButtonInfo);
            UIChatManager.HideActionButton(UiChat.CharacterActionButtonInfo);
        }

        if (owner.Manager?.ChatScreen is { } screen)
        {
            screen.ShowChatItem(AIChatItem.SpeakerType.You, owner.Name + "Has been Convicted");
            screen.MarkCharacter(owner.Name, AICharacterState.convicted);
        }
    }
}
