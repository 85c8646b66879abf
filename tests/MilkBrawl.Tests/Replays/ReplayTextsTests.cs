using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

[Covers("scenes", "engine/text")]
public class ReplayTextsTests
{
    [Theory]
    // A practice replay is named as its mini-game's card names it ("Shooting" is the targets game).
    [InlineData(Language.Korean, SceneNames.Shooting, "연습: 과녁")]
    [InlineData(Language.English, SceneNames.Shooting, "Practice: TARGETS")]
    [InlineData(Language.English, SceneNames.Training, "Practice: TRAINING")]
    [InlineData(Language.English, SceneNames.Jumping, "Practice: JUMPING")]
    // A scene with no card keeps its own name.
    [InlineData(Language.English, "Elsewhere", "Practice: Elsewhere")]
    public void A_practice_result_shows_the_mini_game_s_title(Language language, string scene, string expected) =>
        Assert.Equal(expected, ReplayTexts.Show(new StringTable(language), ReplayTexts.Practice(scene)));
}
