using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>Every screen's way back says what presses it: B on the pad, Esc on the keyboard, nothing on touch.</summary>
[Covers("menus", "scenes", "engine/ui", "engine/loop")]
public sealed class BackPromptTests
{
    [Theory]
    [InlineData(MainScene.Name, 8)]
    [InlineData(ShopScene.Name, 3)]
    [InlineData(MiniGameShopScene.Name, 0)]
    [InlineData(GameScene.Name, 4)]
    public void Every_back_button_of_a_scene_carries_the_prompt_of_what_presses_it(string sceneName, int least)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 2, prefs: new MemoryPreferenceStore(), language: Language.English);
        host.Load(sceneName);
        host.Step(2);
        var backs = host.Scene.FindComponents<FocusScope>(liveOnly: false).Select(s => s.back).OfType<TapButton>().Distinct().ToList();
        Assert.True(backs.Count >= least, $"{backs.Count} back buttons");
        foreach (var back in backs)
        {
            var prompt = back.Object.Get<ButtonPrompt>();
            Assert.True(prompt != null, $"{back.Object.Name} has no prompt");
            Assert.Equal(back.Object, prompt.label.Object.Parent);
            var texts = host.Runtime.Texts;
            // B presses any way back; a card's own main button may show A, which presses it too.
            Assert.Contains(prompt.pad, new[] { PhysicalControls.Pad.B, PhysicalControls.Pad.A });
            Assert.Equal(ButtonGlyphs.Of(prompt.pad), ButtonPrompt.TextFor(InputDevice.Gamepad, prompt.pad, prompt.key, texts));
            Assert.Equal(prompt.pad == PhysicalControls.Pad.B ? "Esc" : "Enter", ButtonPrompt.TextFor(InputDevice.KeyboardMouse, prompt.pad, prompt.key, texts));
            Assert.Equal("", ButtonPrompt.TextFor(InputDevice.Touch, prompt.pad, prompt.key, texts));
        }
    }
}
