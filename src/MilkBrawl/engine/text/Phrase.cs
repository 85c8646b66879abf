namespace MilkBrawl.Engine.Text;

/// <summary>
/// A text given by its name in the string table rather than written out: a label made with one shows the
/// text of the language in force and follows a change of language.
/// </summary>
public readonly record struct Phrase(string Key);

public static class PhraseExtensions
{
    /// <summary>The text of a name in the scene's language.</summary>
    public static string Say(this Scene scene, string key) => scene.Runtime.Texts[key];

    /// <summary>Gives a label its text by name: it shows that text now and after every change of language.</summary>
    public static Label Say(this Label label, string key)
    {
        label.key = key;
        label.text = label.Scene.Runtime.Texts[key];
        return label;
    }

    public static WorldLabel Say(this WorldLabel label, string key)
    {
        label.key = key;
        label.text = label.Scene.Runtime.Texts[key];
        return label;
    }
}
