using System.Text.Json.Serialization;
using Detective.Engine;

namespace Detective.Story;

/// <summary>The description of one of an entity's two action buttons on the chat screen.</summary>
public sealed class CharacterUIActionButtonInfo
{
    private AICharacter? m_owner;

    public bool Use;
    public string Name = "";
    public string Tittle = "";
    public string Description = "";
    public string TopBarTittle = "";
    public int OwnerType;

    /// <summary>Class name of the button to make; empty means none.</summary>
    public string TypeToCreate = "";
    public string AdditionalInfo = "";
    public int Amount;

    /// <summary>The currency a hire is paid in; empty pays in energy.</summary>
    public string Currency = "";

    /// <summary>The button made from <see cref="TypeToCreate"/>, or none.</summary>
    [JsonIgnore]
    public BaseCharacterUIActionButton? ActionButton;

    public CharacterUIActionButtonInfo()
    {
    }

    /// <summary>A copy owned by <paramref name="owner"/>, with its own button object.</summary>
    public CharacterUIActionButtonInfo(CharacterUIActionButtonInfo template, AICharacter owner, ActionButtonTable buttons)
    {
        Use = template.Use;
        Name = template.Name;
        Tittle = template.Tittle;
        Description = template.Description;
        TopBarTittle = template.TopBarTittle;
        TypeToCreate = template.TypeToCreate;
        Amount = template.Amount;
        AdditionalInfo = template.AdditionalInfo;
        Currency = template.Currency;
        m_owner = owner;
        if (TypeToCreate.Length > 0)
        {
            ActionButton = buttons.Create(TypeToCreate);
            ActionButton?.Setup(this);
        }
    }

    /// <summary>The entity this description belongs to; none on an authored template.</summary>
    [JsonIgnore]
    public AICharacter? Owner => m_owner;
}
