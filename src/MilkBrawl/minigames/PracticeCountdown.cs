
namespace MilkBrawl.MiniGames;

/// <summary>How a practice game starts: wait for its screen, count 3-2-1, show the go word, clear it a second later.</summary>
internal static class PracticeCountdown
{
    private static readonly string[] s_counts = { "3", "2", "1" };

    public static IEnumerator<Wait?> Run(SceneObject? startsWhenShown, Label info, string goText, Action onGo)
    {
        if (startsWhenShown != null) yield return Wait.Until(() => startsWhenShown.ActiveInHierarchy);
        var second = Wait.Seconds(1f);
        foreach (var count in s_counts)
        {
            info.text = count;
            yield return second;
        }
        info.text = goText;
        onGo();
        yield return second;
        if (info.text == goText) info.text = "";
    }
}
