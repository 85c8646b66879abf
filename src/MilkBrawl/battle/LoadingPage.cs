
namespace MilkBrawl.Battle;

/// <summary>Shows one of the loading tips, drawn at random, while the battle loads.</summary>
public sealed class LoadingPage : Component, IOnFirstFrame, IOnLanguageChanged
{
    public const int MAX_MSG = 6;

    public string[] loading_msg = new string[MAX_MSG];
    public Label loading_text = null!;

    private int _shown;

    /// <summary>String-table name of tip <paramref name="index"/>; the Korean ones are the game's own words.</summary>
    public static string TipKey(int index) => "loading.tip" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnFirstFrame()
    {
        Fill();
        _shown = Random.Range(0, MAX_MSG);
        loading_text.text = loading_msg[_shown];
    }

    private void Fill()
    {
        for (int i = 0; i < MAX_MSG; i++) loading_msg[i] = Runtime.Texts[TipKey(i)];
    }

    public void OnLanguageChanged()
    {
        Fill();
        loading_text.text = loading_msg[_shown];
    }
}
