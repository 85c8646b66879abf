namespace MilkBrawl.DevTools;

/// <summary>
/// A main loop that stops answering: its first frame says so and then holds the game thread for two minutes.
/// For tests of what still ends the process then (the signals' watchdog); it touches no file.
/// </summary>
public static class StallScene
{
    public const string Name = "Stall";
    public const string Line = "stall: the game thread stops answering now";
    public static readonly TimeSpan Held = TimeSpan.FromMinutes(2);

    public static void Build(Scene scene) => scene.Create("Stall").Add(new Staller());

    private sealed class Staller : Component, IOnFrame
    {
        private bool _held;

        public void OnFrame()
        {
            if (_held) return;
            _held = true;
            Console.WriteLine(Line);
            Thread.Sleep(Held);
        }
    }
}
