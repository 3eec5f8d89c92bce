namespace Detective.ArtGen.Painters;

/// <summary>The objects the stories show a picture of.</summary>
public enum ItemKind
{
    BurntLetter,
    Decanter,
    Register,
    Ious,
    Key,
    Greatcoat,
    Newspaper,
    Rope,
    TobaccoTin,
    Figurehead,
    TallySlate,
}
