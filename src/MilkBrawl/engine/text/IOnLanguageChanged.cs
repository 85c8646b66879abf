namespace MilkBrawl.Engine.Text;

/// <summary>Told after the language changed and every label given by name shows the new text.</summary>
public interface IOnLanguageChanged
{
    void OnLanguageChanged();
}
