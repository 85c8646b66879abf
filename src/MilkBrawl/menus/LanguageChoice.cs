namespace MilkBrawl.Menus;

/// <summary>
/// The first start's question: which language to play in. It opens over the main menu while no language is kept,
/// its focus on the one the system speaks; the answer is in force at once and kept in the settings (the settings
/// screen changes it later).
/// </summary>
public sealed class LanguageChoice : Component
{
    public SceneObject popup = null!;

    public void KoreanButton() => Choose(Language.Korean);
    public void EnglishButton() => Choose(Language.English);

    private void Choose(Language language)
    {
        Runtime.ChooseLanguage(language);
        popup.SetActive(false);
    }
}
